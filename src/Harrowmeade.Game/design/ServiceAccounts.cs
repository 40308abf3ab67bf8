namespace Harrowmeade.Game;

/// <summary>
/// The game's accounts with the device's game services and its advertising network: every identifier they
/// assigned, in one place, so that moving to another account touches nothing but this file.
/// The values are the development project's; a store build puts its own here.
/// </summary>
public static class ServiceAccounts
{
    // Game services: six incremental achievements and one leaderboard.
    public const string Invader1 = "CgkI_harrowmeade_invader_1";
    public const string Invader2 = "CgkI_harrowmeade_invader_2";
    public const string Invader3 = "CgkI_harrowmeade_invader_3";
    public const string Commander1 = "CgkI_harrowmeade_commander_1";
    public const string Commander2 = "CgkI_harrowmeade_commander_2";
    public const string Commander3 = "CgkI_harrowmeade_commander_3";
    public const string BestCommanderLeaderboard = "CgkI_harrowmeade_best_commander";

    /// <summary>
    /// Steps each achievement needs. The services project keeps its own copy; the desktop records screen, which
    /// has no services to ask, measures progress against these. Captured bases for the Invaders, enemy balls
    /// destroyed for the Commanders.
    /// </summary>
    public static readonly IReadOnlyList<int> InvaderSteps = [10, 100, 1000];
    public static readonly IReadOnlyList<int> CommanderSteps = [100, 1000, 10000];

    // Advertising: the application and its rewarded-video ad units.
    public const string AdAppId = "ca-app-pub-0000000000000000~0000000000";
    public const string AdUnitId = "ca-app-pub-0000000000000000/0000000000";
    /// <summary>The advertising network's public test unit: it always serves a test video and never pays.</summary>
    public const string TestAdUnitId = "ca-app-pub-3940256099942544/5224354917";
    /// <summary>Development builds show test videos; a store build turns this off.</summary>
    public const bool IsTestAds = true;
}
