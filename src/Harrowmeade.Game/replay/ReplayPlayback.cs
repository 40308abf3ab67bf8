using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The replay being watched, for the components that take their input from it instead of the player: the steering,
/// the camera's zoom, the match keys. While one is active nothing the match does reaches the disk, the records or
/// the achievements. The frame count is the scene's own: frame 0 is the first after the match scene loaded.
/// </summary>
public static class ReplayPlayback
{
    // A fresh start of the program watches nothing; tools and tests that play several runs in one process reset it.
    static ReplayPlayback() => StaticState.RegisterProcessState(static () =>
    {
        Active = null;
        Path = null;
        DesyncStep = null;
        Finished = false;
        Steps = 0;
        ReplayPlayer.Current = null;
    });

    public static Replay? Active { get; private set; }

    public static bool IsActive => Active is not null;

    /// <summary>The file being watched (for the log and the window's title).</summary>
    public static string? Path { get; private set; }

    /// <summary>The engine's frame count when the match scene was built.</summary>
    internal static long StartFrame;

    /// <summary>Physics steps of the match so far, counted by the recorder.</summary>
    public static long Steps { get; internal set; }

    /// <summary>The first physics step (or the end) at which the playback's checksum differed from the recording's.</summary>
    public static long? DesyncStep { get; internal set; }

    /// <summary>Every recorded frame has been played.</summary>
    public static bool Finished { get; internal set; }

    public static int Frame => (int)(Time.FrameCount - StartFrame);

    /// <summary>The inputs of the frame being played.</summary>
    public static ReadOnlySpan<ReplayEvent> CurrentEvents => Active is { } r ? r.EventsOf(Frame) : default;

    /// <summary>
    /// Makes the replay the active one, before its match scene is built: the store is kept aside and held (so the
    /// match's saves go nowhere), the profile values the match started with are put in it, and the shared generator
    /// returns to where the match began.
    /// </summary>
    public static void Begin(Replay replay, string? path)
    {
        // The store must hold the player's profile before it is kept aside (a run that starts with a replay has not
        // loaded it yet), or the scene's own setup would load the file over the replay's values.
        if (!SaveSystem.loaded) SaveSystem.Initialize(SaveSystemSetup.DefaultFileName);
        if (Active is null) SaveSystem.HoldForPlayback();
        Active = replay;
        Path = path;
        Steps = 0;
        DesyncStep = null;
        Finished = false;
        ReplayProfile.WriteToStore(replay.Profile);
        GameRandom.Restore(replay.Random);
    }

    /// <summary>Ends the playback: the store is exactly as it was before it began, and saving works again.</summary>
    public static void End()
    {
        if (Active is null) return;
        Active = null;
        Path = null;
        SaveSystem.ReleaseFromPlayback();
    }

    /// <summary>A playback checksum: the first one to differ from the recording's marks where play drifted.</summary>
    internal static void Check(uint expected, uint actual, long step)
    {
        if (expected != actual && DesyncStep is null) DesyncStep = step;
    }
}
