using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

/// <summary>Signed gaps and ray hits for spheres and axis-aligned boxes.</summary>
internal static class PhysicsGeometry
{
    /// <summary>
    /// Signed gap between shape A and shape B (negative = penetration) and the unit normal along which
    /// A leaves B. When A's centre lies inside box B, <paramref name="hintA"/> (where A's centre was
    /// at the start of the step) picks the face to leave through, so a body pressed deep into a floor
    /// is pushed back up rather than out through the underside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Gap(ColliderShape shapeA, Vector3 ca, float ra, Vector3 ha,
                            ColliderShape shapeB, Vector3 cb, float rb, Vector3 hb,
                            Vector3 hintA, out Vector3 normal)
    {
        if (shapeA == ColliderShape.Sphere)
        {
            if (shapeB == ColliderShape.Sphere)
                return SphereSphere(ca, ra, cb, rb, out normal);
            return SphereBox(ca, ra, cb, hb, hintA, out normal);
        }
        if (shapeB == ColliderShape.Sphere)
        {
            // B is the sphere: measure it against A, then flip so the normal still moves A.
            float g = SphereBox(cb, rb, ca, ha, cb, out normal);
            normal = -normal;
            return g;
        }
        return BoxBox(ca, ha, cb, hb, out normal);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal)
    {
        Vector3 d = ca - cb;
        float len2 = d.LengthSquared();
        if (len2 > 1e-12f)
        {
            float len = MathF.Sqrt(len2);
            normal = d / len;
            return len - ra - rb;
        }
        // Coincident centres: any fixed direction keeps the result reproducible.
        normal = Vector3.UnitY;
        return -ra - rb;
    }

    /// <summary>The gap of <see cref="SphereBox"/> alone: from outside the box without working out a normal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SphereBoxGap(Vector3 c, float r, Vector3 boxCenter, Vector3 half, Vector3 hint)
    {
        float len2 = (c - Vector3.Clamp(c, boxCenter - half, boxCenter + half)).LengthSquared();
        return len2 > 1e-12f ? MathF.Sqrt(len2) - r : SphereBox(c, r, boxCenter, half, hint, out _);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SphereBox(Vector3 c, float r, Vector3 boxCenter, Vector3 half, Vector3 hint, out Vector3 normal)
    {
        Vector3 min = boxCenter - half;
        Vector3 max = boxCenter + half;
        Vector3 q = Vector3.Clamp(c, min, max);
        Vector3 d = c - q;
        float len2 = d.LengthSquared();
        if (len2 > 1e-12f)
        {
            float len = MathF.Sqrt(len2);
            normal = d / len;
            return len - r;
        }

        // Centre inside the box: leave through the face on the side the hint lies (most outside axis).
        Vector3 rel = hint - boxCenter;
        Vector3 outside = Vector3.Abs(rel) - half;
        int axis = 0;
        float best = outside.X;
        if (outside.Y > best) { best = outside.Y; axis = 1; }
        if (outside.Z > best) { axis = 2; }
        Vector3 local = c - boxCenter;
        float relAxis, localAxis, halfAxis;
        switch (axis)
        {
            case 0: relAxis = rel.X; localAxis = local.X; halfAxis = half.X; break;
            case 1: relAxis = rel.Y; localAxis = local.Y; halfAxis = half.Y; break;
            default: relAxis = rel.Z; localAxis = local.Z; halfAxis = half.Z; break;
        }
        float sign = relAxis >= 0f ? 1f : -1f;
        float depth = halfAxis - sign * localAxis;
        normal = axis switch
        {
            0 => new Vector3(sign, 0, 0),
            1 => new Vector3(0, sign, 0),
            _ => new Vector3(0, 0, sign),
        };
        return -depth - r;
    }

    public static float BoxBox(Vector3 ca, Vector3 ha, Vector3 cb, Vector3 hb, out Vector3 normal)
    {
        Vector3 d = ca - cb;
        Vector3 sep = Vector3.Abs(d) - (ha + hb);
        // The largest separation is the gap when apart and the shallowest penetration when overlapping.
        if (sep.X >= sep.Y && sep.X >= sep.Z)
        {
            normal = new Vector3(d.X >= 0 ? 1 : -1, 0, 0);
            return sep.X;
        }
        if (sep.Y >= sep.Z)
        {
            normal = new Vector3(0, d.Y >= 0 ? 1 : -1, 0);
            return sep.Y;
        }
        normal = new Vector3(0, 0, d.Z >= 0 ? 1 : -1);
        return sep.Z;
    }

    /// <summary>Entry distance of a ray (unit direction) into a sphere; false when missed or starting inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        Vector3 m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        t = 0;
        normal = default;
        if (c <= 0f)
            return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            t = 0f;
        normal = Vector3.Normalize(origin + dir * t - center);
        return true;
    }

    /// <summary>Entry distance of a ray (unit direction) into an axis-aligned box; false when missed or starting inside.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Vector3 half, out float t, out Vector3 normal)
    {
        Vector3 min = center - half;
        Vector3 max = center + half;
        float tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        t = 0;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = s;
            }
            if (t2 < tExit)
                tExit = t2;
            if (tEnter > tExit)
                return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tExit < 0f)
            return false;
        t = tEnter;
        normal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        return true;
    }
}
