/*
 * Checks how a held mouse button or a touch on the field sets the target the player's army runs
 * to, and how autoplay takes that control away. Tests put pointer or touch input into the host,
 * step a frame, and read Interaction's PositionEndedTouch. Expected points come from SolidHit,
 * which casts its own ray through the same camera and rounds it to the replay's grid. The camera
 * glides between frames, so such a cast has to follow directly on the step it is compared with.
 */
using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Control;

/// <summary>
/// Mouse cases run on a desktop rig and touch cases on a mobile one, since the two kinds of input
/// follow different rules over widgets and at long range.
/// </summary>
public class SteeringTests
{
    /// <summary>
    /// The middle of the rig's 1280 x 720 screen.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Runs no frames after loading, so that a test can still see the target at the origin before
    /// the army's first step. Callers step the match themselves.
    /// </summary>
    private static MatchRig Match(bool mobile = false)
    {
        var rig = new MatchRig(seed: 5, mobile: mobile);
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        return rig;
    }

    private static Interaction Steering => Interaction.instance!;

    /// <summary>
    /// Where a ray through the screen point meets the first solid collider, from the camera as it stands now, on the
    /// replay's grid of points: the steering aims exactly there, so a recording holds exactly what was played.
    /// </summary>
    private static Vector3 SolidHit(Vector2 screenPoint)
    {
        // Fails at once when nothing solid is hit, so a comparison never runs against an empty
        // hit.
        Assert.True(Physics.Raycast(Steering.cam!.ScreenPointToRay(screenPoint), out var hit, Interaction.MouseRayDistance, hitTriggers: false));
        return ReplayFile.QuantisePoint(hit.Point);
    }

