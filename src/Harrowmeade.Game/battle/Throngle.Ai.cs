using System.Numerics;
using System.Runtime.InteropServices;

namespace Harrowmeade.Game;

/// <summary>
/// The computer's side of an army: each physics step it gathers at home, attacks a base of a random enemy faction or
/// defends its own, and chases enemy armies its first ball senses. The steered army runs it only in autoplay.
/// </summary>
public sealed partial class Throngle
{
    public BaseCapture? TargetBase;
    public Throngle? TargetAttack;
    public int BallsCountForAttackBase;
    public bool IsMinCountBallsForAttackReached;
    public bool AttackBlock;
    public bool IsDefend;

    private float ReferenceDistance => BallController?.MaxDistanceBaseCaptureCrowd ?? 0f;

    /// <summary>Gathering, attacking or defending from the army's size, then the base behaviour, then the chase.</summary>
    public void DecisionStep()
    {
        int n = ListThrongle.Count;
        var home = BaseCapturedCrowd;
        if (home is not null && n >= BallsCountForAttackBase)
        {
            IsDefend = false;
            IsMinCountBallsForAttackReached = true;
        }
        else if (home is not null && IsMinCountBallsForAttackReached && n < BallsCountForAttackBase / 2)
        {
            IsDefend = true;
            IsMinCountBallsForAttackReached = false;
        }

        if (home is null || (IsMinCountBallsForAttackReached && !IsDefend)) BaseAttackIntelligence();
        else BaseDefendIntelligence();

        if (!AttackBlock) AttackIntelligence();
    }

    public void BaseAttackIntelligence()
    {
        var home = BaseCapturedCrowd;
        if (home is not null && (TargetBase is null || TargetBase.BaseFraction == Fraction)) ChangeTargetBaseCapture();

        var target = TargetBase;
        if (home is not null && target is not null
            && Vector3.Distance(FirstBallPos, target.Transform.Position) < ReferenceDistance / 1.5f)
        {
            // Close enough: the balls roll on into the base, and the army may turn on enemies near it.
            AttackBlock = false;
            MarchOn(target.Transform.Position);
            return;
        }
        AttackBlock = true;
        if (target is not null) MarchOn(target.Transform.Position);
    }

    /// <summary>
    /// Sends the army on toward the target ball by ball: each ball is steered until it comes within the stop
    /// distance of the target itself and then rolls the last stretch on its own, coming to rest in the base.
    /// Keyed on the first ball alone, balls spawned after the march began would never be sent and balls in front
    /// of the first ball would be driven round the target's centre at full speed until it arrived, then fly off
    /// through the base, over the field's edge when the base stands at it. The march's first step sends every
    /// ball that is not already coming to rest in the base: a crowd standing at home within the stop distance of a
    /// neighbouring target would otherwise never set off.
    /// </summary>
    private void MarchOn(Vector3 target)
    {
        var spawner = BallController ?? BallController.instance;
        if (spawner is null) return;
        bool setOff = marchTarget != target;
        marchTarget = target;
        float reach = spawner.ArrivalHalfSize;
        float stop = ReferenceDistance / 1.5f;
        // Once the base holds a full layer of the faction's balls it needs no more: the rest wait where they
        // roll to. Sent on, the crowds of many armies converging on one base climb over each other and spill over
        // its far edge when it stands at the field's edge.
        bool full = TargetBase is { } aimed && aimed.CountOf(Fraction) >= spawner.BaseCrowdCapacity;
        foreach (var ball in CollectionsMarshal.AsSpan(ListThrongle))
        {
            if (ball is null) continue;
            var at = ball.Transform.Position - target;
            if (at.X * at.X + at.Z * at.Z >= stop * stop)
            {
                if (!full) ball.Move(target);
            }
            else if (ball.RigidBody is { Drag: > 0f } body)
            {
                // A ball pushed outward by the crowd behind it is aimed back at the centre, so that crowds piling
                // into a base do not push its far rim over the field's edge; one that stands blocked at the rim
                // is left there, since pressing it on would only make the crowd climb over itself.
                var v = body.Velocity;
                var rest = at + v / body.Drag;
                bool outside = MathF.Abs(rest.X) > reach || MathF.Abs(rest.Z) > reach;
                if (outside && (setOff || v.X * at.X + v.Z * at.Z > 0f)) ball.RollTo(target);
            }
        }
    }

