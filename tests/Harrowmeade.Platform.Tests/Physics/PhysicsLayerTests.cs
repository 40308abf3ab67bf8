/*
 * Checks the layer matrix of PhysicsWorld, first through its setter and getter alone, then in a
 * stepped scene where an excluded pair must neither collide nor raise events.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;
using static Harrowmeade.Platform.Tests.Solver.PhysicsTestScene;

namespace Harrowmeade.Platform.Tests.Solver;

public class PhysicsLayerTests
{
    [Fact]
    public void Every_layer_meets_every_layer_by_default_and_the_matrix_is_symmetric()
    {
        using var world = new PhysicsWorld();
        Assert.True(world.LayersCollide(0, 31));
        // Written as (3, 7) and read as (7, 3): a pair has no order, and layer 3 still meets
        // itself.
        world.SetLayersCollide(3, 7, false);
        Assert.False(world.LayersCollide(7, 3));
        Assert.True(world.LayersCollide(3, 3));
        world.SetLayersCollide(7, 3, true);
        Assert.True(world.LayersCollide(3, 7));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Excluded_layers_neither_push_nor_report(bool ballTrigger, bool floorTrigger)
    {
        using var world = new PhysicsWorld();
        world.SetLayersCollide(2, 5, false);
        world.CreateBox(-1, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), floorTrigger, 5);
        var (body, _) = Ball(world, new Vector3(0, 0.5f, 0), trigger: ballTrigger, layer: 2);
        // A ball on a layer that does meet the floor stays up, so the floor itself works.
        var (control, _) = Ball(world, new Vector3(3, 0.5f, 0), layer: 4);

        var events = Run(world, 60);

        Assert.True(world.GetPosition(body).Y < -1f, "the ball should fall through the excluded floor");
        // Counted over all pairs, so an event from the excluded ball would make 2 where the
        // control alone gives 1.
        Assert.Equal(floorTrigger ? 1 : 0, events.Count(PhysicsEventKind.TriggerEnter));
        Assert.Equal(floorTrigger ? 0 : 1, events.Count(PhysicsEventKind.ContactBegin));
        // Stops a falling control at -1 and rounds to halves: a rest height of 0.49 gives 0.98,
        // then 1, then 0.5.
        Assert.Equal(floorTrigger ? -1f : 0.5f, MathF.Round(MathF.Max(world.GetPosition(control).Y, -1f) * 2) / 2);
    }
}
