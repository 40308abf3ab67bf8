/*
 * Takes bodies and colliders out of a running world and checks which events follow. Most tests
 * start from RestingBall, where a contact and a trigger overlap have already begun, then switch
 * off, move or destroy one side and step again. No end or exit may be reported for the lost pairs,
 * and a return must report a new begin or enter. The later tests cover when freed handles come
 * back, which handles are rejected, and how an abandoned world lets go of its threads.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

/// <summary>Deactivation, disabling, destruction and handle reuse: pairs are forgotten silently and begin afresh.</summary>
public class PhysicsLifecycleTests
{
    public enum Cut { BodyInactive, ColliderDisabled }

    /// <summary>
    /// Switches the ball off by either route, so one test body covers both; the handle that the
    /// chosen cut does not need is ignored.
    /// </summary>
    private static void SetTakingPart(PhysicsWorld world, Cut cut, int body, int collider, bool on)
    {
        if (cut == Cut.BodyInactive)
            world.SetBodyActive(body, on);
        else
            world.SetColliderEnabled(collider, on);
    }

    /// <summary>A ball resting on the floor and inside a trigger volume.</summary>
    private static (PhysicsWorld World, int Floor, int Volume, int Body, int Ball) RestingBall()
    {
        var world = new PhysicsWorld();
        int floor = Floor(world);
        int volume = world.CreateBox(-1, new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), true, 1);
        var (body, ball) = Ball(world, new Vector3(0, 0.5f, 0));
        // Five steps but one event per pair: a lasting overlap is reported when it starts and not
        // repeated. The tests rely on this quiet state, since later events can then come only from
        // what they change.
        var first = Run(world, 5);
        Assert.Equal(1, first.Count(PhysicsEventKind.ContactBegin, floor, ball));
        Assert.Equal(1, first.Count(PhysicsEventKind.TriggerEnter, volume, ball));
        // The world is handed over undisposed, so the caller has to wrap it in a using block.
        return (world, floor, volume, body, ball);
    }

    [Theory]
    [InlineData(Cut.BodyInactive)]
    [InlineData(Cut.ColliderDisabled)]
    public void Deactivated_gives_no_events_and_begins_again_when_reactivated(Cut cut)
    {
        var (world, floor, volume, body, ball) = RestingBall();
        using (world)
        {
            SetTakingPart(world, cut, body, ball, false);
            Assert.Empty(Run(world, 5));
            // The ray passes through the ball's place, and triggers are not hit, so reaching the
            // floor shows that the ball is out of raycasts too.
            Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, false, uint.MaxValue, out RayHit hit));
            Assert.Equal(floor, hit.Collider);

            SetTakingPart(world, cut, body, ball, true);
            world.Step(Dt);

            // Events name the lower handle first, hence Min and Max. Sorting by kind makes the
            // comparison independent of the order in which the step lists the two pairs.
            Assert.Equal(
                [new PhysicsEvent(PhysicsEventKind.ContactBegin, Math.Min(floor, ball), Math.Max(floor, ball)),
                 new PhysicsEvent(PhysicsEventKind.TriggerEnter, Math.Min(volume, ball), Math.Max(volume, ball))],
                world.Events.ToArray().OrderBy(e => e.Kind));
            Assert.Empty(Run(world, 5));
        }
    }

    [Theory]
    [InlineData(Cut.BodyInactive)]
    [InlineData(Cut.ColliderDisabled)]
    public void Deactivated_and_reactivated_between_steps_begins_afresh(Cut cut)
    {
        var (world, floor, volume, body, ball) = RestingBall();
        using (world)
        {
            SetTakingPart(world, cut, body, ball, false);
            SetTakingPart(world, cut, body, ball, true);
            world.Step(Dt);

            // No step ran while the ball was off, yet both pairs begin again. The length of 2 also
            // rules out an end or exit for the old pairs.
            Assert.Equal(2, world.Events.Length);
            Assert.Contains(new PhysicsEvent(PhysicsEventKind.ContactBegin, Math.Min(floor, ball), Math.Max(floor, ball)), world.Events.ToArray());
            Assert.Contains(new PhysicsEvent(PhysicsEventKind.TriggerEnter, Math.Min(volume, ball), Math.Max(volume, ball)), world.Events.ToArray());
        }
    }

    [Fact]
    public void Pooled_ball_dies_and_respawns_elsewhere_begins_there_without_exit_here()
    {
        var (world, floor, volume, body, ball) = RestingBall();
        using (world)
        {
            // This floor spans x from 25 to 35, well clear of the first one, which ends at 5.
            int farFloor = Floor(world, x: 30);
            SetTakingPart(world, Cut.BodyInactive, body, ball, false);
            world.SetPosition(body, new Vector3(30, 0.5f, 0));
            SetTakingPart(world, Cut.BodyInactive, body, ball, true);
            world.Step(Dt);

            // Comparing the whole list proves both halves: a begin on the far floor, and no end or
            // exit for the floor and volume left behind.
            Assert.Equal([new PhysicsEvent(PhysicsEventKind.ContactBegin, Math.Min(farFloor, ball), Math.Max(farFloor, ball))], world.Events.ToArray());
            _ = floor;
            _ = volume;
        }
    }

    [Fact]
    public void Destroyed_trigger_partner_gives_no_exit_and_reused_handle_enters_afresh()
    {
        var (world, _, volume, body, ball) = RestingBall();
        using (world)
        {
            world.DestroyBody(body);
            world.DestroyCollider(ball);
            // These steps check the silence and also make the freed handles available again, which
            // the equality checks below need.
            Assert.Empty(Run(world, 3));

            var (newBody, newBall) = Ball(world, new Vector3(0, 0.5f, 0));
            Assert.Equal(ball, newBall);
            Assert.Equal(body, newBody);
            world.Step(Dt);

            // The new ball has the old number in the same place, so a pair remembered from the old
            // ball would suppress this enter.
            Assert.Contains(new PhysicsEvent(PhysicsEventKind.TriggerEnter, Math.Min(volume, newBall), Math.Max(volume, newBall)), world.Events.ToArray());
        }
    }

    [Fact]
    public void Destroyed_trigger_volume_gives_no_exit_and_its_reused_handle_enters_afresh()
    {
        var (world, _, volume, _, ball) = RestingBall();
        using (world)
        {
            world.DestroyCollider(volume);
            Assert.Empty(Run(world, 3));

            int again = world.CreateSphere(-1, new Vector3(0, 0.5f, 0), 2, true, 1);
            Assert.Equal(volume, again);
            world.Step(Dt);

            // The ball never left the floor, so its contact does not begin again and the enter is
            // the sole event.
            Assert.Equal([new PhysicsEvent(PhysicsEventKind.TriggerEnter, Math.Min(again, ball), Math.Max(again, ball))], world.Events.ToArray());
        }
    }

    [Fact]
    public void Destroyed_body_leaves_its_colliders_inert_until_they_are_destroyed()
    {
        var (world, floor, _, body, ball) = RestingBall();
        using (world)
        {
            world.DestroyBody(body);

            Assert.Empty(Run(world, 3));
            Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, false, uint.MaxValue, out RayHit hit));
            Assert.Equal(floor, hit.Collider);
            // The collider handle is still valid without its body; it answers -1, the value also
            // used to create a collider with no body.
            Assert.Equal(-1, world.GetColliderBody(ball));
            world.DestroyCollider(ball);
            // The floor and the trigger volume remain.
            Assert.Equal(2, world.ColliderCount);
        }
    }

    [Fact]
    public void Freed_handles_are_not_reused_before_the_next_step()
    {
        using var world = new PhysicsWorld();
        int body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        int col = world.CreateSphere(body, Vector3.Zero, 0.5f, false, 0);
        world.DestroyCollider(col);
        world.DestroyBody(body);

        // Still delivering this step's events: the old handles must not name new objects yet.
        int body2 = world.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        // No step has run since the handles were freed, so both creations must give other numbers.
        int col2 = world.CreateSphere(body2, Vector3.Zero, 0.5f, false, 0);
        Assert.NotEqual(body, body2);
        Assert.NotEqual(col, col2);

        // The step releases the freed handles, and the next creation of each sort takes them up,
        // even for a collider of another size and without a body.
        world.Step(Dt);
        Assert.Equal(body, world.CreateBody(BodyKind.Dynamic, Vector3.Zero));
        Assert.Equal(col, world.CreateSphere(-1, Vector3.Zero, 1, true, 0));
    }

    [Fact]
    public void Dropped_world_ends_its_worker_threads()
    {
        // A separate method, so that no local of the test itself keeps the world reachable. The
        // world is deliberately not disposed: collection alone has to end its threads.
        static WeakReference StepAndDrop()
        {
            var world = new PhysicsWorld { WorkerCount = 4 };
            Floor(world);
            for (int i = 0; i < 2000; i++)
                Ball(world, new Vector3(i % 40 * 0.2f - 4, 1 + i / 40 * 0.2f, 0));
            world.Step(Dt);
            return new WeakReference(world);
        }

        // Worlds that earlier tests dropped end theirs first, so only this one's are counted.
        static int Settled()
        {
            // No thread count is -1, so at least two rounds run. It returns once two readings in a
            // row agree, or the last reading after 100 rounds.
            int last = -1;
            for (int i = 0; i < 100; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                // Threads need a moment to finish after the finalizers have run.
                Thread.Sleep(20);
                int now = PhysicsWorkers.LiveThreads;
                if (now == last)
                    return now;
                last = now;
            }
            return last;
        }

        int before = Settled();
        WeakReference dropped = StepAndDrop();
        // Four workers add three threads, as the calling thread does a share itself.
        Assert.Equal(before + 3, PhysicsWorkers.LiveThreads);

        Assert.Equal(before, Settled());
        // A running thread that held a strong reference to the world would keep it alive, and
        // neither check would pass.
        Assert.False(dropped.IsAlive);
    }

    [Fact]
    public void Unknown_or_freed_handles_are_rejected()
    {
        using var world = new PhysicsWorld();
        int body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        int col = world.CreateSphere(body, Vector3.Zero, 0.5f, false, 0);
        world.DestroyBody(body);
        world.DestroyCollider(col);

        // Assert.Throws wants the exact type, so a derived ArgumentOutOfRangeException would fail
        // here. It is expected just for layer 32, one past the last valid layer, 31.
        Assert.Throws<ArgumentException>(() => world.GetPosition(body));
        Assert.Throws<ArgumentException>(() => world.DestroyCollider(col));
        Assert.Throws<ArgumentException>(() => world.SetColliderEnabled(col, false));
        Assert.Throws<ArgumentException>(() => world.CreateSphere(body, Vector3.Zero, 1, false, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.CreateSphere(-1, Vector3.Zero, 1, false, 32));
        Assert.Throws<ArgumentException>(() => world.GetColliderBody(99));
    }
}
