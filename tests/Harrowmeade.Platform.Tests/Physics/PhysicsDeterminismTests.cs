using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Platform.Tests.Solver;

public class PhysicsDeterminismTests
{
    /// <summary>Two crowds running into each other over two floors, with triggers, a sensing box and a respawn.</summary>
    private static (List<PhysicsEvent> Events, List<Vector3> Positions) RunCrowd(int workers, int parallelFrom = 0)
    {
        // Threads join from the first collider unless told otherwise, so this small crowd runs on all of them.
        using var world = new PhysicsWorld { WorkerCount = workers, ParallelMinColliders = parallelFrom };
        world.CreateBox(-1, new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10), false, 0);
        world.CreateBox(-1, new Vector3(5, -0.5f, 0), new Vector3(10, 1, 10), false, 0);
        world.CreateBox(-1, new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), true, 1);
        var bodies = new List<int>();
        for (int i = 0; i < 1200; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            int b = world.CreateBody(BodyKind.Dynamic, new Vector3(side * (3 + i / 2 % 6), 0.6f + i / 120 * 1.1f, -3 + i / 12 % 10 * 0.7f));
            world.CreateSphere(b, Vector3.Zero, 0.5f, false, 0);
            bodies.Add(b);
        }
        world.CreateBox(bodies[0], Vector3.Zero, new Vector3(4, 2, 4), true, 2);
        var events = new List<PhysicsEvent>();
        for (int s = 0; s < 120; s++)
        {
            foreach (int b in bodies)
            {
                Vector3 p = world.GetPosition(b);
                world.SetVelocity(b, new Vector3(-MathF.Sign(p.X) * 6, world.GetVelocity(b).Y, 0));
            }
            if (s == 60)
            {
                world.SetBodyActive(bodies[5], false);
                world.SetPosition(bodies[5], new Vector3(0, 3, 0));
                world.SetBodyActive(bodies[5], true);
            }
            world.Step(0.02f);
            events.AddRange(world.Events.ToArray());
        }
        return (events, bodies.Select(world.GetPosition).ToList());
    }

    [Trait("Category", "Slow")]
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(1, 4)]
    [InlineData(1, 8)]
    public void Same_scene_gives_same_events_and_positions(int workersA, int workersB)
    {
        var a = RunCrowd(workersA);
        var b = RunCrowd(workersB);

        Assert.NotEmpty(a.Events);
        Assert.Equal(a.Events, b.Events);
        Assert.Equal(a.Positions, b.Positions);
    }

    [Fact]
    public void Small_step_on_the_calling_thread_gives_what_all_workers_give()
    {
        var alone = RunCrowd(8, parallelFrom: int.MaxValue);
        var shared = RunCrowd(8);

        Assert.Equal(alone.Events, shared.Events);
        Assert.Equal(alone.Positions, shared.Positions);
    }

    /// <summary>
    /// Balls packed far closer than they fit, so every one has more neighbours within reach than half its list
    /// holds: pairs appended from other workers overflow, and the pile must still come out the same.
    /// </summary>
    private static (List<PhysicsEvent> Events, List<Vector3> Positions, int Overflows) RunSqueezed(int workers)
    {
        using var world = new PhysicsWorld { WorkerCount = workers, ParallelMinColliders = 0 };
        world.CreateBox(-1, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), false, 0);
        var bodies = new List<int>();
        for (int i = 0; i < 1000; i++)
        {
            int b = world.CreateBody(BodyKind.Dynamic, new Vector3(i % 10 * 0.35f, 0.5f + i / 100 * 0.35f, i / 10 % 10 * 0.35f));
            world.CreateSphere(b, Vector3.Zero, 0.5f, false, 0);
            bodies.Add(b);
        }
        var events = new List<PhysicsEvent>();
        int overflows = 0;
        for (int s = 0; s < 30; s++)
        {
            world.Step(0.02f);
            events.AddRange(world.Events.ToArray());
            overflows = Math.Max(overflows, world.OverflowCount);
        }
        return (events, bodies.Select(world.GetPosition).ToList(), overflows);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void Squeezed_pile_whose_lists_overflow_comes_out_the_same_on_any_worker_count(int workers)
    {
        var alone = RunSqueezed(1);
        var shared = RunSqueezed(workers);

        Assert.Equal(alone.Events, shared.Events);
        Assert.Equal(alone.Positions, shared.Positions);
        Assert.Equal(alone.Overflows, shared.Overflows);
    }

    [Fact]
    public void Events_of_a_step_are_ordered_by_collider_pair()
    {
        var (events, _) = RunCrowd(4);
        // Within the first step every ball begins on its floor; the list is ascending by pair.
        var keys = events.Select(e => ((long)e.ColliderA << 32) | (uint)e.ColliderB).ToList();
        Assert.All(events, e => Assert.True(e.ColliderA < e.ColliderB));
        Assert.True(keys.Take(1200).SequenceEqual(keys.Take(1200).Order()));
    }

    /// <summary>
    /// A world emptied and reset plays a scene exactly as a new world does, though the scene before it left
    /// freed handles in another order; one that still holds a body is not reset.
    /// </summary>
    [Fact]
    public void An_emptied_world_reset_repeats_a_new_world()
    {
        static List<PhysicsEvent> Play(PhysicsWorld world)
        {
            world.CreateBox(-1, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), false, 0);
            var bodies = new List<int>();
            for (int i = 0; i < 60; i++)
            {
                int b = world.CreateBody(BodyKind.Dynamic, new Vector3(i % 2 == 0 ? -4 : 4, 0.6f, -3 + i / 2 % 10 * 0.7f));
                world.CreateSphere(b, Vector3.Zero, 0.5f, false, 0);
                bodies.Add(b);
            }
            var events = new List<PhysicsEvent>();
            for (int s = 0; s < 60; s++)
            {
                foreach (int b in bodies) world.SetVelocity(b, new Vector3(-MathF.Sign(world.GetPosition(b).X) * 6, 0, 0));
                world.Step(0.02f);
                events.AddRange(world.Events.ToArray());
            }
            return events;
        }

        using var fresh = new PhysicsWorld { WorkerCount = 1 };
        var expected = Play(fresh);

        using var used = new PhysicsWorld { WorkerCount = 1 };
        var earlier = new List<(int Body, int Collider)>();
        for (int i = 0; i < 30; i++)
        {
            int b = used.CreateBody(BodyKind.Dynamic, new Vector3(i, 3, 0));
            earlier.Add((b, used.CreateSphere(b, Vector3.Zero, 0.5f, false, 0)));
        }
        used.Step(0.02f);
        // Freed in a shuffled order, as a scene's objects are when it unloads.
        foreach (var (b, c) in earlier.OrderBy(e => (e.Body * 7) % 30))
        {
            used.DestroyCollider(c);
            used.DestroyBody(b);
        }
        used.Step(0.02f);
        int kept = used.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        Assert.False(used.ResetWhenEmpty());
        used.DestroyBody(kept);
        Assert.True(used.ResetWhenEmpty());
        Assert.Equal(expected, Play(used));
    }
}
