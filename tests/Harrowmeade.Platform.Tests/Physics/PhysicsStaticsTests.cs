using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

/// <summary>The statics' part of the coarse grid is kept between steps; the large colliders find what is near them by cell.</summary>
public class PhysicsStaticsTests
{
    public enum Change { Moved, Shrunk, Disabled, Destroyed }

    /// <summary>
    /// A ball rests on a floor, then the floor changes so it no longer holds the ball: the ball must fall in the
    /// next steps (a grid kept from before the change would still hold it up), and the grid is made once more.
    /// </summary>
    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Shrunk)]
    [InlineData(Change.Disabled)]
    [InlineData(Change.Destroyed)]
    public void Changed_floor_is_seen_from_the_next_step(Change change)
    {
        using var world = new PhysicsWorld();
        int floor = Floor(world);
        Floor(world, x: 40);
        var (body, _) = Ball(world, new Vector3(0, 0.5f, 0));
        Run(world, 30);
        Assert.InRange(world.GetPosition(body).Y, 0.45f, 0.55f);
        int builds = world.StaticGridBuilds;

        switch (change)
        {
            case Change.Moved: world.SetBox(floor, new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10)); break;
            case Change.Shrunk: world.SetBox(floor, new Vector3(4, -0.5f, 0), new Vector3(1, 1, 1)); break;
            case Change.Disabled: world.SetColliderEnabled(floor, false); break;
            case Change.Destroyed: world.DestroyCollider(floor); break;
        }
        Run(world, 30);

        Assert.True(world.GetPosition(body).Y < -1f, $"the ball stayed at {world.GetPosition(body).Y}");
        Assert.Equal(builds + 1, world.StaticGridBuilds);
    }

    [Fact]
    public void Floor_added_under_a_falling_ball_catches_it_and_unchanged_statics_are_not_registered_again()
    {
        using var world = new PhysicsWorld();
        Floor(world, x: 40);
        var (body, _) = Ball(world, new Vector3(0, 3f, 0));
        int floor = -1;
        Run(world, 120, s =>
        {
            if (s == 5)
                floor = Floor(world);
            // The scene pushes every collider of a moved transform again, most often with the shape it had.
            if (floor >= 0)
                world.SetBox(floor, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        });

        Assert.InRange(world.GetPosition(body).Y, 0.45f, 0.55f);
        Assert.Equal(2, world.StaticGridBuilds);
    }

    /// <summary>
    /// A large trigger box over a field of small static pads and a second large box: it must meet exactly the
    /// pads and the box its bounds overlap, whether it covers a few coarse cells or most of the field.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(3f, 7f, -5f)]
    [InlineData(45f, 10f, 3f)]
    public void Large_trigger_meets_the_pads_and_large_boxes_it_overlaps(float half, float x, float z)
    {
        using var world = new PhysicsWorld();
        var pads = new List<(int Collider, Vector3 At)>();
        for (int i = -12; i <= 12; i++)
        {
            for (int j = -12; j <= 12; j++)
            {
                var at = new Vector3(i * 4.1f, 0.5f, j * 4.1f);
                pads.Add((world.CreateBox(-1, at, new Vector3(1, 1, 1), true, 1), at));
            }
        }
        int body = world.CreateBody(BodyKind.Dynamic, new Vector3(x, 0.5f, z));
        world.SetUseGravity(body, false);
        int big = world.CreateBox(body, Vector3.Zero, new Vector3(2 * half, 1, 2 * half), true, 2);
        int otherBody = world.CreateBody(BodyKind.Kinematic, new Vector3(x + half + 2.5f, 0.5f, z));
        int other = world.CreateBox(otherBody, Vector3.Zero, new Vector3(6, 1, 6), true, 3);
        int farBody = world.CreateBody(BodyKind.Kinematic, new Vector3(x - half - 10f, 0.5f, z));
        int far = world.CreateBox(farBody, Vector3.Zero, new Vector3(6, 1, 6), true, 3);

        var events = Run(world, 1);

        var met = events.Where(e => e.Event.Kind == PhysicsEventKind.TriggerEnter && (e.Event.ColliderA == big || e.Event.ColliderB == big))
            .Select(e => e.Event.ColliderA == big ? e.Event.ColliderB : e.Event.ColliderA).ToHashSet();
        var expected = pads.Where(p => MathF.Abs(p.At.X - x) < half + 0.5f && MathF.Abs(p.At.Z - z) < half + 0.5f)
            .Select(p => p.Collider).Append(other).ToHashSet();
        Assert.Equal(expected.Order(), met.Order());
        Assert.DoesNotContain(far, met);
    }
}
