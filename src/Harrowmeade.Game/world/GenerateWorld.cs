using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Lays out the square field of platforms and hands out the bases. (The generation itself is added with the match flow;
/// this holds what the battle reads.)
/// </summary>
public sealed class GenerateWorld : Component, IOnCreate
{
    public static GenerateWorld? instance;

    /// <summary>True in the game scene, false in the menu's backdrop world.</summary>
    public bool IsGame;
    public bool SettingsIsCustom;
    public int PlatformsSize;
    public int WorldSize;

    public void OnCreate() => instance = this;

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
