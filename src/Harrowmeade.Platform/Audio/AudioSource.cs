namespace Harrowmeade.Platform;

/// <summary>Plays its clip from the start; optionally loops and starts by itself when its scene loads.</summary>
public sealed class AudioSource : Component, IOnStart
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnLoad { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Which of the player's volume settings this source follows.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Playback speed: 1 plays the clip as it is, 2 an octave up and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Each play draws its pitch from Pitch × (1 ± this), so a sound heard often does not repeat itself exactly.</summary>
    public float PitchVariation { get; set; }

    /// <summary>The pitch of the latest play.</summary>
    public float CurrentPitch { get; internal set; } = 1f;

    /// <summary>Clips to choose from (variants of one sound): each play takes one, never the last one twice running, as <see cref="Clip"/>.</summary>
    public IReadOnlyList<AudioClip>? Variations { get; set; }

    /// <summary>Least real time between two starts, in seconds: a play sooner than that after the last start is dropped.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the next play sounds, from -1 (left) through 0 (the middle) to 1 (right).</summary>
    public float Pan { get; set; }

    /// <summary>The gain of the latest play: <see cref="Volume"/>, raised when several plays fell in one frame.</summary>
    public float CurrentGain { get; internal set; } = 1f;

    // The frame of the latest start and how many plays that frame asked for.
    internal long StartFrame = -1;
    internal double StartTime = double.NegativeInfinity;
    internal int PlaysInFrame;
    internal int LastVariation = -1;

    public bool IsPlaying => Engine.Current.Audio.IsPlaying(this);

    public void Play() => Engine.Current.Audio.Play(this);
    public void Stop() => Engine.Current.Audio.Stop(this);

    void IOnStart.OnStart()
    {
        if (PlayOnLoad) Play();
    }

    internal override void EngineActiveChanged(bool active)
    {
        if (active || !Engine.IsRunning) return;
        // Removal comes with the end of the scene: what is under way may finish. A deactivated source falls silent.
        if (IsRemoved) Engine.Current.Audio.Release(this);
        else Engine.Current.Audio.Stop(this);
    }
}
