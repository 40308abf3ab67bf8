/*
 * Casts rays into a small fixed scene and checks which collider is hit first, how far away, and
 * with what point and normal. The Rays table drives one test through trigger, mask and distance
 * choices, with expected colliders given by name because handles exist only once Scene has built
 * the world. A second test changes the scene between casts. No world is stepped here, so raycasts
 * must see creations, moves and disabling at once.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

public class PhysicsRaycastTests
{
    private const uint All = uint.MaxValue;

    /// <summary>Floor top at y=0, a trigger volume from y=0 to 1 over it, a ball at (4, 0.5, 0).</summary>
    private static (PhysicsWorld World, int Floor, int Volume, int Ball) Scene()
    {
        // Floor, volume and ball sit on layers 0, 1 and 2, so a mask can pick out each of them.
        var world = new PhysicsWorld();
        int floor = Floor(world);
        int volume = world.CreateBox(-1, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), true, 1);
        var (_, ball) = Ball(world, new Vector3(4, 0.5f, 0), layer: 2);
        return (world, floor, volume, ball);
    }

    /// <summary>
    /// Distances are in world units whatever the direction's length: the first ray has length 3 and
    /// still reports 10. A hit exactly at the maximum counts, as the row with 10f shows. The level
    /// ray at y = 0.5 passes through the volume and meets the ball's near side at x = 3.5, so from
    /// -10 it travels 13.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, uint, string, float> Rays => new()
    {
        // origin, direction (not normalised), max distance, hit triggers, layer mask, expected hit, distance
        { new Vector3(0, 10, 0), new Vector3(0, -3, 0), float.PositiveInfinity, false, All, "floor", 10f },
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), float.PositiveInfinity, true, All, "volume", 9f },
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), 9.5f, true, All, "volume", 9f },
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), 9.5f, false, All, "none", 0f },
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), 10f, false, All, "floor", 10f },
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), float.PositiveInfinity, true, ~(1u << 1), "floor", 10f },
        { new Vector3(4, 10, 0), new Vector3(0, -1, 0), float.PositiveInfinity, false, All, "ball", 9f },
        { new Vector3(4, 10, 0), new Vector3(0, -1, 0), float.PositiveInfinity, false, 1u << 0, "floor", 10f },
        { new Vector3(-10, 0.5f, 0), new Vector3(1, 0, 0), float.PositiveInfinity, false, All, "ball", 13.5f },
        { new Vector3(-10, -0.5f, 0), new Vector3(1, 0, 0), float.PositiveInfinity, false, All, "floor", 5f },
        { new Vector3(20, 5, 0), new Vector3(0, -1, 0), float.PositiveInfinity, true, All, "none", 0f },
        { new Vector3(0, 10, 0), new Vector3(0, 1, 0), float.PositiveInfinity, true, All, "none", 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_first_collider_along_the_ray(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, uint mask, string expected, float distance)
    {
        var (world, floor, volume, ball) = Scene();
        using (world)
        {
            bool hit = world.Raycast(origin, direction, maxDistance, hitTriggers, mask, out RayHit h);

            Assert.Equal(expected != "none", hit);
            // The distance of 0 in the "none" rows is a filler and is not compared.
            if (!hit)
                return;
            // Any name other than floor or volume means the ball, so a misspelt row would be
            // checked against it.
            int want = expected switch { "floor" => floor, "volume" => volume, _ => ball };
            Assert.Equal(want, h.Collider);
            Assert.Equal(distance, h.Distance, 3);
            Vector3 dir = Vector3.Normalize(direction);
            // The direction is normalised first, otherwise the expected point would lie too far
            // along the ray.
            Assert.True(Vector3.Distance(origin + dir * distance, h.Point) < 1e-3f);
            Assert.True(Vector3.Dot(h.Normal, dir) < 0, "the normal faces the ray");
        }
    }

    [Fact]
    public void Raycast_follows_moved_bodies_and_skips_disabled_colliders()
    {
        var (world, floor, _, ball) = Scene();
        using (world)
        {
            int body = world.GetColliderBody(ball);
            world.SetPosition(body, new Vector3(-4, 0.5f, 0));
            // The ball now lies over x = -4, still above the floor, so the same ray can find the
            // floor once the ball is disabled.
            Assert.True(world.Raycast(new Vector3(-4, 10, 0), -Vector3.UnitY, float.PositiveInfinity, false, All, out RayHit h));
            Assert.Equal(ball, h.Collider);

            world.SetColliderEnabled(ball, false);
            Assert.True(world.Raycast(new Vector3(-4, 10, 0), -Vector3.UnitY, float.PositiveInfinity, false, All, out h));
            Assert.Equal(floor, h.Collider);
        }
    }
}
