/*
 * Checks the placement of the game camera, mini camera, menu camera and player cursor for
 * different field sizes, window shapes and zooms. The first tests use Rig, a small scene built by
 * hand whose starting values differ from the expected ones, so a setting that was not applied
 * shows up. The later ones load a full match through MatchRig and measure the view by casting
 * screen points to the ground or projecting world points to the screen. Follow and FieldShare
 * serve the last test: one moves the followed object and lets the camera catch up, the other
 * measures how much of the picture is field.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Control;

public class CameraTests
{
    /// <summary>A scene with the generator, the world and unit controllers, a camera rig and a mini camera; one frame is one physics step.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// These fields are filled by the scene's builder, so they are null until the constructor's
        /// Load call has run it.
        /// </summary>
        public GenerateWorld Generator = null!;
        public CameraControl Control = null!;
        public Camera Mini = null!;
        public GameObject Cursor = null!;
        public SphereCollider Sphere = null!;

        public Rig(int worldSize, int platformsSize, float sharpness = 0.1f, bool isGame = true, float startRadius = 10, float occlusion = 7.5f)
        {
            DebugLog.EchoToConsole = false;
            Host = new HeadlessHost(new SceneRegistry().Add(0, "Cameras", () =>
            {
                var root = new GameObject("Root");
                BattlePalette.AddTo(root);
                root.AddComponent<BallController>();
                root.AddComponent<WorldController>().PlayerFraction = Fractions.Blue;
                Generator = root.AddComponent<GenerateWorld>();
                Generator.WorldSize = worldSize;
                Generator.PlatformsSize = platformsSize;
                Generator.IsGame = isGame;

                var rig = new GameObject("CameraRig");
                rig.Transform.Position = new Vector3(0, 26, -16);
                Control = rig.AddComponent<CameraControl>();
                Control.FollowSharpness = sharpness;
                Control.AdvanceTouchZ = -16;
                Control.RadiusOcclusion = occlusion;
                var sphereObject = new GameObject("Visibility", rig.Transform);
                sphereObject.AddComponent<Rigidbody>().IsKinematic = true;
                Sphere = sphereObject.AddComponent<SphereCollider>();
                Sphere.IsTrigger = true;
                Sphere.Radius = startRadius;
                Control.OcclusionColliderObject = sphereObject;
                Cursor = new GameObject("PlayerCursor", rig.Transform);
                Cursor.Transform.LocalPosition = new Vector3(1, -25, 3);
                Cursor.AddComponent<MeshRenderer>();
                Control.PlayerCursor = Cursor;
                var mini = new GameObject("Mini");
                // The position and the size of 3 are throwaway values that SetMiniCameraSettings
                // has to replace.
                mini.Transform.Position = new Vector3(-1, -1, -1);
                Mini = mini.AddComponent<Camera>();
                Mini.OrthographicSize = 3;
                Control.MiniCamera = Mini;
            }));
            // Must match the physics step, because tests count one Step as one move of the camera
            // or the sphere.
            Host.FrameTime = 0.02f;
            Host.Load(0);
        }
    }

    /// <summary>
    /// The expected values follow whole-number halving. For 7 platforms of size 3, the height is 21
    /// / 2 = 10, half a platform is 3 / 2 = 1, the centre is 10 - 1 = 9 and the size is 7 * 1 = 7.
    /// The cursor's scale is 1.5 per platform along a side, here 10.5.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 50f, 45f, 50f, 15f)]
    [InlineData(10, 5, 20f, 23f, 25f, 15f)]
    [InlineData(4, 10, 20f, 15f, 20f, 6f)]
    [InlineData(1, 10, 5f, 0f, 5f, 1.5f)]
    [InlineData(7, 3, 7f, 9f, 10f, 10.5f)]
    public void The_mini_camera_and_the_cursor_are_sized_to_the_world(int w, int p, float size, float centre, float height, float cursorScale)
    {
        var rig = new Rig(w, p);
        rig.Control.SetMiniCameraSettings();
        Assert.Equal(size, rig.Mini.OrthographicSize);
        Assert.Equal(new Vector3(centre, height, centre), rig.Mini.Transform.Position);
        // Only z changes: it becomes 16, the opposite of AdvanceTouchZ, while x and y keep the
        // values given in Rig.
        Assert.Equal(new Vector3(1, -25, 16), rig.Cursor.Transform.LocalPosition);
        Assert.Equal(new Vector3(cursorScale), rig.Cursor.Transform.LocalScale);
    }

    /// <summary>
    /// The x values fit (w / 2) * p - p / 2 with w / 2 rounded down: 7 platforms of size 10 give 3
    /// * 10 - 5 = 25, and a single one gives 0 - 5 = -5. Only the height of 38 survives from the
    /// starting position.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 45f, -10f)]
    [InlineData(7, 10, 25f, 0f)]
    [InlineData(4, 10, 15f, 0f)]
    [InlineData(16, 10, 75f, -20f)]
    [InlineData(1, 10, -5f, 0f)]
    public void The_menu_camera_stands_in_front_of_the_backdrop_at_its_own_height(int w, int p, float x, float z)
    {
        var rig = new Rig(w, p);
        var menu = new GameObject("MenuCamera");
        menu.Transform.Position = new Vector3(3, 38, 3);
        menu.AddComponent<MenuCamera>().SetSettings();
        Assert.Equal(new Vector3(x, 38, z), menu.Transform.Position);
    }

    /// <summary>
    /// The shares fit 1 - (1 - sharpness)^0.6 for one step. A sharpness of 0.5 leaves 0.5^0.6 =
    /// 0.659754 of the way and so covers 0.340246, which is 6.8 units of a distance of 20.
    /// Sharpness 0 never moves and 1 arrives at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.0612590f)]
    [InlineData(0.5f, 0.3402460f)]
    public void The_game_camera_covers_its_share_of_the_way_per_physics_step_at_fixed_height(float sharpness, float share)
    {
        var rig = new Rig(4, 10, sharpness);
        var home = new GameObject("Base");
        home.Transform.Position = new Vector3(30, 0, 20);
        var baseCapture = home.AddComponent<BaseCapture>();
        // With no steered balls in this scene the camera follows the player's base, so setting it
        // here gives the camera its target.
        WorldController.instance!.PlayerBaseCapture = baseCapture;
        var start = rig.Control.Transform.Position;
        rig.Host.Step();
        // The camera aims 16 units short of the base along z, and keeps its own height of 26
        // instead of taking the base's.
        var target = new Vector3(30, 26, 20 - 16);
        var expected = start + (target - start) * share;
        var now = rig.Control.Transform.Position;
        Assert.Equal(expected.X, now.X, 3);
        Assert.Equal(26f, now.Y);
        Assert.Equal(expected.Z, now.Z, 3);
    }

    [Fact]
    public void Without_a_steered_army_or_base_the_camera_stays_and_it_stops_with_time()
    {
        var rig = new Rig(4, 10, 1f);
        var start = rig.Control.Transform.Position;
        rig.Host.RunFrames(5);
        Assert.Equal(start, rig.Control.Transform.Position);

        var home = new GameObject("Base");
        home.Transform.Position = new Vector3(30, 0, 20);
        WorldController.instance!.PlayerBaseCapture = home.AddComponent<BaseCapture>();
        // There is a target now, so only the stopped time can hold the camera still.
        Time.TimeScale = 0;
        rig.Host.RunFrames(5);
        Assert.Equal(start, rig.Control.Transform.Position);
        Time.TimeScale = 1;
        rig.Host.Step();
        // At sharpness 1 a single step covers the whole way, so the position can be compared
        // exactly.
        Assert.Equal(new Vector3(30, 26, 4), rig.Control.Transform.Position);
    }

    [Fact]
    public void The_visibility_sphere_shrinks_by_one_per_step_to_the_first_radius_not_above_its_target()
    {
        var rig = new Rig(4, 10, startRadius: 10, occlusion: 7.5f);
        var radii = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.Host.Step();
            radii.Add(rig.Sphere.Radius);
        }
        // From 10 the radius drops by one per step while it is above 7.5. At 8 it still is, so it
        // goes on to 7 and stays there, half a unit below the target instead of exactly on it.
        Assert.Equal([9f, 8f, 7f, 7f, 7f], radii);
        Assert.True(rig.Control.IsOptimized);
    }

    [Theory]
    [InlineData(true, "Blue")]
    [InlineData(false, "Neutral")]
    public void The_cursor_takes_the_players_colour_only_in_the_game_scene(bool isGame, string material)
    {
        var rig = new Rig(4, 10, isGame: isGame);
        var renderer = rig.Cursor.GetComponent<MeshRenderer>()!;
        // A known starting material shows whether the call replaced it: in the menu scene the name
        // must still be Neutral.
        renderer.Material = new Material("Neutral", Color.White);
        rig.Control.SetColorPlayerCursor();
        Assert.Equal(material, renderer.Material!.Name);
    }

    /// <summary>The real game camera: every corner of the screen meets the ground within the mouse's reach.</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(1080, 1920)]
    public void Every_point_of_the_game_view_lies_within_the_mouse_reach(int width, int height)
    {
        var rig = new World.MatchRig();
        rig.Device.ScreenWidth = width;
        rig.Device.ScreenHeight = height;
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        var cam = Interaction.instance!.GetComponent<Camera>()!;
        // The corners stand for the whole screen: the ground in view is a convex four-sided shape,
        // and the point of such a shape farthest from the camera is always a corner.
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height), new Vector2(width / 2f, 0) })
        {
            var ray = cam.ScreenPointToRay(corner);
            // A level or rising ray never meets the ground, and the distance below would be
            // meaningless.
            Assert.True(ray.Direction.Y < 0, "the top of the view must look down at the field");
            // Length along the ray to height 0. From a height of 26 with a downward part of 0.5,
            // it is 26 / 0.5 = 52. The direction must have length 1 for this to be a real
            // distance.
            float distance = -ray.Origin.Y / Vector3.Normalize(ray.Direction).Y;
            Assert.InRange(distance, 0, Interaction.MouseRayDistance);
        }
    }
    /// <summary>The real mini camera: a square in the corner whatever the window's shape, showing every base of the field.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_mini_camera_stays_square_in_its_corner_and_shows_the_whole_field(int width, int height)
    {
        var rig = new World.MatchRig();
        rig.Device.ScreenWidth = width;
        rig.Device.ScreenHeight = height;
        rig.LoadMatch(worldSize: 4, player: 1, red: 1, blue: 1);
        var mini = CameraControl.instance!.MiniCamera!;
        var rect = mini.PixelRect(width, height);
        Assert.Equal(rect.Width, rect.Height, 3);
        // The gap to the right edge must equal the gap to the bottom edge, and be above zero but
        // no wider than the map itself.
        float margin = width - rect.Right;
        Assert.Equal(margin, height - rect.Bottom, 3);
        Assert.InRange(margin, 0.01f, rect.Width);
        // The same share of the HUD's scale in every window: 330 HUD units, the HUD shrinking in a window too narrow for it.
        Assert.Equal(HudController.MiniMapSide * HudController.HudScale(width, height), rect.Width, 3);

        // A base's position is the centre of its platform, so the platform's corners lie half its
        // size away. Testing only the centres would miss a field cut off at its rim. Half a pixel
        // is allowed for rounding.
        float half = rig.Generator.PlatformsSize / 2f;
        foreach (var b in rig.World.AllBaseCaptures)
        {
            var p = b.Transform.Position;
            foreach (var edge in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half), new Vector3(half, 0, -half) })
            {
                var s = mini.WorldToScreenPoint(p + edge, width, height);
                Assert.InRange(s.X, rect.X - 0.5f, rect.Right + 0.5f);
                Assert.InRange(s.Y, rect.Y - 0.5f, rect.Bottom + 0.5f);
            }
        }
    }

    /// <summary>
    /// The real game camera over fields of every size, in window shapes from portrait to 21:9 and at three zooms, with
    /// the steered army on each corner platform and in the middle. Where the field is larger than the ground in view,
    /// at least 90 % of the picture is field; on an axis where it is smaller, the field stands in the middle of the
    /// view; and the army is always on screen.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(20)]
    public void The_field_fills_the_view_where_it_is_large_enough_and_stays_centred_where_it_is_smaller(int worldSize)
    {
        // The player's faction alone: no enemy takes the army that is put on a far platform.
        var rig = new World.MatchRig();
        rig.LoadMatch(worldSize, player: 1);
        rig.Host.RunFrames(2);
        var control = CameraControl.instance!;
        // The camera then reaches its target in one step, so the few frames in Follow are enough.
        control.FollowSharpness = 1;
        var cam = control.GameCamera!;
        // Platform centres start at 0, so the field reaches half a platform beyond the first and
        // last. Four platforms of size 10 span -5 to 35, with side 40 and middle 15.
        float p = rig.Generator.PlatformsSize, low = -p / 2, high = worldSize * p - p / 2, side = high - low, mid = (low + high) / 2;
        float last = (worldSize - 1) * p;
        var corners = new Vector3[4];
        // Failures are collected, so one run reports every bad combination of window, zoom and
        // army position.
        var failures = new List<string>();
        float worst = 1;
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1080), (800, 600), (720, 1280) })
        {
            rig.Device.ScreenWidth = w;
            rig.Device.ScreenHeight = h;
            foreach (float zoom in new[] { GameScene.MinZoom, 1f, GameScene.MaxZoom })
            {
                control.SetZoom(zoom);
                control.SnapZoom();
                // The corner platforms' centres, the middle, and an army hugging the near corner, 2 units from both edges.
                foreach (var at in new[] { new Vector3(0, 0.5f, 0), new Vector3(last, 0.5f, 0), new Vector3(0, 0.5f, last), new Vector3(last, 0.5f, last), new Vector3(last / 2, 0.5f, last / 2), new Vector3(low + 2, 0.5f, low + 2) })
                {
                    var army = Follow(rig, at);
                    string where = $"{w}x{h} zoom {zoom} army at {army.X:0},{army.Z:0}";
                    // Fills the four corners with the ground points at the edges of the view; the
                    // array is reused for each case, so the measurements below must follow this
                    // call.
                    Assert.True(MiniMapMarks.ViewOnGround(cam, w, h, corners));
                    // The camera looks down at a slant, so the ground in view widens with
                    // distance. This is the full extent, while the next line measures the narrower
                    // near edge.
                    float viewWidth = corners.Max(c => c.X) - corners.Min(c => c.X), viewDepth = corners.Max(c => c.Z) - corners.Min(c => c.Z);
                    float nearWidth = corners[2].X - corners[3].X;
                    float share = FieldShare(cam, w, h, low, high);
                    worst = side >= viewWidth && side >= viewDepth ? MathF.Min(worst, share) : worst;
                    if (side >= viewWidth && side >= viewDepth && share < 0.9f) failures.Add($"{where}: {share:P0} field");
                    // Centring across is required only when the field is narrower even than the
                    // near edge. A side between the near width and the full width meets neither
                    // this rule nor the 90 % one.
                    if (side < nearWidth && MathF.Abs(corners.Average(c => c.X) - mid) > 0.01f) failures.Add($"{where}: not centred across");
                    if (side < viewDepth && MathF.Abs((corners[0].Z + corners[2].Z) / 2 - mid) > 0.01f) failures.Add($"{where}: not centred along z");
                    // An army hugging the near corner may stand a ball's width past the screen's side, never more.
                    var s = cam.WorldToScreenPoint(army, w, h);
                    // Only the point hugging the near corner can have a negative x. It gets 1 % of
                    // the width, 12.8 pixels at 1280; the others get none.
                    float margin = at.X < 0 ? 0.01f * w : 0;
                    // A depth of zero or less means the point is not in front of the camera, so
                    // its screen position cannot be relied on.
                    if (s.Z <= 0 || s.X < -margin || s.X > w + margin || s.Y < 0 || s.Y > h) failures.Add($"{where}: the army is off screen at {s.X:0},{s.Y:0}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Console.WriteLine($"world {worldSize}: at worst {worst:P1} field where the field is larger than the view");
    }

    /// <summary>Puts the steered army's first ball (or, without balls, its base) at the point and lets the camera follow it.</summary>
    private static Vector3 Follow(World.MatchRig rig, Vector3 at)
    {
        // A field of one faction is won at once, and the result window stops time; the camera only moves while it runs.
        Time.TimeScale = 1;
        var balls = BallController.instance!.PlayerBalls;
        var followed = balls.Count > 0 ? balls[0].Transform : WorldController.instance!.PlayerBaseCapture!.Transform;
        followed.Position = at;
        rig.Host.RunFrames(3);
        // Read again after the frames, since physics may have moved the ball from where it was
        // put.
        return followed.Position;
    }

    /// <summary>The share of screen points whose ray meets the ground on the field.</summary>
    private static float FieldShare(Camera cam, int w, int h, float low, float high)
    {
        int on = 0, all = 0;
        for (int j = 0; j < 36; j++)
            for (int i = 0; i < 64; i++)
            {
                all++;
                // Samples the centres of a 64 by 36 grid, so no point lies on the screen's border.
                // At 1280 x 720 the cells are 20 pixels wide and the first sample is at (10, 10).
                var ray = cam.ScreenPointToRay(new Vector2((i + 0.5f) * w / 64, (j + 0.5f) * h / 36), w, h);
                // A ray that does not point down shows no ground; it stays in the total and so
                // lowers the share.
                if (ray.Direction.Y >= 0) continue;
                // Scales the ray until its height is 0. The direction's length cancels out, so it
                // needs no normalising here.
                var g = ray.Origin + ray.Direction * (ray.Origin.Y / -ray.Direction.Y);
                if (g.X >= low && g.X <= high && g.Z >= low && g.Z <= high) on++;
            }
        // The cast keeps the fraction; dividing whole numbers would give 0 for anything short of a
        // full view.
        return on / (float)all;
    }
}
