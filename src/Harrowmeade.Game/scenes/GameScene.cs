using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The game scene (index 1): the generated battlefield of one match seen from above at an angle, the mini camera in a
/// corner, the steering, and the HUD. The designer values that are not the battle's own live here, each with its effect on play.
/// </summary>
public static class GameScene
{
    // Level progression
    /// <summary>The player's spawn weight at level 0, one less per level. Level 1 draws 149 against 40 per enemy colour and
    /// 20 for White: a new player starts with close to half of the 16 bases (the cap stops at eight), and the share shrinks
    /// level by level to a quarter at level 90, so the climb gets steeper without a wall. A boss has the player's weight plus
    /// a fifth of the level, so a large weight keeps every boss a close duel: 140 against 142 at level 10, 60 against 90 at
    /// 150 (at level 5 the cap decides, 12 bases of 25).</summary>
    public const int StartPlayerFractionChanceSpawn = 150;
    /// <summary>The player's weight stops falling here, from level 90 on: 60 against five enemy colours of 40 and White's 20.</summary>
    public const int MinPlayerFractionChanceSpawn = 60;
    /// <summary>Each enemy colour's weight on common levels (White gets half); the world also grows one platform per side
    /// every 80 levels from level 5 (5 x 5 from level 5, 6 x 6 from 80, 7 x 7 from 160), so matches stay short and the
    /// player's steered army and upgrades count in every world.</summary>
    public const int MinEnemiesFractionChanceSpawn = 40;

    // Cameras
    /// <summary>Height of the game camera; with the pitch and field of view below, the top corners of a 21:9 screen
    /// lie 75 units away, inside the mouse's 100-unit reach.</summary>
    public const float CameraHeight = 26f;
    /// <summary>Tilt of the game camera below the horizon (degrees): steep enough to read the armies, flat enough to see ahead.</summary>
    public const float CameraPitch = 58f;
    public const float CameraFieldOfView = 55f;
    /// <summary>The camera stands this far behind (toward -z) the army it follows, which puts the army mid-screen.</summary>
    public const float AdvanceTouchZ = -16f;
    /// <summary>The camera covers an eighth of the way per 1/30 s: it glides after the army without jerking.</summary>
    public const float FollowSharpness = 0.12f;
    /// <summary>The wheel brings the camera to 0.6 of its distance (a close look at a fight) or takes it to 1.6 (about
    /// two and a half times the ground in view); each notch changes the distance by a tenth.</summary>
    public const float MinZoom = 0.6f, MaxZoom = 1.6f, ZoomStep = 0.1f;
    /// <summary>Working radius of the visibility sphere around the focus point: it covers the whole visible ground
    /// (the far corners are about 50 units away), so nothing on screen is hidden and little off screen is drawn.</summary>
    public const float RadiusOcclusion = 52f;
    /// <summary>The sphere starts large enough to cover a 10 x 10 field, so every platform is seen once, then shrinks by 1 per step.</summary>
    public const float StartRadiusOcclusion = 160f;

    /// <summary>The alert for a base under attack sounds at most once in this many seconds, however many bases fall.</summary>
    public const float UnderAttackSoundInterval = 4f;

    /// <summary>...and for one base at most once in this many: attackers stepping on and off it say nothing new.</summary>
    public const float UnderAttackBaseSoundInterval = 10f;

    // Scene flow
    /// <summary>Sign-in checks once a second; the delayed sign-in comes 3 seconds after the scene starts (mobile only).</summary>
    public const float TimeLoad = 1f;

    /// <summary>The faction the scene starts with; the profile's choice replaces it.</summary>
    public const Fractions ScenePlayerFraction = Fractions.Green;

    public static void Build(RunOptions options)
    {
        ReplayRecorder.SceneBuilding();
        ProfileSetup.Build();
        // Every match is recorded into the data folder's replays; a replay being watched is checked instead.
        var replays = new GameObject("ReplayRecorder").AddComponent<ReplayRecorder>();
        replays.Folder = ReplayLibrary.DefaultFolder;
        replays.Autoplay = options.Autoplay;
        if (ReplayPlayback.Active is { } watched) options = options with { Autoplay = watched.Autoplay };
        var root = new GameObject("Game");
        var texts = new GameObject("TranslateControllerGame").AddComponent<TranslateControllerGame>();
        SceneAudio.Build(root, game: true);
        ScreenSetup.Build();

        var world = new GameObject("WorldController").AddComponent<WorldController>();
        world.PlayerFraction = ScenePlayerFraction;
        var generator = new GameObject("GenerateWorld").AddComponent<GenerateWorld>();
        generator.IsGame = true;
        generator.SettingsIsCustom = false;
        generator.PlatformsSize = BattleTuning.PlatformsSize;
        generator.Platform = BattleTemplates.Platform;
        generator.PlatformsIerarchy = new GameObject("Platforms");

        var flow = new GameObject("SceneController");
        var scene = flow.AddComponent<SceneController>();
        scene.TimeLoad = TimeLoad;
        AddLevels(flow);
        BattleTemplates.BuildBattle(root, world, scene, worldSize: 10);

        var camera = BuildCameras(options);
        scene.MainCamera = camera;

        // Drawn live over the minimap and the screen's edges: view outline, base symbols, attacked bases.
        new GameObject("MiniMapMarks").AddComponent<MiniMapMarks>();
        var alert = new GameObject("UnderAttackAlert").AddComponent<UnderAttackAlert>();
        alert.SoundInterval = UnderAttackSoundInterval;
        alert.BaseSoundInterval = UnderAttackBaseSoundInterval;

        var hud = HudController.Build(texts);
        scene.InfinityCirlceLoader = HudController.BuildLoader(hud.GameObject);
        new GameObject("MatchObserver").AddComponent<MatchObserver>();
        if (ReplayPlayback.IsActive) ReplayControls.Build();
        AddRecorder(new GameObject("MatchRecorder")).StatsFile = options.StatsFile;
    }

