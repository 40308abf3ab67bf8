using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// The real menu and game scenes, with a profile seeded through the store as an earlier run would have left it,
/// and a hook that changes designer values while a scene is built (before any creation step).
/// </summary>
internal sealed class MatchRig
{
    public readonly HeadlessHost Host;
    public readonly DeviceInfo Device;
    public int MenuBuilds, GameBuilds;

    /// <summary>Profile values written before the first load.</summary>
    public Action<SaveInfo>? Seed;

    /// <summary>Changes the scene's designer values; the argument tells the game scene (true) from the menu.</summary>
    public Action<Parts, bool>? Designer;

    public sealed class Parts
    {
        public required IReadOnlyList<GameObject> Objects { get; init; }
        public T Get<T>() where T : Component => Objects.Select(o => o.GetComponent<T>()).OfType<T>().First();
    }

    /// <summary>What the host tells the game about the run; a player's run unless a test says otherwise.</summary>
    public RunOptions Options { get; }

    public MatchRig(int seed = 11, bool mobile = false, IAudioBackend? audio = null, RunOptions? options = null)
    {
        Options = options ?? new RunOptions();
        DebugLog.EchoToConsole = false;
        DebugLog.ClearRecent();
        Persistence.StoreScope.NewProcess();
        Device = new DeviceInfo
        {
            IsMobilePlatform = mobile,
            NetworkReachableOverride = false,
            PersistentDataPath = TestFolders.New("match"),
            // The expected chat and top-list lines are the English ones, whatever the machine's own language.
            SystemLanguage = "English",
        };
        var scenes = new SceneRegistry()
            .Add(0, "Menu", () => { MenuBuilds++; MenuScene.Build(Options); Tweak(false); })
            .Add(1, "Game", () => { GameBuilds++; GameScene.Build(Options); Tweak(true); });
        Host = new HeadlessHost(scenes, Device, seed, audio);
    }

    private void Tweak(bool game)
    {
        Designer?.Invoke(new Parts { Objects = Host.Engine.Objects.ToList() }, game);
    }

    /// <summary>Seeds the profile (level 1, faction Green unless the seed says otherwise) and loads the scene.</summary>
    public void Load(int scene)
    {
        Host.Engine.MakeCurrent();
        var profile = ProfileSetup.Build();
        profile.LevelNumber = 1;
        profile.PlayerFractionNumber = (int)Fractions.Green;
        Seed?.Invoke(profile);
        profile.SaveAllDatas();
        Host.Load(scene);
    }

    /// <summary>A game scene with level settings written straight into the profile: world size and weights.</summary>
    public void LoadMatch(int worldSize, int player, int red = 0, int green = 0, int blue = 0, int orange = 0, int yellow = 0, int white = 0, Action<SaveInfo>? more = null)
    {
        Seed = p =>
        {
            p.WorldSizeNumber = worldSize;
            p.PlayerFractionChanceSpawnNumber = player;
            p.RedFractionChanceSpawnNumber = red;
            p.GreenFractionChanceSpawnNumber = green;
            p.BlueFractionChanceSpawnNumber = blue;
            p.OrangeFractionChanceSpawnNumber = orange;
            p.YellowFractionChanceSpawnNumber = yellow;
            p.WhiteFractionChanceSpawnNumber = white;
            more?.Invoke(p);
        };
        Load(1);
    }

    public WorldController World => Host.Own(WorldController.instance);
    public GenerateWorld Generator => Host.Own(GenerateWorld.instance);
    public HudController Hud => Host.Own(HudController.instance);
    public SceneController Flow => Host.Own(SceneController.instance);
    public IReadOnlyList<string> Log => Host.Own(DebugLog.Recent);

    public IEnumerable<Fractions> Owners => World.AllBaseCaptures.Select(b => b.BaseFraction);
    public int Count(Fractions f) => Owners.Count(o => o == f);

    /// <summary>Runs frames until a result window is open or the frame cap comes.</summary>
    public bool RunToResult(int maxFrames) => Host.RunUntil(() => MatchObserver.Result() != "running", maxFrames);
}