    /// <summary>The target the army's balls were last sent toward; none while it gathers or defends at home.</summary>
    private Vector3? marchTarget;

    public void BaseDefendIntelligence()
    {
        var home = BaseCapturedCrowd;
        if (home is null) return;
        var homePos = home.Transform.Position;
        marchTarget = null;
        if (Vector3.Distance(homePos, FirstBallPos) < ReferenceDistance * 0.5f)
        {
            AttackBlock = false;
            return;
        }
        AttackBlock = true;
        MoveAll(homePos);
    }

    public void AttackIntelligence()
    {
        if (ListThrongle.Count == 0) return;
        var first = ListThrongle[0];
        var enemy = first.EnemyBall;
        float d = ReferenceDistance;

        if (TargetAttack is null || enemy is null)
        {
            if (enemy is null)
            {
                TargetAttack = null;
                first.EnemyBall = null;
                return;
            }
            TargetAttack = enemy.CurrentThrongle;
        }

        if (TargetAttack is null || TargetAttack.ListThrongle.Count == 0)
        {
            TargetAttack = null;
            first.EnemyBall = null;
            return;
        }

        // A newly sensed army replaces the present one only when it is clearly weaker, or when defending.
        var sensedArmy = enemy.CurrentThrongle;
        if (sensedArmy is not null)
        {
            int n = ListThrongle.Count;
            int m = sensedArmy.ListThrongle.Count;
            var ratio = BallController?.MultipleCountCrowdForAttack ?? 0f;
            if (ratio * m < n || IsDefend) TargetAttack = sensedArmy;
        }

        if (TargetAttack.IsRemoved || TargetAttack.ListThrongle.Count == 0)
        {
            TargetAttack = null;
            return;
        }

        var p = TargetAttack.ListThrongle[0].Transform.Position;
        var q = first.Transform.Position;
        var target = TargetBase;
        var home = BaseCapturedCrowd;
        bool inReach = Vector3.Distance(q, p) < d * 0.5f
            || (target is not null && Vector3.Distance(target.Transform.Position, q) < d * 0.5f)
            || IsDefend;
        if (!inReach)
        {
            TargetAttack = null;
            first.EnemyBall = null;
            return;
        }

        if (!IsDefend && target is not null && Vector3.Distance(p, target.Transform.Position) < d * 0.5f)
        {
            MoveAll(p);
            return;
        }
        if (home is not null && Vector3.Distance(p, home.Transform.Position) < d * 0.5f) MoveAll(p);
    }

    /// <summary>Picks the nearest base of a random enemy faction; keeps the old target when the match is over.</summary>
    public void ChangeTargetBaseCapture()
    {
        var world = WorldController.instance;
        if (world is null || world.AllBaseCaptures.Count == 0) return;
        var bases = world.GetRandomListBasesFraction(Fraction);
        if (bases is null || bases.Count == 0) return;

        var from = BaseCapturedCrowd is not null ? BaseCapturedCrowd.Transform.Position : FirstBallPos;
        BaseCapture? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < bases.Count; i++)
        {
            float dist = Vector3.Distance(from, bases[i].Transform.Position);
            if (dist < best)
            {
                best = dist;
                nearest = bases[i];
            }
        }
        TargetBase = nearest;
    }

    private void MoveAll(Vector3 point)
    {
        var spawner = BallController ?? BallController.instance;
        spawner?.MoveAllBalls(point, this);
    }
}
