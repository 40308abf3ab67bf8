/*
 * Finds the nearest collider on a ray by a linear scan of the collider slots, with no spatial
 * index, so the cost grows with the highest slot in use. Each slot that passes the filters goes to
 * PhysicsGeometry's sphere or box test, and the closest result is kept.
 */
using System.Numerics;

namespace Harrowmeade.Platform.Solver;

// Queries against the world between steps.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// First collider along the ray. Colliders that contain the origin, disabled colliders and those on
    /// inactive bodies are not hit; with <paramref name="hitTriggers"/> false triggers are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, uint layerMask, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        // Negated so that a NaN length is rejected along with zero.
        if (!(len > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return false;
        // With unit length, t is a world distance comparable to maxDistance: (0, 0, 5) becomes (0,
        // 0, 1).
        Vector3 dir = direction / len;
        float best = maxDistance;
        int bestCollider = -1;
        Vector3 bestNormal = default;
        for (int c = 0, high = _colliderHandles.High; c < high; c++)
        {
            ref ColliderData col = ref _colliders[c];
            if (!col.Alive || !col.Enabled || col.Orphaned || (col.Trigger && !hitTriggers) || (layerMask & (1u << col.Layer)) == 0)
                continue;
            Vector3 center = col.Center;
            if (col.Body >= 0)
            {
                ref BodyData b = ref _bodies[col.Body];
                if (!b.Active)
                    continue;
                // An attached collider's Center is an offset from its body; otherwise it is
                // already a world position.
                center += b.Position;
            }
            bool ok = col.Shape == ColliderShape.Sphere
                ? PhysicsGeometry.RaySphere(origin, dir, center, col.Radius, out float t, out Vector3 n)
                : PhysicsGeometry.RayBox(origin, dir, center, col.Half, out t, out n);
            // The first hit may lie exactly at maxDistance; later ones must be strictly nearer, so
            // on a tie the lower index wins.
            if (ok && t <= best && (bestCollider < 0 || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider < 0)
            return false;
        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = bestNormal;
        return true;
    }
}
