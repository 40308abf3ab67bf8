using System.Numerics;
using System.Runtime.InteropServices;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Turns pooled objects into balls of an army, sends an army's balls toward a point, holds the steered
/// army's ball list and the battle's global tuning values.
/// </summary>
[ExecutionOrder(-800)]
public sealed class BallController : Component, IOnCreate
{
    public static BallController? instance;

    /// <summary>The list of the army the player steers; shared with that army.</summary>
    public List<Ball> PlayerBalls = new BallList();
    public float ForceSpeed;
    public float MaxDistanceBaseCaptureCrowd;
    public float MultipleCountCrowdForAttack;
    public float UponCrowdInfoObj;
    /// <summary>Half the side of the square around a target's centre in which an attacker's roll may end.</summary>
    public float ArrivalHalfSize;
    /// <summary>In autoplay the steered army detours for coins this close to its way.</summary>
    public float CoinDetourReach;
    /// <summary>Balls of one faction a base's volume holds in one layer.</summary>
    public int BaseCrowdCapacity;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public Ball SpawnBall(Vector3 SpawnPoint, Throngle Throngle)
    {
        var pooler = ObjectPooler.instance ?? throw new InvalidOperationException("The scene has no object pool.");
        return Prepare(pooler.GetBallObject(), SpawnPoint + new Vector3(GameRandom.Range(0f, 0.4f), 0, GameRandom.Range(0f, 0.4f)), Throngle);
    }

    public Ball SpawnBigBall(Vector3 SpawnPoint, Throngle Throngle)
    {
        var pooler = ObjectPooler.instance ?? throw new InvalidOperationException("The scene has no object pool.");
        var ball = Prepare(pooler.GetBigBallObject(), SpawnPoint + new Vector3(GameRandom.Range(0f, 0.4f), 4, GameRandom.Range(0f, 0.4f)), Throngle);
        ball.Health = 4;
        return ball;
    }

    private static Ball Prepare(GameObject obj, Vector3 position, Throngle army)
    {
        obj.SetActive(true);
        obj.Transform.Position = position;
        var ball = obj.GetComponent<Ball>() ?? throw new InvalidOperationException($"Pooled object {obj.Name} carries no ball.");
        // A reused body would otherwise keep the speed it died with.
        if (ball.RigidBody is not null) ball.RigidBody.Velocity = Vector3.Zero;
        ball.ChangeFraction(army.Fraction);
        ball.CurrentThrongle = army;
        ball.CurrentBaseCapture = army.BaseCapturedCrowd;
        ball.UpdateForceSpeed();
        return ball;
    }

    public void MoveAllBalls(Vector3 MovePos, Throngle Throngle)
    {
        foreach (var ball in CollectionsMarshal.AsSpan(Throngle.ListThrongle))
            if (ball is not null) ball.Move(MovePos);
    }
}
