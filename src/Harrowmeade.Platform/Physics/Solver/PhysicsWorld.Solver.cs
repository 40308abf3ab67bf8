using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

// The solver's position passes and the final projection out of the statics.
public sealed partial class PhysicsWorld
{
    /// <summary>Where big neighbour <paramref name="nbr"/> (large entry index, or ~static collider) is and how it moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float BigGap(int self, bool selfLarge, Vector3 p, Vector3 hint, int nbr, float invMass, out Vector3 n, out float weight, out Vector3 otherVelocity)
    {
        if (nbr < 0)
        {
            weight = 1f;
            otherVelocity = default;
            return StaticGap(self, p, _colliders[~nbr], hint, out n);
        }
        ref GridEntry o = ref _entries[nbr];
        otherVelocity = _solverVelocity[nbr];
        float otherInv = _solverInverseMass[nbr];
        // Small bodies give way fully to large ones; two large dynamic ones share the push by mass.
        weight = o.Dynamic && selfLarge ? invMass / (invMass + otherInv) : 1f;
        Vector4 op = _solverCentre[nbr];
        return EntryGap(self, p, nbr, new Vector3(op.X, op.Y, op.Z), hint, out n);
    }

    /// <summary>One pass for one body: every collider's push from the previous pass's positions, summed, moves all of them.</summary>
    private void SolveBody(int slot)
    {
        int[] next = _nextSolverEntryOfBody;
        int first = _solverFirstEntry[slot];
        Vector3 dp = SolveEntry(first);
        for (int k = next[first]; k >= 0; k = next[k])
            dp += SolveEntry(k);
        Vector4[] from = _solverCentre;
        Vector4[] to = _solverCentreNext;
        // Near the end of the float range a push can overflow; the body then keeps what it had.
        Vector4 moved = from[first] + new Vector4(dp, 0f);
        if (!IsFinite(new Vector3(moved.X, moved.Y, moved.Z)) || !IsFinite(_solverShift[slot] + dp))
            dp = default;
        var shift = new Vector4(dp, 0f);
        for (int k = first; k >= 0; k = next[k])
            to[k] = from[k] + shift;
        _solverShift[slot] += dp;
    }

    private Vector3 SolveEntry(int i)
    {
        // The loop over small neighbours is kept to what a sphere pair needs, so its values stay in registers;
        // the rare other shapes and the big neighbours are worked out in calls of their own.
        Vector4[] sPos = _solverCentre;
        SmallNeighbour[] links = _packedLinks;
        Vector4 own = sPos[i];
        Vector4 acc = default;
        int from = _listRange[4 * i], end = _listRange[4 * i + 1];
        int shapes = 0;
        for (int j = from; j < end; j++)
        {
            SmallNeighbour link = links[j];
            // Not a call in here: it would push every value the loop holds out of the registers.
            shapes |= link.Entry;
            if (link.Entry < 0)
                continue;
            // Centre and bound side by side: the difference's fourth lane is left out of the length and the sum.
            Vector4 other = sPos[link.Entry];
            Vector4 d = own - other;
            float reach = own.W + other.W;
            Vector4 sq = d * d;
            float d2 = sq.X + sq.Y + sq.Z;
            if (d2 > 1e-12f && d2 < 1e30f)
            {
                // Without a branch on touching or not: whether a neighbour in the list overlaps is a coin
                // toss in a crowd, and one that does not adds exactly nothing. One scalar divide.
                float len = MathF.Sqrt(d2);
                acc += d * (float.MaxNative(reach - len, 0f) * link.Share / len);
            }
            else if (d2 <= 1e-12f)
                acc += Vector4.UnitY * (reach * link.Share);
        }
        if (shapes < 0)
            acc += ShapePushes(i, from, end);
        Vector3 push = acc.AsVector3();
        // Bounded so that a crowd squeezed hard from all sides swells over a few steps instead of exploding.
        float pushLen2 = push.LengthSquared();
        if (pushLen2 > MaxPush * MaxPush)
            push *= MaxPush / MathF.Sqrt(pushLen2);
        return _listRange[4 * i + 3] > _listRange[4 * i + 2] ? OutOfBig(i, own.AsVector3() + push, own.W) - own.AsVector3() : push;
    }

    /// <summary>The pushes on entry <paramref name="i"/> from its small neighbours where either side is not a sphere.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector4 ShapePushes(int i, int from, int end)
    {
        Vector3 own = _solverCentre[i].AsVector3();
        Vector3 acc = default;
        for (int j = from; j < end; j++)
        {
            SmallNeighbour link = _packedLinks[j];
            if (link.Entry >= 0)
                continue;
            int k = ~link.Entry;
            float gap = EntryGap(i, own, k, _solverCentre[k].AsVector3(), _entryStartCentre[i], out Vector3 n);
            if (gap < 0f)
                acc -= n * (gap * link.Share);
        }
        return new Vector4(acc, 0f);
    }

