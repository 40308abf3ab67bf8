/*
 * Checks the rules of a single ball: its speed, its movement, the hits it can take, and what
 * touching enemies, friends, bases, finish volumes and coins does to it. RedBlue lets the armies
 * start with one step and then freezes them, so tests add their own balls with PlaceBall and no
 * spawn disturbs them. Some tests give balls a velocity and let physics steps bring about the
 * contact; others call the contact handlers directly to fix the order in which the two sides run.
 * The spawning test is the exception: it leaves the armies running.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class BallTests
{
    /// <summary>
    /// Cells with i == 0 are Red, so armies 0 and 1 are Red and armies 2 and 3 are Blue. The step
    /// before the freeze gives armies a ball of their own, so a placed ball is not alone in its
    /// list.
    /// </summary>
    private static BattleWorld RedBlue(bool withCamera = false)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { WithCamera = withCamera, PlayerFraction = Fractions.Blue });
        w.Generate(2, (i, j) => i == 0 ? Fractions.Red : Fractions.Blue);
        w.Steps(1);
        w.FreezeArmies();
        return w;
    }

    /// <summary>
    /// Computer armies start from 10 / 1.2, about 8.33, and gain 0.5 per full five levels: level 9
    /// gives 8.83 and level 10 gives 9.33. Level 200 would reach 28.33 and is held at 18. A steered
    /// army ignores the level and adds 1 per upgrade, 10 + 3 = 13, and its 30 at the top shows that
    /// the limit of 18 does not bind it. A negative upgrade counts as none. In experimental mode
    /// the profile's two speeds replace the sums.
    /// </summary>
    [Theory]
    // level, steered, experimental, speed upgrade, expected speed (b = 10, step 1)
    [InlineData(7, false, false, 0, 10 / 1.2 + 0.5)]
    [InlineData(4, false, false, 0, 10 / 1.2)]
    [InlineData(9, false, false, 0, 10 / 1.2 + 0.5)]
    [InlineData(10, false, false, 0, 10 / 1.2 + 1.0)]
    [InlineData(200, false, false, 0, 18)]
    [InlineData(200, true, false, 3, 13)]
    [InlineData(7, true, false, 0, 10)]
    [InlineData(7, true, true, 3, 7.5)]
    [InlineData(7, false, true, 3, 4.25)]
    // A stored upgrade level beyond the top (20) counts as the top.
    [InlineData(7, true, false, int.MaxValue, 30)]
    [InlineData(7, true, false, -4, 10)]
    public void Speed_from_army_kind_level_and_upgrades(int level, bool steered, bool experimental, int upgrade, double expected)
    {
        var w = RedBlue();
        w.Spawner.ForceSpeed = 10;
        w.World.AmountBallSpeedIncreaseNumber = 1;
        w.Profile.LevelNumber = level;
        w.Profile.IsExperimentalMode = experimental;
        w.Profile.BallSpeedIncreaseNumber = upgrade;
        w.Profile.ExperimentalSpeedBalls = 7.5f;
        w.Profile.ExperimentalEnemySpeed = 4.25f;
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = steered;
        var ball = w.PlaceBall(army, new Vector3(0, 0.5f, 0));
        ball.UpdateForceSpeed();
        Assert.Equal(expected, ball.ForceSpeed, 3);
    }

    /// <summary>
    /// The point (3, 4) on the ground plane lies 5 away, so its direction (0.6, 0.8) times speed 10
    /// gives (6, 8), with a fixed -1 downwards. In the second row the ball already stands on its
    /// target: the sideways speed must be zero, not the result of dividing by a zero length.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 4f, 6f, -1f, 8f)]
    [InlineData(0f, 0.5f, 0f, 0f, -1f, 0f)]
    public void Move_heads_for_the_point_and_presses_down(float tx, float ty, float tz, float vx, float vy, float vz)
    {
        var w = RedBlue();
        var ball = w.PlaceBall(w.ArmyAt(0), new Vector3(0, 0.5f, 0));
        ball.ForceSpeed = 10;
        ball.Move(new Vector3(tx, ty, tz));
        var v = ball.RigidBody!.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    /// <summary>
    /// A big ball loses one health on every second hit. The first hit only raises the count to 1;
    /// the second takes a health, sets the count back to 0 and shrinks the ball by 0.25. With no
    /// health left, any hit kills, whatever the count, and leaves health, count and size as they
    /// were. A normal ball dies at its first hit.
    /// </summary>
    [Theory]
    // big, health, hits already counted -> alive, health, count, shrink steps
    [InlineData(false, 0, 0, false, 0, 0, 0)]
    [InlineData(true, 4, 0, true, 4, 1, 0)]
    [InlineData(true, 4, 1, true, 3, 0, 1)]
    [InlineData(true, 1, 1, true, 0, 0, 1)]
    [InlineData(true, 0, 0, false, 0, 0, 0)]
    [InlineData(true, -2, 1, false, -2, 1, 0)]
    public void Hit_rule(bool big, int health, int countHit, bool alive, int healthAfter, int countAfter, int shrinks)
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        var ball = w.PlaceBall(army, new Vector3(2, 0.5f, 2), big);
        ball.Health = health;
        ball.CountHit = countHit;
        var scale = ball.Transform.LocalScale;
        ball.TakeHit();
        Assert.Equal(alive, ball.GameObject.ActiveSelf);
        // Being active and being listed must change together, or an army would go on counting a
        // dead ball.
        Assert.Equal(alive, army.ListThrongle.Contains(ball));
        Assert.Equal(healthAfter, ball.Health);
        Assert.Equal(countAfter, ball.CountHit);
        Assert.Equal(scale.X - 0.25f * shrinks, ball.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Four health at two hits each makes eight hits, after which the ball is alive with health 0;
    /// the ninth kills it. Four shrinks of 0.25 take 1 off its scale.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void A_spawned_big_ball_survives_eight_hits(int hits, bool alive)
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        var ball = w.PlaceBall(army, new Vector3(2, 0.5f, 2), big: true);
        ball.CountHit = 0;
        for (int i = 0; i < hits; i++) ball.TakeHit();
        Assert.Equal(alive, ball.GameObject.ActiveSelf);
        if (alive) Assert.Equal(BattleTuning.BigBallScale - 1f, ball.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Two_enemy_balls_that_touch_both_die_in_the_first_handler()
    {
        var w = RedBlue();
        var red = w.PlaceBall(w.ArmyAt(0), new Vector3(3, 0.5f, 5));
        var blue = w.PlaceBall(w.ArmyAt(2), new Vector3(4.5f, 0.5f, 5));
        red.RigidBody!.Velocity = new Vector3(5, 0, 0);
        blue.RigidBody!.Velocity = new Vector3(-5, 0, 0);
        // Counted before the contact so that the later check compares with the pool's state at
        // that moment.
        int explosionsBefore = w.Pooler.particleExplosionsPool.Count(o => o.ActiveSelf);
        w.Steps(10);
        // The balls close in at 10 units per second, and neither may outlive the contact,
        // whichever handler ran first.
        Assert.False(red.GameObject.ActiveSelf);
        Assert.False(blue.GameObject.ActiveSelf);
        Assert.DoesNotContain(red, w.ArmyAt(0).ListThrongle);
        Assert.DoesNotContain(blue, w.ArmyAt(2).ListThrongle);
        // Hidden balls: no effect, no sound.
        Assert.Equal(explosionsBefore, w.Pooler.particleExplosionsPool.Count(o => o.ActiveSelf));
        Assert.DoesNotContain("Kill", w.Sounds);
    }

    [Fact]
    public void A_ball_killed_in_one_contact_of_a_step_kills_no_one_else_in_that_step()
    {
        var w = RedBlue();
        // The red ball stands midway, 2 units from each blue ball, and both come in at the same
        // speed, so the two contacts fall together.
        var red = w.PlaceBall(w.ArmyAt(0), new Vector3(5, 0.5f, 5));
        var left = w.PlaceBall(w.ArmyAt(2), new Vector3(3, 0.5f, 5));
        var right = w.PlaceBall(w.ArmyAt(2), new Vector3(7, 0.5f, 5));
        // Both blue balls reach the red one in the same step.
        left.RigidBody!.Velocity = new Vector3(5, 0, 0);
        right.RigidBody!.Velocity = new Vector3(-5, 0, 0);
        // Stops at the step in which the red ball dies, so the checks see the state right after
        // it. The limit of 30 keeps a missed contact from looping for ever.
        for (int s = 0; s < 30 && red.GameObject.ActiveSelf; s++) w.Steps(1);
        Assert.False(red.GameObject.ActiveSelf);
        // One blue ball must survive, but which one is left open, because that depends on the
        // order of the contacts.
        Assert.Equal(1, new[] { left, right }.Count(b => b.GameObject.ActiveSelf));
        // Army 2 also holds the ball it spawned itself, so its list is narrowed to the two placed
        // here before counting.
        Assert.Single(w.ArmyAt(2).ListThrongle.Intersect(new[] { left, right }));
    }

    [Fact]
    public void Balls_that_armies_spawn_inside_the_visibility_volume_are_drawn_from_their_first_second()
    {
        // No test code places a ball here: every ball comes from its army's own spawn timer inside a physics step,
        // many of them pooled objects used for the first time.
        var w = BattleWorld.Create(new BattleWorld.Options { WithCamera = true, PlayerFraction = Fractions.Yellow, BallPool = 10 });
        w.Generate(3, (i, j) => (i + j) % 2 == 0 ? Fractions.Red : Fractions.Blue);
        var firstSeen = new Dictionary<Ball, int>();
        int checkedBalls = 0;
        for (int s = 1; s <= 50 * 8; s++)
        {
            w.Steps(1);
            foreach (var ball in w.BallsInPlay())
            {
                // TryAdd keeps the earliest step for a ball already known, so the age below is
                // measured from its first appearance.
                firstSeen.TryAdd(ball, s);
                // Gives a new ball two steps to become visible: one first seen at step 5 is first
                // checked at step 7.
                if (s - firstSeen[ball] < 2) continue;
                checkedBalls++;
                Assert.True(ball.IsVisible && ball.MeshRenderer!.Enabled, $"step {s}: a ball spawned at step {firstSeen[ball]} inside the volume is not drawn");
            }
            // Dead balls are forgotten so that a pooled object spawned again starts a new grace
            // period. ToList copies the keys first, because the loop removes entries from the same
            // dictionary.
            foreach (var gone in firstSeen.Keys.Where(b => !b.GameObject.ActiveSelf).ToList()) firstSeen.Remove(gone);
        }
        // Guards against an empty pass: with hardly any balls in play, the loop would succeed
        // without testing anything.
        Assert.True(checkedBalls > 100, $"only {checkedBalls} ball checks");
    }

    [Fact]
    public void A_visible_fight_shows_both_explosions_and_plays_the_kill_sound()
    {
        var w = RedBlue(withCamera: true);
        var red = w.PlaceBall(w.ArmyAt(0), new Vector3(3, 0.5f, 5));
        var blue = w.PlaceBall(w.ArmyAt(2), new Vector3(4.5f, 0.5f, 5));
        red.RigidBody!.Velocity = new Vector3(5, 0, 0);
        // One step before the contact lets the balls be marked visible, which the effects depend
        // on.
        w.Steps(1);
        Assert.True(red.IsVisible && red.MeshRenderer!.Enabled);
        w.Steps(10);
        Assert.False(red.GameObject.ActiveSelf);
        // One explosion for each of the two dead balls.
        Assert.Equal(2, w.Pooler.particleExplosionsPool.Count(o => o.ActiveSelf));
        Assert.Contains("Kill", w.Sounds);
    }

    [Fact]
    public void Balls_of_one_faction_pass_each_other_and_forget_what_they_sensed()
    {
        var w = RedBlue();
        var a = w.PlaceBall(w.ArmyAt(0), new Vector3(3, 0.5f, 5));
        var b = w.PlaceBall(w.ArmyAt(1), new Vector3(4.5f, 0.5f, 5));
        // The enemy stands far off at (30, 30), so the boxes cannot sense it again and refill the
        // fields that the friendly contact clears.
        var enemy = w.PlaceBall(w.ArmyAt(2), new Vector3(30, 0.5f, 30));
        a.EnemyBall = enemy;
        b.EnemyBall = enemy;
        a.OnBoxCollider();
        a.RigidBody!.Velocity = new Vector3(5, 0, 0);
        w.Steps(10);
        Assert.True(a.GameObject.ActiveSelf && b.GameObject.ActiveSelf);
        Assert.Null(a.EnemyBall);
        Assert.Null(b.EnemyBall);
    }

    [Fact]
    public void The_sensing_box_of_a_first_ball_sees_an_enemy_body()
    {
        var w = RedBlue();
        var a = w.PlaceBall(w.ArmyAt(0), new Vector3(3, 0.5f, 5));
        var enemy = w.PlaceBall(w.ArmyAt(2), new Vector3(5.5f, 0.5f, 5));
        w.Steps(2);
        // At 2.5 units apart nothing is noticed while the sensing box is off; the same distance is
        // enough once it is on.
        Assert.Null(a.EnemyBall);
        a.OnBoxCollider();
        w.Steps(2);
        Assert.Same(enemy, a.EnemyBall);
        // Sensing works both ways: the enemy learns of the ball whose box touched it, though its
        // own box was not turned on here.
        Assert.Same(a, enemy.EnemyBall);
    }

    /// <summary>
    /// Both handlers of one contact run, yet the counter reaches 1 and not 2. Only the steered
    /// side's handler adds to it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Steered_kills_are_counted_once_per_handler_of_the_steered_ball(bool steered, int kills)
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = steered;
        var mine = w.PlaceBall(army, new Vector3(3, 0.5f, 5));
        var enemy = w.PlaceBall(w.ArmyAt(2), new Vector3(4.5f, 0.5f, 5));
        mine.OnContactBegin(enemy.GameObject);
        enemy.OnContactBegin(mine.GameObject);
        Assert.Equal(kills, w.Scene.BallsKilledInGame);
    }

    /// <summary>
    /// One contact runs two handlers, and each gives the big ball a hit: the first moves it from
    /// (4, 0) to (4, 1), the second to (3, 0). The second hit lands although the normal ball is
    /// already dead, so one normal ball costs a big one exactly one health.
    /// </summary>
    [Fact]
    public void A_normal_ball_against_a_fresh_big_ball_in_one_handler_run()
    {
        var w = RedBlue();
        var normal = w.PlaceBall(w.ArmyAt(0), new Vector3(3, 0.5f, 5));
        var big = w.PlaceBall(w.ArmyAt(2), new Vector3(6, 1.1f, 5), big: true);
        big.CountHit = 0;
        normal.OnContactBegin(big.GameObject);
        Assert.False(normal.GameObject.ActiveSelf);
        Assert.Equal((4, 1), (big.Health, big.CountHit));
        big.OnContactBegin(normal.GameObject);
        Assert.Equal((3, 0), (big.Health, big.CountHit));
        Assert.Equal(BattleTuning.BigBallScale - 0.25f, big.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_finish_volume_takes_the_ball_out_of_its_army_and_its_base()
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        var home = w.Base(0);
        // Read first because the base may already count balls of its own army.
        int before = home.CountCaptureRedBalls;
        var ball = w.PlaceBall(army, new Vector3(1, 0.5f, 1));
        // The step lets the base's trigger count the ball in, which the finish volume must later
        // undo.
        w.Steps(1);
        Assert.True(ball.IsCollide);
        Assert.Equal(before + 1, home.CountCaptureRedBalls);
        ball.OnTriggerBegin(BattleWorld.Tagged(Ball.FinishTag));
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.False(ball.IsCollide);
        Assert.DoesNotContain(ball, army.ListThrongle);
        // A ball that left play without being counted out would go on weighing in the fight for
        // this base.
        Assert.Equal(before, home.CountCaptureRedBalls);
    }

    [Fact]
    public void A_ball_that_rolls_off_the_field_falls_out_of_play()
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        // Starts at the field's edge and rolls outwards; 150 steps leave time for the fall. No hit
        // is involved, so leaving the field must itself take the ball off the army's list.
        var ball = w.PlaceBall(army, new Vector3(-4.4f, 0.5f, 3));
        ball.RigidBody!.Velocity = new Vector3(-6, 0, 0);
        w.Steps(150);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.DoesNotContain(ball, army.ListThrongle);
    }

    /// <summary>
    /// The ball's handler credits coins even without a Coin component. Where the component is
    /// present, both sides see the contact, and the total must still be 1. An unsteered ball leaves
    /// the coin lying.
    /// </summary>
    [Theory]
    // steered, coin carries the Coin component -> coins credited, coin taken, coin sound
    [InlineData(true, false, 1, true, true)]
    [InlineData(false, false, 0, false, false)]
    [InlineData(true, true, 1, true, true)]
    [InlineData(false, true, 0, false, false)]
    public void Coins_go_to_steered_balls_only(bool steered, bool coinComponent, int credited, bool taken, bool sound)
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = steered;
        int before = w.Profile.CoinsPlayerNumber;
        var coin = GameObject.Instantiate(BattleTemplates.CoinPickup, new Vector3(4, 1.5f, 3), Quaternion.Identity);
        if (coinComponent) coin.AddComponent<Coin>();
        var ball = w.PlaceBall(army, new Vector3(2, 0.5f, 3));
        ball.RigidBody!.Velocity = new Vector3(4, 0, 0);
        w.Steps(30);
        Assert.Equal(credited, w.Profile.CoinsPlayerNumber - before);
        Assert.Equal(taken, coin.IsRemoved);
        Assert.Equal(sound, w.Sounds.Contains("Coin"));
    }

    [Fact]
    public void The_coins_own_rule_credits_a_steered_ball_silently()
    {
        var w = RedBlue();
        var army = w.ArmyAt(0);
        var coinObject = GameObject.Instantiate(BattleTemplates.CoinPickup, new Vector3(4, 1.5f, 3), Quaternion.Identity);
        var coin = coinObject.AddComponent<Coin>();
        var ball = w.PlaceBall(army, new Vector3(2, 0.5f, 3));
        coin.OnContactBegin(ball.GameObject);
        Assert.Equal(0, w.Profile.CoinsPlayerNumber);
        army.IsPlayerControlBall = true;
        coin.OnContactBegin(ball.GameObject);
        // The repeated contact must not pay twice, so the total stays at 1.
        coin.OnContactBegin(ball.GameObject);
        Assert.Equal(1, w.Profile.CoinsPlayerNumber);
        // The coin's own handler plays nothing; the sound in the test above comes with the ball's
        // handler.
        Assert.DoesNotContain("Coin", w.Sounds);
    }
}
