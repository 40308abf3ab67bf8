namespace Harrowmeade.Platform.Services;

/// <summary>
/// The desktop has no game-services client: it can be activated, never signs anyone in,
/// and every report completes at once as failed.
/// </summary>
public sealed class OfflineGameServicesClient : IGameServicesClient
{
    public bool HasInstance { get; private set; }

    public bool IsSignedIn => false;

    public void Activate() => HasInstance = true;

    public void Authenticate(Action<bool> onDone) => onDone(false);

    public void ShowAchievementsScreen() { }

    public void ShowLeaderboardsScreen() { }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone) => onDone(false);

    public void ReportScore(string leaderboardId, long score, Action<bool> onDone) => onDone(false);

    public void SignOut() { }
}
