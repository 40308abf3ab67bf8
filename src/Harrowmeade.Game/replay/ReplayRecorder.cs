using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Records the match of its game scene into a replay and writes it to <see cref="Folder"/> when the match ends, or
/// when the scene is left or the run stops in the middle of it. While a replay plays, the same component checks it
/// instead: it hands the recorded pauses and speed changes to the match keys and compares its checksums with the recorded ones at
/// the same moments, so the first one that differs names the step where the playback drifted.
/// </summary>
/// <remarks>
/// It is created right after the profile, so the values it keeps are the ones the match start reads. Inputs come
/// from the components that take them (the steering, the camera, the match keys) through the static calls below,
/// each into the frame being played; the frame's time step and time scale are the clock's.
/// </remarks>
[ExecutionOrder(-899)]
public sealed class ReplayRecorder : Component, IOnCreate, IOnFrame, IOnPhysicsStep, IOnQuit, IOnRemove
{
    public static ReplayRecorder? instance;

    /// <summary>The recorder of the scene that is loaded now, while it records.</summary>
    public static ReplayRecorder? Live => instance is { IsRemoved: false, IsRecording: true } r ? r : null;

    /// <summary>Where the replay goes; none: the match is not recorded.</summary>
    public string? Folder;

    /// <summary>The computer steers the player's army in this run (kept in the replay, so playback lets it steer).</summary>
    public bool Autoplay;

    /// <summary>The replay file's name in <see cref="Folder"/>, chosen when the match starts.</summary>
    public string? FileName { get; private set; }

    /// <summary>The replay was written; its full path.</summary>
    public string? WrittenPath { get; private set; }

    public bool IsRecording { get; private set; }
    public bool IsPlayback { get; private set; }
    public Replay? Replay { get; private set; }

    // What the scene began with, taken when its setup started, before anything in it drew from the generator.
    private static (GameRandomState Random, float TimeScale, float StepTimeOwed, long Frame) sceneStart;

    private long steps;
    private int lastFrame = -1;
    private uint lastFrameChecksum;
    private bool lastHeld, lastEnded;

    /// <summary>Called first thing in the game scene's setup.</summary>
    public static void SceneBuilding()
    {
        var clock = Engine.Current.Clock;
        sceneStart = (GameRandom.State, clock.TimeScale, clock.StepTimeOwed, clock.FrameCount);
        ReplayPlayback.StartFrame = clock.FrameCount;
    }

    public void OnCreate()
    {
        instance = StaticState.Publish(this, static () => instance = null);
        if (ReplayPlayback.Active is { } watched)
        {
            IsPlayback = true;
            Replay = watched;
            ReplayPlayback.Steps = 0;
            return;
        }
        var profile = SaveInfo.instance;
        if (Folder is null || profile is null) return;
        var now = DateTime.UtcNow;
        Replay = new Replay
        {
            DateUtc = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc),
            Level = profile.LevelNumber,
            Faction = (Fractions)profile.PlayerFractionNumber,
            Sandbox = profile.IsExperimentalMode,
            Autoplay = Autoplay,
            Profile = ReplayProfile.Read(profile),
            Random = sceneStart.Random,
            StartTimeScale = sceneStart.TimeScale,
            StartStepTimeOwed = sceneStart.StepTimeOwed,
        };
        try
        {
            FileName = ReplayLibrary.NewName(Folder, Replay.DateUtc, Replay.Level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugLog.Write("[Replay] --> The replays folder " + Folder + " cannot be used (" + TextLine.Of(e.Message) + "); this match is not recorded");
            return;
        }
        IsRecording = true;
    }

    private static int FrameIndex => (int)(Time.FrameCount - sceneStart.Frame);

    /// <summary>The frame being played, added to the recording when something first happens in it.</summary>
    private void EnsureFrame()
    {
        var r = Replay!;
        var clock = Engine.Current.Clock;
        while (r.FrameCount <= FrameIndex) r.AddFrame(clock.UnscaledDeltaTime, clock.FrameTimeScale);
    }

    private void Add(ReplayEvent e)
    {
        if (Replay!.FrameCount >= ReplayFile.MaxFrames) return;
        EnsureFrame();
        if (Replay.EventsOf(Replay.FrameCount - 1).Length < ReplayFile.MaxEventsPerFrame) Replay.AddEvent(e);
    }

