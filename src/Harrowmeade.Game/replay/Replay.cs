using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// One recorded match: how it began (the game version, the profile values the match start reads, the shared
/// generator's state, the clock), every frame's time step and time scale, the inputs that change play per frame,
/// and a state checksum every <see cref="ChecksumPeriod"/> physics steps plus one at the end.
/// </summary>
/// <remarks>
/// Frame-driven rules (capture progress, events, spawning timers) advance by each frame's scaled time, so the
/// recording keeps every frame's time step instead of moving those rules onto the physics step: play stays exactly
/// as it is, and a playback that runs the same frames with the same steps repeats every rule, frame by frame.
/// </remarks>
public sealed class Replay
{
    public const int ChecksumPeriod = 100;

    public string GameVersion = AppVersion.Current;
    public DateTime DateUtc;
    public int Level;
    public Fractions Faction;
    public bool Sandbox;
    /// <summary>The computer steered the player's army (--autoplay): playback must let it steer again.</summary>
    public bool Autoplay;

    /// <summary>The profile values the match start read, in <see cref="ReplayProfile.Fields"/> order.</summary>
    public double[] Profile = new double[ReplayProfile.Fields.Count];

    public GameRandomState Random;
    public float StartTimeScale = 1;
    public float StartStepTimeOwed;

    /// <summary>Each frame's unscaled time step and the time scale it began with.</summary>
    public readonly List<float> FrameTimes = new();
    public readonly List<float> FrameScales = new();

    /// <summary>Index into <see cref="Events"/> of each frame's first input; one more entry than frames.</summary>
    public readonly List<int> FirstEvent = new() { 0 };
    public readonly List<ReplayEvent> Events = new();

    /// <summary>Checksum after every <see cref="ChecksumPeriod"/> physics steps of the match, in order.</summary>
    public readonly List<uint> Checksums = new();
    public uint EndChecksum;
    public long PhysicsSteps;

    // What the match came to, for lists and the summary; playback checks the checksums, not these.
    public string Result = "running";
    public int Kills;
    public int Captures;
    public float MatchSeconds;

    public int FrameCount => FrameTimes.Count;

    /// <summary>The frame count a file's header declares, checked against its bound before its frames are read.</summary>
    internal int FrameCapacityHint;

    public ReadOnlySpan<ReplayEvent> EventsOf(int frame)
    {
        if (frame < 0 || frame + 1 >= FirstEvent.Count) return default;
        int first = FirstEvent[frame];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Events).Slice(first, FirstEvent[frame + 1] - first);
    }

    /// <summary>Starts the next frame's record.</summary>
    public void AddFrame(float unscaledDeltaTime, float timeScale)
    {
        FrameTimes.Add(unscaledDeltaTime);
        FrameScales.Add(timeScale);
        FirstEvent.Add(Events.Count);
    }

    /// <summary>Drops the frames from <paramref name="frames"/> on, with their inputs.</summary>
    public void Truncate(int frames)
    {
        if (frames >= FrameCount) return;
        FrameTimes.RemoveRange(frames, FrameTimes.Count - frames);
        FrameScales.RemoveRange(frames, FrameScales.Count - frames);
        Events.RemoveRange(FirstEvent[frames], Events.Count - FirstEvent[frames]);
        FirstEvent.RemoveRange(frames + 1, FirstEvent.Count - frames - 1);
    }

    /// <summary>Adds an input to the last frame.</summary>
    public void AddEvent(ReplayEvent e)
    {
        Events.Add(e);
        FirstEvent[^1] = Events.Count;
    }
}
