using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// Two small scenes with the flow components only: a scene controller, a generator flag, a profile, a HUD with its
/// windows, a loader. Enough for the scene flow, the sign-in and the HUD without a battle.
/// </summary>
internal sealed class FlowRig
{
    public readonly HeadlessHost Host;
    public readonly ScriptedGameServices Services = new();
    public int Builds;

    /// <summary>Profile values written to the store before the first scene loads, as an earlier run would have left them.</summary>
    public Action<SaveInfo>? Seed;
    private bool seeded;

    public SceneController? Controller;
    public GenerateWorld? Generator;
    public SaveInfo? Profile;
    public HudController? Hud;
    public InfinityCirlceLoader? Loader;

    public FlowRig(bool mobile, bool reachable = true, float timeLoad = 1f)
    {
        DebugLog.EchoToConsole = false;
        Persistence.StoreScope.NewProcess();
        // These scenes have no match observer; one left by another test's engine must not lend them its level.
        MatchObserver.instance = null;
        TimeLoad = timeLoad;
        var device = new DeviceInfo { IsMobilePlatform = mobile, NetworkReachableOverride = reachable, GameServices = Services, PersistentDataPath = TestFolders.New("flow") };
        var scenes = new SceneRegistry().Add(0, "Menu", () => Build(false)).Add(1, "Game", () => Build(true));
        Host = new HeadlessHost(scenes, device, seed: 7);
    }

    public float TimeLoad;
    public int LevelNumber = 1;
    public bool IsExperimentalMode;
    public float ExperimentalTimeScale = 2.5f;

    /// <summary>Loads a scene; the first load writes the seeded profile into the store first.</summary>
    public void Load(int scene)
    {
        if (!seeded)
        {
            seeded = true;
            Host.Engine.MakeCurrent();
            var profile = ProfileSetup.Build();
            profile.LevelNumber = LevelNumber;
            profile.IsExperimentalMode = IsExperimentalMode;
            profile.ExperimentalTimeScale = ExperimentalTimeScale;
            Seed?.Invoke(profile);
            profile.SaveAllDatas();
        }
        Host.Load(scene);
    }

    private void Build(bool game)
    {
        Builds++;
        Profile = ProfileSetup.Build();
        var root = new GameObject(game ? "Game" : "Menu");
        Generator = root.AddComponent<GenerateWorld>();
        Generator.IsGame = game;
        Generator.SettingsIsCustom = true;
        root.AddComponent<LevelController>().StartPlayerFractionChanceSpawn = 10;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Hud = canvas.AddComponent<HudController>();
        Hud.fadeOutTime = 1f;
        Hud.WindowWin = Window(canvas, "WindowWin");
        Hud.WindowDefeat = Window(canvas, "WindowDefeat");
        Hud.WindowUnableToConnect = Window(canvas, "WindowUnableToConnect");
        Hud.WindowReview = Window(canvas, "WindowReview");
        Hud.BlockExperimentalMode = Window(canvas, "BlockExperimentalMode");
        var top = new GameObject("TopPlayers", canvas.Transform);
        top.AddComponent<RectTransform>().Pin(new(1, 0), new(300, 200), new(-20, 20));
        Hud.TopPlayers = top;
        var coins = new GameObject("Coins", canvas.Transform);
        coins.AddComponent<RectTransform>();
        Hud.TextCoins = coins.AddComponent<Label>();

        var loaderObject = new GameObject("Loader", canvas.Transform);
        loaderObject.AddComponent<RectTransform>();
        Loader = loaderObject.AddComponent<InfinityCirlceLoader>();
        Loader.CircleLoading1 = new GameObject("Circle1", loaderObject.Transform).AddComponent<Image>();
        Loader.CircleLoading2 = new GameObject("Circle2", loaderObject.Transform).AddComponent<Image>();
        Loader.SpeedUpdateLoadingCircles = 0.25f;
        Loader.EndLoading();
        loaderObject.SetActive(false);

        Controller = root.AddComponent<SceneController>();
        Controller.TimeLoad = TimeLoad;
        Controller.InfinityCirlceLoader = Loader;
    }

    private static GameObject Window(GameObject canvas, string name)
    {
        var w = new GameObject(name, canvas.Transform);
        w.AddComponent<RectTransform>().Stretch();
        w.AddComponent<Image>();
        w.SetActive(false);
        return w;
    }

    public bool LoaderShown => Loader is not null && Loader.GameObject.ActiveSelf;
}
