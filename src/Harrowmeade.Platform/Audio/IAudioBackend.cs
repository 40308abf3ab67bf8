namespace Harrowmeade.Platform;

/// <summary>Plays sources on a device. Every call comes from the main thread.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void Update(float unscaledDeltaTime);
}
