/*
 * Checks that Transform.WorldStamp changes whenever an object's place in the world may have
 * changed, through itself, an ancestor or physics, and stays the same otherwise. Build makes three
 * separate trees: root, middle and leaf in a chain, other alone, and a falling body with a rider
 * as its child. Each test runs two frames first, notes the stamps, makes its change and compares.
 */
using System.Numerics;

namespace Harrowmeade.Platform.Tests;

public class TransformStampTests
{
    /// <summary>
    /// The fields are filled inside the callback given to TestScene.Host, so they are null until
    /// that has run.
    /// </summary>
    private sealed class Rig
    {
        public GameObject Root = null!, Middle = null!, Leaf = null!, Other = null!, Body = null!, Rider = null!;
    }

    private static (HeadlessHost Host, Rig Rig) Build()
    {
        var rig = new Rig();
        var host = TestScene.Host(() =>
        {
            rig.Root = new GameObject("root");
            rig.Root.Transform.Position = new Vector3(5, 0, 0);
            rig.Middle = new GameObject("middle", rig.Root.Transform);
            rig.Leaf = new GameObject("leaf", rig.Middle.Transform);
            // The offset puts the leaf at (5, 1, 0) in the world, away from the root's origin, so
            // scaling or turning the root really moves it.
            rig.Leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
            rig.Other = new GameObject("other");
            rig.Other.Transform.Position = new Vector3(-3, 0, 0);
            // A body falling under gravity, carrying a child that code never touches.
            rig.Body = new GameObject("body");
            rig.Body.Transform.Position = new Vector3(0, 10, 0);
            rig.Body.AddComponent<Rigidbody>();
            rig.Body.AddComponent<SphereCollider>();
            rig.Rider = new GameObject("rider", rig.Body.Transform);
            rig.Rider.Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        return (host, rig);
    }

    /// <summary>
    /// Each name must match a case in the test's switch; one without a case would move nothing and
    /// fail the test, as the stamp would stay the same.
    /// </summary>
    public static TheoryData<string> Moves => new()
    {
        "leaf position", "leaf scale", "leaf rotation", "middle position", "root scale", "root rotation",
        "leaf to other parent", "middle to no parent", "root world position",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Any_move_of_the_object_or_an_ancestor_or_a_new_parent_changes_the_leaf_s_stamp(string move)
    {
        var (host, rig) = Build();
        host.RunFrames(2);
        long before = rig.Leaf.Transform.WorldStamp;
        switch (move)
        {
            case "leaf position": rig.Leaf.Transform.LocalPosition = new Vector3(0, 2, 0); break;
            // Scale and rotation leave the leaf's own position alone, so the stamp has to cover
            // the whole transform and not just the place.
            case "leaf scale": rig.Leaf.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "leaf rotation": rig.Leaf.Transform.LocalRotation = Transform.Euler(0, 30, 0); break;
            case "middle position": rig.Middle.Transform.LocalPosition = new Vector3(1, 0, 0); break;
            case "root scale": rig.Root.Transform.LocalScale = new Vector3(3, 3, 3); break;
            case "root rotation": rig.Root.Transform.Rotate(Vector3.UnitZ, 45); break;
            // Keeps its place in the world under another parent whose own stamp is older.
            case "leaf to other parent": rig.Leaf.Transform.SetParent(rig.Other.Transform); break;
            // The leaf itself is not touched here; only the chain above it gets shorter.
            case "middle to no parent": rig.Middle.Transform.SetParent(null); break;
            case "root world position": rig.Root.Transform.Position = new Vector3(6, 0, 0); break;
        }
        Assert.NotEqual(before, rig.Leaf.Transform.WorldStamp);
    }

    [Fact]
    public void A_stamp_stays_while_nothing_it_hangs_from_moves_and_changes_when_physics_moves_a_parent()
    {
        var (host, rig) = Build();
        host.RunFrames(2);
        long leaf = rig.Leaf.Transform.WorldStamp;
        long rider = rig.Rider.Transform.WorldStamp;
        var riderAt = rig.Rider.Transform.Position;
        // Something else in the scene moving says nothing about the leaf.
        rig.Other.Transform.Position = new Vector3(-4, 0, 0);
        host.RunFrames(5);

        Assert.Equal(leaf, rig.Leaf.Transform.WorldStamp);
        // Shows that the body really fell during the five frames; without that, the stamp check
        // below would prove nothing about physics.
        Assert.NotEqual(riderAt, rig.Rider.Transform.Position);
        Assert.NotEqual(rider, rig.Rider.Transform.WorldStamp);
    }
}
