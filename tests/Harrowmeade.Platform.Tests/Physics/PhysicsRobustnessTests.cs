/*
 * Feeds PhysicsWorld huge, infinite and NaN values and checks that it keeps finite state and
 * consistent events. The random test mixes such values with ordinary ones and tracks trigger pairs
 * over 40 steps, while the two smaller tests pin down contacts far from the origin and the refusal
 * of non-finite input. Pick and PickVector supply the random values from a seeded generator, so a
 * failing seed can be run again.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

/// <summary>Bodies far outside any field, or fed values no game should send, must never break a step.</summary>
public class PhysicsRobustnessTests
{
    /// <summary>
    /// The largest finite values overflow to infinity when squared, so they strain length and
    /// distance sums even though they pass a finite check.
    /// </summary>
    private static readonly float[] Extremes =
    [
        1e7f, -1e7f, 1e10f, -1e10f, 3e38f, -3e38f, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    ];

    /// <summary>
    /// One call in three gives an extreme; the others lie within nearRange on either side of zero.
    /// </summary>
    private static float Pick(Random rng, float nearRange)
        => rng.Next(3) == 0 ? Extremes[rng.Next(Extremes.Length)] : (float)(rng.NextDouble() * 2 - 1) * nearRange;

    /// <summary>
    /// Components are drawn separately, so all three are ordinary in about 8 of 27 vectors, and
    /// many mix near and extreme values.
    /// </summary>
    private static Vector3 PickVector(Random rng, float nearRange)
        => new(Pick(rng, nearRange), Pick(rng, nearRange), Pick(rng, nearRange));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_positions_and_velocities_never_crash_and_no_ball_counted_twice(int seed)
    {
        var rng = new Random(seed);
        // Seeds 1 to 6 give 2, 3, 1, 2, 3 and 1 workers.
        using var world = new PhysicsWorld { WorkerCount = 1 + seed % 3 };
        Floor(world);
        world.CreateBox(-1, new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), true, 0);
        var bodies = new List<int>();
        // Ends at 88: 80 balls and 8 sensing boxes. The floor and the fixed volume have no body
        // and are left out, as in ActiveColliderCount below.
        int bodyColliders = 0;
        for (int i = 0; i < 80; i++)
        {
            int b = world.CreateBody(BodyKind.Dynamic, PickVector(rng, 6));
            world.CreateSphere(b, Vector3.Zero, 0.5f, false, 0);
            bodyColliders++;
            if (i % 10 == 0)
            {
                // A sensing volume, large enough to be handled outside the fine grid.
                world.CreateBox(b, Vector3.Zero, new Vector3(6, 2, 6), true, 0);
                bodyColliders++;
            }
            bodies.Add(b);
        }

        // A trigger counts what is inside it by enter and exit: no ball may enter twice or leave unentered.
        var inside = new HashSet<(int, int)>();
        for (int step = 0; step < 40; step++)
        {
            foreach (int b in bodies)
            {
                if (rng.Next(4) == 0)
                    world.SetVelocity(b, PickVector(rng, 20));
                if (rng.Next(20) == 0)
                    world.SetPosition(b, PickVector(rng, 6));
            }
            world.Step(Dt);

            // A collider flung to an extreme place must still be counted once, neither dropped nor
            // doubled.
            Assert.Equal(bodyColliders, world.ActiveColliderCount);
            var seen = new HashSet<PhysicsEvent>();
            foreach (PhysicsEvent e in world.Events)
            {
                Assert.True(seen.Add(e), $"event {e} reported twice in step {step}");
                var pair = (e.ColliderA, e.ColliderB);
                if (e.Kind == PhysicsEventKind.TriggerEnter)
                    Assert.True(inside.Add(pair), $"{pair} entered again while inside (step {step})");
                else if (e.Kind == PhysicsEventKind.TriggerExit)
                    Assert.True(inside.Remove(pair), $"{pair} left without entering (step {step})");
            }
            foreach (int b in bodies)
            {
                Assert.True(IsFinite(world.GetPosition(b)), $"body {b} at {world.GetPosition(b)}");
                Assert.True(IsFinite(world.GetVelocity(b)), $"body {b} moving {world.GetVelocity(b)}");
            }
        }
    }

    [Theory]
    [InlineData(1e6f)]      // past the grid's range: both balls share a border cell
    [InlineData(-1e6f)]
    [InlineData(1e4f)]      // inside the range, far from the rest
    public void Far_balls_still_meet_each_other(float x)
    {
        using var world = new PhysicsWorld();
        Ball(world, Vector3.Zero);
        var (a, ca) = Ball(world, new Vector3(x, 0, 0));
        // At 1e6 a float moves in steps of 0.0625, so 0.9 becomes 0.875. That is still under the
        // 1.0 at which two balls of radius 0.5 touch.
        var (b, cb) = Ball(world, new Vector3(x + 0.9f, 0, 0));
        // There is no floor in this scene, so without this both balls would fall.
        world.SetUseGravity(a, false);
        world.SetUseGravity(b, false);

        var events = Run(world, 3);

        Assert.Equal(1, events.Count(PhysicsEventKind.ContactBegin, ca, cb));
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var world = new PhysicsWorld();
        var (body, _) = Ball(world, new Vector3(1, 2, 3));
        // One bad component refuses the whole vector: the old position stays, and the zeros for Y
        // and Z are not taken over.
        world.SetPosition(body, new Vector3(float.NaN, 0, 0));
        world.SetVelocity(body, new Vector3(0, float.PositiveInfinity, 0));

        Assert.Equal(new Vector3(1, 2, 3), world.GetPosition(body));
        Assert.Equal(Vector3.Zero, world.GetVelocity(body));
        // A new body has no earlier position to keep, so it starts at the origin.
        Assert.Equal(Vector3.Zero, world.GetPosition(world.CreateBody(BodyKind.Dynamic, new Vector3(float.NegativeInfinity))));
    }
}