    /// <summary>
    /// Entry <paramref name="i"/> at <paramref name="p"/> pushed out of its big neighbours in turn; for a ball,
    /// <paramref name="bound"/> is its radius. A ball over floors only, nearly every entry that has big neighbours,
    /// needs nothing of its entry but that: what else the general loop reads per entry is read from memory
    /// the pass does not otherwise touch, every pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 OutOfBig(int i, Vector3 p, float bound)
    {
        int j = _listRange[4 * i + 2], end = _listRange[4 * i + 3];
        if (_solverSphere[i])
        {
            float radius2 = bound * bound;
            for (; j < end; j++)
            {
                int nbr = _packedBig[j];
                if (nbr >= 0)
                    break;
                ref ColliderData box = ref _colliders[~nbr];
                if (box.Shape != ColliderShape.Box)
                    break;
                Vector3 d = p - Vector3.ClampNative(p, box.Center - box.Half, box.Center + box.Half);
                float d2 = d.LengthSquared();
                if (!(d2 > 1e-12f && d2 < 1e30f))
                    break;
                if (d2 < radius2)
                {
                    float len = MathF.Sqrt(d2);
                    p += d * ((bound - len) / len);
                }
            }
            if (j == end)
                return p;
        }
        return OutOfBigFrom(i, p, j, end);
    }

    /// <summary>Entry <paramref name="i"/> at <paramref name="p"/> pushed out of its big neighbours from the <paramref name="j"/>th (in the packed list) on.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 OutOfBigFrom(int i, Vector3 p, int j, int end)
    {
        ref GridEntry e = ref _entries[i];
        float invMass = _solverInverseMass[i];
        Vector3 hint = _entryStartCentre[i];
        bool large = i >= _smallCount;
        bool sphere = e.Shape == ColliderShape.Sphere;
        float radius2 = e.Radius * e.Radius;
        for (; j < end; j++)
        {
            int nbr = _packedBig[j];
            if (nbr < 0 && sphere && _colliders[~nbr].Shape == ColliderShape.Box)
            {
                // A ball and a floor box, nearly every big neighbour there is: the distance to the nearest point
                // tells, and only a touching one needs the root. The branch stays: a floor that does not touch
                // (most, near a platform's edge) then leaves the position as it was for the next one to read.
                ref ColliderData box = ref _colliders[~nbr];
                Vector3 d = p - Vector3.ClampNative(p, box.Center - box.Half, box.Center + box.Half);
                float d2 = d.LengthSquared();
                if (d2 > 1e-12f && d2 < 1e30f)
                {
                    if (d2 < radius2)
                    {
                        float len = MathF.Sqrt(d2);
                        p += d * ((e.Radius - len) / len);
                    }
                    continue;
                }
            }
            float gap = BigGap(i, large, p, hint, nbr, invMass, out Vector3 n, out float w, out _);
            if (gap < 0f)
                p -= n * (gap * w);
        }
        return p;
    }

    /// <summary>The last pass for one body; it alone writes the body, and it reads only the solver copies.</summary>
    private void FinalBody(int slot)
    {
        Vector3 dp = _solverShift[slot];
        Vector3 dv = default;
        for (int k = _solverFirstEntry[slot]; k >= 0; k = _nextSolverEntryOfBody[k])
            FinalEntry(k, ref dp, ref dv);
        ref BodyData b = ref _bodies[_solverBodies[slot]];
        if (IsFinite(b.Position + dp))
            b.Position += dp;
        if (IsFinite(b.Velocity + dv))
            b.Velocity += dv;
    }

