/*
 * Step integrates dynamic bodies, pushes overlapping spheres apart, then compares the pairs found
 * now with those remembered from earlier steps and reports the differences as events. Handles are
 * list indices, and destroyed slots stay in place marked not alive, so a handle is never given out
 * twice. Shapes point to their body by handle, or hold -1 when static. Disabling, deactivating or
 * destroying goes through Forget, which drops remembered pairs without an event.
 */
using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>What moves a body: the solver (dynamic) or its owner's transform (kinematic).</summary>
public enum BodyKind { Dynamic, Kinematic }

/// <summary>
/// Solid contacts report just their beginning; triggers report both ends.
/// </summary>
public enum PhysicsEventKind { ContactBegin, TriggerEnter, TriggerExit }

/// <summary>One contact change found by a step, between two colliders.</summary>
public readonly record struct PhysicsEvent(PhysicsEventKind Kind, int ColliderA, int ColliderB);

/// <summary>
/// Collider is a solver handle, and Distance is in world units because the ray direction is
/// normalised first.
/// </summary>
public struct RayHit
{
    public int Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>
/// Rigid-body world for crowds of spheres on static boxes.
/// Bodies and colliders are addressed by integer handles; the component layer maps them to scene objects.
/// This version tests every pair: simple and exact, meant for small scenes until the grid solver replaces it.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// One bit per layer in a uint mask.
    /// </summary>
    public const int MaxLayers = 32;

    /// <summary>
    /// A value type: reading it from the list yields a copy, so changes count only once the copy is
    /// stored back.
    /// </summary>
    private struct Body { public Vector3 Position, Velocity; public BodyKind Kind; public bool Active, Alive, Gravity; }
    /// <summary>
    /// Center is relative to the body, or in world space when Body is -1. Spheres use Radius; boxes
    /// use Size, which holds full edge lengths.
    /// </summary>
    private struct Shape { public int Body; public Vector3 Center, Size; public float Radius; public bool IsSphere, Trigger, Enabled, Alive; public int Layer; }

