/*
 * Checks the decisions of a computer-led army: when it gathers, attacks or defends, which enemy
 * army it chases, which base it heads for and when it stops giving move orders. Most tests take a
 * frozen 2 x 2 field from Field, set ball counts, positions and flags by hand, then call
 * DecisionStep, AttackIntelligence or ChangeTargetBaseCapture directly and read the army's flags,
 * targets and ball velocity. Because the armies are frozen, state carries over only from one
 * explicit call to the next, which the multi-step tests depend on. The last test instead lets the
 * world step by itself.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class ArmyAiTests
{
    /// <summary>Red at (0,0), Blue elsewhere on a 2 x 2 field; armies frozen so that only the test drives them.</summary>
    private static (BattleWorld W, Throngle Red) Field()
    {
        // The single step runs before the freeze, and callers then read ListThrongle[0] straight
        // away, so each army they use must hold at least one ball when this returns.
        var w = BattleWorld.Create();
        w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Red : Fractions.Blue);
        w.Steps(1);
        w.FreezeArmies();
        return (w, w.ArmyAt(0));
    }

    /// <summary>
    /// Sets the count only: growing adds the same first ball again and again, so every added entry
    /// shares one Transform and RigidBody. Shrinking removes from the end, so ball 0 survives for
    /// any count of 1 or more. The army must not be empty on entry, since ball 0 is read first.
    /// </summary>
    private static void Resize(Throngle army, int count)
    {
        var first = army.ListThrongle[0];
        while (army.ListThrongle.Count > count) army.ListThrongle.RemoveAt(army.ListThrongle.Count - 1);
        while (army.ListThrongle.Count < count) army.ListThrongle.Add(first);
    }

    [Theory]
    // G gathering at home, A attacking, D defending after losses
    [InlineData(4, "1,2,3,4,3,2,1,2,3,4", "G,G,G,A,A,A,D,D,D,A")]
    [InlineData(3, "1,2,3,2,1,1,3", "G,G,A,A,A,A,A")]
    [InlineData(2, "1,2,1,1,2", "G,A,A,A,A")]
    [InlineData(6, "5,6,3,2,5,6", "G,A,A,D,D,A")]
    public void Modes_follow_the_army_size(int attackAt, string counts, string modes)
    {
        // One army lives through the whole sequence, so each mode depends on the earlier sizes.
        // With an attack size of 4, three balls mean gathering on the way up, still attacking
        // after four were reached, and defending once the army has fallen to one. The rows fit a
        // fall below half the attack size in whole numbers: 1 < 4/2 defends, while 1 < 3/2 = 1 is
        // false and keeps attacking.
        var (_, red) = Field();
        red.BallsCountForAttackBase = attackAt;
        var expected = modes.Split(',');
        var sizes = counts.Split(',').Select(int.Parse).ToArray();
        for (int k = 0; k < sizes.Length; k++)
        {
            Resize(red, sizes[k]);
            red.FirstBallPos = red.ListThrongle[0].Transform.Position;
            red.DecisionStep();
            // Defence is tested first because IsDefend and IsMinCountBallsForAttackReached can
            // both be true; the reverse order would report such an army as attacking.
            string mode = red.IsDefend ? "D" : red.IsMinCountBallsForAttackReached ? "A" : "G";
            Assert.True(expected[k] == mode, $"at {sizes[k]} balls (step {k}) the army is {mode}, expected {expected[k]}");
        }
    }

    [Fact]
    public void Only_a_home_capture_makes_a_small_attack_size_defend()
    {
        var (_, red) = Field();
        red.BallsCountForAttackBase = 2;
        Resize(red, 2);
        red.DecisionStep();
        Resize(red, 1);
        red.DecisionStep();
        Assert.False(red.IsDefend);
        // Set by hand in place of a capture. The next step must leave it on, although one ball
        // alone did not turn it on above.
        red.IsDefend = true;
        red.DecisionStep();
        Assert.True(red.IsDefend);
        Assert.True(red.IsMinCountBallsForAttackReached);
    }

    [Fact]
    public void A_target_taken_by_the_own_faction_is_replaced()
    {
        var (w, red) = Field();
        red.BallsCountForAttackBase = 2;
        Resize(red, 3);
        // Base 0 is Red's own, and every other base is Blue, so whichever replacement is picked
        // must be Blue.
        red.TargetBase = w.Base(0);
        red.DecisionStep();
        Assert.NotNull(red.TargetBase);
        Assert.Equal(Fractions.Blue, red.TargetBase!.BaseFraction);
    }

    [Theory]
    // distance of the first ball from the target -> order given
    [InlineData(5f, false)]
    [InlineData(7.9f, false)]
    [InlineData(8.1f, true)]
    [InlineData(14f, true)]
    public void An_attacking_army_stops_steering_close_to_its_target(float distance, bool ordered)
    {
        var (w, red) = Field();
        red.BallsCountForAttackBase = 2;
        Resize(red, 2);
        var target = w.Base(1);
        red.TargetBase = target;
        var ball = red.ListThrongle[0];
        // The army is on its way: it was sent toward the target from afar.
        ball.Transform.Position = target.Transform.Position + new Vector3(0, 0, -20f);
        red.FirstBallPos = ball.Transform.Position;
        red.DecisionStep();
        ball.Transform.Position = target.Transform.Position + new Vector3(0, 0, -distance);
        // A small sideways marker velocity: if no order is given it must come through unchanged.
        // The ball stands on the negative Z side of the target, so an order shows as a clearly
        // positive Z velocity.
        ball.RigidBody!.Velocity = new Vector3(0.25f, 0, 0);
        red.FirstBallPos = ball.Transform.Position;
        red.DecisionStep();
        Assert.Equal(!ordered, !red.AttackBlock);
        if (ordered) Assert.True(ball.RigidBody.Velocity.Z > 1f, "sent toward the target");
        else Assert.Equal(new Vector3(0.25f, 0, 0), ball.RigidBody.Velocity);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(6.5f, true)]
    public void A_gathering_army_holds_within_half_the_distance_of_home(float distance, bool ordered)
    {
        var (w, red) = Field();
        red.BallsCountForAttackBase = 6;
        Resize(red, 1);
        var ball = red.ListThrongle[0];
        // The ball is displaced along +X from home, so an order to return shows as a negative X
        // velocity.
        ball.Transform.Position = w.Base(0).Transform.Position + new Vector3(distance, 0.5f, 0);
        red.FirstBallPos = ball.Transform.Position;
        ball.RigidBody!.Velocity = Vector3.Zero;
        red.DecisionStep();
        Assert.Equal(ordered, red.AttackBlock);
        Assert.Equal(ordered, ball.RigidBody.Velocity.X < -1f);
    }

    [Fact]
    public void A_gathering_army_forgets_an_enemy_far_from_home_target_and_itself()
    {
        var (w, red) = Field();
        red.BallsCountForAttackBase = 6;
        var blueArmy = w.ArmyAt(1);
        var enemy = blueArmy.ListThrongle[0];
        enemy.Transform.Position = new Vector3(0, 0.5f, 9.5f);
        red.ListThrongle[0].EnemyBall = enemy;
        red.TargetBase = w.Base(3);
        red.FirstBallPos = red.ListThrongle[0].Transform.Position;
        red.DecisionStep();
        Assert.False(red.AttackBlock);
        Assert.Null(red.TargetAttack);
        Assert.Null(red.ListThrongle[0].EnemyBall);
    }

    [Fact]
    public void An_enemy_near_home_is_chased()
    {
        var (w, red) = Field();
        red.BallsCountForAttackBase = 6;
        var enemy = w.ArmyAt(1).ListThrongle[0];
        enemy.Transform.Position = new Vector3(2f, 0.5f, -2f);
        var first = red.ListThrongle[0];
        first.EnemyBall = enemy;
        first.RigidBody!.Velocity = Vector3.Zero;
        red.FirstBallPos = first.Transform.Position;
        red.DecisionStep();
        Assert.Same(w.ArmyAt(1), red.TargetAttack);
        var toward = Vector3.Normalize(enemy.Transform.Position - first.Transform.Position);
        // A dot product above 0.9 allows about 25 degrees off the straight line. A ball left at
        // rest fails too, because normalizing a zero vector gives NaN and the comparison is then
        // false.
        Assert.True(Vector3.Dot(Vector3.Normalize(first.RigidBody.Velocity), toward) > 0.9f);
    }

    [Theory]
    // own balls, defending -> switches to the newly sensed 5-ball army (M = 2)
    [InlineData(9, false, false)]
    [InlineData(10, false, false)]
    [InlineData(11, false, true)]
    [InlineData(3, true, true)]
    public void A_newly_sensed_army_must_be_clearly_weaker(int own, bool defending, bool switches)
    {
        // The chased and the sensed army each have their first ball one unit from Red's, so
        // distance favours neither. Against 5 sensed balls the limit is 2 x 5 = 10: ten own balls
        // stay with the old target, eleven switch. A defending army switches even with 3.
        var (w, red) = Field();
        var chased = w.ArmyAt(1);
        var sensed = w.ArmyAt(2);
        Resize(chased, 3);
        Resize(sensed, 5);
        Resize(red, own);
        var first = red.ListThrongle[0];
        chased.ListThrongle[0].Transform.Position = first.Transform.Position + new Vector3(1, 0, 0);
        sensed.ListThrongle[0].Transform.Position = first.Transform.Position + new Vector3(0, 0, 1);
        red.TargetAttack = chased;
        red.IsDefend = defending;
        first.EnemyBall = sensed.ListThrongle[0];
        red.AttackIntelligence();
        Assert.Same(switches ? sensed : chased, red.TargetAttack);
    }

    [Fact]
    public void An_empty_or_removed_enemy_army_is_dropped()
    {
        var (w, red) = Field();
        var blue = w.ArmyAt(1);
        var enemyBall = blue.ListThrongle[0];
        red.ListThrongle[0].EnemyBall = enemyBall;
        red.TargetAttack = blue;
        // Clearing the list leaves the ball object itself alone, so both of Red's references are
        // still set until AttackIntelligence drops them.
        blue.ListThrongle.Clear();
        red.AttackIntelligence();
        Assert.Null(red.TargetAttack);
        Assert.Null(red.ListThrongle[0].EnemyBall);
    }

    [Theory]
    // owners along a 1 x 3 row -> index of the base chosen by the Red army at index 1
    [InlineData("Blue,Red,Blue", 0)]
    [InlineData("Red,Red,Blue", 2)]
    [InlineData("Blue,Red,Red", 0)]
    public void The_nearest_base_of_the_chosen_faction_is_the_target(string row, int expected)
    {
        // The middle army is Red in each row, with a neighbour 10 units away on either side. When
        // both are Blue the tie goes to index 0; a Red neighbour is passed over although it is
        // just as near.
        var owners = row.Split(',').Select(Enum.Parse<Fractions>).ToArray();
        var w = BattleWorld.Create();
        var parent = new GameObject("Row").Transform;
        for (int k = 0; k < owners.Length; k++)
        {
            var obj = GameObject.Instantiate(BattleTemplates.Platform, new Vector3(k * 10, 0, 0), Quaternion.Identity, parent);
            obj.GetComponent<Platform>()!.GeneratePlatform(owners[k]);
        }
        var red = w.ArmyAt(1);
        red.TargetBase = null;
        red.ChangeTargetBaseCapture();
        Assert.Same(w.Base(expected), red.TargetBase);
    }

    [Fact]
    public void A_faction_that_owns_everything_keeps_its_old_target()
    {
        var w = BattleWorld.Create();
        w.Generate(2, (_, _) => Fractions.Red);
        var red = w.ArmyAt(0);
        var old = w.Base(3);
        // Base 3 is Red's as well, so keeping it shows that the old target stays when no enemy
        // base is left.
        red.TargetBase = old;
        red.ChangeTargetBaseCapture();
        Assert.Same(old, red.TargetBase);
        Assert.Contains("Win fraction: Red", DebugLog.Recent);
    }

    [Fact]
    public void The_steered_army_never_runs_the_AI()
    {
        // Built without Field, since the army must stay unfrozen for the world's steps to drive
        // it.
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = Fractions.Red });
        w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Red : Fractions.Blue);
        var red = w.ArmyAt(0);
        red.IsPlayerControlBall = true;
        red.BallsCountForAttackBase = 2;
        // With no wait between spawns, ten steps bring the army to at least 5 balls, well past its
        // attack size of 2. The flag that DecisionStep would then set must still be false.
        red.SpawnInterval = 0;
        w.Steps(10);
        Assert.True(red.ListThrongle.Count >= 5);
        Assert.False(red.IsMinCountBallsForAttackReached);
        Assert.True(red.AttackBlock);
    }
}
