/*
 * Carries bodies and colliders from attachment into the solver and back. Components wait in the
 * pending lists until Flush gives them a handle; Step and Raycast both run Flush first, then
 * SyncFromTransforms to push moved transforms. Step goes on to advance the solver, write dynamic
 * positions back and dispatch the resulting events. A Handle of -1 means the solver does not hold
 * the component: state changes then return early, and Flush reads the current state when it
 * creates the handle.
 */
using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Platform;

/// <summary>
/// Binds rigid body and collider components to the solver's handles: keeps the solver in step with
/// transforms that code moved, writes solved positions back, and delivers contact events to both objects.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly PhysicsWorld World = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> dynamicBodies = new();
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Finds the component for a collider handle in an event or ray hit; null where the handle is
    /// unused or destroyed.
    /// </summary>
    private Collider?[] byHandle = new Collider?[256];
    private readonly List<Transform> dirty = new();
    /// <summary>
    /// Removal sets Handle to -1 but leaves the list entry; the next SyncFromTransforms sweeps it
    /// out, so until then a loop over these lists must skip negative handles.
    /// </summary>
    private bool bodiesHaveHoles, collidersHaveHoles;

    public int BodyCount => bodies.Count;

    /// <summary>Ends the solver's worker threads.</summary>
    public void Dispose() => World.Dispose();

    public void Added(Rigidbody rb) => pendingBodies.Add(rb);
    public void Added(Collider c) => pendingColliders.Add(c);

    public void ActiveChanged(Rigidbody rb, bool active)
    {
        if (rb.Handle < 0) return;
        // SyncFromTransforms drops moves of an inactive body without pushing them, so the solver's
        // position may be stale and has to be sent again.
        if (active) rb.Transform.MarkPhysicsDirty(withChildren: false);
        World.SetBodyActive(rb.Handle, active);
    }

    public void EnabledChanged(Collider c)
    {
        if (c.Handle < 0) return;
        if (c.Participates) c.Transform.MarkPhysicsDirty(withChildren: false);
        World.SetColliderEnabled(c.Handle, c.Participates);
    }

    public void Removed(Rigidbody rb)
    {
        pendingBodies.Remove(rb);
        if (rb.Handle < 0) return;
        World.DestroyBody(rb.Handle);
        rb.Handle = -1;
        rb.Transform.PhysicsParts?.Remove(rb);
        bodiesHaveHoles = true;
    }

    public void Removed(Collider c)
    {
        pendingColliders.Remove(c);
        if (c.Handle < 0) return;
        World.DestroyCollider(c.Handle);
        // Cleared while the handle is still known, so an undelivered event that names this
        // collider resolves to null in Dispatch.
        byHandle[c.Handle] = null;
        c.Handle = -1;
        c.Transform.PhysicsParts?.Remove(c);
        collidersHaveHoles = true;
    }

    /// <summary>Gives handles to components added since the last step (bodies first, so colliders find theirs).</summary>
    private void Flush()
    {
        if (pendingBodies.Count > 0)
        {
            foreach (var rb in pendingBodies)
            {
                if (rb.IsRemoved) continue;
                rb.World = World;
                rb.Handle = World.CreateBody(rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, rb.Transform.Position);
                World.SetUseGravity(rb.Handle, rb.UseGravity && !rb.IsKinematic);
                World.SetDrag(rb.Handle, rb.Drag);
                // The velocity set before the body had a handle, which the setter could only
                // store.
                World.SetVelocity(rb.Handle, rb.InitialVelocity);
                (rb.Transform.PhysicsParts ??= new List<Component>(3)).Add(rb);
                // ActiveChanged ignored changes made before the handle existed, so inactivity is
                // applied here.
                if (!rb.GameObject.ActiveInHierarchy) World.SetBodyActive(rb.Handle, false);
                bodies.Add(rb);
                // IsKinematic is read once, here; changing it later does not move the body between
                // lists.
                if (!rb.IsKinematic) dynamicBodies.Add(rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            foreach (var c in pendingColliders)
            {
                if (c.IsRemoved) continue;
                var rb = c.GameObject.GetComponent<Rigidbody>();
                // A body without a handle cannot own the collider, which then becomes static: body
                // -1 and a world-space centre.
                if (rb is not null && rb.Handle < 0) rb = null;
                c.Body = rb;
                int body = rb?.Handle ?? -1;
                var (center, extent) = Shape(c);
                c.Handle = c is SphereCollider
                    ? World.CreateSphere(body, center, extent.X, c.IsTrigger, c.Layer)
                    : World.CreateBox(body, center, extent, c.IsTrigger, c.Layer);
                (c.Transform.PhysicsParts ??= new List<Component>(3)).Add(c);
                // Doubles, or grows just enough: from 256 slots, handle 256 gives 512 and handle
                // 600 gives 601.
                if (c.Handle >= byHandle.Length) Array.Resize(ref byHandle, Math.Max(byHandle.Length * 2, c.Handle + 1));
                byHandle[c.Handle] = c;
                if (!c.Participates) World.SetColliderEnabled(c.Handle, false);
                colliders.Add(c);
            }
            pendingColliders.Clear();
        }
    }

    /// <summary>Centre (body-relative for body colliders, world for static ones) and radius or size in world units.</summary>
    private static (Vector3 Center, Vector3 Extent) Shape(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        // Depends on c.Body, so Flush sets that first. Centre (1, 0, 0) under scale 2 without
        // rotation gives a body collider the offset (2, 0, 0); a static one has the object's
        // position added.
        Vector3 center = c.Body is null ? t.TransformPoint(c.Center) : Vector3.Transform(c.Center * scale, t.Rotation);
        // A sphere stays round by taking the largest axis: radius 0.5 under scale (1, -3, 2) gives
        // 1.5, repeated in all three components, of which callers read X.
        if (c is SphereCollider s) return (center, new Vector3(s.Radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z))));
        return (center, ((BoxCollider)c).Size * abs);
    }

    public void Dirty(Transform t) => dirty.Add(t);

    /// <summary>Only transforms that code moved since the last step (and their descendants) are pushed to the solver.</summary>
    private void SyncFromTransforms()
    {
        if (bodiesHaveHoles)
        {
            bodies.RemoveAll(static b => b.Handle < 0);
            dynamicBodies.RemoveAll(static b => b.Handle < 0);
            bodiesHaveHoles = false;
        }
        if (collidersHaveHoles) { colliders.RemoveAll(static c => c.Handle < 0); collidersHaveHoles = false; }

        for (int i = 0; i < dirty.Count; i++)
        {
            var t = dirty[i];
            t.PhysicsDirty = false;
            var parts = t.PhysicsParts;
            if (parts is null || t.GameObject.IsRemoved) continue;
            for (int k = 0; k < parts.Count; k++)
            {
                switch (parts[k])
                {
                    // An inactive body is passed over here; ActiveChanged marks its transform
                    // again on activation.
                    case Rigidbody rb when rb.Handle >= 0 && t.GameObject.ActiveInHierarchy:
                        World.SetPosition(rb.Handle, t.Position);
                        break;
                    case Collider c when c.Handle >= 0 && c.Participates:
                        var (center, extent) = Shape(c);
                        if (c is SphereCollider) World.SetSphere(c.Handle, center, extent.X);
                        else World.SetBox(c.Handle, center, extent);
                        break;
                }
            }
        }
        dirty.Clear();
    }

    public void Step(float dt)
    {
        // Handles must exist before the sync, which skips parts without one.
        Flush();
        SyncFromTransforms();
        World.Step(dt);

        var slots = World.BodySlots;
        // Kinematic bodies are left out because their transform is the source of their position,
        // not the result.
        var dyn = dynamicBodies;
        long stamp = Transform.NextStamp();
        for (int i = 0; i < dyn.Count; i++)
        {
            var rb = dyn[i];
            int h = rb.Handle;
            // The handle test comes first, since -1 is no valid slot index.
            if (h < 0 || !slots[h].Active) continue;
            rb.Transform.SetWorldPositionFromPhysics(slots[h].Position, stamp);
        }
        // Runs after the write-back, so handlers see this step's positions.
        Dispatch();
    }

    private void Dispatch()
    {
        var events = World.Events;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            // The cast folds both bounds into one test: -1 becomes 4294967295, fails it and gives
            // null.
            var a = (uint)e.ColliderA < (uint)byHandle.Length ? byHandle[e.ColliderA] : null;
            var c = (uint)e.ColliderB < (uint)byHandle.Length ? byHandle[e.ColliderB] : null;
            // A handler for an earlier event may have removed either collider; the event is then
            // dropped for both sides.
            if (a is null || c is null) continue;
            var ga = a.GameObject;
            var gb = c.GameObject;
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    Deliver(ga, ga.ContactHandlers, gb, static (h, other) => h.OnContactBegin(other));
                    // The second object is still told when the first one's handler took the first
                    // out of play, as Deliver checks only its own side.
                    Deliver(gb, gb.ContactHandlers, ga, static (h, other) => h.OnContactBegin(other));
                    break;
                case PhysicsEventKind.TriggerEnter:
                    Deliver(ga, ga.TriggerBeginHandlers, gb, static (h, other) => h.OnTriggerBegin(other));
                    Deliver(gb, gb.TriggerBeginHandlers, ga, static (h, other) => h.OnTriggerBegin(other));
                    break;
                case PhysicsEventKind.TriggerExit:
                    Deliver(ga, ga.TriggerEndHandlers, gb, static (h, other) => h.OnTriggerEnd(other));
                    Deliver(gb, gb.TriggerEndHandlers, ga, static (h, other) => h.OnTriggerEnd(other));
                    break;
            }
        }
    }

    /// <summary>One side of a contact: stops as soon as a handler takes its own object out of play.</summary>
    private static void Deliver<T>(GameObject self, T[] handlers, GameObject other, Action<T, GameObject> call) where T : class
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            if (!self.ActiveInHierarchy) return;
            // A handler whose component has not started misses this event; it is not kept for
            // later.
            if (((Component)(object)handlers[i]).Started) call(handlers[i], other);
        }
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers, uint layerMask)
    {
        // Lets the ray meet objects added or moved since the last step at their current place,
        // without advancing the simulation.
        Flush();
        SyncFromTransforms();
        hit = default;
        if (!World.Raycast(ray.Origin, ray.Direction, maxDistance, hitTriggers, layerMask, out var h)) return false;
        var c = (uint)h.Collider < (uint)byHandle.Length ? byHandle[h.Collider] : null;
        if (c is null) return false;
        hit = new RaycastHit(c, h.Point, h.Normal, h.Distance);
        return true;
    }
}
