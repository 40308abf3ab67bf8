using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// A coin's own pickup rule: a steered ball that touches it takes it, silently.
/// The scene's coin template leaves this off, because the ball already credits the coin (with sound and HUD);
/// with both, a steered ball's coin would pay twice.
/// </summary>
public sealed class Coin : Component, IOnContactBegin
{
    public void OnContactBegin(GameObject other)
    {
        if (!other.CompareTag(Ball.BallTag) || !GameObject.ActiveInHierarchy) return;
        var ball = other.GetComponent<Ball>();
        if (ball?.CurrentThrongle is not { IsPlayerControlBall: true }) return;
        if (SaveInfo.instance is { } profile) profile.CoinsPlayerNumber = ProfileLimits.Increment(profile.CoinsPlayerNumber);
        MatchRecorder.Live?.CoinPicked();
        // Removal waits for the end of the step; switching the coin off now keeps a second ball from taking it again.
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }
}
