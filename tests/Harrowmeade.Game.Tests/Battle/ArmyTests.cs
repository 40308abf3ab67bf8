/*
 * Exercises one army at a time: when it spawns balls, how its spawn interval is worked out, what
 * its count label shows and when it is removed. OneBase builds a 2 x 2 world with the tested army
 * at index 0 and the other three bases in enemy hands. A fresh army holds no ball until a physics
 * step has run, so tests step once before they read its first ball, and use beforeStart for
 * settings that the start step must already see. Tests that need a steady ball count set
 * SpawnInterval to 1000 after that first spawn.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class ArmyTests
{
    /// <summary>The tested army's base first, and an enemy base so that no faction owns the world (which would end the match).</summary>
    private static BattleWorld OneBase(Fractions owner, Fractions player = Fractions.Yellow, Action<BattleWorld>? beforeStart = null)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = player });
        // Picks a colour that differs from the owner: a Red owner faces Orange, and any other
        // owner faces Red.
        var enemy = owner == Fractions.Red ? Fractions.Orange : Fractions.Red;
        w.Generate(2, (i, j) => i == 0 && j == 0 ? owner : enemy);
        // Runs after the armies exist but before any step, so a callback can still change what the
        // start step reads.
        beforeStart?.Invoke(w);
        return w;
    }

    [Fact]
    public void A_new_army_spawns_its_first_ball_on_its_first_physics_step()
    {
        var w = OneBase(Fractions.Red);
        var army = w.ArmyAt(0);
        Assert.Empty(army.ListThrongle);
        w.Steps(1);
        Assert.Single(army.ListThrongle);
        Assert.True(army.ListThrongle[0].BoxCollider!.Enabled, "the only ball senses for the army");
        Assert.Equal("1", army.TextCountCrowd!.Text);
    }

    [Fact]
    public void A_white_army_never_spawns_by_itself()
    {
        var w = OneBase(Fractions.White);
        // Many steps go by so that an empty list means the army does not spawn, not that its timer
        // is still short of the first ball.
        w.Steps(200);
        var army = w.ArmyAt(0);
        Assert.Empty(army.ListThrongle);
        army.SpawnBall();
        Assert.Single(army.ListThrongle);
    }

    /// <summary>
    /// The limit blocks growth but does not trim: an unsteered army holding 1200 balls stays at
    /// 1200. At 998 one more ball still fits, and at 999 the spawn adds nothing.
    /// </summary>
    [Theory]
    // steered, balls held -> balls after one more spawn
    [InlineData(false, 998, 999)]
    [InlineData(false, 999, 999)]
    [InlineData(false, 1200, 1200)]
    [InlineData(true, 999, 1000)]
    [InlineData(true, 1500, 1501)]
    public void Computer_armies_stop_at_999_and_the_steered_army_keeps_growing(bool steered, int held, int after)
    {
        var w = OneBase(Fractions.Blue, player: Fractions.Blue);
        w.Steps(1);
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = steered;
        // One ball object is added again and again to reach the wanted count without spawning
        // hundreds. This needs the step above, which supplies the first ball.
        var filler = army.ListThrongle[0];
        while (army.ListThrongle.Count < held) army.ListThrongle.Add(filler);
        army.SpawnBall();
        Assert.Equal(after, army.ListThrongle.Count);
        // A steered army's list is the spawner's own PlayerBalls object, so both see the same
        // balls.
        if (steered) Assert.Same(army.ListThrongle, w.Spawner.PlayerBalls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void An_interval_of_zero_or_less_gives_one_ball_per_step(float interval)
    {
        var w = OneBase(Fractions.Red);
        w.Steps(1);
        var army = w.ArmyAt(0);
        army.SpawnInterval = interval;
        w.Steps(5);
        // One ball comes from the first step and five from the steps after the interval changed.
        Assert.Equal(6, army.ListThrongle.Count);
    }

    /// <summary>
    /// The computer rows fit 0.1 off 1.2 for each full five levels: level 4 leaves 1.2, level 14
    /// gives two cuts and 1.0, level 15 gives three and 0.9. A steered army ignores the level and
    /// loses 0.2 per upgrade, so 1.0 - 2 x 0.2 = 0.6. In experimental mode the steered army takes
    /// the profile's 2.5 outright, while a computer army keeps its usual value.
    /// </summary>
    [Theory]
    // level, steered, experimental, spawn upgrade -> interval after the start step (faction 1.2, player 1.0, step 0.2)
    [InlineData(12, false, false, 0, 1.0)]
    [InlineData(14, false, false, 0, 1.0)]
    [InlineData(4, false, false, 0, 1.2)]
    [InlineData(15, false, false, 0, 0.9)]
    [InlineData(12, false, true, 0, 1.0)]
    [InlineData(12, true, false, 2, 0.6)]
    [InlineData(12, true, true, 2, 2.5)]
    // However high the level, the computers spawn no faster than the tuning's floor.
    [InlineData(1000, false, false, 0, BattleTuning.MinSpawnIntervalComputer)]
    [InlineData(int.MaxValue, false, true, 0, BattleTuning.MinSpawnIntervalComputer)]
    // A stored upgrade level beyond the top counts as the top (20 levels of 0.2 off 1.0).
    [InlineData(12, true, false, int.MaxValue, -3.0)]
    public void Start_step_adjusts_the_interval(int level, bool steered, bool experimental, int upgrade, double expected)
    {
        var w = OneBase(Fractions.Green, player: Fractions.Green, beforeStart: w =>
        {
            w.World.AmountReducedSpawnBallsTime = 0.2f;
            w.Scene.SpawnIntervalPlayerFractionBalls = 1.0f;
            w.Profile.LevelNumber = level;
            w.Profile.IsExperimentalMode = experimental;
            w.Profile.ReducedSpawnBallsTimeNumber = upgrade;
            w.Profile.ExperimentalTimeSpawnBalls = 2.5f;
            var army = w.ArmyAt(0);
            // Pins the starting value that the computer rows count down from, before the start
            // step changes it.
            Assert.Equal(1.2f, army.SpawnInterval);
            if (steered)
            {
                // The flag and the player's interval are set together, so the upgrade is taken off
                // 1.0 and not off the faction's 1.2.
                army.IsPlayerControlBall = true;
                army.SpawnInterval = w.Scene.SpawnIntervalPlayerFractionBalls;
            }
        });
        w.Steps(1);
        var a = w.ArmyAt(0);
        Assert.Equal(expected, a.SpawnInterval, 4);
        // Even the interval of -3.0 yields a single ball in the start step.
        Assert.Single(a.ListThrongle);
    }

    [Fact]
    public void An_army_of_another_faction_loses_the_steering_at_its_next_spawn()
    {
        // The army is Red while the player is Blue, so the steering flag forced on below does not
        // match the army's faction, and the spawn clears it.
        var w = OneBase(Fractions.Red, player: Fractions.Blue);
        w.Steps(1);
        var army = w.ArmyAt(0);
        army.IsPlayerControlBall = true;
        army.SpawnBall();
        Assert.False(army.IsPlayerControlBall);
    }

    [Fact]
    public void The_steered_army_holds_at_its_first_ball_until_the_player_touches()
    {
        // The flag is set before the first step so that the first ball already spawns into a
        // steered army.
        var w = OneBase(Fractions.Blue, player: Fractions.Blue, beforeStart: w => w.ArmyAt(0).IsPlayerControlBall = true);
        w.Steps(1);
        var army = w.ArmyAt(0);
        var steering = Interaction.instance!;
        Assert.True(army.IsStartMovePlayer);
        Assert.True(steering.IsEndedTouch);
        // The steering target equals the first ball's own position, which leaves the army nowhere
        // to go until a touch moves it.
        Assert.Equal(army.FirstBallPos, steering.PositionEndedTouch);
        Assert.False(army.IsMinCountBallsForAttackReached);
    }

    [Fact]
    public void Label_rests_above_the_base_when_the_last_ball_dies()
    {
        var w = OneBase(Fractions.Red);
        w.Steps(1);
        var army = w.ArmyAt(0);
        var ball = army.ListThrongle[0];
        w.FreezeArmies();
        // Only the tested army is switched on again after the freeze, so its step can place the
        // label. The long interval keeps a new ball from replacing the dead one.
        army.GameObject.SetActive(true);
        army.SpawnInterval = 1000;
        ball.TakeHit();
        Assert.Equal("0", army.TextCountCrowd!.Text);
        w.Steps(1);
        var expected = w.Base(0).Transform.Position + new Vector3(0, BattleTuning.UponCrowdInfoObj, 0);
        Assert.Equal(expected, army.ObjCrowdInfo!.Transform.Position);
        // An empty army stays as long as it has a base; compare the baseless army below.
        Assert.False(army.IsRemoved);
    }

    [Fact]
    public void The_label_faces_the_camera()
    {
        var w = OneBase(Fractions.Red);
        w.Steps(2);
        var label = w.ArmyAt(0).ObjCrowdInfo!.Transform;
        var toCamera = w.Scene.MainCamera!.Transform.Position - label.Position;
        // The label's forward axis points away from the camera. A dot product under -0.99 allows
        // about 8 degrees of error.
        Assert.True(Vector3.Dot(label.Forward, Vector3.Normalize(toCamera)) < -0.99f);
    }

    [Fact]
    public void A_baseless_army_is_removed_with_its_last_ball()
    {
        var w = OneBase(Fractions.Red);
        w.Steps(1);
        var army = w.ArmyAt(0);
        // Clearing the base by hand leaves the balls as the one thing that keeps the army alive.
        army.BaseCapturedCrowd = null;
        var first = army.ListThrongle[0];
        army.SpawnInterval = 1000;
        var second = w.PlaceBall(army, new Vector3(3, 0.5f, 3));
        first.TakeHit();
        // Removal is checked after a step, not straight after the hit. With one ball left, the
        // army must survive this step.
        w.Steps(1);
        Assert.False(army.IsRemoved);
        second.TakeHit();
        w.Steps(1);
        Assert.True(army.IsRemoved);
    }

    [Fact]
    public void Removing_ball_a_resets_the_sensing_boxes_and_the_count()
    {
        var w = OneBase(Fractions.Red);
        w.Steps(1);
        var army = w.ArmyAt(0);
        army.SpawnInterval = 1000;
        var a = army.ListThrongle[0];
        var b = w.PlaceBall(army, new Vector3(3, 0.5f, 3));
        var c = w.PlaceBall(army, new Vector3(3, 0.5f, -3));
        // Both boxes are turned on by hand so that the removal has something to correct: b becomes
        // first and keeps its box, and c loses its own.
        b.OnBoxCollider();
        c.OnBoxCollider();
        // Appended balls show in the count at the next removal.
        Assert.Equal("1", army.TextCountCrowd!.Text);
        army.RemoveBall(a);
        Assert.Equal([true, false], army.ListThrongle.Select(x => x.BoxCollider!.Enabled));
        Assert.Equal("2", army.TextCountCrowd.Text);
        // Removing a ball that is no longer in the list must change nothing.
        army.RemoveBall(a);
        Assert.Equal(2, army.ListThrongle.Count);
    }

    [Fact]
    public void Count_texts_are_made_once()
    {
        // Compares references, so an equal but newly built string would fail.
        Assert.Same(Throngle.CountText(37), Throngle.CountText(37));
        Assert.Equal("9999", Throngle.CountText(9999));
        Assert.Equal("12345", Throngle.CountText(12345));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_spawn_pulse_plays_only_on_a_platform_in_view(bool camera, bool pulses)
    {
        // Without a camera the platform is not visible, which is how the test switches the pulse
        // off.
        var w = BattleWorld.Create(new BattleWorld.Options { WithCamera = camera });
        w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Red : Fractions.Blue);
        w.Steps(1);
        var platform = w.Base(0).PlatformBase!;
        Assert.Equal(camera, platform.IsVisible);
        w.ArmyAt(0).SpawnBall();
        Assert.Equal(pulses, platform.AnimPointSpawnBalls!.CurrentState == Throngle.SpawnAnimationState);
    }
}
