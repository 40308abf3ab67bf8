using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game;

/// <summary>
/// The game's only contact with the device's game-services client: sign-in, the two screens,
/// achievement steps and the leaderboard score. Report outcomes are not examined and not retried.
/// </summary>
public static class PlayServicesControl
{
    // Identifiers assigned by the game-services project.
    public static readonly string Invader1 = "CgkI_harrowmeade_invader_1";
    public static readonly string Invader2 = "CgkI_harrowmeade_invader_2";
    public static readonly string Invader3 = "CgkI_harrowmeade_invader_3";
    public static readonly string Commander1 = "CgkI_harrowmeade_commander_1";
    public static readonly string Commander2 = "CgkI_harrowmeade_commander_2";
    public static readonly string Commander3 = "CgkI_harrowmeade_commander_3";
    public static readonly string BestCommanderLeaderboard = "CgkI_harrowmeade_best_commander";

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
