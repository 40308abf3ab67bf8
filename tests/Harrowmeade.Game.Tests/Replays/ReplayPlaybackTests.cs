using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Testing;

namespace Harrowmeade.Game.Tests.Replays;

/// <summary>Recorded matches played back on a fresh engine repeat exactly, and a changed recording says where it drifted.</summary>
public class ReplayPlaybackTests
{
    [Fact]
    public void A_steered_match_with_zoom_speed_pause_and_the_minimap_plays_back_exactly()
    {
        var live = ReplayRig.RecordSteered(seed: 21);
        var replay = ReplayRig.Read(live.Path);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.SteerPoint);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Zoom);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.TimeControl && e.Flags == MatchKeys.PauseAction);
        Assert.Contains(replay.FrameScales, s => s == 0);

        var played = ReplayRig.PlayBack(replay);
        Assert.Equal("replay=match", played.Verdict);
        Assert.Equal((live.Result, live.Kills, live.Captures, live.MatchSeconds), (played.Result, played.Kills, played.Captures, played.MatchSeconds));
        Assert.Equal(1, MatchKeys.instance!.PauseCount);
        Assert.Equal(2f, MatchKeys.SpeedFactor);
    }

    [Theory]
    // seed, world size, player / red / orange weights, physics workers in the recording and in the playback
    [InlineData(3, 2, 3, 1, 0, 0, 1)]
    [InlineData(4, 3, 1, 3, 3, 1, 0)]
    public void Autoplayed_matches_play_back_to_the_same_result_on_any_number_of_workers(int seed, int size, int player, int red, int orange, int recordWorkers, int playWorkers)
    {
        var live = ReplayRig.RecordAutoplay(seed, size, player, red, orange, workers: recordWorkers);
        Assert.NotEqual("running", live.Result);
        var played = ReplayRig.PlayBack(ReplayRig.Read(live.Path), workers: playWorkers);
        Assert.Equal("replay=match", played.Verdict);
        Assert.Equal((live.Result, live.Kills, live.Captures, live.MatchSeconds), (played.Result, played.Kills, played.Captures, played.MatchSeconds));
    }

    /// <summary>
    /// A sandbox world big enough for the solver to split its steps over threads (thousands of colliders), recorded
    /// on four workers and played back on one.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    public void A_crowded_sandbox_match_plays_back_on_another_number_of_workers(int recordWorkers, int playWorkers)
    {
        var rig = new MatchRig(seed: 6, options: new RunOptions { Autoplay = true });
        rig.Host.Engine.PhysicsWorkerCount = recordWorkers;
        rig.LoadMatch(2, player: 1, red: 1, more: p =>
        {
            (p.IsExperimentalMode, p.ExperimentalWorldSize, p.ExperimentalTimeSpawnBalls, p.ExperimentalProbalityOfEvents) = (true, 16, 0.5f, 0.2f);
            (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed, p.ExperimentalChanceSpawnBlue) = (30, 30, 30);
            (p.ExperimentalChanceSpawnGreen, p.ExperimentalChanceSpawnOrange, p.ExperimentalChanceSpawnYellow, p.ExperimentalChanceSpawnWhite) = (30, 30, 30, 10);
        });
        rig.Host.RunFrames(1500);
        int colliders = rig.Host.Engine.PhysicsColliderCount;
        // The solver goes parallel from 3,000 colliders in a step.
        Assert.True(colliders > 3000, "too few colliders for the solver to use its threads: " + colliders);
        var live = ReplayRig.Finish(rig);
        var played = ReplayRig.PlayBack(ReplayRig.Read(live.Path), workers: playWorkers);
        Assert.Equal("replay=match", played.Verdict);
        Assert.Equal((live.Kills, live.Captures), (played.Kills, played.Captures));
    }

    /// <summary>
    /// The sandbox's fractional values (event chance, spawn time, time scale, speeds) come back exactly when the replay
    /// is played on a system whose numbers use a decimal comma, as the store reads its texts in the current culture.
    /// </summary>
    [Fact]
    public void A_sandbox_match_recorded_with_a_decimal_point_plays_back_under_a_decimal_comma()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
            var rig = new MatchRig(seed: 12, options: new RunOptions { Autoplay = true });
            rig.LoadMatch(2, player: 1, red: 1, more: p =>
            {
                (p.IsExperimentalMode, p.ExperimentalWorldSize, p.ExperimentalProbalityOfEvents, p.ExperimentalTimeSpawnBalls) = (true, 3, 0.3f, 1.7f);
                (p.ExperimentalTimeScale, p.ExperimentalSpeedBalls, p.ExperimentalEnemySpeed) = (1.3f, 7.1f, 5.3f);
                (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed, p.ExperimentalChanceSpawnBlue) = (40, 30, 30);
            });
            rig.RunToResult(8000);
            var live = ReplayRig.Finish(rig);
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("ru-RU");
            var played = ReplayRig.PlayBack(ReplayRig.Read(live.Path));
            Assert.Equal("replay=match", played.Verdict);
            Assert.Equal(1.3f, SaveInfo.instance!.ExperimentalTimeScale);
            Assert.Equal((live.Result, live.Kills, live.Captures), (played.Result, played.Kills, played.Captures));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A match started from the menu after a stretch of its backdrop battle (which draws from the generator and uses
    /// physics handles) plays back on an engine that never ran the menu.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(401)]
    public void A_match_started_from_the_menu_after_any_stretch_of_it_plays_back_exactly(int menuFrames)
    {
        var rig = new MatchRig(seed: 8, options: new RunOptions { Autoplay = true });
        rig.Seed = p => (p.LevelNumber, p.PlayerFractionNumber) = (1, (int)Fractions.Green);
        rig.Load(GameEntry.MenuScene);
        rig.Host.RunFrames(menuFrames);
        GameEntry.StartMatch();
        rig.Host.RunFrames(2);
        rig.RunToResult(20000);
        var live = ReplayRig.Finish(rig);
        var played = ReplayRig.PlayBack(ReplayRig.Read(live.Path));
        Assert.Equal("replay=match", played.Verdict);
        Assert.Equal((live.Result, live.Kills, live.Captures), (played.Result, played.Kills, played.Captures));
    }

    [Fact]
    public void Moved_steering_points_are_reported_at_the_first_checksum_after_the_change()
    {
        var live = ReplayRig.RecordSteered(seed: 21);
        var replay = ReplayRig.Read(live.Path);
        // The first frame that holds a steering point, and the physics steps the original had run before it.
        int changed = Enumerable.Range(0, replay.FrameCount).First(f => replay.EventsOf(f).ToArray().Any(e => e.Kind == ReplayEventKind.SteerPoint));
        var stepsBefore = StepsBefore(replay, changed);

        var moved = ReplayRig.Read(live.Path);
        for (int i = 0; i < moved.Events.Count; i++)
            if (moved.Events[i].Kind == ReplayEventKind.SteerPoint)
                moved.Events[i] = moved.Events[i] with { Point = moved.Events[i].Point + new Vector3(12, 0, -9) };
        var reread = ReplayFile.Read(ReplayFile.Write(moved), out var problem) ?? throw new InvalidOperationException(problem);

        var played = ReplayRig.PlayBack(reread);
        long expected = (stepsBefore / Replay.ChecksumPeriod + 1) * Replay.ChecksumPeriod;
        Assert.Equal("replay=desync step=" + expected, played.Verdict);
    }

    private static long StepsBefore(Replay replay, int frame)
    {
        Persistence.StoreScope.NewProcess();
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = TestFolders.New("playback") };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device);
        var player = ReplayPlayer.Watch(replay, null);
        player.RunToEnd(host.Engine, () => player.Frame >= frame);
        long steps = ReplayPlayback.Steps;
        ReplayPlayback.End();
        return steps;
    }

    /// <summary>
    /// Watching a won match in the data folder it was played in: the profile file, the records and the profile's
    /// values in memory are exactly as before, though the watched match won a level and picked up coins again.
    /// </summary>
    [Fact]
    public void Playing_back_changes_neither_the_profile_nor_the_records()
    {
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        rig.LoadMatch(2, player: 3, red: 1);
        rig.RunToResult(20000);
        Assert.Equal("win", MatchObserver.Result());
        // Leaving for the menu puts the match in the records.
        rig.Flow.StartScene(GameEntry.MenuScene);
        rig.Host.RunFrames(2);
        string folder = rig.Device.PersistentDataPath;
        var path = Directory.GetFiles(ReplayLibrary.Folder(folder)).Single();
        rig.Host.Quit();
        var profileBefore = File.ReadAllBytes(Path.Combine(folder, "Profile.bin"));
        var recordsBefore = File.ReadAllBytes(PlayerRecords.PathIn(folder));
        var storeBefore = SaveSystem.data!.items.Select(i => (i.Key, i.Value)).ToList();

        var engine = rig.Host.Engine;
        var player = ReplayPlayer.Watch(ReplayRig.Read(path), path);
        player.RunToEnd(engine);
        Assert.Equal("replay=match", ReplayPlayer.Verdict());
        Assert.Equal("win", MatchObserver.Result());
        engine.NotifyQuit();
        player.Stop(engine);
        Assert.Equal(storeBefore, SaveSystem.data!.items.Select(i => (i.Key, i.Value)).ToList());
        Assert.Null(ReplayPlayer.Current);

        Assert.Equal(profileBefore, File.ReadAllBytes(Path.Combine(folder, "Profile.bin")));
        Assert.Equal(recordsBefore, File.ReadAllBytes(PlayerRecords.PathIn(folder)));
        Assert.Single(Directory.GetFiles(ReplayLibrary.Folder(folder)));
    }
}
