namespace Harrowmeade.Game;

/// <summary>
/// The names of the game's sounds: the scenes ask the sound bank for them, and the desktop's synthesiser makes a
/// clip under each. One name per audio source of the audio controller.
/// </summary>
public static class SoundNames
{
    public const string MenuMusic = "BackGroundMenuMusic";
    public const string KillBall = "KillBall";
    public const string WinLevel = "WinLevel";
    public const string Fail = "Fail";
    public const string Coin = "Coin";
    public const string EventArmy = "EventArmy";
    public const string Select = "Select";
    public const string Purchase = "Purchase";
    public const string Click = "Click";
    public const string Success = "Success";

    /// <summary>The alert of a base of the player's under attack (the game scene's own, beyond the nine effects).</summary>
    public const string UnderAttack = "UnderAttack";

    /// <summary>The nine effects every scene has, in the order the audio controller declares their sources.</summary>
    public static readonly string[] Effects = [KillBall, WinLevel, Fail, Coin, EventArmy, Select, Purchase, Click, Success];

    public static readonly string[] All = [MenuMusic, .. Effects, UnderAttack];
}