    /// <summary>
    /// Puts a 400 x 400 button over the middle of the screen on a canvas of its own. Callers step a
    /// frame afterwards so that it is laid out before the press.
    /// </summary>
    private static void CoverCentreWithButton()
    {
        var canvas = new GameObject("TestCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var go = new GameObject("Big", canvas.Transform);
        go.AddComponent<RectTransform>().Pin(new(0.5f, 0.5f), new(400, 400), Vector2.Zero);
        go.AddComponent<Button>();
    }

    [Fact]
    public void The_target_starts_at_the_origin_and_the_armys_first_step_holds_it_at_its_own_first_ball()
    {
        var rig = Match();
        Assert.Equal(Vector3.Zero, Steering.PositionEndedTouch);
        Assert.False(Steering.IsEndedTouch);
        Assert.True(rig.Host.RunUntil(() => BallController.instance!.PlayerBalls.Count > 0, 5));
        var balls = BallController.instance!.PlayerBalls;
        Assert.NotEmpty(balls);
        Assert.True(Steering.IsEndedTouch);
        Assert.Equal(balls[0].CurrentThrongle!.FirstBallPos, Steering.PositionEndedTouch);
    }

    [Fact]
    public void Holding_the_button_over_the_field_moves_the_target_and_releasing_keeps_it()
    {
        var rig = Match();
        rig.Host.RunFrames(3);
        var held = Steering.PositionEndedTouch;
        rig.Host.Input.SetPointer(Centre);
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Step();
        Assert.True(Steering.MouseIsDown);
        var first = Steering.PositionEndedTouch;
        Assert.NotEqual(held, first);
        // The target lies on the ground or on something low standing on it; a hit on a distant or
        // high collider would fall outside this range.
        Assert.InRange(first.Y, -0.01f, 1.5f);
        // The cursor floats 0.1 above the target.
        Assert.Equal(first + new Vector3(0, 0.1f, 0), Steering.CursorMoveBalls!.Transform.Position);

        // Still held: the target follows the pointer.
        rig.Host.Input.SetPointer(Centre + new Vector2(120, 60));
        rig.Host.Step();
        Assert.Equal(SolidHit(Centre + new Vector2(120, 60)), Steering.PositionEndedTouch);
        Assert.NotEqual(first, Steering.PositionEndedTouch);

        // The release frame still casts once, from where the camera has glided to.
        rig.Host.Input.SetMouseButton(0, false);
        rig.Host.Step();
        Assert.False(Steering.MouseIsDown);
        var second = Steering.PositionEndedTouch;
        // Moves the pointer far off with the button up. If steering still read the pointer, the
        // target would change within these five frames.
        rig.Host.Input.SetPointer(new Vector2(10, 700));
        rig.Host.RunFrames(5);
        Assert.Equal(second, Steering.PositionEndedTouch);

        // Every ball of the steered army heads for the target.
        foreach (var ball in BallController.instance!.PlayerBalls)
        {
            var v = ball.RigidBody!.Velocity;
            var toward = second - ball.Transform.Position;
            Assert.True(v.X * toward.X + v.Z * toward.Z > 0);
        }
    }

    /// <summary>
    /// The press stays down for three frames, so this also covers the frames after the first: a
    /// press that began on the button must not turn into steering while it is held.
    /// </summary>
    [Fact]
    public void A_press_that_starts_on_a_widget_does_not_steer_on_the_desktop()
    {
        var rig = Match();
        rig.Host.RunFrames(2);
        CoverCentreWithButton();
        rig.Host.Step();
        var before = Steering.PositionEndedTouch;
        rig.Host.Input.SetPointer(Centre);
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.RunFrames(3);
        Assert.False(Steering.MouseIsDown);
        Assert.Equal(before, Steering.PositionEndedTouch);
    }

    [Fact]
    public void A_touch_steers_even_over_a_widget_and_ending_it_keeps_the_target()
    {
        var rig = Match(mobile: true);
        rig.Host.RunFrames(2);
        CoverCentreWithButton();
        rig.Host.Step();
        var before = Steering.PositionEndedTouch;
        // The touch arrives already in its Moved phase, without a Began before it, and steers all
        // the same.
        rig.Host.Input.SetTouches([new Touch(0, Centre, TouchPhase.Moved)]);
        rig.Host.Step();
        Assert.False(Steering.IsEndedTouch);
        Assert.False(Steering.MouseIsDown);
        var target = Steering.PositionEndedTouch;
        Assert.NotEqual(before, target);

        rig.Host.Input.SetTouches([new Touch(0, Centre, TouchPhase.Ended)]);
        rig.Host.Step();
        Assert.True(Steering.IsEndedTouch);
        rig.Host.RunFrames(3);
        Assert.Equal(target, Steering.PositionEndedTouch);
    }

    /// <summary>
    /// The touches are handled in list order. In the first list the last entry has only just begun
    /// and is passed over, so the moved touch before it wins. In the second list touch 0 stands
    /// after touch 1 and wins, which shows that the position in the list counts, not the finger's
    /// number.
    /// </summary>
    [Fact]
    public void With_several_touches_the_last_one_that_hits_wins()
    {
        var rig = Match(mobile: true);
        rig.Host.RunFrames(2);
        rig.Host.Input.SetTouches([new Touch(0, Centre, TouchPhase.Moved)]);
        rig.Host.Step();
        var alone = Steering.PositionEndedTouch;
        rig.Host.Input.SetTouches([new Touch(0, Centre, TouchPhase.Stationary), new Touch(1, Centre + new Vector2(150, 80), TouchPhase.Moved), new Touch(2, Centre, TouchPhase.Began)]);
        rig.Host.Step();
        Assert.NotEqual(alone, Steering.PositionEndedTouch);
        Assert.Equal(SolidHit(Centre + new Vector2(150, 80)), Steering.PositionEndedTouch);
        rig.Host.Input.SetTouches([new Touch(1, Centre + new Vector2(150, 80), TouchPhase.Stationary), new Touch(0, Centre, TouchPhase.Stationary)]);
        rig.Host.Step();
        Assert.Equal(SolidHit(Centre), Steering.PositionEndedTouch);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_mouse_reaches_a_hundred_units_while_a_touch_has_no_limit(bool mobile, bool reaches)
    {
        var rig = Match(mobile);
        rig.Host.RunFrames(2);
        // Lift the camera (and hold it there) so that the field lies far beyond the mouse's reach.
        CameraControl.instance!.FollowSharpness = 0;
        // Places the camera 200 up and 200 / tan 58° = 125 back, so that a view tilted 58 degrees
        // looks at (5, 0, 5). The ground is then 200 / sin 58° = 236 units away along the ray,
        // well past the mouse's hundred.
        CameraControl.instance.Transform.Position = new Vector3(5, 200, 5 - 200 / MathF.Tan(58 * MathF.PI / 180));
        var before = Steering.PositionEndedTouch;
        if (mobile) rig.Host.Input.SetTouches([new Touch(0, Centre, TouchPhase.Moved)]);
        else
        {
            rig.Host.Input.SetPointer(Centre);
            rig.Host.Input.SetMouseButton(0, true);
        }
        rig.Host.Step();
        Assert.Equal(reaches, before != Steering.PositionEndedTouch);
    }

    [Fact]
    public void The_ray_passes_through_trigger_volumes_to_the_ground()
    {
        var rig = Match();
        rig.Host.RunFrames(2);
        var cam = Steering.cam!;
        var ray = cam.ScreenPointToRay(Centre);
        // Without the hitTriggers argument the cast stops at triggers as well. This first shows
        // that a trigger does stand in the way; otherwise the rest would prove nothing.
        Assert.True(Physics.Raycast(ray, out var withTriggers, Interaction.MouseRayDistance));
        Assert.True(withTriggers.Collider.IsTrigger, "the visibility sphere or a base volume is met first");
        rig.Host.Input.SetPointer(Centre);
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Step();
        // Casts again after the step, as the camera may have moved since the first ray.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(Centre), out var solid, Interaction.MouseRayDistance, hitTriggers: false));
        Assert.False(solid.Collider.IsTrigger);
        Assert.Equal(ReplayFile.QuantisePoint(solid.Point), Steering.PositionEndedTouch);
    }
}

/// <summary>
/// Plays the same seeded match with and without autoplay and compares who makes the army's
/// decisions.
/// </summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_autoplay_the_steered_army_runs_the_computers_decisions_and_steering_moves_only_the_cursor(bool autoplay)
    {
        var rig = new MatchRig(seed: 5, options: new RunOptions { Autoplay = autoplay });
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        var army = rig.World.PlayerBaseCapture!.Throngle!;
        // Lowers the number of balls needed for an attack to 2, so that the army can reach it
        // within the four game seconds below.
        army.BallsCountForAttackBase = 2;
        rig.Host.RunGameSeconds(4, maxFrames: 60 * 6);
        // The army counts as the player's in both modes. Only the two flags after this tell them
        // apart: the computer's ball count is reached in autoplay alone, and the player's movement
        // starts only without it.
        Assert.True(army.IsPlayerControlBall);
        Assert.Equal(autoplay, army.IsMinCountBallsForAttackReached);
        Assert.Equal(!autoplay, army.IsStartMovePlayer);
    }
}
