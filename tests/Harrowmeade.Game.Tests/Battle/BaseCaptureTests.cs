/*
 * Covers how a base changes hands and what that does to armies, steering, colours and the match.
 * Balls counted in and out decide a leading faction; while the leader is not the owner, frames
 * build up a percentage, and at 100 the base passes to it. Tests of this progress drive Host.Step
 * with a chosen frame time, while tests of the consequences call CapturedBase directly. Field
 * creates the armies without stepping, so a test that wants an army's own first ball or target
 * must step first. Armies are frozen where spawning would disturb the counts, and again after a
 * capture, since that can create a new army.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class BaseCaptureTests
{
    /// <summary>2 x 2 field: owners by index 0..3 (x-major); armies exist but no frame has run yet.</summary>
    private static BattleWorld Field(Fractions player, params Fractions[] owners)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = player });
        w.Generate(2, (i, j) => owners[i * 2 + j]);
        return w;
    }

    /// <summary>
    /// Lets the capture scripts below name a faction by one letter.
    /// </summary>
    private static readonly Dictionary<char, Fractions> Letters = new()
    {
        ['R'] = Fractions.Red,
        ['G'] = Fractions.Green,
        ['B'] = Fractions.Blue,
        ['O'] = Fractions.Orange,
        ['Y'] = Fractions.Yellow,
        ['W'] = Fractions.White,
    };

    /// <summary>
    /// The current leader keeps its place on a tie: with 2 Red against 2 Blue, Red stays until the
    /// third Blue ball. When the leader drops, the strongest takes over and ties fall to the fixed
    /// order: after -R, Green and Blue both have 3 and Green wins. If no one has a ball left, the
    /// last leader stays with a count of 0, and capturing stays true because that leader is not the
    /// owner.
    /// </summary>
    [Theory]
    // balls counted in (+) and out (-) of a Red base -> leader, its tracked count, capturing
    [InlineData("+R", Fractions.Red, 1, false)]
    [InlineData("+B", Fractions.Blue, 1, true)]
    [InlineData("+R,+R,+B,+B", Fractions.Red, 2, false)]
    [InlineData("+R,+R,+B,+B,+B", Fractions.Blue, 3, true)]
    [InlineData("+R,+R,+R,+G,+G,+G,+B,+B,+B,-R", Fractions.Green, 3, true)]
    [InlineData("+W,+Y,+O,+B,+G,+R", Fractions.White, 1, true)]
    [InlineData("+W,+Y,+O,+B,+G,+R,-W", Fractions.Red, 1, false)]
    [InlineData("+Y,+O,-Y", Fractions.Orange, 1, true)]
    [InlineData("+G,+Y,+W,-G", Fractions.Yellow, 1, true)]
    [InlineData("+B,+O,+O,-B,-O,-O", Fractions.Orange, 0, true)]
    public void The_leader_is_the_first_in_fixed_order_with_more_balls(string script, Fractions leader, int max, bool capturing)
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Blue, Fractions.Blue);
        var b = w.Base(0);
        foreach (var step in script.Split(','))
        {
            // Each script step is a sign and then a letter, so "+B" counts one Blue ball in.
            var f = Letters[step[1]];
            if (step[0] == '+') b.CountAdditionFractionBallCapture(f);
            else b.CountRemovalFractionBallCapture(f);
        }
        Assert.Equal((leader, max, capturing), (b.FractionBaseCapture, b.MaxNumberBallsCapture, b.IsCapture));
        Assert.Same(ColorsFraction.instance!.GetSpriteFraction(leader), b.InvaderIndicator!.Sprite);
    }

    [Fact]
    public void A_new_leader_restarts_the_progress_and_an_absent_leader_freezes_it()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Blue, Fractions.Blue);
        var b = w.Base(0);
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        // Set by hand, so any change seen below comes from the counting calls and not from frames.
        b.PercentBaseCapture = 40;
        b.CountRemovalFractionBallCapture(Fractions.Blue);
        // With its last ball gone, Blue still leads with a count of 0, and its 40 percent waits
        // for it to return.
        Assert.Equal((Fractions.Blue, 0, 40), (b.FractionBaseCapture, b.MaxNumberBallsCapture, b.PercentBaseCapture));
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        Assert.Equal(40, b.PercentBaseCapture);
        b.CountAdditionFractionBallCapture(Fractions.Green);
        // Two Green balls are needed: the first only ties with the one Blue ball and changes
        // nothing.
        b.CountAdditionFractionBallCapture(Fractions.Green);
        Assert.Equal((Fractions.Green, 0), (b.FractionBaseCapture, b.PercentBaseCapture));
        Assert.Equal(0f, b.InvaderIndicatorObj!.Transform.LocalScale.X);
    }

    /// <summary>
    /// One percent needs a hundredth of the full time, and a frame adds at most one percent. For 3
    /// s that is 0.03 s: at 60 fps one frame gives 0.0167, so two are needed, 200 in all. The
    /// surplus is dropped, since carrying it over would give 180. For 4 s, 0.04 needs three frames.
    /// A bonus of 0.02 lifts a frame to 0.0367, enough for one percent. Very short times still take
    /// 100 frames.
    /// </summary>
    [Theory]
    // full capture time, frame time, player's bonus per frame -> frames until the owner changes
    [InlineData(1f, 1f / 60, 0f, 100)]
    [InlineData(0.01f, 1f / 60, 0f, 100)]
    [InlineData(3f, 1f / 60, 0f, 200)]
    [InlineData(4f, 1f / 60, 0f, 300)]
    [InlineData(3f, 1f / 60, 0.02f, 100)]
    [InlineData(3f, 1f / 30, 0f, 100)]
    public void Capture_takes_whole_frames_per_percent_and_at_least_a_hundred(float time, float frame, float bonus, int frames)
    {
        var w = Field(Fractions.Blue, Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Green);
        w.FreezeArmies();
        w.World.AmountReducedCaptureTime = bonus;
        // With one upgrade level the bonus per frame equals the row's value.
        w.Profile.ReducedCaptureTimeNumber = 1;
        var b = w.Base(0);
        b.TimeBaseCapture = time;
        for (int i = 0; i < 5; i++) b.CountAdditionFractionBallCapture(Fractions.Blue);
        w.Host.FrameTime = frame;
        int n = 0;
        // The limit of 1000 turns a capture that never finishes into a failed count instead of an
        // endless loop.
        while (b.BaseFraction == Fractions.Red && n < 1000) { w.Host.Step(); n++; }
        Assert.Equal(frames, n);
        Assert.Equal(Fractions.Blue, b.BaseFraction);
    }

    /// <summary>
    /// The frame count is 1.2 x fps / scale. At 20 fps and scale 3 each frame covers 0.15 s of game
    /// time, so 8 frames make 1.2 s.
    /// </summary>
    [Theory]
    // frames per second, time scale (the sandbox's, or the game-speed keys') -> frames that make 1.2 s of game time
    [InlineData(60f, 1f, 72)]
    [InlineData(30f, 1f, 36)]
    [InlineData(10f, 1f, 12)]
    [InlineData(60f, 0.5f, 144)]
    [InlineData(60f, 2f, 36)]
    [InlineData(60f, 3f, 24)]
    [InlineData(20f, 3f, 8)]
    public void The_capture_upgrade_gains_the_same_per_second_of_game_time_at_any_frame_rate_and_speed(float fps, float scale, int frames)
    {
        var w = Field(Fractions.Blue, Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Green);
        w.FreezeArmies();
        w.World.AmountReducedCaptureTime = 0.0015f;
        w.Profile.ReducedCaptureTimeNumber = 10;
        var b = w.Base(0);
        // A percent would take 10 s: the timer only gathers, so what it holds is what the frames credited.
        b.TimeBaseCapture = 1000f;
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        // Cleared after the ball is counted, so the timer holds only what the frames below add.
        b.TimeCurrentBaseCapture = 0;
        w.Host.FrameTime = 1f / fps;
        Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) w.Host.Step();
        // The scale is static and outlives this world. Resetting it before the assertions keeps a
        // failed check from passing it on to other tests.
        Time.TimeScale = 1f;
        // 1.2 s of game time plus the upgrade's step for each of the 72 frames that 1.2 s spans at 60 fps.
        Assert.Equal(1.2f + 72 * 0.0015f * 10, b.TimeCurrentBaseCapture, 3);
        Assert.Equal(0, b.PercentBaseCapture);
    }

    [Fact]
    public void The_home_army_defends_from_25_percent()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Green);
        w.FreezeArmies();
        var b = w.Base(0);
        // At 1 s and 60 fps each frame adds exactly one percent, so the frame number equals the
        // percentage.
        b.TimeBaseCapture = 1f;
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        w.Host.FrameTime = 1f / 60;
        for (int i = 0; i < 24; i++) w.Host.Step();
        Assert.Equal((24, false), (b.PercentBaseCapture, b.Throngle!.IsDefend));
        w.Host.Step();
        Assert.Equal((25, true), (b.PercentBaseCapture, b.Throngle.IsDefend));
        // The indicator grows in step with the progress: 25 percent gives a quarter of its full
        // scale.
        Assert.Equal(b.ScaleInvaderIndicator * 0.25f, b.InvaderIndicatorObj!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_capture_by_the_player_counts_plays_and_posts_the_chat_line()
    {
        var w = Field(Fractions.Blue, Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Green);
        var chat = HudController.instance!.TextChat!;
        Assert.Equal("", chat.Text);
        Assert.Equal(0, w.Scene.CapturedBases);
        var b = w.Base(0);
        var oldArmy = b.Throngle!;
        // Makes Blue the leader first, as it would be when a capture completes in play.
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        b.CapturedBase(Fractions.Blue);
        Assert.Equal("\n- Base lost by <#E91300>Red</color> to</color> <#00A3E9>Blue</color>", chat.Text);
        Assert.Equal(1, w.Scene.CapturedBases);
        Assert.Contains("Select", w.Sounds);
        // The base gets a new army object. The old one lives on without a base, so the link must
        // be cut on its side too.
        Assert.NotSame(oldArmy, b.Throngle);
        Assert.Equal(Fractions.Blue, b.Throngle!.Fraction);
        Assert.Same(b, b.Throngle.BaseCapturedCrowd);
        Assert.Null(oldArmy.BaseCapturedCrowd);
        // The player's base at index 1 plus the captured one; Red's only base leaves its list.
        Assert.Equal(2, w.World.BlueBasesCaptures.Count);
        Assert.Empty(w.World.RedBasesCaptures);
    }

    [Fact]
    public void A_change_of_owner_recolours_ground_parts_and_indicator()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Green);
        var palette = ColorsFraction.instance!;
        var b = w.Base(0);
        Assert.Same(palette.DarkRed, b.PlatformBase!.Ground!.Material);
        b.CapturedBase(Fractions.Orange);
        // The ground takes the dark shade of the new owner, while the other parts take the plain
        // one.
        Assert.Same(palette.DarkOrange, b.PlatformBase.Ground.Material);
        Assert.All(b.PlatformBase.AllRenderersWithMaterials, r => Assert.Same(palette.Orange, r.Material));
        Assert.All(b.AllRendererssWithMaterials, r => Assert.Same(palette.Orange, r.Material));
        Assert.Same(palette.OrangeSprite, b.DefenderIndicator!.Sprite);
    }

    [Fact]
    public void The_steered_army_is_handed_to_the_players_next_base_in_front()
    {
        var w = Field(Fractions.Blue, Fractions.Blue, Fractions.Blue, Fractions.Red, Fractions.Red);
        var lost = w.Base(0);
        var next = w.Base(1);
        var steered = lost.Throngle!;
        // The steered base and its flag are set by hand, because no step has run to choose them.
        w.World.PlayerBaseCapture = lost;
        steered.IsPlayerControlBall = true;
        // No step has run, so the two armies hold just these balls, and the merged order can be
        // checked exactly.
        var a = Enumerable.Range(0, 3).Select(k => w.PlaceBall(steered, new Vector3(k, 0.5f, -2))).ToArray();
        var b = Enumerable.Range(0, 2).Select(k => w.PlaceBall(next.Throngle!, new Vector3(k, 0.5f, 8))).ToArray();
        w.FreezeArmies();

        lost.CapturedBase(Fractions.Red);

        Assert.Same(next, w.World.PlayerBaseCapture);
        var army = next.Throngle!;
        // The steered balls come first in their own order, so the ball that led still leads. The
        // receiving army's balls follow in reverse.
        Assert.Equal(new[] { a[0], a[1], a[2], b[1], b[0] }, army.ListThrongle);
        Assert.True(army.IsPlayerControlBall);
        Assert.Equal(w.Scene.SpawnIntervalPlayerFractionBalls, army.SpawnInterval);
        // Each moved ball must point to its new army, or its death would be taken off the wrong
        // list.
        Assert.All(a, x => Assert.Same(army, x.CurrentThrongle));
        Assert.All(a, x => Assert.Equal(BattleTuning.ForceSpeed, x.ForceSpeed));
        // The old army's list keeps its three entries after the handover, yet the army is removed
        // at the next step all the same.
        Assert.Equal(3, steered.ListThrongle.Count);
        w.Steps(1);
        Assert.True(steered.IsRemoved);
        Assert.Equal(Fractions.Red, lost.Throngle!.Fraction);
    }

    [Fact]
    public void Losing_the_last_base_opens_the_defeat_window()
    {
        var w = Field(Fractions.Blue, Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Red);
        var lost = w.Base(0);
        var steered = lost.Throngle!;
        w.World.PlayerBaseCapture = lost;
        steered.IsPlayerControlBall = true;
        w.PlaceBall(steered, new Vector3(1, 0.5f, 1));

        lost.CapturedBase(Fractions.Red);

        Assert.True(HudController.instance!.WindowDefeat!.ActiveSelf);
        // Defeat stops game time by setting the scale to 0.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("NOT PLAYER BASES", DebugLog.Recent);
        Assert.Null(w.World.PlayerBaseCapture);
        Assert.False(steered.IsPlayerControlBall);
        // With no base to hand over to, the army is not replaced: it turns Red, loses the steering
        // and stays with its base.
        Assert.Equal(Fractions.Red, steered.Fraction);
        w.Steps(1);
        Assert.False(steered.IsRemoved);
    }

    [Fact]
    public void A_captured_white_base_leaves_its_balls_without_an_army()
    {
        var w = Field(Fractions.Yellow, Fractions.White, Fractions.Red, Fractions.Red, Fractions.Red);
        var white = w.Base(0);
        var army = white.Throngle!;
        // White armies do not spawn by themselves, so the balls are spawned by hand.
        for (int i = 0; i < 3; i++) army.SpawnBall();
        w.FreezeArmies();
        var balls = army.ListThrongle.ToArray();

        white.CapturedBase(Fractions.Red);
        // The capture created a new Red army, which the freeze above could not reach.
        w.FreezeArmies();
        w.Steps(1);

        Assert.True(army.IsRemoved);
        // The army object goes but its balls stay in play, unlike those of a steered army, which
        // move to the next base.
        Assert.All(balls, x => Assert.True(x.GameObject.ActiveSelf));
        var label = army.ObjCrowdInfo!.Transform.Position;
        balls[0].TakeHit();
        // A ball that dies after its army was removed still leaves that army's list, and the label
        // must not move any more.
        Assert.Equal(2, army.ListThrongle.Count);
        Assert.Equal(label, army.ObjCrowdInfo.Transform.Position);
    }

    [Fact]
    public void A_computer_army_whose_base_fell_goes_on_attacking_its_target()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Blue, Fractions.Blue);
        // This step gives the army its first ball and its target; all the other bases are Blue, so
        // the target must be Blue.
        w.Steps(1);
        var home = w.Base(0);
        var army = home.Throngle!;
        w.FreezeArmies();
        var target = army.TargetBase!;
        Assert.Equal(Fractions.Blue, target.BaseFraction);

        home.CapturedBase(Fractions.Blue);
        w.FreezeArmies();
        w.Steps(1);

        Assert.False(army.IsRemoved);
        Assert.Null(army.BaseCapturedCrowd);
        Assert.Single(army.ListThrongle);
        // The army is frozen, so its leading position is filled in by hand before the decision
        // step that reads it.
        army.FirstBallPos = army.ListThrongle[0].Transform.Position;
        army.DecisionStep();
        Assert.Same(target, army.TargetBase);
        var v = army.ListThrongle[0].RigidBody!.Velocity;
        var toward = Vector3.Normalize(target.Transform.Position - army.FirstBallPos);
        // The limit of 0.9 allows about 25 degrees, because the velocity also carries the downward
        // push that a moving ball gets.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), toward) > 0.9f);
    }

    [Fact]
    public void A_ball_counted_in_one_base_is_not_counted_out_by_another()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Blue, Fractions.Blue);
        var a = w.Base(0);
        var b = w.Base(1);
        var ball = w.PlaceBall(w.ArmyAt(0), new Vector3(0, 0.5f, 0));
        a.OnTriggerBegin(ball.GameObject);
        // The ball already belongs to base a, so base b ignores both its entry and its exit.
        // Counting the exit alone would take b below zero.
        b.OnTriggerBegin(ball.GameObject);
        b.OnTriggerEnd(ball.GameObject);
        Assert.Equal((1, 0), (a.CountCaptureRedBalls, b.CountCaptureRedBalls));
        Assert.Same(a, ball.CurrentBaseCapture);
        Assert.True(ball.IsCollide);
    }

    [Fact]
    public void A_ball_already_dead_is_not_counted_in()
    {
        var w = Field(Fractions.Yellow, Fractions.Red, Fractions.Blue, Fractions.Blue, Fractions.Blue);
        var ball = w.PlaceBall(w.ArmyAt(0), new Vector3(0, 0.5f, 0));
        // A normal ball dies at this hit, so the base meets an inactive ball, whose removal would
        // not count it out again.
        ball.TakeHit();
        w.Base(1).OnTriggerBegin(ball.GameObject);
        Assert.Equal(0, w.Base(1).CountCaptureRedBalls);
        Assert.False(ball.IsCollide);
    }

    [Fact]
    public void A_player_without_bases_who_captures_one_steers_its_new_army_with_the_steered_list()
    {
        var w = Field(Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Green, Fractions.Green);
        var b = w.Base(0);
        // Fetched before the capture to show that the new army takes over this very list object
        // and not a copy.
        var steeredList = w.Spawner.PlayerBalls;
        b.CountAdditionFractionBallCapture(Fractions.Blue);
        b.CapturedBase(Fractions.Blue);
        var army = b.Throngle!;
        Assert.True(army.IsPlayerControlBall);
        Assert.Same(steeredList, army.ListThrongle);
        Assert.Same(b, w.World.PlayerBaseCapture);
        Assert.Equal(w.Scene.SpawnIntervalPlayerFractionBalls, army.SpawnInterval);

        // A second base of his does not take the steering again.
        var second = w.Base(1);
        second.CountAdditionFractionBallCapture(Fractions.Blue);
        second.CapturedBase(Fractions.Blue);
        // Steering goes to a captured base only while the player has none; from then on, new bases
        // get ordinary armies.
        Assert.False(second.Throngle!.IsPlayerControlBall);
        Assert.Same(b, w.World.PlayerBaseCapture);
    }
}
