using System.Diagnostics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Plays a replay on an engine, frame by recorded frame: before each frame it sets the recorded time scale and hands
/// the engine the recorded time step, so every rule sees exactly the frames of the live match. A host calls
/// <see cref="Advance"/> instead of <see cref="Engine.Frame"/> while <see cref="Current"/> is set; a stopped or
/// finished playback gets held frames, which keep the screen answering without moving the match.
/// </summary>
public sealed class ReplayPlayer
{
    public static readonly int[] Speeds = [1, 2, 4, 8];

    /// <summary>The playback a host is running now; set by <see cref="Watch"/>, cleared when it ends.</summary>
    public static ReplayPlayer? Current { get; internal set; }

    /// <summary>Real time one window frame may spend catching up on a seek (the rest of the frame draws).</summary>
    private static readonly long SeekSliceTicks = Stopwatch.Frequency / 40;

    /// <summary>Frames of stopped time (a pause in the recording) run in one window frame at most: they change nothing.</summary>
    private const int StoppedFramesPerFrame = 600;

    public Replay Replay { get; }
    public string? FilePath { get; }

    public bool Paused { get; set; }
    public int Speed { get; private set; } = 1;

    /// <summary>Recorded frames played since the start.</summary>
    public int Frame { get; private set; }

    /// <summary>Game seconds played since the start, and the recording's whole length.</summary>
    public double GameSeconds { get; private set; }
    public double TotalGameSeconds { get; }

    /// <summary>A seek in progress: the frame it runs to, at full speed.</summary>
    public int? SeekTarget { get; private set; }
    private int seekFrom;

    public bool IsFinished => Frame >= Replay.FrameCount;

    private bool started, exitRequested;
    private double owed;
    private readonly double[] frameEnds;

    private ReplayPlayer(Replay replay, string? path)
    {
        Replay = replay;
        FilePath = path;
        frameEnds = new double[replay.FrameCount];
        double t = 0;
        for (int i = 0; i < replay.FrameCount; i++)
        {
            t += replay.FrameTimes[i] * MathF.Max(replay.FrameScales[i], 0);
            frameEnds[i] = t;
        }
        TotalGameSeconds = t;
    }

    /// <summary>Asks the host to play the replay from its start; the switch happens before the host's next frame.</summary>
    public static ReplayPlayer Watch(Replay replay, string? path) => Current = new ReplayPlayer(replay, path);

    /// <summary>Reads the file and asks for it to be played; null, with one line for the player, when it cannot be.</summary>
    public static ReplayPlayer? Watch(string path, out string? problem)
    {
        var replay = ReplayFile.Read(path, out problem);
        if (replay is null)
        {
            DebugLog.Write("[Replay] --> " + problem);
            return null;
        }
        return Watch(replay, path);
    }

    public void SetSpeed(int speed) => Speed = Speeds.Contains(speed) ? speed : 1;

    /// <summary>Plays from the start again (at the next frame).</summary>
    public void Restart() => SeekTo(0);

    /// <summary>Runs to the frame that ends nearest the game second (from the start when it lies behind).</summary>
    public void SeekToSeconds(double seconds)
    {
        int target = Array.BinarySearch(frameEnds, seconds);
        if (target < 0) target = ~target;
        SeekTo(Math.Clamp(target + 1, 0, Replay.FrameCount));
    }

    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, Replay.FrameCount);
        if (frame < Frame) started = false;
        SeekTarget = frame;
        seekFrom = started ? Frame : 0;
    }

    /// <summary>Share of a seek done, 0 to 1, for its progress bar.</summary>
    public float SeekProgress => SeekTarget is int t && t > seekFrom ? Math.Clamp((Frame - seekFrom) / (float)(t - seekFrom), 0, 1) : 1;

    /// <summary>Leaves the playback for the menu (at the next frame).</summary>
    public void Exit() => exitRequested = true;

    /// <summary>One host frame of <paramref name="realSeconds"/>: recorded frames as the speed calls for, or a held frame.</summary>
    public void Advance(Engine engine, float realSeconds)
    {
        if (exitRequested)
        {
            Stop(engine);
            return;
        }
        if (!started) Begin(engine);
        if (SeekTarget is int target)
        {
            long until = Stopwatch.GetTimestamp() + SeekSliceTicks;
            while (Frame < target && Stopwatch.GetTimestamp() < until) PlayFrame(engine);
            if (Frame >= target) { SeekTarget = null; owed = 0; }
            if (Frame == seekFrom || SeekTarget is not null) engine.HeldFrame(realSeconds);
            return;
        }
        if (Paused || IsFinished)
        {
            owed = 0;
            engine.HeldFrame(realSeconds);
            return;
        }
        owed += realSeconds * Speed;
        int played = 0, stopped = 0;
        while (!IsFinished)
        {
            float dt = Replay.FrameTimes[Frame];
            bool timeStopped = Replay.FrameScales[Frame] <= 0;
            if (timeStopped ? stopped >= StoppedFramesPerFrame : owed < dt * 0.5f) break;
            if (timeStopped) stopped++;
            else owed -= dt;
            PlayFrame(engine);
            played++;
            // A control clicked during that frame (restart, the time bar, the menu) takes over from the next one.
            if (SeekTarget is not null || exitRequested || !started || Paused) break;
            if (played >= 8 * Speed + StoppedFramesPerFrame) break;
        }
        // A window much faster than the recording owes less than a frame; it draws the same match again.
        if (played == 0) engine.HeldFrame(realSeconds);
        if (owed > 1) owed = 1;
    }

    /// <summary>Plays every frame left, as fast as the CPU allows (the headless run).</summary>
    public void RunToEnd(Engine engine, Func<bool>? stop = null)
    {
        if (!started) Begin(engine);
        while (!IsFinished && !(stop?.Invoke() ?? false)) PlayFrame(engine);
    }

    private void Begin(Engine engine)
    {
        started = true;
        Frame = 0;
        GameSeconds = 0;
        engine.MakeCurrent();
        ReplayPlayback.Begin(Replay, FilePath);
        Time.TimeScale = Replay.StartTimeScale;
        engine.Clock.StepTimeOwed = Replay.StartStepTimeOwed;
        engine.LoadSceneNow(GameEntry.GameScene);
    }

    private void PlayFrame(Engine engine)
    {
        Time.TimeScale = Replay.FrameScales[Frame];
        engine.Frame(Replay.FrameTimes[Frame]);
        GameSeconds = frameEnds[Frame];
        Frame++;
    }

    /// <summary>Ends the playback: the profile store is as it was, time runs normally and the menu loads.</summary>
    public void Stop(Engine engine)
    {
        if (Current == this) Current = null;
        ReplayPlayback.End();
        engine.MakeCurrent();
        Time.TimeScale = 1;
        engine.LoadSceneNow(GameEntry.MenuScene);
    }

    /// <summary>"replay=match", or "replay=desync step=N" with the first step whose checksum differed.</summary>
    public static string Verdict() =>
        ReplayPlayback.DesyncStep is long step ? "replay=desync step=" + step.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : ReplayPlayback.Finished ? "replay=match" : "replay=unfinished";
}
