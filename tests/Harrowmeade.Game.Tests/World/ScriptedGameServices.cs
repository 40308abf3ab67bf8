using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game.Tests.World;

/// <summary>A game-services client that records every call with the game time it came at, and signs in when told to.</summary>
internal sealed class ScriptedGameServices : IGameServicesClient
{
    public readonly List<string> Calls = new();
    public readonly List<double> AuthTimes = new();

    /// <summary>The sign-in the next Authenticate grants (false: a device that never signs in).</summary>
    public bool SignInSucceeds;

    public bool HasInstance { get; private set; }
    public bool IsSignedIn { get; private set; }

    public void Activate() { HasInstance = true; Calls.Add("Activate"); }

    public void Authenticate(Action<bool> onDone)
    {
        Calls.Add("Authenticate");
        AuthTimes.Add(Engine.IsRunning ? Time.GameTime : 0);
        if (SignInSucceeds) IsSignedIn = true;
        onDone(IsSignedIn);
    }

    public void ShowAchievementsScreen() => Calls.Add("AchievementsScreen");
    public void ShowLeaderboardsScreen() => Calls.Add("LeaderboardsScreen");
    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone) { Calls.Add($"Achievement {achievementId} {steps}"); onDone(true); }
    public void ReportScore(string leaderboardId, long score, Action<bool> onDone) { Calls.Add($"Score {leaderboardId} {score}"); onDone(true); }
    public void SignOut() { IsSignedIn = false; Calls.Add("SignOut"); }
}
