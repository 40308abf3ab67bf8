using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Platform.Tests.Solver;

/// <summary>Small scene helpers: a floor, balls, stepping with event collection.</summary>
internal static class PhysicsTestScene
{
    public const float Dt = 0.02f;

    /// <summary>A 10 x 1 x 10 static floor whose top is at y = 0, centred at (x, z).</summary>
    public static int Floor(PhysicsWorld world, float x = 0, float z = 0, int layer = 0)
        => world.CreateBox(-1, new Vector3(x, -0.5f, z), new Vector3(10, 1, 10), false, layer);

    public static (int Body, int Collider) Ball(PhysicsWorld world, Vector3 at, BodyKind kind = BodyKind.Dynamic, float radius = 0.5f, bool trigger = false, int layer = 0)
    {
        int body = world.CreateBody(kind, at);
        int collider = world.CreateSphere(body, Vector3.Zero, radius, trigger, layer);
        return (body, collider);
    }

    /// <summary>Steps and returns every event of those steps, each with the step index it came from.</summary>
    public static List<(int Step, PhysicsEvent Event)> Run(PhysicsWorld world, int steps, Action<int>? before = null)
    {
        var events = new List<(int, PhysicsEvent)>();
        for (int s = 0; s < steps; s++)
        {
            before?.Invoke(s);
            world.Step(Dt);
            foreach (PhysicsEvent e in world.Events)
                events.Add((s, e));
        }
        return events;
    }

    public static int Count(this List<(int Step, PhysicsEvent Event)> events, PhysicsEventKind kind, int a, int b)
        => events.Count(e => e.Event == new PhysicsEvent(kind, Math.Min(a, b), Math.Max(a, b)));

    public static int Count(this List<(int Step, PhysicsEvent Event)> events, PhysicsEventKind kind)
        => events.Count(e => e.Event.Kind == kind);
}
