namespace Harrowmeade.Platform.Services;

/// <summary>
/// The device's game-services client: sign-in, incremental achievements, a leaderboard and their screens.
/// Work may complete later; callbacks are delivered on the main thread.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>False until the client has been activated.</summary>
    bool HasInstance { get; }

    /// <summary>Whether the client reports a signed-in user.</summary>
    bool IsSignedIn { get; }

    /// <summary>Makes the client the social services provider; needed before any sign-in.</summary>
    void Activate();

    void Authenticate(Action<bool> onDone);

    void ShowAchievementsScreen();

    void ShowLeaderboardsScreen();

    void IncrementAchievement(string achievementId, int steps, Action<bool> onDone);

    void ReportScore(string leaderboardId, long score, Action<bool> onDone);

    void SignOut();
}
