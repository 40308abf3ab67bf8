using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// A game-services client that records every call with the game time it came at, and signs in when told to:
/// at once, or later from a thread of its own as a device's client does.
/// </summary>
internal sealed class ScriptedGameServices : IGameServicesClient
{
    public readonly List<string> Calls = new();
    public readonly List<double> AuthTimes = new();

    /// <summary>The sign-in the next Authenticate grants (false: a device that never signs in).</summary>
    public bool SignInSucceeds;

    /// <summary>Sign-ins stay pending until <see cref="FinishSignInLater"/> answers them.</summary>
    public bool DeferSignIn;
    private readonly List<Action<bool>> pendingSignIns = new();
    private volatile bool signedIn;

    public bool HasInstance { get; private set; }
    public bool IsSignedIn { get => signedIn; private set => signedIn = value; }

    public void Activate() { HasInstance = true; Calls.Add("Activate"); }

    public void Authenticate(Action<bool> onDone)
    {
        Calls.Add("Authenticate");
        AuthTimes.Add(Engine.IsRunning ? Time.GameTime : 0);
        if (DeferSignIn)
        {
            pendingSignIns.Add(onDone);
            return;
        }
        if (SignInSucceeds) IsSignedIn = true;
        onDone(IsSignedIn);
    }

    public int PendingSignIns => pendingSignIns.Count;

    /// <summary>The client's own thread signs the player in; the answers reach the callbacks on the frame thread.</summary>
    public void FinishSignInLater(bool success)
    {
        var answers = pendingSignIns.ToArray();
        pendingSignIns.Clear();
        var queue = Engine.Current.FrameThread;
        var client = new Thread(() =>
        {
            IsSignedIn = success;
            foreach (var answer in answers) queue.Post(() => answer(success));
        });
        client.Start();
        client.Join();
    }

    public void ShowAchievementsScreen() => Calls.Add("AchievementsScreen");
    public void ShowLeaderboardsScreen() => Calls.Add("LeaderboardsScreen");
    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone) { Calls.Add($"Achievement {achievementId} {steps}"); onDone(true); }
    public void ReportScore(string leaderboardId, long score, Action<bool> onDone) { Calls.Add($"Score {leaderboardId} {score}"); onDone(true); }
    public void SignOut() { IsSignedIn = false; Calls.Add("SignOut"); }
}
