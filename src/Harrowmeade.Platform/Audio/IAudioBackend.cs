namespace Harrowmeade.Platform;

/// <summary>Plays sources on a device. Every call comes from the main thread.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    /// <summary>The source was stopped or deactivated: it falls silent (a device may fade it out quickly).</summary>
    void Silence(AudioSource source);

    /// <summary>The source's object was removed (its scene ended): a one-shot may play on to its end, a loop ends.</summary>
    void Release(AudioSource source);

    /// <summary>The source's voice, if it sounds, glides to this gain (a pile-up of plays in one frame).</summary>
    void SetGain(AudioSource source, float gain);

    bool IsPlaying(AudioSource source);
    void Update(float unscaledDeltaTime);

    /// <summary>The bus's loudness from 0 (silent) to 1 (as the clips were made); a device without a mixer ignores it.</summary>
    void SetBusGain(AudioBus bus, float gain) { }
}