    private void FinalEntry(int i, ref Vector3 bodyDp, ref Vector3 bodyDv)
    {
        Vector4 own = _solverCentre[i];
        Vector3 orig = own.AsVector3();
        Vector3 v0 = _solverVelocity[i];
        Vector3 p = orig;
        Vector3 v = v0;
        if (_listRange[4 * i + 3] > _listRange[4 * i + 2])
            FinalOutOfBig(i, ref p, ref v);
        // As in the passes, the sphere loop holds no call; other shapes and coincident centres come after it.
        Vector4[] sPos = _solverCentre;
        Vector3[] sVel = _solverVelocity;
        SmallNeighbour[] links = _packedLinks;
        Vector3 dv = default;
        int from = _listRange[4 * i], end = _listRange[4 * i + 1];
        bool others = false;
        for (int j = from; j < end; j++)
        {
            SmallNeighbour link = links[j];
            if (link.Entry < 0)
            {
                others = true;
                continue;
            }
            Vector4 other = sPos[link.Entry];
            Vector3 d = p - other.AsVector3();
            float d2 = d.LengthSquared();
            if (!(d2 > 1e-12f && d2 < 1e30f))
            {
                others = true;
                continue;
            }
            // No branch on whether the neighbour touches or approaches (a coin toss in a crowd): one that does
            // neither is masked to exactly zero.
            float len = MathF.Sqrt(d2);
            Vector3 n = d / len;
            float vn = Vector3.Dot(v - sVel[link.Entry], n);
            int take = (len - own.W - other.W < VelocityContactGap ? 1 : 0) & (vn < 0f ? 1 : 0);
            dv -= n * MaskedUnless(vn * link.Share, take);
        }
        if (others)
            dv += FinalOtherShapes(i, p, v, from, end);
        bodyDp += p - orig;
        bodyDv += v - v0 + dv;
    }

    /// <summary>Entry <paramref name="i"/> projected out of its statics in full and its velocity into them removed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FinalOutOfBig(int i, ref Vector3 p, ref Vector3 v)
    {
        ref GridEntry e = ref _entries[i];
        float invMass = _solverInverseMass[i];
        Vector3 hint = _entryStartCentre[i];
        bool large = i >= _smallCount;
        // Statics last and in full, so nothing ends a step inside a floor however hard the pile presses.
        for (int j = _listRange[4 * i + 2], end = _listRange[4 * i + 3]; j < end; j++)
        {
            int nbr = _packedBig[j];
            float gap = BigGap(i, large, p, hint, nbr, invMass, out Vector3 n, out float w, out Vector3 ov);
            if (gap < 0f && (nbr < 0 || !_entries[nbr].Dynamic))
                p -= n * gap;
            if (nbr < 0 && !_colliders[~nbr].Trigger && KeepOnTop(i, ref p, hint, _colliders[~nbr]))
            {
                n = Vector3.UnitY;
                gap = 0f;
            }
            if (gap < VelocityContactGap)
            {
                float vn = Vector3.Dot(v - ov, n);
                if (vn < 0f)
                    v -= n * (vn * w);
            }
        }
    }

    /// <summary>The velocity change of entry <paramref name="i"/> from the small neighbours the sphere loop left out.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 FinalOtherShapes(int i, Vector3 p, Vector3 v, int from, int end)
    {
        ref GridEntry e = ref _entries[i];
        Vector3 hint = _entryStartCentre[i];
        Vector3 dv = default;
        for (int j = from; j < end; j++)
        {
            SmallNeighbour link = _packedLinks[j];
            int k = link.Entry;
            if (k >= 0)
            {
                float d2 = (p - _solverCentre[k].AsVector3()).LengthSquared();
                if (d2 > 1e-12f && d2 < 1e30f)
                    continue;
            }
            else
                k = ~k;
            float gap = EntryGap(i, p, k, _solverCentre[k].AsVector3(), hint, out Vector3 n);
            if (gap >= VelocityContactGap)
                continue;
            float vn = Vector3.Dot(v - _solverVelocity[k], n);
            if (vn < 0f)
                dv -= n * (vn * link.Share);
        }
        return dv;
    }

    /// <summary><paramref name="value"/> when <paramref name="keep"/> is 1, exactly zero (even for a NaN) when it is 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float MaskedUnless(float value, int keep) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(value) & -keep);

    /// <summary>
    /// A body that began the step above a box's top and now stands over its footprint lower than resting on it
    /// is put back on top. A pile can press a ball through a whole floor in one step (or along the seam between
    /// two floors, where each box's nearest face points into the other), and then the nearest face is the
    /// underside; this keeps every ball that started on a floor on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeepOnTop(int i, ref Vector3 p, Vector3 hint, in ColliderData box)
    {
        if (box.Shape != ColliderShape.Box)
            return false;
        float top = box.Center.Y + box.Half.Y;
        ref GridEntry e = ref _entries[i];
        float below = e.Shape == ColliderShape.Sphere ? e.Radius : _entryExtents[i].Half.Y;
        if (hint.Y < top || p.Y >= top + below)
            return false;
        if (MathF.Abs(p.X - box.Center.X) > box.Half.X || MathF.Abs(p.Z - box.Center.Z) > box.Half.Z)
            return false;
        p.Y = top + below;
        return true;
    }
}
