using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game;

/// <summary>
/// The game's only contact with the device's game-services client: sign-in, the two screens,
/// achievement steps and the leaderboard score. Report outcomes are not examined and not retried.
/// </summary>
public static class PlayServicesControl
{
    // Identifiers assigned by the game-services project (configured in ServiceAccounts).
    public static readonly string Invader1 = ServiceAccounts.Invader1;
    public static readonly string Invader2 = ServiceAccounts.Invader2;
    public static readonly string Invader3 = ServiceAccounts.Invader3;
    public static readonly string Commander1 = ServiceAccounts.Commander1;
    public static readonly string Commander2 = ServiceAccounts.Commander2;
    public static readonly string Commander3 = ServiceAccounts.Commander3;
    public static readonly string BestCommanderLeaderboard = ServiceAccounts.BestCommanderLeaderboard;

    private static IGameServicesClient Client => Engine.Current.Device.GameServices;

    public static bool IsAuthenticated => Client.HasInstance && Client.IsSignedIn;

    /// <summary>The flag is accepted for the callers' sake and changes nothing.</summary>
    public static void Initialize(bool debug)
    {
        _ = debug;
        Client.Activate();
    }

    public static void Auth(Action<bool> onAuth) => Client.Authenticate(success => onAuth(success));

    public static void ShowAchivements() => Client.ShowAchievementsScreen();

    public static void ShowLeaderbords() => Client.ShowLeaderboardsScreen();

    public static void SetAchive(string AchiveId, int count) => Client.IncrementAchievement(AchiveId, count, static _ => { });

    public static void SetLeaderboard(string LeaderBoardId, int score) => Client.ReportScore(LeaderBoardId, score, static _ => { });

    public static void ExitGPS() => Client.SignOut();
}
