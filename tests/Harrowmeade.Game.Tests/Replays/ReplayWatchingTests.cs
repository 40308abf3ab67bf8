/*
 * Records an autoplayed match to its win and checks what a watcher can do with the replay. The
 * playback tests take a recording from Recorded(), open a separate engine on the menu with Host(),
 * and then call ReplayPlayer.Advance once per window frame, since controls such as seek and exit
 * are checked only after such a call. The other tests stay on the rig that played the match and
 * check which replay, if any, ReplayPlayer.Current holds after a request to watch. The player, the
 * camera and the recorder are reached through static members, so each test works on whichever
 * engine set them last.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Testing;

namespace Harrowmeade.Game.Tests.Replays;

/// <summary>Watching in the window: the playback's controls, its free camera, and the records screen's rows.</summary>
public class ReplayWatchingTests
{
    /// <summary>
    /// The recording rig has already quit when this returns. Call it before Host(), so that the
    /// static instances read afterwards come from the watching engine.
    /// </summary>
    private static (Replay Replay, string Path) Recorded()
    {
        var live = ReplayRig.RecordAutoplay(seed: 3, worldSize: 2, player: 3, red: 1);
        return (ReplayRig.Read(live.Path), live.Path);
    }

    /// <summary>
    /// Starts with a new store and its own data folder, so nothing carries over from the recording
    /// except the replay itself.
    /// </summary>
    private static HeadlessHost Host()
    {
        Persistence.StoreScope.NewProcess();
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = TestFolders.New("watching"), SystemLanguage = "English" };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device);
        host.Load(GameEntry.MenuScene);
        return host;
    }

    /// <summary>
    /// A window frame at 1/60 s: paused, no frame of the match is played and its state stands still; at 4x four are;
    /// a seek back reruns from the start to the asked time; restart begins again; and the replay still ends in a match.
    /// </summary>
    [Fact]
    public void Pause_speeds_seek_and_restart_move_through_the_recording_and_it_still_matches()
    {
        var (replay, path) = Recorded();
        var host = Host();
        var engine = host.Engine;
        var player = ReplayPlayer.Watch(replay, path);
        const float Frame = 1 / 60f;
        player.Advance(engine, Frame);
        Assert.Equal(GameEntry.GameScene, engine.ActiveSceneIndex);
        Assert.NotNull(ReplayControls.instance);
        for (int i = 0; i < 60; i++) player.Advance(engine, Frame);
        int before = player.Frame;
        // 61 advances have run at normal speed; the range allows a few frames of slack instead of
        // fixing an exact count.
        Assert.InRange(before, 55, 62);

        player.Paused = true;
        // The frame number alone would not show an engine that keeps running behind the pause, so
        // the match checksum and the engine clock are compared too.
        uint state = ReplayChecksum.OfMatch();
        long frames = engine.Clock.FrameCount;
        for (int i = 0; i < 30; i++) player.Advance(engine, Frame);
        Assert.Equal((before, state, frames), (player.Frame, ReplayChecksum.OfMatch(), engine.Clock.FrameCount));

        player.Paused = false;
        player.SetSpeed(4);
        player.Advance(engine, Frame);
        Assert.Equal(before + 4, player.Frame);

        // Playback is about 65 frames in, past one second, so this target lies behind it. The seek
        // is spread over Advance calls, and SeekTarget turns null when it is done.
        player.SeekToSeconds(0.5);
        while (player.SeekTarget is not null) player.Advance(engine, Frame);
        // One frame lasts about 0.017 s, so stopping a frame late gives 0.517, still within the
        // range.
        Assert.InRange(player.GameSeconds, 0.49, 0.52);

        player.Restart();
        player.Advance(engine, Frame);
        Assert.InRange(player.Frame, 0, 1);

        player.SetSpeed(8);
        while (!player.IsFinished) player.Advance(engine, Frame);
        // This pass began at the restart, so a match here also shows that the earlier pause, speed
        // change and seek left nothing behind that alters the outcome.
        Assert.Equal("replay=match", ReplayPlayer.Verdict());
        Assert.Equal("win", MatchObserver.Result());

        player.Exit();
        player.Advance(engine, Frame);
        Assert.Equal(GameEntry.MenuScene, engine.ActiveSceneIndex);
        Assert.False(ReplayPlayback.IsActive);
        Assert.Null(ReplayPlayer.Current);
    }

    /// <summary>The watcher's drag and wheel move the picture only: the rig, its visibility sphere and the match go on as recorded.</summary>
    [Fact]
    public void The_free_camera_moves_the_view_and_not_the_match()
    {
        var (replay, path) = Recorded();
        var host = Host();
        var engine = host.Engine;
        var player = ReplayPlayer.Watch(replay, path);
        for (int i = 0; i < 30; i++) player.Advance(engine, 1 / 60f);
        var camera = CameraControl.instance!;
        var view = camera.GameCamera!.Transform.Position;
        host.Input.SetPointer(new System.Numerics.Vector2(500, 400));
        host.Input.SetMouseButton(0, true);
        // The press needs a frame of its own before the pointer moves; otherwise there would be no
        // starting point to measure the drag of 200 by 100 pixels from.
        player.Advance(engine, 1 / 60f);
        host.Input.SetPointer(new System.Numerics.Vector2(300, 300));
        player.Advance(engine, 1 / 60f);
        host.Input.SetMouseButton(0, false);
        host.Input.AddWheel(-2);
        player.Advance(engine, 1 / 60f);
        Assert.NotEqual(System.Numerics.Vector3.Zero, camera.ViewPan);
        Assert.True(camera.ViewZoom > 1);
        Assert.NotEqual(view, camera.GameCamera.Transform.Position);
        // The watcher's wheel goes into ViewZoom, while Zoom, which belongs to the match, keeps
        // its value.
        Assert.Equal(1, camera.Zoom);

        player.SetSpeed(8);
        while (!player.IsFinished) player.Advance(engine, 1 / 60f);
        Assert.Equal("replay=match", ReplayPlayer.Verdict());
    }

    /// <summary>Watch replay leaves the match as the menu button would: it enters the records, with its replay.</summary>
    [Fact]
    public void Watch_replay_on_a_result_window_counts_the_match_and_asks_for_its_replay()
    {
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        rig.LoadMatch(2, player: 3, red: 1);
        rig.RunToResult(20000);
        rig.Host.Step();
        // The rig has not quit, so the path is there only because the replay is written once the
        // result is reached.
        string path = ReplayRecorder.instance!.WrittenPath!;
        rig.Flow.WatchReplay();
        Assert.Equal(path, ReplayPlayer.Current?.FilePath);
        // Read from disk with no frame run since WatchReplay, so the records must be saved before
        // that call returns.
        var best = PlayerRecords.Load(rig.Device.PersistentDataPath).BestMatches.Single();
        Assert.Equal((Path.GetFileName(path), rig.Flow.BallsKilledInGame), (best.Replay, best.Kills));
    }

    [Theory]
    // what the best match's replay is: a good file, none at all, a damaged file
    [InlineData("good", null)]
    [InlineData("missing", "This match has no replay.")]
    [InlineData("damaged", "The replay cannot be played: the replay is damaged")]
    public void A_best_matchs_row_plays_its_replay_or_says_why_not(string kind, string? problem)
    {
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        rig.LoadMatch(2, player: 3, red: 1);
        rig.RunToResult(20000);
        string path = ReplayRecorder.instance!.WrittenPath!;
        rig.Flow.StartScene(GameEntry.MenuScene);
        rig.Host.RunFrames(2);
        // The records already name the replay by now, so the row stays and only its file is gone.
        if (kind == "missing") File.Delete(path);
        if (kind == "damaged")
        {
            var bytes = File.ReadAllBytes(path);
            // XOR with a nonzero value always changes the byte, and the file keeps its length.
            bytes[^5] ^= 0x33;
            File.WriteAllBytes(path, bytes);
        }
        var screen = rig.Host.Engine.Objects.Select(o => o.GetComponent<RecordsScreen>()).OfType<RecordsScreen>().Single();
        screen.Open();
        // A damaged replay still shows the icon: its presence is enough here, and the damage comes
        // to light only when the replay is opened.
        Assert.Equal(kind != "missing", screen.BestMatches[0].WatchIcon!.GameObject.ActiveSelf);
        screen.WatchReplay(0);
        if (problem is null)
        {
            Assert.Equal(path, ReplayPlayer.Current?.FilePath);
            Assert.False(screen.TextReplayProblem!.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Null(ReplayPlayer.Current);
            // Only the start is compared, so the message may go on with further detail.
            Assert.StartsWith(problem, screen.TextReplayProblem!.Text, StringComparison.Ordinal);
            Assert.True(screen.TextReplayProblem.GameObject.ActiveSelf);
        }
    }
}
