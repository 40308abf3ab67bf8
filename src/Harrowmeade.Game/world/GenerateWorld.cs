using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Lays out the square field of platforms, gives every base an owner drawn from the faction weights,
/// scatters the coins and hands the player one army. The menu's backdrop world uses it without coins and without a player army.
/// </summary>
public sealed class GenerateWorld : Component, IOnCreate
{
    public static GenerateWorld? instance;

    /// <summary>True: world size and weights are this scene's own; the profile is not consulted and the mini camera keeps its placement.</summary>
    public bool SettingsIsCustom;

    /// <summary>True in the game scene, false in the menu's backdrop world.</summary>
    public bool IsGame;

    /// <summary>Distance between the centres of neighbouring platforms.</summary>
    public int PlatformsSize;

    /// <summary>Platforms along each side.</summary>
    public int WorldSize;

    public int PlayerPlatformsChance;

    // The factions' spawn weights by faction slot (FactionCounts.Slot), behind the per-colour names.
    private FactionCounts platformsChances;

    public int WhitePlatformsChance { get => platformsChances[5]; set => platformsChances[5] = value; }
    public int RedPlatformsChance { get => platformsChances[0]; set => platformsChances[0] = value; }
    public int GreenPlatformsChance { get => platformsChances[1]; set => platformsChances[1] = value; }
    public int BluePlatformsChance { get => platformsChances[4]; set => platformsChances[4] = value; }
    public int OrangePlatformsChance { get => platformsChances[2]; set => platformsChances[2] = value; }
    public int YellowPlatformsChance { get => platformsChances[3]; set => platformsChances[3] = value; }

    /// <summary>The draw bag: each faction repeated as often as its weight.</summary>
    public List<Fractions> FractionsPlatformsChances = new();

    public int CountPlayerBases;

    /// <summary>The coins scattered over this world (picked-up ones are removed from the scene, not from the list).</summary>
    public List<GameObject> Coins = new();

    public Template? Platform;
    public GameObject? PlatformsIerarchy;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    private static bool IsExperimental => SaveInfo.instance?.IsExperimentalMode ?? false;

    public void GenerateLevelSettings()
    {
        if (SettingsIsCustom) return;
        var profile = SaveInfo.instance;
        if (profile is null) return;
        if (profile.IsExperimentalMode)
        {
            WorldSize = ProfileLimits.WorldSize(profile.ExperimentalWorldSize);
            if (WorldController.instance is { } world) world.ChanceSpawnBigArmyThrongle = profile.ExperimentalProbalityOfEvents;
            PlayerPlatformsChance = profile.ExperimentalChanceSpawnPlayer;
            WhitePlatformsChance = profile.ExperimentalChanceSpawnWhite;
            RedPlatformsChance = profile.ExperimentalChanceSpawnRed;
            GreenPlatformsChance = profile.ExperimentalChanceSpawnGreen;
            BluePlatformsChance = profile.ExperimentalChanceSpawnBlue;
            OrangePlatformsChance = profile.ExperimentalChanceSpawnOrange;
            YellowPlatformsChance = profile.ExperimentalChanceSpawnYellow;
            return;
        }
        WorldSize = ProfileLimits.WorldSize(profile.WorldSizeNumber);
        PlayerPlatformsChance = profile.PlayerFractionChanceSpawnNumber;
        WhitePlatformsChance = profile.WhiteFractionChanceSpawnNumber;
        RedPlatformsChance = profile.RedFractionChanceSpawnNumber;
        GreenPlatformsChance = profile.GreenFractionChanceSpawnNumber;
        BluePlatformsChance = profile.BlueFractionChanceSpawnNumber;
        OrangePlatformsChance = profile.OrangeFractionChanceSpawnNumber;
        YellowPlatformsChance = profile.YellowFractionChanceSpawnNumber;
    }

    public void DeterminatePlayerFraction()
    {
        var world = WorldController.instance;
        if (world is null) return;
        int number = SaveInfo.instance?.PlayerFractionNumber ?? 0;
        if (number is >= 1 and <= 5) world.PlayerFraction = (Fractions)number;
        if (IsGame) CameraControl.instance?.SetColorPlayerCursor();
    }

    public void GenerationWorld()
    {
        // The out-of-play volumes follow the field: walls built for a 10 x 10 world would stand inside a 20 x 20 one.
        FieldBounds.instance?.Fit(WorldSize, PlatformsSize);
        SetChancesSpawnBases();
        SpawnPlatforms();
        if (IsGame)
        {
            if (!IsExperimental) SpawnCoins();
            DeterminateRandomPlayerBase();
        }
        if (SceneController.instance is { } scene) scene.IsGameStart = true;
        if (IsGame && IsBossLevel) AudioController.instance?.BossLevelPlay();
    }