    /// <summary>The steering took a point (already on the replay's grid).</summary>
    public static void SteerPoint(Vector3 point) => Live?.Add(new ReplayEvent(ReplayEventKind.SteerPoint, Point: point));

    /// <summary>The steering's button and touch state after this frame's input; kept when it changed.</summary>
    public static void SteerState(bool held, bool touchEnded)
    {
        if (Live is not { } r || (r.lastHeld == held && r.lastEnded == touchEnded)) return;
        (r.lastHeld, r.lastEnded) = (held, touchEnded);
        r.Add(new ReplayEvent(ReplayEventKind.SteerState, Flags: (held ? 1 : 0) | (touchEnded ? 2 : 0)));
    }

    /// <summary>The player paused, resumed or changed the speed; <paramref name="inKeysStep"/>: by a key, in the match keys' step.</summary>
    public static void TimeControl(int action, bool inKeysStep) =>
        Live?.Add(new ReplayEvent(ReplayEventKind.TimeControl, Flags: action, Count: inKeysStep ? 1 : 0));

    /// <summary>The camera was asked for another zoom.</summary>
    public static void Zoom(float target) => Live?.Add(new ReplayEvent(ReplayEventKind.Zoom, Value: target));

    public void OnFrame()
    {
        if (IsPlayback)
        {
            PlayFrame();
            return;
        }
        if (!IsRecording) return;
        if (Replay!.FrameCount >= ReplayFile.MaxFrames)
        {
            Finish();
            return;
        }
        EnsureFrame();
        lastFrame = FrameIndex;
        lastFrameChecksum = ReplayChecksum.OfMatch();
        if (MatchObserver.Result() != "running") Finish();
    }

    private void PlayFrame()
    {
        var r = Replay!;
        int frame = FrameIndex;
        if (frame >= r.FrameCount) return;
        // Buttons act before the frame's steps; this is the first step of the frame that cares about time.
        MatchKeys.instance?.PlayRecorded(phase: 0);
        if (frame == r.FrameCount - 1)
        {
            ReplayPlayback.Check(r.EndChecksum, ReplayChecksum.OfMatch(), steps);
            ReplayPlayback.Finished = true;
        }
    }

    public void OnPhysicsStep()
    {
        if (!IsRecording && !IsPlayback) return;
        if (IsPlayback && ReplayPlayback.Finished) return;
        steps++;
        if (IsPlayback) ReplayPlayback.Steps = steps;
        if (steps % Replay.ChecksumPeriod != 0) return;
        uint sum = ReplayChecksum.OfMatch();
        if (IsRecording) Replay!.Checksums.Add(sum);
        else
        {
            int k = (int)(steps / Replay.ChecksumPeriod) - 1;
            // A playback that runs on past the recording's steps has drifted too.
            ReplayPlayback.Check(k < Replay!.Checksums.Count ? Replay.Checksums[k] : ~sum, sum, steps);
        }
    }

    public void OnQuit()
    {
        if (IsRecording) Finish();
    }

    public void OnRemove()
    {
        if (IsRecording) Finish();
    }

    /// <summary>Ends the recording at the last frame it saw through and writes the file.</summary>
    private void Finish()
    {
        IsRecording = false;
        var r = Replay!;
        int frames = lastFrame + 1;
        if (frames <= 0 || Folder is null || FileName is null) return;
        r.Truncate(frames);
        r.EndChecksum = lastFrameChecksum;
        r.PhysicsSteps = steps;
        r.Result = MatchObserver.Result();
        r.Kills = SceneController.instance?.BallsKilledInGame ?? 0;
        r.Captures = SceneController.instance?.CapturedBases ?? 0;
        r.MatchSeconds = (float)(MatchRecorder.Live?.MatchSeconds ?? 0);
        string path = System.IO.Path.Combine(Folder, FileName);
        try
        {
            DataFiles.WriteReplacing(path, ReplayFile.Write(r));
            WrittenPath = path;
            DebugLog.Write("[Replay] --> Replay written: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A full disk costs the replay only; the profile is written by its own path.
            DebugLog.Write("[Replay] --> Could not write the replay " + path + " (" + TextLine.Of(e.GetType().Name + ": " + e.Message) + ")");
            return;
        }
        ReplayLibrary.Prune(Folder, PlayerRecords.ReplaysOfBestMatches(System.IO.Path.GetDirectoryName(Folder) ?? Folder));
    }
}
