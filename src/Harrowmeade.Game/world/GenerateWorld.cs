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
    public void DeterminateRandomPlayerBase() { }
}
