using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu scene (index 0): a backdrop world that fights on its own behind the menu and starts anew when one faction
/// owns every base, with the main menu's screens over it.
/// </summary>
public static class MenuScene
{
    /// <summary>A 4 x 4 backdrop: small enough that one colour takes it all within about ten minutes, large enough to show a war.</summary>
    public const int WorldSize = 4;
    /// <summary>Every colour draws with the same weight and White with a third of it, so the backdrop starts mixed and
    /// the computers have neutral bases to take first.</summary>
    public const int ColourWeight = 3;
    public const int WhiteWeight = 1;
    /// <summary>Height and tilt of the menu camera: standing over the field's front edge it sees all of a 4 x 4 backdrop,
    /// from just before the first row to beyond the last.</summary>
    public const float CameraHeight = 40f;
    public const float CameraPitch = 70f;
    /// <summary>The camera draws right of the menu's column (its right edge plus a margin, in screen units), so the
    /// fighting field stands clear of it; it keeps at least the 60-degree view across that shows all four columns of platforms.</summary>
    public const float CameraViewportLeft = MenuController.Left + MenuController.ColumnWidth + 16;
    public const float CameraHorizontalView = 60f;
    /// <summary>The column's foot plus a margin: in a tall window the field is drawn under the column.</summary>
    public const float CameraViewportTop = 716;

