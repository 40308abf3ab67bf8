using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Testing;

namespace Harrowmeade.Game.Tests.Replays;

/// <summary>
/// Records real matches headless and plays their replays back on a fresh engine, as another process would:
/// a new store, a new data folder, an engine that has run nothing before.
/// </summary>
internal static class ReplayRig
{
    public sealed record Outcome(string Result, int Kills, int Captures, float MatchSeconds, string Path);

    /// <summary>What the match left in the summary, and its replay (written when the result window opened or at quit).</summary>
    public static Outcome Finish(MatchRig rig)
    {
        var flow = rig.Flow;
        var outcome = (MatchObserver.Result(), flow.BallsKilledInGame, flow.CapturedBases, MatchRecorder.Live?.RecordedSeconds ?? 0f);
        rig.Host.Quit();
        var path = ReplayRecorder.instance?.WrittenPath ?? throw new InvalidOperationException("no replay was written");
        return new Outcome(outcome.Item1, outcome.Item2, outcome.Item3, outcome.Item4, path);
    }

    /// <summary>A steered match: presses and drags on the field and the minimap, a zoom, a speed change and a pause.</summary>
    public static Outcome RecordSteered(int seed, int frames = 1500, int parts = 31)
    {
        var rig = new MatchRig(seed: seed);
        rig.LoadMatch(worldSize: 3, player: 2, red: 2, orange: 1);
        var host = rig.Host;
        host.RunFrames(20);
        host.Input.SetPointer(new Vector2(900, 300));
        host.Input.SetMouseButton(0, (parts & 1) != 0);
        for (int i = 0; i < 60; i++)
        {
            host.Input.SetPointer(new Vector2(900 - i * 4, 300 + i));
            host.Step();
        }
        host.Input.SetMouseButton(0, false);
        host.RunFrames(40);
        if ((parts & 2) != 0) host.Input.AddWheel(2);
        host.RunFrames(30);
        if ((parts & 4) != 0) host.Input.TapKey(Key.Equal);
        host.RunFrames(100);
        if ((parts & 8) != 0) host.Input.TapKey(Key.Escape);
        host.RunFrames(15);
        if ((parts & 8) != 0) host.Input.TapKey(Key.Escape);
        host.RunFrames(30);
        // A click on the minimap sends the army to that point of the field.
        var mini = HudController.MiniMapRect(host.Engine.Device.ScreenWidth, host.Engine.Device.ScreenHeight);
        if ((parts & 16) != 0) host.Click(new Vector2(mini.X + mini.Width * 0.8f, mini.Y + mini.Height * 0.2f));
        host.RunFrames(60);
        host.Input.SetPointer(new Vector2(400, 420));
        host.Input.SetMouseButton(0, true);
        host.RunFrames(50);
        host.Input.SetMouseButton(0, false);
        rig.RunToResult(frames);
        return Finish(rig);
    }

    /// <summary>An autoplayed match run to its result.</summary>
    public static Outcome RecordAutoplay(int seed, int worldSize, int player, int red, int orange = 0, int maxFrames = 20000, int workers = 0)
    {
        var rig = new MatchRig(seed: seed, options: new RunOptions { Autoplay = true });
        if (workers > 0) rig.Host.Engine.PhysicsWorkerCount = workers;
        rig.LoadMatch(worldSize, player: player, red: red, orange: orange);
        rig.RunToResult(maxFrames);
        return Finish(rig);
    }

    public sealed record Played(string Verdict, long? DesyncStep, string Result, int Kills, int Captures, float MatchSeconds, HeadlessHost Host);

    /// <summary>Plays the replay to its end on a new engine in a new data folder (or <paramref name="dataFolder"/>).</summary>
    public static Played PlayBack(Replay replay, string? dataFolder = null, int workers = 0, Action<HeadlessHost>? beforeStart = null)
    {
        Persistence.StoreScope.NewProcess();
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = dataFolder ?? TestFolders.New("playback"), SystemLanguage = "English" };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device);
        if (workers > 0) host.Engine.PhysicsWorkerCount = workers;
        beforeStart?.Invoke(host);
        var player = ReplayPlayer.Watch(replay, null);
        player.RunToEnd(host.Engine);
        var flow = host.Own(SceneController.instance);
        return new Played(ReplayPlayer.Verdict(), ReplayPlayback.DesyncStep, MatchObserver.Result(), flow.BallsKilledInGame, flow.CapturedBases,
            MatchRecorder.Live?.RecordedSeconds ?? 0f, host);
    }

    public static Replay Read(string path) => ReplayFile.Read(path, out var problem) ?? throw new InvalidOperationException(problem);
}
