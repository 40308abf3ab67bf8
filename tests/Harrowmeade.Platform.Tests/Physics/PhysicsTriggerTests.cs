/*
 * Drives PhysicsWorld directly, without game objects, and checks the trigger and contact events it
 * reports. Each test builds a small scene of floors, boxes and balls, passes it to Run with a step
 * count and, where needed, a callback that steers a body as the steps go by, then examines the
 * returned events. Collider handles identify the pair in an event, while body handles are used to
 * move bodies and read them back.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

public class PhysicsTriggerTests
{
    public static TheoryData<bool, BodyKind> Movers => new()
    {
        { true, BodyKind.Kinematic },
        { false, BodyKind.Kinematic },
        { true, BodyKind.Dynamic },
        { false, BodyKind.Dynamic },
    };

    /// <summary>A ball passes through a static trigger (box or sphere): one enter, one exit, in that order.</summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void Ball_passing_through_static_trigger_enters_and_exits_once(bool boxTrigger, BodyKind kind)
    {
        using var world = new PhysicsWorld();
        // With -1 in place of a body the collider is static and placed in world space. Both shapes
        // span x from -3 to 3 at the ball's height, so a start at x = -6 is well outside.
        int trigger = boxTrigger
            ? world.CreateBox(-1, new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), true, 0)
            : world.CreateSphere(-1, new Vector3(0, 0.5f, 0), 3, true, 0);
        var (body, ball) = Ball(world, new Vector3(-6, 0.5f, 0), kind);
        world.SetUseGravity(body, false);

        var events = Run(world, 120, s =>
        {
            // A kinematic body is placed step by step, 0.1 at a time; a dynamic one is given a
            // velocity, renewed so that nothing slows it.
            if (kind == BodyKind.Kinematic)
                world.SetPosition(body, new Vector3(-6 + s * 0.1f, 0.5f, 0));
            else
                world.SetVelocity(body, new Vector3(5, 0, 0));
        });

        Assert.Equal(
            [PhysicsEventKind.TriggerEnter, PhysicsEventKind.TriggerExit],
            events.Select(e => e.Event.Kind));
        // An event names the lower collider handle first, whichever of the two moved.
        Assert.All(events, e => Assert.Equal((Math.Min(trigger, ball), Math.Max(trigger, ball)), (e.Event.ColliderA, e.Event.ColliderB)));
    }

    [Fact]
    public void Kinematic_visibility_sphere_moving_over_static_triggers_enters_and_exits_each_once()
    {
        using var world = new PhysicsWorld();
        var bases = new int[5];
        for (int i = 0; i < bases.Length; i++)
            bases[i] = world.CreateBox(-1, new Vector3(i * 20, 0.5f, 0), new Vector3(6, 1, 6), true, 1);
        int camera = world.CreateBody(BodyKind.Kinematic, new Vector3(-40, 10, 0));
        int sphere = world.CreateSphere(camera, Vector3.Zero, 12, true, 2);

        // The sphere's centre is 9 above the box tops, so its radius of 12 reaches sqrt(144 - 81),
        // about 7.9, sideways at that height. A base is therefore sensed within about 10.9 of its
        // centre, and the 180 units of travel clear the last one at x = 80.
        var events = Run(world, 300, s => world.SetPosition(camera, new Vector3(-40 + s * 0.6f, 10, 0)));

        foreach (int b in bases)
        {
            Assert.Equal(1, events.Count(PhysicsEventKind.TriggerEnter, b, sphere));
            Assert.Equal(1, events.Count(PhysicsEventKind.TriggerExit, b, sphere));
            int enter = events.First(e => e.Event.Kind == PhysicsEventKind.TriggerEnter && e.Event.ColliderA == b).Step;
            int exit = events.First(e => e.Event.Kind == PhysicsEventKind.TriggerExit && e.Event.ColliderA == b).Step;
            Assert.True(enter < exit);
        }
        // Five bases with two events apiece; a larger total would mean a repeat or an unexpected
        // pair.
        Assert.Equal(10, events.Count);
    }

    [Fact]
    public void Static_trigger_over_static_floor_gives_no_events()
    {
        using var world = new PhysicsWorld();
        Floor(world);
        world.CreateBox(-1, new Vector3(0, 0, 0), new Vector3(6, 1, 6), true, 0);

        Assert.Empty(Run(world, 5));
    }

    [Fact]
    public void Trigger_on_body_senses_other_balls_and_does_not_push_them()
    {
        using var world = new PhysicsWorld();
        Floor(world);
        var (leader, _) = Ball(world, new Vector3(0, 0.5f, 0));
        // On a body the position is an offset from it, so the sensor reaches x = 2 and covers the
        // ball at 1.5, while the two solid balls stay apart.
        int sensor = world.CreateBox(leader, Vector3.Zero, new Vector3(4, 2, 4), true, 0);
        var (other, otherBall) = Ball(world, new Vector3(1.5f, 0.5f, 0));

        var events = Run(world, 10);

        Assert.Equal(1, events.Count(PhysicsEventKind.TriggerEnter, sensor, otherBall));
        // Y is overwritten before comparing, so settling on the floor is ignored but a sideways
        // push would fail.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), world.GetPosition(other) with { Y = 0.5f });
    }

    [Fact]
    public void Large_and_small_solid_balls_meet_and_begin_once()
    {
        using var world = new PhysicsWorld();
        int floor = Floor(world);
        var (big, bigBall) = Ball(world, new Vector3(-3, 1.5f, 0), radius: 1.5f);
        var (small, smallBall) = Ball(world, new Vector3(2, 0.5f, 0));

        // X speed is renewed to keep the ball pressing on, while Y is kept so that gravity and the
        // floor still act.
        var events = Run(world, 150, _ => world.SetVelocity(big, new Vector3(2, world.GetVelocity(big).Y, 0)));

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, bigBall, smallBall));
        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, floor, bigBall));
        Assert.InRange(world.GetPosition(big).Y, 1.4f, 1.6f);
        // The radii add up to 2, so this allows at most 0.1 of overlap.
        Assert.True(Vector3.Distance(world.GetPosition(big), world.GetPosition(small)) > 1.9f);
    }
}