    /// <summary>
    /// The match's timeline for the result windows and --stats: a row per second of match time; 1,024 rows are
    /// reserved (17 minutes), growing to 14,400 (four hours), after which every other row goes and rows come half as often.
    /// </summary>
    public static MatchRecorder AddRecorder(GameObject owner)
    {
        var recorder = owner.AddComponent<MatchRecorder>();
        recorder.SamplePeriod = 1f;
        recorder.InitialRows = 1024;
        recorder.MaxRows = 14400;
        return recorder;
    }

    internal static LevelController AddLevels(GameObject owner)
    {
        var levels = owner.AddComponent<LevelController>();
        levels.StartPlayerFractionChanceSpawn = StartPlayerFractionChanceSpawn;
        levels.MinPlayerFractionChanceSpawn = MinPlayerFractionChanceSpawn;
        levels.MinEnemiesFractionChanceSpawn = MinEnemiesFractionChanceSpawn;
        return levels;
    }

    /// <summary>
    /// The game camera hangs under a level rig that glides after the army; the rig also carries the visibility sphere
    /// and the player cursor on the ground at the focus point. The mini camera looks straight down on the field.
    /// </summary>
    private static GameObject BuildCameras(RunOptions options)
    {
        var rig = new GameObject("CameraRig");
        rig.Transform.Position = new Vector3(0, CameraHeight, AdvanceTouchZ);
        var control = rig.AddComponent<CameraControl>();
        control.FollowSharpness = FollowSharpness;
        control.AdvanceTouchZ = AdvanceTouchZ;
        control.RadiusOcclusion = RadiusOcclusion;

        var cameraObject = new GameObject("GameCamera", rig.Transform);
        cameraObject.Transform.LocalRotation = Transform.Euler(CameraPitch, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarPlane = 400;
        camera.Background = new Color(0.09f, 0.11f, 0.15f);
        var steering = cameraObject.AddComponent<Interaction>();
        steering.Autoplay = options.Autoplay;
        control.GameCamera = camera;
        control.MinZoom = MinZoom;
        control.MaxZoom = MaxZoom;
        control.ZoomStep = ZoomStep;

        var focus = new Vector3(0, -CameraHeight, -AdvanceTouchZ);
        var sphere = GameObject.Instantiate(BattleTemplates.VisibilitySphere, rig.Transform.Position + focus, Quaternion.Identity, rig.Transform);
        if (sphere.GetComponent<SphereCollider>() is { } volume) volume.Radius = StartRadiusOcclusion;
        control.OcclusionColliderObject = sphere;

        // The cursor object is scaled to the world; its ring keeps a flat, slim shape of its own under it.
        var cursor = new GameObject("PlayerCursor", rig.Transform);
        cursor.Transform.LocalPosition = focus + new Vector3(0, 0.08f, 0);
        cursor.Transform.LocalScale = new Vector3(6, 6, 6);
        var ring = new GameObject("PlayerCursorRing", cursor.Transform);
        ring.Transform.LocalScale = new Vector3(0.7f, 0.02f, 0.7f);
        var cursorMesh = ring.AddComponent<MeshRenderer>();
        cursorMesh.Mesh = MeshKind.Ring;
        cursorMesh.Material = new Material("PlayerCursor", Color.White, Shading.Unlit);
        control.PlayerCursor = cursor;

        var target = new GameObject("CursorMoveBalls");
        target.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        var targetMesh = target.AddComponent<MeshRenderer>();
        targetMesh.Mesh = MeshKind.Ring;
        targetMesh.Material = new Material("CursorMoveBalls", new Color(1, 1, 1, 0.85f), Shading.Unlit);
        steering.CursorMoveBalls = target;

        var mini = new GameObject("MiniCamera");
        mini.Transform.Rotation = Transform.Euler(90, 0, 0);
        mini.Transform.Position = new Vector3(15, 20, 15);
        var miniCamera = mini.AddComponent<Camera>();
        miniCamera.Projection = Projection.Orthographic;
        miniCamera.OrthographicSize = 20;
        miniCamera.PixelViewport = HudController.MiniMapRect;
        miniCamera.Depth = 1;
        miniCamera.Framed = true;
        miniCamera.NearPlane = 0.1f;
        miniCamera.FarPlane = 200;
        miniCamera.Background = new Color(0.05f, 0.06f, 0.09f);
        control.MiniCamera = miniCamera;
        return cameraObject;
    }
}
