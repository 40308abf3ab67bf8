/*
 * Tests contacts, triggers and resting behaviour of PhysicsWorld with balls, boxes and floors.
 * Each test builds a world of its own, places colliders with the PhysicsTestScene helpers, and
 * steps it through Run, which returns the events gathered and can call back with the step number
 * to steer bodies. Assertions then count events by kind and collider pair, and compare positions
 * and velocities with where a ball of radius 0.5 should end up. Colliders passed to CreateBox with
 * body -1 belong to no body and serve as fixed floors and walls.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

public class PhysicsContactTests
{
    [Theory]
    [InlineData(0.6f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void Ball_dropped_on_floor_begins_once_and_rests_on_top(float height)
    {
        using var world = new PhysicsWorld();
        int floor = Floor(world);
        var (body, ball) = Ball(world, new Vector3(0, height, 0));

        var events = Run(world, 300);

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, floor, ball));
        // With the count above, this rules out every other event too, so a bounce may not end the
        // contact and begin it again.
        Assert.Single(events);
        Assert.InRange(world.GetPosition(body).Y, 0.45f, 0.55f);
        Assert.InRange(world.GetVelocity(body).Y, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Ball_rolling_along_floor_begins_once_per_floor_box(float speed)
    {
        // The ball starts at x = 3 over the left box and crosses to the right one, where the seam
        // must neither repeat a contact nor lose one.
        using var world = new PhysicsWorld();
        int left = Floor(world, x: 0);
        int right = Floor(world, x: 10);
        var (body, ball) = Ball(world, new Vector3(3, 0.5f, 0));

        var events = Run(world, 400, _ =>
        {
            // Only the horizontal speed is imposed; passing the current Y back leaves gravity and
            // the floor's push in effect. Past x = 13 the ball is braked so that it stays on the
            // right box.
            Vector3 v = world.GetVelocity(body);
            if (world.GetPosition(body).X < 13)
                world.SetVelocity(body, new Vector3(speed, v.Y, 0));
            else
                world.SetVelocity(body, new Vector3(0, v.Y, 0));
        });

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, left, ball));
        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, right, ball));
        Assert.Equal(2, events.Count);
        Assert.True(world.GetPosition(body).X > 12);
    }

    [Fact]
    public void Two_dynamic_balls_push_each_other_apart_and_begin_once()
    {
        using var world = new PhysicsWorld();
        int floor = Floor(world);
        var (a, ca) = Ball(world, new Vector3(-2, 0.5f, 0));
        var (b, cb) = Ball(world, new Vector3(2, 0.5f, 0));

        // Both keep driving into each other, as ordered balls do.
        var events = Run(world, 150, _ =>
        {
            world.SetVelocity(a, new Vector3(3, world.GetVelocity(a).Y, 0));
            world.SetVelocity(b, new Vector3(-3, world.GetVelocity(b).Y, 0));
        });

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, ca, cb));
        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, floor, ca));
        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, floor, cb));
        float distance = Vector3.Distance(world.GetPosition(a), world.GetPosition(b));
        // Touching centres lie two radii, 1 unit, apart; the steady drive may squeeze or part them
        // by 0.05 at most.
        Assert.InRange(distance, 0.95f, 1.05f);
    }

    /// <summary>Without gravity the balls come to rest exactly touching (gap about 0, either sign); that is a contact.</summary>
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(1f, 0.75f)]
    public void Balls_stopped_against_each_other_begin_once(float speed, float start)
    {
        // In the first case the centres are 4 apart, leaving a gap of 3 that closes at 6 units per
        // second, so they meet after half a second. Equal and opposite speeds must cancel to zero.
        using var world = new PhysicsWorld();
        var (a, ca) = Ball(world, new Vector3(-start, 0, 0));
        var (b, cb) = Ball(world, new Vector3(start, 0, 0));
        world.SetUseGravity(a, false);
        world.SetUseGravity(b, false);
        world.SetVelocity(a, new Vector3(speed, 0, 0));
        world.SetVelocity(b, new Vector3(-speed, 0, 0));

        var events = Run(world, 150);

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, ca, cb));
        Assert.Single(events);
        Assert.Equal(0f, world.GetVelocity(a).X, 3);
    }

    [Fact]
    public void Kinematic_body_pushes_dynamic_ball_but_is_not_pushed()
    {
        using var world = new PhysicsWorld();
        Floor(world);
        var (pusher, _) = Ball(world, new Vector3(-3, 0.5f, 0), BodyKind.Kinematic);
        var (ball, _) = Ball(world, new Vector3(0, 0.5f, 0));

        // The step number runs from 0 to 99, so the pusher ends at -3 + 4.95 = 1.95. The ball must
        // then be at 2.9 or beyond, a touching distance of 1 less 0.05 of tolerance.
        Run(world, 100, s => world.SetPosition(pusher, new Vector3(-3 + s * 0.05f, 0.5f, 0)));

        // Compared exactly: any push from the ball, however small, would shift the pusher off the
        // position last set.
        Assert.Equal(new Vector3(-3 + 99 * 0.05f, 0.5f, 0), world.GetPosition(pusher));
        Assert.True(world.GetPosition(ball).X >= world.GetPosition(pusher).X + 0.95f);
    }

    [Fact]
    public void Trigger_never_pushes_and_solid_pairs_without_dynamic_body_give_no_contact()
    {
        using var world = new PhysicsWorld();
        int floor = Floor(world);
        // At height 0.3 the ball reaches 0.2 into the floor, deep enough that a solid dynamic ball
        // would be pushed out. With gravity off as well, an unchanged position shows that nothing
        // acted on it.
        var (body, trigger) = Ball(world, new Vector3(0, 0.3f, 0), trigger: true);
        // Equally deep in the floor but solid: neither side is dynamic, so the overlap must give
        // no contact and no movement.
        var (kin, kinCol) = Ball(world, new Vector3(3, 0.3f, 0), BodyKind.Kinematic);
        world.SetUseGravity(body, false);

        var events = Run(world, 20);

        Assert.Equal(new Vector3(0, 0.3f, 0), world.GetPosition(body));
        Assert.Equal(1, events.Count(PhysicsEventKind.TriggerEnter, floor, trigger));
        Assert.Equal(0, events.Count(PhysicsEventKind.ContactBegin, floor, kinCol));
        Assert.Equal(new Vector3(3, 0.3f, 0), world.GetPosition(kin));
    }

    [Fact]
    public void Resting_pile_does_not_begin_again()
    {
        using var world = new PhysicsWorld();
        Floor(world);
        // Walls keep the pile together.
        world.CreateBox(-1, new Vector3(-2.5f, 2, 0), new Vector3(1, 4, 6), false, 0);
        world.CreateBox(-1, new Vector3(2.5f, 2, 0), new Vector3(1, 4, 6), false, 0);
        world.CreateBox(-1, new Vector3(0, 2, -2.5f), new Vector3(6, 4, 1), false, 0);
        world.CreateBox(-1, new Vector3(0, 2, 2.5f), new Vector3(6, 4, 1), false, 0);
        // Layers of 4 by 4, spaced 1.1 apart in height. Ball 59, for example, starts at (1.5, 3.9,
        // 0.5). The outer balls just touch the walls, whose inner faces are at 2 and -2.
        for (int i = 0; i < 60; i++)
            Ball(world, new Vector3(-1.5f + i % 4, 0.6f + i / 16 * 1.1f, -1.5f + i / 4 % 4));

        // The events of these steps are dropped, since first contacts are expected while the pile
        // settles; only the next 200 steps must be free of new ones.
        Run(world, 300);
        var later = Run(world, 200);

        Assert.Equal(0, later.Count(PhysicsEventKind.ContactBegin));
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-60f)]
    [InlineData(-150f)]
    public void Fast_ball_on_a_thin_floor_lands_on_top_instead_of_passing_through(float fall)
    {
        using var world = new PhysicsWorld();
        // Top at y = 0, a tenth of a unit thick: one step of the fall carries the ball's centre past its underside.
        world.CreateBox(-1, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), false, 0);
        var (body, _) = Ball(world, new Vector3(1, 0.6f, 2));
        // Without gravity the speed set below changes only through contact, so the final velocity
        // shows whether the floor really stopped the ball.
        world.SetUseGravity(body, false);
        world.SetVelocity(body, new Vector3(0, fall, 0));

        world.Step(Dt);
        Run(world, 20);

        Assert.InRange(world.GetPosition(body).Y, 0.45f, 0.55f);
        // The height alone could be met by a ball caught in passing; this also requires that it no
        // longer moves down.
        Assert.True(world.GetVelocity(body).Y >= -0.01f, $"still falling at {world.GetVelocity(body).Y}");
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Crowd_converging_on_one_point_never_falls_through_the_floor()
    {
        using var world = new PhysicsWorld();
        // Nine floors in a 3 by 3 grid, so the crowd also crosses seams while it presses inwards.
        for (int x = -1; x <= 1; x++)
        {
            for (int z = -1; z <= 1; z++)
                Floor(world, x * 10, z * 10);
        }
        // Each layer holds 25 by 25 = 625 balls, one unit apart and centred on the origin, so 2000
        // balls fill three layers and put 125 in a fourth.
        var bodies = new List<int>();
        for (int i = 0; i < 2000; i++)
            bodies.Add(Ball(world, new Vector3(-12 + i % 25, 0.6f + i / 625 * 1.1f, -12 + i / 25 % 25)).Body);

        float lowest = float.MaxValue;
        for (int s = 0; s < 300; s++)
        {
            foreach (int b in bodies)
            {
                Vector3 p = world.GetPosition(b);
                Vector3 d = new(-p.X, 0, -p.Z);
                float len = d.Length();
                // Scales the direction to the centre to a speed of 10: from (3, y, 4) the offset
                // (-3, 0, -4) has length 5 and becomes (-6, 0, -8). Within 0.25 of the centre the
                // ball is halted, which also avoids dividing by zero.
                Vector3 v = len > 0.25f ? d * (10 / len) : Vector3.Zero;
                world.SetVelocity(b, new Vector3(v.X, world.GetVelocity(b).Y, v.Z));
            }
            world.Step(Dt);
            // Checked after every step, so a ball that sinks and is pushed back up later still
            // counts.
            foreach (int b in bodies)
                lowest = MathF.Min(lowest, world.GetPosition(b).Y);
        }

        Assert.True(lowest > 0.45f, $"lowest ball centre {lowest}");
        // Guards the test itself: a crowd lying flat would have its centres near 0.5 and would
        // hardly load the floor.
        Assert.True(bodies.Max(b => world.GetPosition(b).Y) > 2f, "the crowd should pile up");
    }
}
