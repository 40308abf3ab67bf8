using System.Numerics;

namespace Harrowmeade.Game;

/// <summary>
/// The steered army in autoplay: a model of a sensible player for demos and measured campaigns. It follows the
/// computer's decision step, and when no fight is on it takes a coin that lies close to its way, as a player who
/// wants upgrades would. No randomness: the same match plays the same way.
/// </summary>
public sealed partial class Throngle
{
    public void ModelPlayerStep()
    {
        DecisionStep();
        if (ListThrongle.Count == 0) return;
        // A fight, a defence, or the last stretch of an attack (the capture itself) comes before any coin.
        if (TargetAttack is not null || ListThrongle[0].EnemyBall is not null || IsDefend) return;
        if (IsMinCountBallsForAttackReached && !AttackBlock) return;
        var way = IsMinCountBallsForAttackReached || BaseCapturedCrowd is null
            ? TargetBase?.Transform.Position
            : BaseCapturedCrowd.Transform.Position;
        if (way is null) return;
        if (CoinNearWay(FirstBallPos, way.Value) is { } coin) MoveAll(new Vector3(coin.X, FirstBallPos.Y, coin.Z));
    }

    /// <summary>The coin nearest the army among those within the detour reach of its way ahead; none if there is none.</summary>
    private Vector3? CoinNearWay(Vector3 from, Vector3 to)
    {
        float reach = (BallController ?? BallController.instance)?.CoinDetourReach ?? 0f;
        if (reach <= 0f || GenerateWorld.instance is not { } world) return null;
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var ab = b - a;
        float length2 = ab.LengthSquared();
        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var coin in world.Coins)
        {
            if (coin.IsRemoved || !coin.ActiveInHierarchy) continue;
            var p = coin.Transform.Position;
            var c = new Vector2(p.X, p.Z);
            float t = length2 > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / length2, 0f, 1f) : 0f;
            if (Vector2.Distance(c, a + ab * t) > reach) continue;
            float d = Vector2.Distance(c, a);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