    private readonly List<Body> bodies = new();
    private readonly List<Shape> shapes = new();
    /// <summary>
    /// All bits set: every layer meets every other until told otherwise.
    /// </summary>
    private readonly uint[] layerMask = Enumerable.Repeat(uint.MaxValue, MaxLayers).ToArray();
    /// <summary>
    /// Solid pairs in contact, keyed as in Step by both handles; overlapping does the same for
    /// trigger pairs.
    /// </summary>
    private readonly HashSet<long> touching = new();
    private readonly HashSet<long> overlapping = new();
    private readonly List<PhysicsEvent> events = new();
    private PhysicsEvent[] eventArray = [];
    private int eventCount;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>
    /// Writes both directions, so LayersCollide gives the same answer whichever layer comes first.
    /// </summary>
    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        if (collide) { layerMask[layerA] |= 1u << layerB; layerMask[layerB] |= 1u << layerA; }
        else { layerMask[layerA] &= ~(1u << layerB); layerMask[layerB] &= ~(1u << layerA); }
    }

    public bool LayersCollide(int layerA, int layerB) => (layerMask[layerA] & (1u << layerB)) != 0;

    public int CreateBody(BodyKind kind, Vector3 position)
    {
        bodies.Add(new Body { Position = position, Kind = kind, Active = true, Alive = true, Gravity = kind == BodyKind.Dynamic });
        return bodies.Count - 1;
    }

    /// <summary>
    /// Deactivates first so that the pairs of its shapes are forgotten; shapes left on the body
    /// then fail Live.
    /// </summary>
    public void DestroyBody(int body) { SetBodyActive(body, false); var b = bodies[body]; b.Alive = false; bodies[body] = b; }

    public void SetBodyActive(int body, bool active)
    {
        var b = bodies[body];
        if (b.Active == active) return;
        b.Active = active;
        bodies[body] = b;
        // The pairs vanish silently: no TriggerExit is raised, and an overlap found after
        // reactivation counts as a new enter.
        if (!active) for (int i = 0; i < shapes.Count; i++) if (shapes[i].Body == body) Forget(i);
    }

    public Vector3 GetPosition(int body) => bodies[body].Position;
    public void SetPosition(int body, Vector3 position) { var b = bodies[body]; b.Position = position; bodies[body] = b; }
    public Vector3 GetVelocity(int body) => bodies[body].Velocity;
    public void SetVelocity(int body, Vector3 velocity) { var b = bodies[body]; b.Velocity = velocity; bodies[body] = b; }
    public void SetUseGravity(int body, bool useGravity) { var b = bodies[body]; b.Gravity = useGravity; bodies[body] = b; }

    public int CreateSphere(int body, Vector3 center, float radius, bool isTrigger, int layer)
    {
        shapes.Add(new Shape { Body = body, Center = center, Radius = radius, IsSphere = true, Trigger = isTrigger, Enabled = true, Alive = true, Layer = layer });
        return shapes.Count - 1;
    }

    public int CreateBox(int body, Vector3 center, Vector3 size, bool isTrigger, int layer)
    {
        shapes.Add(new Shape { Body = body, Center = center, Size = size, Trigger = isTrigger, Enabled = true, Alive = true, Layer = layer });
        return shapes.Count - 1;
    }

    public void DestroyCollider(int collider) { Forget(collider); var s = shapes[collider]; s.Alive = false; shapes[collider] = s; }

    public void SetColliderEnabled(int collider, bool enabled)
    {
        var s = shapes[collider];
        if (s.Enabled == enabled) return;
        s.Enabled = enabled;
        shapes[collider] = s;
        if (!enabled) Forget(collider);
    }

    public void SetSphere(int collider, Vector3 center, float radius) { var s = shapes[collider]; s.Center = center; s.Radius = radius; shapes[collider] = s; }
    public void SetBox(int collider, Vector3 center, Vector3 size) { var s = shapes[collider]; s.Center = center; s.Size = size; shapes[collider] = s; }
    public int GetColliderBody(int collider) => shapes[collider].Body;

    /// <summary>
    /// Unpacks both halves of each key, since the collider may be the lower or the higher handle of
    /// a pair.
    /// </summary>
    private void Forget(int collider)
    {
        touching.RemoveWhere(k => (int)(k >> 32) == collider || (int)(k & 0xFFFFFFFF) == collider);
        overlapping.RemoveWhere(k => (int)(k >> 32) == collider || (int)(k & 0xFFFFFFFF) == collider);
    }

    /// <summary>
    /// A shape takes part if it is alive and enabled and, when it has a body, that body is alive
    /// and active too.
    /// </summary>
    private bool Live(int i)
    {
        var s = shapes[i];
        if (!s.Alive || !s.Enabled) return false;
        return s.Body < 0 || (bodies[s.Body].Alive && bodies[s.Body].Active);
    }

    private Vector3 WorldCenter(in Shape s) => s.Body < 0 ? s.Center : bodies[s.Body].Position + s.Center;

    public void Step(float dt)
    {
        events.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Alive || !b.Active || b.Kind != BodyKind.Dynamic) continue;
            // Velocity changes before position, so gravity already acts in the first step: from
            // rest with dt 0.02 and the default gravity, velocity Y becomes -0.1962 and the body
            // drops 0.003924.
            if (b.Gravity) b.Velocity += Gravity * dt;
            b.Position += b.Velocity * dt;
            bodies[i] = b;
        }
        // Pushing a sphere out of one shape can press it into another, so several passes let the
        // corrections settle.
        for (int iter = 0; iter < 4; iter++) Resolve();

        for (int i = 0; i < shapes.Count; i++)
        {
            if (!Live(i)) continue;
            // Starting at i + 1 visits each pair once and makes the lower handle ColliderA.
            for (int j = i + 1; j < shapes.Count; j++)
            {
                if (!Live(j)) continue;
                var a = shapes[i]; var c = shapes[j];
                if (!LayersCollide(a.Layer, c.Layer)) continue;
                bool aBody = a.Body >= 0, cBody = c.Body >= 0;
                // Shapes of one body never meet. The test for a body comes first because two
                // static shapes also share the value -1.
                if (a.Body >= 0 && a.Body == c.Body) continue;
                // Lower handle in the high 32 bits, higher handle in the low ones: 2 and 5 give 2
                // * 2^32 + 5.
                long key = ((long)i << 32) | (uint)j;
                if (a.Trigger || c.Trigger)
                {
                    // A trigger needs a body on at least one side; two static shapes raise
                    // nothing.
                    if (!aBody && !cBody) continue;
                    bool now = Overlap(a, c, 0);
                    // Add and Remove return true only when the set changes, so a lasting overlap
                    // yields one enter and one exit.
                    if (now && overlapping.Add(key)) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, i, j));
                    else if (!now && overlapping.Remove(key)) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, i, j));
                }
                else
                {
                    bool dyn = (aBody && bodies[a.Body].Kind == BodyKind.Dynamic) || (cBody && bodies[c.Body].Kind == BodyKind.Dynamic);
                    if (!dyn) continue;
                    bool wasTouching = touching.Contains(key);
                    // The wider margin for known contacts stops flicker: a gap of 0.03 starts no
                    // contact but keeps an existing one, which ends above 0.05.
                    bool now = Overlap(a, c, wasTouching ? 0.05f : 0.01f);
                    if (now && touching.Add(key)) events.Add(new PhysicsEvent(PhysicsEventKind.ContactBegin, i, j));
                    else if (!now) touching.Remove(key);
                }
            }
        }
        eventArray = events.ToArray();
        eventCount = eventArray.Length;
    }

    private bool Overlap(in Shape a, in Shape c, float margin)
    {
        var ca = WorldCenter(a); var cc = WorldCenter(c);
        if (a.IsSphere && c.IsSphere) return Vector3.Distance(ca, cc) <= a.Radius + c.Radius + margin;
        // Clamping the sphere's centre into the box gives the nearest point of the box; a centre
        // inside yields distance 0.
        if (a.IsSphere) return Vector3.Distance(ca, Vector3.Clamp(ca, cc - c.Size / 2, cc + c.Size / 2)) <= a.Radius + margin;
        if (c.IsSphere) return Vector3.Distance(cc, Vector3.Clamp(cc, ca - a.Size / 2, ca + a.Size / 2)) <= c.Radius + margin;
        // Boxes overlap when no axis separates them. Edges of 2 and 4 allow centres 3 apart on an
        // axis, plus the margin.
        var d = Vector3.Abs(ca - cc); var h = (a.Size + c.Size) / 2 + new Vector3(margin);
        return d.X <= h.X && d.Y <= h.Y && d.Z <= h.Z;
    }

    private void Resolve()
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            // Just solid spheres on dynamic bodies are pushed from here; other shapes act as
            // obstacles.
            if (!Live(i) || a.Trigger || !a.IsSphere || a.Body < 0 || bodies[a.Body].Kind != BodyKind.Dynamic) continue;
            for (int j = 0; j < shapes.Count; j++)
            {
                if (j == i || !Live(j)) continue;
                var c = shapes[j];
                if (c.Trigger || c.Body == a.Body || !LayersCollide(a.Layer, c.Layer)) continue;
                // Recomputed for each partner, as an earlier push in this loop may have moved the
                // body.
                var pa = WorldCenter(a);
                Vector3 closest = c.IsSphere ? WorldCenter(c) : Vector3.Clamp(pa, WorldCenter(c) - c.Size / 2, WorldCenter(c) + c.Size / 2);
                float reach = a.Radius + (c.IsSphere ? c.Radius : 0);
                var delta = pa - closest;
                float dist = delta.Length();
                if (dist >= reach) continue;
                // With no usable direction, as when the centre lies inside a box, the sphere is
                // pushed straight up.
                var n = dist > 1e-6f ? delta / dist : Vector3.UnitY;
                float push = reach - dist;
                bool otherDynamic = c.Body >= 0 && bodies[c.Body].Kind == BodyKind.Dynamic && c.IsSphere;
                // Two dynamic spheres split the correction: radii 0.5 at distance 0.8 overlap by
                // 0.2, so each moves 0.1. Anything else stays put and the sphere takes it all.
                float share = otherDynamic ? 0.5f : 1f;
                var b = bodies[a.Body];
                b.Position += n * push * share;
                float vn = Vector3.Dot(b.Velocity, n);
                // Removes just the part of the velocity heading into the obstacle, so there is no
                // bounce and sliding goes on: (3,-2,0) against an upward normal becomes (3,0,0).
                if (vn < 0) b.Velocity -= n * vn;
                bodies[a.Body] = b;
                if (otherDynamic)
                {
                    var o = bodies[c.Body];
                    o.Position -= n * push * share;
                    float on = Vector3.Dot(o.Velocity, n);
                    // The normal points away from this body's partner's surface toward the first
                    // sphere, so a positive value means approaching.
                    if (on > 0) o.Velocity -= n * on;
                    bodies[c.Body] = o;
                }
            }
        }
    }

    /// <summary>
    /// Holds the last step's events, and is empty before the first step.
    /// </summary>
    public ReadOnlySpan<PhysicsEvent> Events => eventArray.AsSpan(0, eventCount);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, uint layerMask, out RayHit hit)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!Live(i)) continue;
            var s = shapes[i];
            if (s.Trigger && !hitTriggers) continue;
            // This is the caller's mask, which hides the field of the same name; a shape counts if
            // its layer's bit is set.
            if ((layerMask & (1u << s.Layer)) == 0) continue;
            var c = WorldCenter(s);
            float t;
            if (s.IsSphere)
            {
                var oc = origin - c;
                float bq = Vector3.Dot(oc, dir), cq = oc.LengthSquared() - s.Radius * s.Radius;
                float disc = bq * bq - cq;
                if (disc < 0) continue;
                // Nearer root of the ray equation: from 5 units before a unit sphere's centre, bq
                // is -5, cq 24 and disc 1, so t is 4.
                t = -bq - MathF.Sqrt(disc);
                // A negative near root means the origin is inside or past the sphere; the far root
                // gives the exit point, or is negative too when the sphere lies behind.
                if (t < 0) t = -bq + MathF.Sqrt(disc);
                if (t < 0) continue;
            }
            else
            {
                var min = c - s.Size / 2; var max = c + s.Size / 2;
                // Starting at 0 cuts off what lies behind the origin, so a ray that begins inside
                // a box hits at distance 0.
                float t0 = 0, t1 = float.PositiveInfinity;
                bool miss = false;
                for (int k = 0; k < 3; k++)
                {
                    float o = k == 0 ? origin.X : k == 1 ? origin.Y : origin.Z;
                    float d = k == 0 ? dir.X : k == 1 ? dir.Y : dir.Z;
                    float lo = k == 0 ? min.X : k == 1 ? min.Y : min.Z, hi = k == 0 ? max.X : k == 1 ? max.Y : max.Z;
                    // Parallel to this pair of faces: dividing would blow up, so the ray misses
                    // unless the origin already lies between them.
                    if (MathF.Abs(d) < 1e-9f) { if (o < lo || o > hi) { miss = true; break; } continue; }
                    float ta = (lo - o) / d, tb = (hi - o) / d;
                    if (ta > tb) (ta, tb) = (tb, ta);
                    // Narrows the stretch of ray inside all slabs so far; once entry passes exit,
                    // the box is missed.
                    t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
                    if (t0 > t1) { miss = true; break; }
                }
                if (miss) continue;
                t = t0;
            }
            // best shrinks with each hit, leaving the nearest. A hit exactly at maxDistance
            // counts, and on a tie the later handle wins.
            if (t <= best) { best = t; found = true; hit = new RayHit { Collider = i, Distance = t, Point = origin + dir * t, Normal = Vector3.UnitY }; }
        }
        return found;
    }
}
