/*
 * Checks physics as game components see it: callbacks on both objects of a pair, ray casts,
 * layers, resting and drag. A test builds its scene inside the builder given to TestScene.Host,
 * runs frames, and then reads the lines that Recorder components wrote to the static
 * Recorder.Journal, or the state of the bodies. The journal keeps growing through a test, so later
 * checks count earlier lines too. The ray cast tests run no frames and query the loaded scene
 * through the static Physics class.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

public class PhysicsCallbackTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this empties the shared
    /// journal before every one.
    /// </summary>
    public PhysicsCallbackTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Makes a body that coasts in a straight line, since gravity is off; a test that needs falling
    /// turns it on afterwards. The name doubles as the recorder's Id, so journal lines read the
    /// same from either side.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, Vector3 velocity, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        go.AddComponent<SphereCollider>().IsTrigger = trigger;
        go.AddComponent<Recorder>().Id = name;
        return go;
    }

    [Fact]
    public void Contact_begins_once_on_both_sides_while_the_bodies_keep_touching()
    {
        var host = TestScene.Host(() =>
        {
            Ball("a", new Vector3(-2, 0, 0), new Vector3(3, 0, 0));
            Ball("b", new Vector3(2, 0, 0), new Vector3(-3, 0, 0));
        });
        // The balls have radius 0.5 and close a gap of 3 at a combined speed of 6, so they meet
        // after about half a second. The remaining frames would show any repeated begin.
        host.RunFrames(120);
        var contacts = Recorder.Journal.Where(l => l.StartsWith("contact", StringComparison.Ordinal)).ToList();
        Assert.Equal<string>(["contact a b", "contact b a"], contacts);
    }

    [Fact]
    public void Trigger_enter_and_exit_reach_both_objects_once_each()
    {
        var host = TestScene.Host(() =>
        {
            var zone = new GameObject("zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
            zone.AddComponent<Recorder>().Id = "zone";
            Ball("mover", new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
        });
        // The zone spans x from -1 to 1, so the mover touches it from x = -1.5 to 1.5, roughly 0.6
        // to 1.4 seconds into the run. The frames go on past that, so the exit is included.
        host.RunFrames(150);
        var events = Recorder.Journal.Where(l => l.StartsWith("enter", StringComparison.Ordinal) || l.StartsWith("exit", StringComparison.Ordinal)).ToList();
        Assert.Equal<string>(["enter zone mover", "enter mover zone", "exit zone mover", "exit mover zone"], events);
    }

    [Fact]
    public void Deactivation_sends_no_exit_and_reactivation_inside_begins_anew()
    {
        GameObject? mover = null;
        var host = TestScene.Host(() =>
        {
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 4, 4);
            zone.AddComponent<Recorder>().Id = "zone";
            // The mover starts at rest in the middle of the zone, so an enter needs no motion and
            // a later one can only come from reactivation.
            mover = Ball("mover", Vector3.Zero, Vector3.Zero);
        });
        host.RunFrames(5);
        Assert.Single(Recorder.Journal, "enter zone mover");

        mover!.SetActive(false);
        host.RunFrames(5);
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("exit", StringComparison.Ordinal));

        mover.SetActive(true);
        host.RunFrames(5);
        // The count is two because the line from before the deactivation is still in the journal.
        Assert.Equal(2, Recorder.Journal.Count(l => l == "enter zone mover"));
    }

    /// <summary>
    /// The wall is 1 thick and centred at z = 50, so its near face is at 49.5: a limit of 100
    /// reaches it and 20 falls short. The name is not compared on a miss, so that case leaves it
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true, "wall")]
    [InlineData(100f, true, "wall")]
    [InlineData(20f, false, "")]
    public void Ray_casts_respect_the_distance_limit(float maxDistance, bool expectHit, string expected)
    {
        // No frame is run before the cast, so colliders must be open to queries as soon as the
        // scene is loaded.
        TestScene.Host(() =>
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 50);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        });
        bool hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, maxDistance);
        Assert.Equal(expectHit, hit);
        if (hit)
        {
            Assert.Equal(expected, h.GameObject.Name);
            Assert.Equal(49.5f, h.Point.Z, 3);
        }
    }

    [Fact]
    public void Ray_casts_can_look_through_trigger_volumes_to_the_ground()
    {
        TestScene.Host(() =>
        {
            var ground = new GameObject("ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var volume = new GameObject("volume");
            volume.Transform.Position = new Vector3(0, 2, 0);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 2, 4);
        });
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        // The volume's top is at y = 3 and the ground's at 0.5, so a ray from y = 10 meets the
        // volume first. Triggers are hit unless the caller opts out.
        Assert.True(Physics.Raycast(down, out var any));
        Assert.Equal("volume", any.GameObject.Name);
        Assert.True(Physics.Raycast(down, out var ground, hitTriggers: false));
        Assert.Equal("ground", ground.GameObject.Name);
        Assert.Equal(0.5f, ground.Point.Y, 3);
    }

    [Fact]
    public void Layers_that_do_not_meet_produce_no_callbacks()
    {
        var host = TestScene.Host(() =>
        {
            // The balls take the same head-on course as in the contact test, so the layer rule
            // alone accounts for the missing callbacks. It is set in the builder, before any step
            // runs.
            Physics.SetLayersCollide(3, 4, false);
            var a = Ball("a", new Vector3(-2, 0, 0), new Vector3(3, 0, 0));
            a.GetComponent<SphereCollider>()!.Layer = 3;
            var b = Ball("b", new Vector3(2, 0, 0), new Vector3(-3, 0, 0));
            b.GetComponent<SphereCollider>()!.Layer = 4;
        });
        host.RunFrames(120);
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("contact", StringComparison.Ordinal));
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_floor_and_its_transform_follows()
    {
        GameObject? ball = null;
        var host = TestScene.Host(() =>
        {
            var floor = new GameObject("floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            ball = Ball("ball", new Vector3(0, 3, 0), Vector3.Zero);
            ball.GetComponent<Rigidbody>()!.UseGravity = true;
        });
        host.RunFrames(180);
        // The floor's top is at 0.5 and the ball's radius is 0.5, so the centre rests near y = 1.
        Assert.InRange(ball!.Transform.Position.Y, 0.9f, 1.1f);
        Assert.Single(Recorder.Journal, l => l == "contact ball floor");
    }

    [Fact]
    public void Drag_slows_a_body_alike_whether_set_before_or_after_it_joins_the_world()
    {
        const float drag = 1.5f;
        GameObject? early = null, late = null;
        var host = TestScene.Host(() =>
        {
            early = Ball("early", new Vector3(0, 0, -5), new Vector3(4, 0, 0));
            early.GetComponent<Rigidbody>()!.Drag = drag;
            late = Ball("late", new Vector3(0, 0, 5), new Vector3(4, 0, 0));
        });
        // These frames let the late body join the world without drag, so setting it afterwards has
        // to reach a body that already exists there. The steps taken so far are remembered,
        // because they must not count towards its slowing.
        host.RunFrames(3);
        var lateBody = late!.GetComponent<Rigidbody>()!;
        long from = host.Engine.PhysicsStepCount;
        Assert.Equal(4f, lateBody.Velocity.X, 5);
        lateBody.Drag = drag;
        host.RunFrames(30);

        // A step divides the velocity by 1 + drag * step time; for a step of 0.02 that is 1.03, a
        // factor of about 0.971. The early body is slowed from the first step, so its exponent is
        // the whole step count, while the late one uses only the steps since its drag was set.
        float perStep = 1f / (1f + drag * Time.FixedDeltaTime);
        long steps = host.Engine.PhysicsStepCount;
        Assert.Equal(4f * MathF.Pow(perStep, steps), early!.GetComponent<Rigidbody>()!.Velocity.X, 4);
        Assert.Equal(4f * MathF.Pow(perStep, steps - from), lateBody.Velocity.X, 4);
        Assert.Equal(drag, lateBody.Drag);
        Assert.Throws<ArgumentOutOfRangeException>(() => lateBody.Drag = -0.1f);
        // NaN needs its own case, since a plain check for less than zero is false for it. A
        // refused value must leave the old drag in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => lateBody.Drag = float.NaN);
        Assert.Equal(drag, lateBody.Drag);
    }

    /// <summary>Brings a waiting object into play from its own physics step, as a spawner does with a pooled unit.</summary>
    private sealed class StepSpawner : Component, IOnPhysicsStep
    {
        public GameObject? Waiting;
        public int AtStep;
        private int steps;

        public void OnPhysicsStep()
        {
            // The count is raised before the comparison, so AtStep = 3 acts during the third call,
            // and the steps after it do nothing.
            if (++steps == AtStep) Waiting?.SetActive(true);
        }
    }

    [Fact]
    public void An_object_brought_into_play_during_a_step_starts_before_that_steps_contacts_reach_it()
    {
        var host = TestScene.Host(() =>
        {
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 4, 4);
            zone.AddComponent<Recorder>().Id = "zone";
            // The enemy stands inside the zone and only 0.5 from where the unit appears, so the
            // unit has a trigger and a contact waiting the moment it becomes active.
            var enemy = Ball("enemy", new Vector3(0.5f, 0, 0), Vector3.Zero);
            // Made inactive, so its creation and start come only when it is first brought into play.
            var unit = new GameObject("unit");
            unit.SetActive(false);
            unit.AddComponent<Rigidbody>().UseGravity = false;
            unit.AddComponent<SphereCollider>();
            unit.AddComponent<Recorder>().Id = "unit";
            var spawner = new GameObject("timer").AddComponent<StepSpawner>();
            spawner.Waiting = unit;
            spawner.AtStep = 3;
        });
        host.RunFrames(10);
        // The leading space picks lines in which the unit is either the receiver or the other
        // object.
        var unitLines = Recorder.Journal.Where(l => l.Contains(" unit")).ToList();
        Assert.Contains("enter unit zone", unitLines);
        Assert.Contains("contact unit enemy", unitLines);
        Assert.True(unitLines.IndexOf("start unit") < unitLines.IndexOf("enter unit zone"));
    }
}
