/*
 * Drives a loaded match, and in one case the menu, through a headless host with simulated keys,
 * wheel and pointer, and checks what the scene makes of them. A test builds a rig with Match or on
 * its own, puts input into rig.Host.Input, steps frames so that the scene reads it, and then looks
 * at the live objects. Time.TimeScale and the instance properties are static, so a check reads
 * them from the scene that is current at that moment. The order input, step, check matters:
 * without a step between them a check would see the state from before the input.
 */
using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Control;

/// <summary>The desktop player's keys, quit, zoom and the minimap's steering, in the real game scene.</summary>
public class DesktopPlayTests
{
    /// <summary>
    /// Loads a match from a fixed seed with one player base chance and one red, lets the caller
    /// change the profile through more, and runs two frames so that a test begins in a scene that
    /// has already been stepped.
    /// </summary>
    private static MatchRig Match(int worldSize = 2, Action<SaveInfo>? more = null)
    {
        var rig = new MatchRig(seed: 5);
        rig.LoadMatch(worldSize, player: 1, red: 1, more: more);
        rig.Host.RunFrames(2);
        return rig;
    }

    /// <summary>
    /// Steps one frame after the tap, so the scene has acted on the key when this returns. Two
    /// calls in a row are therefore two separate presses, not one merged press.
    /// </summary>
    private static void Press(MatchRig rig, Key key)
    {
        rig.Host.Input.TapKey(key);
        rig.Host.Step();
    }

    /// <summary>
    /// Looks the instance up at each use, so after a restart it gives the new match's keys. It is
    /// only usable in the game scene: the menu has no MatchKeys.
    /// </summary>
    private static MatchKeys Keys => MatchKeys.instance!;

    /// <summary>
    /// The speed choice moves 1, 2, 3 and stops there, so four faster presses still give 3; two
    /// slower presses stop at 0.5. In the sandbox the choice multiplies the sandbox's own scale:
    /// one faster press at 1.5 gives 2 x 1.5 = 3. That product, not plain 1, is what has to come
    /// back after a pause.
    /// </summary>
    [Theory]
    // speed presses before the pause (+1 faster, -1 slower), experimental time scale (0: a normal match) → time scale
    [InlineData(new int[0], 0f, 1f)]
    [InlineData(new[] { 1 }, 0f, 2f)]
    [InlineData(new[] { 1, 1, 1, 1 }, 0f, 3f)]
    [InlineData(new[] { -1, -1 }, 0f, 0.5f)]
    [InlineData(new[] { 1 }, 1.5f, 3f)]
    public void Pausing_twice_with_Esc_or_P_comes_back_to_the_same_time_scale(int[] presses, float experimental, float expected)
    {
        // Used only when the row asks for an experimental scale. It sets the world size and both
        // spawn chances itself because a sandbox match takes them from these fields.
        Action<SaveInfo>? sandbox = p =>
        {
            (p.IsExperimentalMode, p.ExperimentalTimeScale, p.ExperimentalWorldSize) = (true, experimental, 2);
            (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed) = (1, 1);
        };
        var rig = Match(more: experimental > 0 ? sandbox : null);
        foreach (int d in presses) Press(rig, d > 0 ? Key.Equal : Key.Minus);
        Assert.Equal(expected, Time.TimeScale, 4);
        // Both keys are tried in the same match, so the second one starts from the state the first
        // left behind; a resume that lost the speed choice would show here again.
        foreach (var key in new[] { Key.Escape, Key.P })
        {
            Press(rig, key);
            Assert.True(Keys.IsPaused);
            Assert.Equal(0, Time.TimeScale);
            Press(rig, key);
            Assert.False(Keys.IsPaused);
            Assert.Equal(expected, Time.TimeScale, 4);
        }
    }