    public static void Build(RunOptions options)
    {
        ProfileSetup.Build();
        var root = new GameObject("Menu");
        var texts = new GameObject("TranslateControllerMenu").AddComponent<TranslateControllerMenu>();
        SceneAudio.Build(root, game: false);
        ScreenSetup.Build();

        var world = new GameObject("WorldController").AddComponent<WorldController>();
        world.PlayerFraction = GameScene.ScenePlayerFraction;
        var generator = new GameObject("GenerateWorld").AddComponent<GenerateWorld>();
        generator.IsGame = false;
        generator.SettingsIsCustom = true;
        generator.PlatformsSize = BattleTuning.PlatformsSize;
        generator.WorldSize = WorldSize;
        generator.PlayerPlatformsChance = ColourWeight;
        generator.RedPlatformsChance = ColourWeight;
        generator.GreenPlatformsChance = ColourWeight;
        generator.BluePlatformsChance = ColourWeight;
        generator.OrangePlatformsChance = ColourWeight;
        generator.YellowPlatformsChance = ColourWeight;
        generator.WhitePlatformsChance = WhiteWeight;
        generator.Platform = BattleTemplates.Platform;
        generator.PlatformsIerarchy = new GameObject("Platforms");

        var flow = new GameObject("SceneController");
        var scene = flow.AddComponent<SceneController>();
        scene.TimeLoad = GameScene.TimeLoad;
        GameScene.AddLevels(flow);
        BattleTemplates.BuildBattle(root, world, scene, worldSize: WorldSize);

        var cameraObject = new GameObject("MenuCamera");
        cameraObject.Transform.Position = new Vector3(0, CameraHeight, 0);
        cameraObject.Transform.Rotation = Transform.Euler(CameraPitch, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarPlane = 400;
        camera.Background = new Color(0.09f, 0.11f, 0.15f);
        cameraObject.AddComponent<MenuCamera>();
        var side = cameraObject.AddComponent<SideViewport>();
        side.Camera = camera;
        side.ColumnRight = CameraViewportLeft;
        side.ColumnBottom = CameraViewportTop;
        (side.ReferenceWidth, side.ReferenceHeight, side.MatchWidthOrHeight) = (ScreenWidth, ScreenHeight, ScreenMatch);
        side.HorizontalFieldOfView = CameraHorizontalView;
        scene.MainCamera = cameraObject;

        // Balls are drawn only inside the visibility volume; the backdrop's covers the whole field for good.
        float fieldCentre = WorldSize * BattleTuning.PlatformsSize / 2f - BattleTuning.PlatformsSize / 2f;
        var sphere = GameObject.Instantiate(BattleTemplates.VisibilitySphere, new Vector3(fieldCentre, 0, fieldCentre), Quaternion.Identity, root.Transform);
        if (sphere.GetComponent<SphereCollider>() is { } volume) volume.Radius = WorldSize * BattleTuning.PlatformsSize;

        BuildMenuHud(scene, texts);
    }

    /// <summary>Reference size of the menu's screens (see <see cref="UiKit"/>). They scale with the window's height, so
    /// the column always fits top to bottom; a wide window gives the backdrop more room.</summary>
    public const float ScreenWidth = 1280, ScreenHeight = 720, ScreenMatch = 1;

    /// <summary>
    /// Three canvases: the main screen, the windows over it, and on top the coins (in view while shopping), the
    /// connection window and the sign-in indicator, built as the game scene builds them.
    /// </summary>
    private static void BuildMenuHud(SceneController scene, TranslateControllerMenu texts)
    {
        var canvas = UiKit.CanvasRoot("MenuCanvas", 0, ScreenWidth, ScreenHeight, ScreenMatch);
        // In a window narrower than the column is tall (a phone-shaped one), the column shrinks to fit across.
        var columnCanvas = canvas.GetComponent<Canvas>()!;
        columnCanvas.FitInside = true;
        columnCanvas.FitArea = new Vector2(2 * MenuController.Left + MenuController.ColumnWidth, ScreenHeight);
        if (scene.MainCamera?.GetComponent<SideViewport>() is { } side) side.ColumnCanvas = columnCanvas;
        var menu = canvas.AddComponent<MenuController>();
        var windows = UiKit.CanvasRoot("MenuWindows", 1, ScreenWidth, ScreenHeight, ScreenMatch);
        // A window is never cut off: in a narrow or a short window it shrinks to fit, as far as its largest window
        // needs (the sandbox's), which keeps its text readable in an 800 x 600 window.
        var windowsCanvas = windows.GetComponent<Canvas>()!;
        (windowsCanvas.FitInside, windowsCanvas.FitArea) = (true, ExperimentalModeSettings.WindowSize + new Vector2(40, 40));
        var overlay = UiKit.CanvasRoot("MenuOverlay", 2);
        // The same for the records screen, the largest window on this canvas.
        var overlayCanvas = overlay.GetComponent<Canvas>()!;
        (overlayCanvas.FitInside, overlayCanvas.FitArea) = (true, RecordsScreen.PanelSize + new Vector2(60, 60));
        var hud = overlay.AddComponent<HudController>();
        var panels = overlay.AddComponent<MenuPanels>();

        var built = new Dictionary<MenuWindowTable.Row, GameObject>();
        GameObject Window(string name) => built[MenuWindowTable.Named(name)!];
        MenuWindowTable.BuildLayer(MenuWindowTable.Layer.Windows, new(windows, menu, texts, hud), built);
        RecordsScreen? records = null;
        var targets = new MenuController.Targets
        {
            Shop = Window("shop"),
            Sandbox = Window("sandbox"),
            Settings = Window("settings"),
            // A device shows the game services' screens; the desktop, which has none, its own records screen.
            Achievements = () => RecordsScreen.OpenAchievements(records),
            Leaderboard = () => RecordsScreen.OpenLeaderboard(records),
        };
        MenuController.Build(canvas, menu, texts, targets);
        // Switching the sandbox covers or uncovers the road to the boss at once, not only at the next visit.
        if (targets.Sandbox.GetComponentInChildren<ExperimentalModeSettings>()?.ToggleMode is { } sandboxSwitch)
            sandboxSwitch.AddListener(_ => menu.LevelBarsController?.UpdateBlock());

        menu.TextCoins = hud.TextCoins = UiKit.CoinsCounter(overlay, UiKit.TopRight, new Vector2(-24, 24));
        // Coins for a rewarded video, under the counter, on a device with an advertising client only.
        if (Application.IsMobilePlatform) RewardCoins.Build(overlay, UiKit.TopRight, new Vector2(-24, 120));
        MenuWindowTable.BuildLayer(MenuWindowTable.Layer.Overlay, new(overlay, menu, texts, hud), built);
        records = Window("records").GetComponent<RecordsScreen>();

        var loader = HudController.BuildLoader(overlay);
        texts.TextLoading = UiKit.TextAt(loader.GameObject, "TextLoading", "Loading…", 36, UiKit.Bottom, new Vector2(400, 50), new Vector2(0, 64));
        scene.InfinityCirlceLoader = loader;

        // The tutorial and the rating window, over everything else, on a canvas that keeps them whole (their buttons
        // in view) in a very wide or very tall window.
        var dialogs = UiKit.CanvasRoot("MenuDialogs", 3);
        dialogs.GetComponent<Canvas>()!.FitInside = true;
        MenuWindowTable.BuildLayer(MenuWindowTable.Layer.Dialogs, new(dialogs, menu, texts, hud), built);

        panels.Panels = [.. MenuWindowTable.Rows.Where(r => r.EscCloses).Select(r => built[r])];
    }
}
