namespace Harrowmeade.Platform;

/// <summary>Plays its clip from the start; optionally loops and starts by itself when its scene loads.</summary>
public sealed class AudioSource : Component, IOnStart
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnLoad { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => Engine.Current.Audio.IsPlaying(this);

    public void Play() => Engine.Current.Audio.Play(this);
    public void Stop() => Engine.Current.Audio.Stop(this);

    void IOnStart.OnStart()
    {
        if (PlayOnLoad) Play();
    }

    internal override void EngineActiveChanged(bool active)
    {
        if (!active && Engine.IsRunning) Engine.Current.Audio.Stop(this);
    }
}