    /// <summary>The last level of a stage of five, outside the sandbox.</summary>
    private static bool IsBossLevel => SaveInfo.instance is { IsExperimentalMode: false, LevelNumber: >= 5 } p && p.LevelNumber % 5 == 0;

    public void SetChancesSpawnBases()
    {
        var player = WorldController.instance?.PlayerFraction ?? Fractions.NoBody;
        if (player == Fractions.White) DebugLog.Write("ERROR (Player can not be white fraction)");
        else if (FactionCounts.Slot(player) is var slot and >= 0) platformsChances[slot] = PlayerPlatformsChance;

        FractionsPlatformsChances = new List<Fractions>();
        Add(Fractions.Red, RedPlatformsChance);
        Add(Fractions.Green, GreenPlatformsChance);
        Add(Fractions.Blue, BluePlatformsChance);
        Add(Fractions.Orange, OrangePlatformsChance);
        Add(Fractions.Yellow, YellowPlatformsChance);
        Add(Fractions.White, WhitePlatformsChance);

        void Add(Fractions fraction, int weight)
        {
            weight = ProfileLimits.SpawnChance(weight);
            for (int i = 0; i < weight; i++) FractionsPlatformsChances.Add(fraction);
        }
    }

    /// <summary>
    /// One draw from the bag. An empty bag (every weight 0 or less) cannot name a faction; its bases go to
    /// the neutral White, so that no base is left without an owner and nobody gains a base for free.
    /// </summary>
    public Fractions RandomFraction()
    {
        if (FractionsPlatformsChances.Count == 0) return Fractions.White;
        return FractionsPlatformsChances[GameRandom.Range(0, FractionsPlatformsChances.Count)];
    }

    public void SpawnPlatforms()
    {
        var world = WorldController.instance;
        if (Platform is null || world is null) return;
        bool capped = !IsExperimental;
        for (int i = 0; i < WorldSize; i++)
        {
            for (int j = 0; j < WorldSize; j++)
            {
                var position = new Vector3(i * PlatformsSize, 0, j * PlatformsSize);
                var platformObject = GameObject.Instantiate(Platform, position, Quaternion.Identity);
                if (PlatformsIerarchy is not null) platformObject.Transform.SetParent(PlatformsIerarchy.Transform, keepWorldPosition: true);

                Fractions owner;
                bool last = i == WorldSize - 1 && j == WorldSize - 1;
                if (!last) owner = RandomFraction();
                else owner = world.AllBaseCaptures.Exists(b => b.BaseFraction == world.PlayerFraction) ? RandomFraction() : world.PlayerFraction;

                var platform = platformObject.GetComponent<Platform>();
                platform?.GeneratePlatform(owner);

                if (capped && platform?.BaseCapturePlatform is { } created && created.BaseFraction == world.PlayerFraction)
                {
                    CountPlayerBases++;
                    if (CountPlayerBases >= WorldSize * WorldSize / 2)
                    {
                        PlayerPlatformsChance = 0;
                        SetChancesSpawnBases();
                    }
                }
            }
        }
    }

    public void SpawnCoins()
    {
        var world = WorldController.instance;
        if (world?.CoinPrefab is null) return;
        float n = WorldSize * WorldSize / 2;
        int count = (int)GameRandom.Range(n, 1.5f * n);
        float extent = (WorldSize - 0.75f) * (PlatformsSize - 0.25f);
        for (int k = 0; k < count; k++)
        {
            float x = GameRandom.Range(0f, extent);
            float z = GameRandom.Range(0f, extent);
            Coins.Add(GameObject.Instantiate(world.CoinPrefab, new Vector3(x, 1.5f, z), Quaternion.Identity));
        }
    }

    /// <summary>Hands the player a random base of his faction, or declares the defeat.</summary>
    public void DeterminateRandomPlayerBase()
    {
        var world = WorldController.instance;
        if (world is null) return;
        var playerBases = new List<BaseCapture>();
        foreach (var b in world.AllBaseCaptures)
            if (b.BaseFraction == world.PlayerFraction) playerBases.Add(b);

        if (playerBases.Count > 0)
        {
            var chosen = playerBases[GameRandom.Range(0, playerBases.Count)];
            world.PlayerBaseCapture = chosen;
            if (chosen.Throngle is { } army)
            {
                army.IsPlayerControlBall = true;
                if (SceneController.instance is { } scene) army.SpawnInterval = scene.SpawnIntervalPlayerFractionBalls;
            }
            return;
        }

        if (world.PlayerBaseCapture is { } lost && lost.Throngle is { } lostArmy)
        {
            lostArmy.Fraction = lost.BaseFraction;
            lostArmy.IsPlayerControlBall = false;
        }
        world.PlayerBaseCapture = null;
        HudController.instance?.SetWindowDefeat();
        DebugLog.Write("NOT PLAYER BASES");
    }
}
