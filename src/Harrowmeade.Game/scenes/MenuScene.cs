using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu scene (index 0): a backdrop world that fights on its own behind the menu and starts anew when one faction
/// owns every base. Until the main menu's own screens exist, a title and a start button stand in for them.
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

    public static void Build()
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
        BattleTemplates.BuildBattle(root, world, scene, fieldSize: WorldSize * BattleTuning.PlatformsSize);

        var cameraObject = new GameObject("MenuCamera");
        cameraObject.Transform.Position = new Vector3(0, CameraHeight, 0);
        cameraObject.Transform.Rotation = Transform.Euler(CameraPitch, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarPlane = 400;
        camera.Background = new Color(0.09f, 0.11f, 0.15f);
        cameraObject.AddComponent<MenuCamera>();
        scene.MainCamera = cameraObject;

        // Balls are drawn only inside the visibility volume; the backdrop's covers the whole field for good.
        float fieldCentre = WorldSize * BattleTuning.PlatformsSize / 2f - BattleTuning.PlatformsSize / 2f;
        var sphere = GameObject.Instantiate(BattleTemplates.VisibilitySphere, new Vector3(fieldCentre, 0, fieldCentre), Quaternion.Identity, root.Transform);
        if (sphere.GetComponent<SphereCollider>() is { } volume) volume.Radius = WorldSize * BattleTuning.PlatformsSize;

        BuildMenuHud(scene, texts);
    }

    private static void BuildMenuHud(SceneController scene, TranslateControllerMenu texts)
    {
        var canvas = UiKit.CanvasRoot("MenuCanvas", 0);
        var hud = canvas.AddComponent<HudController>();

        var title = UiKit.Node("Title", canvas, UiKit.Top, new Vector2(1200, 160), new Vector2(0, 60));
        var titleText = title.AddComponent<Label>();
        titleText.Text = "Harrowmeade";
        titleText.FontSize = 120;
        titleText.Color = UiKit.TextColor;

        var coins = UiKit.Node("Coins", canvas, UiKit.TopLeft, new Vector2(250, 84), new Vector2(24, 24));
        UiKit.Panel(coins, UiKit.PanelColor, 20);
        UiKit.Icon(coins, "CoinIcon", SpriteShape.Coin, UiKit.Gold, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(16, 0));
        var coinText = UiKit.Node("TextCoins", coins, new Vector2(0, 0.5f), new Vector2(160, 84), new Vector2(84, 0));
        hud.TextCoins = coinText.AddComponent<Label>();
        hud.TextCoins.FontSize = 46;
        hud.TextCoins.Alignment = TextAlignment.Left;
        hud.TextCoins.Color = UiKit.Gold;

        (_, texts.TextStartGame) = UiKit.Button(canvas, "ButtonStartGame", "Play", SpriteShape.Play, UiKit.Bottom, new Vector2(420, 120), new Vector2(0, -60),
            () => SceneController.instance?.StartScene(1), click: false);

        // Until the main menu's own screens take it over, the tutorial has a button of its own here (the tutorial's first
        // page clicks).
        Training? training = null;
        (_, texts.TextTrainingButton) = UiKit.Button(canvas, "ButtonTraining", "Tutorial", SpriteShape.Info, UiKit.BottomLeft,
            new Vector2(330, 96), new Vector2(24, -24), () => TrainingScreen.Open(training), UiKit.QuietButtonColor, click: false);

        // The windows come last, over everything else.
        var connection = GameHud.BuildConnectionWindow(canvas);
        hud.WindowUnableToConnect = connection.Window;
        (texts.TextUnnableToConnectHeading, texts.TextUnnableToConnect, texts.TextOk) = (connection.Heading, connection.Text, connection.Ok);

        scene.InfinityCirlceLoader = GameHud.BuildLoader(canvas);

        hud.WindowReview = ReviewWindow.Build(canvas, texts).GameObject;
        training = TrainingScreen.Build(canvas, texts);
    }
}