    /// <summary>
    /// A tap shorter than a frame, as a window that hears every key reports it: the press and the release both come
    /// before one frame. The key still acts once, in the game scene and (the frame readout) in the menu.
    /// </summary>
    [Theory]
    [InlineData(1, Key.F3, "readout=on pause=closed speed=1x")]
    [InlineData(0, Key.F3, "readout=on pause=none speed=1x")]
    [InlineData(1, Key.Escape, "readout=off pause=open speed=1x")]
    [InlineData(1, Key.P, "readout=off pause=open speed=1x")]
    [InlineData(1, Key.Equal, "readout=off pause=closed speed=2x")]
    [InlineData(1, Key.KeypadMinus, "readout=off pause=closed speed=0.5x")]
    public void A_key_pressed_and_released_within_one_frame_still_acts_once(int scene, Key key, string expected)
    {
        // This flag is static and outlives the scene, so it is cleared before the scene loads and
        // again in the finally block. Otherwise a failed F3 case would leave the readout on for
        // the tests after it.
        ScreenSetup.ShowFrameReadout = false;
        var rig = new MatchRig(seed: 5);
        if (scene == 1) rig.LoadMatch(2, player: 1, red: 1);
        else
        {
            // Marks the profile as not new, since a first run opens the menu with the tutorial on
            // top.
            rig.Seed = p => p.IsNewGame = false;
            rig.Load(0);
        }
        rig.Host.RunFrames(2);
        try
        {
            // Both events are queued before any frame runs. The three frames that follow leave
            // room for a wrongly repeated action to show: a second Esc would close the pause
            // window again, and a second Equal would give 3x instead of 2x.
            rig.Host.Input.QueueKey(key, true);
            rig.Host.Input.QueueKey(key, false);
            rig.Host.RunFrames(3);
            var readout = rig.Host.Engine.Objects.First(o => o.Name == "FPSShow");
            // Searches the live objects instead of the static instance, so the menu case honestly
            // yields null, reported as "none" and "1x". Two MatchKeys in one scene would make
            // SingleOrDefault throw.
            var keys = rig.Host.Engine.Objects.Select(o => o.GetComponent<MatchKeys>()).OfType<MatchKeys>().SingleOrDefault();
            string pause = keys is null ? "none" : keys.IsPaused ? "open" : "closed";
            string speed = keys is null ? "1x" : keys.TextSpeed!.Text;
            Assert.Equal(expected, $"readout={(readout.ActiveSelf ? "on" : "off")} pause={pause} speed={speed}");
            Assert.False(rig.Host.Input.GetKey(key));
        }
        finally
        {
            ScreenSetup.ShowFrameReadout = false;
        }
    }

    /// <summary>
    /// Follows one match through two kinds of stopped time. The press during the pause must be
    /// dropped, not remembered: after the resume the scale is 2, where a stored press would give 3.
    /// </summary>
    [Fact]
    public void Speed_keys_are_shown_and_do_nothing_while_a_window_stops_time()
    {
        var rig = Match();
        Assert.False(Keys.BlockSpeed!.ActiveSelf);
        Press(rig, Key.KeypadPlus);
        Assert.True(Keys.BlockSpeed.ActiveSelf);
        Assert.Equal("2x", Keys.TextSpeed!.Text);
        Press(rig, Key.Escape);
        Press(rig, Key.Equal);
        Assert.Equal(0, Time.TimeScale);
        Press(rig, Key.Escape);
        Assert.Equal(2, Time.TimeScale);

        // From 2x, two slower presses go through 1x to 0.5x.
        Press(rig, Key.KeypadMinus);
        Press(rig, Key.KeypadMinus);
        Assert.Equal("0.5x", Keys.TextSpeed.Text);
        // The win window also stops time, but it is not the pause window: Esc must not open a
        // pause over it, and the speed choice stays at 0.5 although the time scale reads 0.
        rig.Hud.SetWindowWin();
        Press(rig, Key.Equal);
        Press(rig, Key.Escape);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(Keys.IsPaused);
        Assert.Equal(0.5f, MatchKeys.SpeedFactor);
    }

    /// <summary>
    /// The time scale and the speed factor are static, so a scene change alone would carry 3x into
    /// the menu or the next match. Both ways out are tried because each loads a different scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_match_returns_to_normal_speed(bool toMenu)
    {
        var rig = Match();
        Press(rig, Key.Equal);
        Press(rig, Key.Equal);
        Assert.Equal(3, Time.TimeScale);
        if (toMenu) rig.Flow.StartScene(0); else rig.Flow.Restart();
        // The scene change needs frames to take effect, so the checks wait for three of them.
        rig.Host.RunFrames(3);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1, MatchKeys.SpeedFactor);
        if (!toMenu)
        {
            // The new match's pause and resume come back to 1x, not to the old match's choice.
            Press(rig, Key.Escape);
            Press(rig, Key.Escape);
            Assert.Equal(1, Time.TimeScale);
        }
    }

    /// <summary>
    /// Goes the whole way from Esc through a real pointer click to the file on disk, and reads the
    /// number back as a freshly started program would.
    /// </summary>
    [Fact]
    public void Quit_in_the_pause_window_ends_the_run_and_the_quit_saves_the_profile()
    {
        var rig = Match();
        Press(rig, Key.Escape);
        var quit = rig.Host.Engine.Objects.Single(o => o.Name == "ButtonQuit").GetComponent<Button>()!;
        rig.Host.Step();
        var file = Path.Combine(rig.Device.PersistentDataPath, "Profile.bin");
        // Deleting the file first means that its presence at the end proves a write made after
        // this point, not one left from loading the match.
        File.Delete(file);
        SaveInfo.instance!.CoinsPlayerNumber = 77;
        // The press and the release get a frame each, both over the middle of the button, so that
        // the widget sees a complete click.
        var r = quit.ScreenRect;
        rig.Host.Input.SetPointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Step();
        rig.Host.Input.SetMouseButton(0, false);
        rig.Host.Step();
        // The click has to raise the request; the test then ends the run itself through Host.Quit,
        // and the file is checked only after that.
        Assert.True(rig.Host.Engine.QuitRequested);
        rig.Host.Quit();
        Assert.True(File.Exists(file));
        // Starts the storage afresh and loads the file again, so that 77 has to come from the disk
        // and not from values still held in memory.
        Persistence.StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        Assert.Equal(77, SaveSystem.GetInt("CoinsPlayerNumber"));
    }

    /// <summary>
    /// Checks that the objects do not exist. Hiding them would not pass, because the object list
    /// holds inactive objects too.
    /// </summary>
    [Fact]
    public void A_phone_gets_no_quit_button_and_no_key_list()
    {
        var rig = new MatchRig(seed: 5, mobile: true);
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        Assert.DoesNotContain(rig.Host.Engine.Objects, o => o.Name is "ButtonQuit" or "TextKeys");
    }

    /// <summary>
    /// The shapes run from wide to tall because the minimap's rectangle follows the window. The
    /// expected ground point is worked out from the mini camera's own position and size,
    /// independently of the code that steers.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void A_press_on_the_minimap_steers_to_the_point_of_the_field_under_it(int width, int height)
    {
        var rig = Match(worldSize: 4);
        // The size changes after the match has loaded, so one frame must pass before the minimap's
        // rectangle is read.
        rig.Device.ScreenWidth = width;
        rig.Device.ScreenHeight = height;
        rig.Host.Step();
        var mini = CameraControl.instance!.MiniCamera!;
        var rect = mini.PixelRect();
        // Points of the picture as shares of its width and height, from its top-left corner.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.2f, 0.3f), (0.85f, 0.9f) })
        {
            var pointer = new Vector2(rect.X + u * rect.Width, rect.Y + v * rect.Height);
            rig.Host.Input.SetPointer(pointer);
            rig.Host.Input.SetMouseButton(0, true);
            rig.Host.Step();
            var target = Interaction.instance!.PositionEndedTouch;
            // The mini camera looks straight down with +z at the top of its picture.
            float half = mini.OrthographicSize, aspect = rect.Width / rect.Height;
            var centre = mini.Transform.Position;
            // Turns shares of the picture into ground offsets from the camera's centre. For u =
            // 0.2 and v = 0.3 the point lies 0.6 of the half width to the left and 0.4 of the half
            // height up, towards +z. The expected Y holds a ground Z.
            var expected = new Vector2(centre.X + (2 * u - 1) * half * aspect, centre.Z + (1 - 2 * v) * half);
            Assert.InRange(target.X - expected.X, -0.05f, 0.05f);
            Assert.InRange(target.Z - expected.Y, -0.05f, 0.05f);
            // The frame of the release must not move the target, or the next point would start
            // from a disturbed one.
            rig.Host.Input.SetMouseButton(0, false);
            rig.Host.Step();
            Assert.Equal(target, Interaction.instance.PositionEndedTouch);
        }
        // Every ball of the steered army turns toward the last point.
        var last = Interaction.instance!.PositionEndedTouch;
        foreach (var ball in BallController.instance!.PlayerBalls)
        {
            // A positive dot product on the ground plane means the ball moves within 90 degrees of
            // the target's direction. A ball standing still gives zero and fails.
            var vel = ball.RigidBody!.Velocity;
            var toward = last - ball.Transform.Position;
            Assert.True(vel.X * toward.X + vel.Z * toward.Z > 0);
        }
    }

    /// <summary>
    /// Compares the drawn lines with the corners computed afresh from the game camera. No frame may
    /// run between reading the marks and computing the corners, because the camera could move.
    /// </summary>
    [Fact]
    public void The_minimap_outlines_the_ground_the_game_camera_sees()
    {
        var rig = Match(worldSize: 4);
        var marks = rig.Host.Engine.OverlayCommands.Marks;
        var mini = CameraControl.instance!.MiniCamera!;
        var corners = new Vector3[4];
        // The size given here has to be the size of the rig's screen, or the corners would belong
        // to another view.
        Assert.True(MiniMapMarks.ViewOnGround(CameraControl.instance.GameCamera!, 1280, 720, corners));
        // The outline is picked out of the marks by its colour and by having no shape. Its four
        // lines must come in the order of the corners, since line i is compared with corner i.
        var lines = marks.Where(m => m.Shape is null && m.Color == MiniMapMarks.instance!.OutlineColor).ToList();
        Assert.Equal(4, lines.Count);
        for (int i = 0; i < 4; i++)
        {
            var p = mini.WorldToScreenPoint(corners[i]);
            Assert.Equal(new Vector2(p.X, p.Y), lines[i].From);
            Assert.Equal(mini.PixelRect(), lines[i].Clip);
        }
        // The screen's centre is inside the outline's far and near edges.
        var main = CameraControl.instance.GameCamera!;
        var ray = main.ScreenPointToRay(new Vector2(640, 360));
        // Follows the ray down to height zero: from a height of 20 with a downward part of 0.5
        // that is 40 units along the ray.
        var centre = ray.Origin + ray.Direction * (ray.Origin.Y / -ray.Direction.Y);
        Assert.InRange(centre.Z, corners[2].Z, corners[0].Z);
    }

    [Fact]
    public void The_wheel_zooms_between_the_limits_and_steering_reaches_every_corner_at_any_zoom()
    {
        var rig = Match(worldSize: 4);
        var control = CameraControl.instance!;
        Assert.Equal(1, control.Zoom);
        rig.Host.Input.SetPointer(new Vector2(400, 300));
        // Sends more notches than the range needs, so the zoom must stop at its limit. The zoom
        // glides, hence the 120 frames before it is compared.
        for (int notch = 0; notch < 20; notch++)
        {
            rig.Host.Input.AddWheel(-1);
            rig.Host.Step();
        }
        rig.Host.RunFrames(120);
        Assert.Equal(GameScene.MaxZoom, control.Zoom, 4);
        for (int notch = 0; notch < 30; notch++)
        {
            rig.Host.Input.AddWheel(1);
            rig.Host.Step();
        }
        rig.Host.RunFrames(120);
        Assert.Equal(GameScene.MinZoom, control.Zoom, 4);

        // With no following, the camera moves for the zoom alone, so a shift of the look point can
        // be blamed on the zoom. SnapZoom applies each new zoom at once, without the glide.
        control.FollowSharpness = 0;
        control.SetZoom(1);
        control.SnapZoom();
        var cam = control.GameCamera!;
        var homeLook = LookPoint(cam);
        foreach (float zoom in new[] { GameScene.MinZoom, 1f, GameScene.MaxZoom })
        {
            control.SetZoom(zoom);
            control.SnapZoom();
            // The camera moves along its view: the point it looks at stays where it was.
            Assert.InRange(Vector3.Distance(LookPoint(cam), homeLook), 0, 0.01f);
            var corners = new Vector3[4];
            MiniMapMarks.ViewOnGround(cam, 1280, 720, corners);
            // The permitted reach grows with the zoom, as a wider view puts the corners farther
            // away: at zoom 1.5 a reach of 100 becomes 150.
            foreach (var c in corners)
                Assert.True(Vector3.Distance(cam.Transform.Position, c) < Interaction.MouseRayDistance * zoom, $"a corner is out of reach at {zoom}x");
        }

        // At the widest zoom a press on the farthest base in view still steers there, and the visibility sphere
        // (shrunk by now) has grown with the view, so what is on screen is drawn.
        control.SetZoom(GameScene.MaxZoom);
        control.SnapZoom();
        Assert.True(control.IsOptimized);
        Assert.Equal(GameScene.RadiusOcclusion * GameScene.MaxZoom, control.OcclusionColliderObject!.GetComponent<SphereCollider>()!.Radius, 3);
        // Keeps bases in front of the camera and inside the screen, and leaves out those under the
        // minimap, where a press would steer through the map instead. The farthest one is the
        // hardest to reach. With no candidate left MaxBy throws, so the test cannot pass without
        // having tried one.
        var far = rig.World.AllBaseCaptures
            .Select(b => (Base: b, Screen: cam.WorldToScreenPoint(b.Transform.Position)))
            .Where(x => x.Screen.Z > 0 && x.Screen.X is > 0 and < 1280 && x.Screen.Y is > 0 and < 720 && Interaction.MiniMapUnder(new Vector2(x.Screen.X, x.Screen.Y)) is null)
            .MaxBy(x => Vector3.Distance(cam.Transform.Position, x.Base.Transform.Position));
        rig.Host.Input.SetPointer(new Vector2(far.Screen.X, far.Screen.Y));
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Step();
        var target = Interaction.instance!.PositionEndedTouch;
        var basePoint = far.Base.Transform.Position;
        // Heights are left out and 3 units are allowed, because the ray stops at the first solid
        // surface it meets, which need not be the middle of the base.
        Assert.InRange(Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(basePoint.X, basePoint.Z)), 0, 3f);
    }

    /// <summary>
    /// Extends the view line to height zero: from a height of 20 with forward.Y at -0.8 it goes 20
    /// / 0.8 = 25 units. The camera has to look downwards, or the point would lie behind it.
    /// </summary>
    private static Vector3 LookPoint(Camera cam)
    {
        var p = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        return p + forward * (p.Y / -forward.Y);
    }

    /// <summary>
    /// Zooming shifts the camera from its rest position, so both the zoom and the local position
    /// are checked after the restart. The instance is read again because the restart builds a new
    /// scene.
    /// </summary>
    [Fact]
    public void A_new_match_starts_at_the_scenes_camera_offset()
    {
        var rig = Match();
        CameraControl.instance!.SetZoom(1.5f);
        CameraControl.instance.SnapZoom();
        rig.Flow.Restart();
        rig.Host.RunFrames(2);
        Assert.Equal(1, CameraControl.instance!.Zoom);
        Assert.Equal(Vector3.Zero, CameraControl.instance.GameCamera!.Transform.LocalPosition);
    }
}
