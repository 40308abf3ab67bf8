using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

// Detection: the gaps of neighbouring entries, each owner's pair list against the last step's, and the events.
public sealed partial class PhysicsWorld
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float EntryGap(in GridEntry a, Vector3 ca, in GridEntry b, Vector3 cb, Vector3 hintA, out Vector3 n)
    {
        if (a.Shape == ColliderShape.Sphere && b.Shape == ColliderShape.Sphere)
            return PhysicsGeometry.SphereSphere(ca, a.Radius, cb, b.Radius, out n);
        return PhysicsGeometry.Gap(a.Shape, ca, a.Radius, a.Half, b.Shape, cb, b.Radius, b.Half, hintA, out n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float StaticGap(in GridEntry a, Vector3 ca, in ColliderData s, Vector3 hintA, out Vector3 n)
        => PhysicsGeometry.Gap(a.Shape, ca, a.Radius, a.Half, s.Shape, s.Center, s.Radius, s.Half, hintA, out n);

    private void DetectSmall(int i, int worker)
    {
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        Vector3 hint = _bodyStartPosition[ei.Body] + ei.Local;
        _entryStartCentre[i] = hint;
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseS = i * SmallNeighbourCap;
        int baseB = i * BigNeighbourCap;
        int ns = 0;
        int nb = 0;
        Span<PairCandidate> cands = stackalloc PairCandidate[SmallCandidateCap];
        Span<int> near = stackalloc int[NearBatch];
        int nc = 0;
        int[] start = _cellStart;
        bool dense = _denseGrid;
        Vector4[] sPos = _solverCentre;
        Vector4 own = sPos[i];
        for (int dz = -1; dz <= 1; dz++)
        {
            int cz = ei.CellZ + dz;
            if (dense && (uint)(cz - _gridMinZ) >= (uint)_gridSizeZ)
                continue;
            for (int dy = -1; dy <= 1; dy++)
            {
                int cy = ei.CellY + dy;
                if (dense && (uint)(cy - _gridMinY) >= (uint)_gridSizeY)
                    continue;
                // Dense: the three cells of the row are one run of entries. Hashed: one bucket per cell.
                int rowFrom, rowTo, cellsInRow;
                if (dense)
                {
                    int x0 = Math.Max(ei.CellX - 1, _gridMinX);
                    int x1 = Math.Min(ei.CellX + 1, _gridMinX + _gridSizeX - 1);
                    rowFrom = start[CellKey(x0, cy, cz)];
                    rowTo = start[CellKey(x1, cy, cz) + 1];
                    cellsInRow = 1;
                }
                else
                {
                    rowFrom = rowTo = 0;
                    cellsInRow = 3;
                }
                for (int r = 0; r < cellsInRow; r++)
                {
                    int cx = ei.CellX + r - 1;
                    if (!dense)
                    {
                        int h = CellKey(cx, cy, cz);
                        rowFrom = start[h];
                        rowTo = start[h + 1];
                    }
                    for (int k = rowFrom; k < rowTo;)
                    {
                        // Most neighbours are out of reach; decide that from the compact centre + bound first,
                        // without a branch (which way it goes is hard to guess in a crowd), then look closer.
                        int nn = 0;
                        for (; k < rowTo && nn < NearBatch; k++)
                        {
                            Vector4 o = sPos[k];
                            float reach = own.W + o.W + ContactMargin;
                            float ddx = o.X - own.X, ddy = o.Y - own.Y, ddz = o.Z - own.Z;
                            near[nn] = k;
                            nn += ddx * ddx + ddy * ddy + ddz * ddz < reach * reach ? 1 : 0;
                        }
                        for (int q = 0; q < nn; q++)
                        {
                            int kn = near[q];
                            ref GridEntry ek = ref ents[kn];
                            if (kn == i || ek.Body == ei.Body)
                                continue;
                            if (!dense && (ek.CellX != cx || ek.CellY != cy || ek.CellZ != cz))
                                continue;
                            if ((layers & (1u << ek.Layer)) == 0)
                                continue;
                            bool trig = ei.Trigger | ek.Trigger;
                            if (!trig && !iDyn && !ek.Dynamic)
                                continue;
                            float gap = EntryGap(ei, ei.Center, ek, ek.Center, hint, out _);
                            if (gap >= (trig ? TriggerMargin : ContactMargin))
                                continue;
                            if (solver && !trig)
                            {
                                // Sphere pairs (nearly all) are stored as k so the solver needs only the compact copies.
                                if (ns < SmallNeighbourCap)
                                {
                                    float selfInv = _solverInverseMass[i];
                                    ref SmallNeighbour link = ref _smallNeighbours[baseS + ns++];
                                    link.Share = selfInv / (selfInv + _solverInverseMass[kn]);
                                    link.Entry = ei.Shape == ColliderShape.Sphere && ek.Shape == ColliderShape.Sphere ? kn : ~kn;
                                }
                                else
                                    Interlocked.Increment(ref _overflows);
                            }
                            // Each pair's lower handle owns it: a coin toss per neighbour, so no branch on it.
                            if (nc < cands.Length)
                            {
                                ref PairCandidate c = ref cands[nc];
                                c.Other = ek.Collider;
                                c.Gap = gap;
                                c.Trigger = trig;
                                nc += ei.Collider < ek.Collider ? 1 : 0;
                            }
                            else if (ei.Collider < ek.Collider)
                                Interlocked.Increment(ref _overflows);
                        }
                    }
                }
            }
        }

        float inv = 1f / CoarseCellSize;
        int ccx = CellOf(ei.Center.X, inv);
        int ccz = CellOf(ei.Center.Z, inv);
        int ch = Hash(ccx, 0, ccz) & _coarseMask;
        for (int k = _coarseStart[ch], end = _coarseStart[ch + 1]; k < end; k++)
        {
            ref CoarseItem it = ref _coarse[k];
            if (it.CellX != ccx || it.CellZ != ccz)
                continue;
            float gap;
            bool trig;
            if (it.Entry >= 0)
            {
                ref GridEntry el = ref ents[it.Entry];
                if (el.Body == ei.Body || (layers & (1u << el.Layer)) == 0)
                    continue;
                trig = ei.Trigger | el.Trigger;
                if (!trig && !iDyn && !el.Dynamic)
                    continue;
                if (OutOfReach(ei.Center, ei.Half, el.Center, el.Half, !trig && solver && !el.Dynamic ? _staticSolverMargin : ContactMargin))
                    continue;
                gap = EntryGap(ei, ei.Center, el, el.Center, hint, out _);
            }
            else
            {
                ref ColliderData sc = ref _colliders[it.Collider];
                if ((layers & (1u << sc.Layer)) == 0)
                    continue;
                trig = ei.Trigger | sc.Trigger;
                if (!trig && !iDyn)
                    continue;
                if (OutOfReach(ei.Center, ei.Half, sc.Center, sc.Half, !trig && solver ? _staticSolverMargin : ContactMargin))
                    continue;
                gap = StaticGap(ei, ei.Center, sc, hint, out _);
            }
            // Floors join the solver well before they are touched: a pile can shove a ball a long way
            // down within one step, and the final projection can only push it out of what it knows.
            if (solver && !trig && gap < (it.Entry < 0 || !ents[it.Entry].Dynamic ? _staticSolverMargin : ContactMargin))
            {
                if (nb < BigNeighbourCap)
                    _bigNeighbours[baseB + nb++] = it.Entry >= 0 ? it.Entry : ~it.Collider;
                else
                    Interlocked.Increment(ref _overflows);
            }
            if (gap < (trig ? TriggerMargin : ContactMargin))
                AddCandidate(cands, ref nc, it.Collider, gap, trig);
        }
        _smallNeighbourCount[i] = ns;
        _bigNeighbourCount[i] = nb;
        UpdatePairs(i, ei.Collider, cands[..nc], SmallPairCap, worker);
    }

    private void DetectLarge(int i, int worker)
    {
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        Vector3 hint = _bodyStartPosition[ei.Body] + ei.Local;
        _entryStartCentre[i] = hint;
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseB = i * BigNeighbourCap;
        int nb = 0;
        Span<PairCandidate> cands = stackalloc PairCandidate[LargePairCap];
        int nc = 0;

        for (int s = 0; s < _staticColliderCount; s++)
        {
            int c = _staticColliders[s];
            ref ColliderData sc = ref _colliders[c];
            if ((layers & (1u << sc.Layer)) == 0)
                continue;
            bool trig = ei.Trigger | sc.Trigger;
            if (!trig && !iDyn)
                continue;
            float gap = StaticGap(ei, ei.Center, sc, hint, out _);
            if (solver && !trig && gap < _staticSolverMargin)
            {
                if (nb < BigNeighbourCap)
                    _bigNeighbours[baseB + nb++] = ~c;
                else
                    Interlocked.Increment(ref _overflows);
            }
            if (gap < (trig ? TriggerMargin : ContactMargin))
                AddCandidate(cands, ref nc, c, gap, trig);
        }
        for (int k = _smallCount; k < _entryCount; k++)
        {
            ref GridEntry ek = ref ents[k];
            if (k == i || ek.Body == ei.Body || (layers & (1u << ek.Layer)) == 0)
                continue;
            bool trig = ei.Trigger | ek.Trigger;
            if (!trig && !iDyn && !ek.Dynamic)
                continue;
            float gap = EntryGap(ei, ei.Center, ek, ek.Center, hint, out _);
            if (gap >= (trig ? TriggerMargin : ContactMargin))
                continue;
            if (solver && !trig)
            {
                if (nb < BigNeighbourCap)
                    _bigNeighbours[baseB + nb++] = k;
                else
                    Interlocked.Increment(ref _overflows);
            }
            if (ei.Collider < ek.Collider)
                AddCandidate(cands, ref nc, ek.Collider, gap, trig);
        }
        _smallNeighbourCount[i] = 0;
        _bigNeighbourCount[i] = nb;
        UpdatePairs(i, ei.Collider, cands[..nc], LargePairCap, worker);
    }

    /// <summary>Bounds further apart than <paramref name="margin"/> on some axis: no shape test needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OutOfReach(Vector3 ca, Vector3 ha, Vector3 cb, Vector3 hb, float margin)
    {
        Vector3 sep = Vector3.Abs(ca - cb) - ha - hb;
        return sep.X >= margin || sep.Y >= margin || sep.Z >= margin;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCandidate(Span<PairCandidate> cands, ref int count, int other, float gap, bool trigger)
    {
        if (count == cands.Length)
        {
            Interlocked.Increment(ref _overflows);
            return;
        }
        ref PairCandidate c = ref cands[count++];
        c.Other = other;
        c.Gap = gap;
        c.Trigger = trigger;
    }

    /// <summary>
    /// Compares the owner's pairs of the last step with this step's candidates (both in handle order),
    /// emits begin/enter for new touching pairs and exit for trigger pairs that came apart, and keeps the
    /// touching ones for the next step. Pairs whose other side changed its stamp are dropped silently.
    /// </summary>
    private void UpdatePairs(int entry, int owner, Span<PairCandidate> cands, int cap, int worker)
    {
        SortCandidates(cands);
        ColliderData[] cols = _colliders;
        int ownStamp = _colliderStamp[owner];
        ReadOnlySpan<PairRecord> prev = default;
        if (_colliderPairStep[owner] == _step - 1 && _colliderPairStamp[owner] == ownStamp)
            prev = new ReadOnlySpan<PairRecord>(_pairBuffers[(_step - 1) & 1], _colliderPairStart[owner], _colliderPairCount[owner]);
        PairRecord[] buf = _pairBuffers[_step & 1];
        int outStart = PairStart(entry);
        int outCount = 0;
        int pi = 0;
        int ci = 0;
        while (pi < prev.Length || ci < cands.Length)
        {
            if (ci >= cands.Length || (pi < prev.Length && prev[pi].Other < cands[ci].Other))
            {
                PairRecord gone = prev[pi++];
                if (gone.Trigger && _colliderStamp[gone.Other] == gone.OtherStamp)
                    Emit(worker, PhysicsEventKind.TriggerExit, owner, gone.Other);
                continue;
            }
            ref PairCandidate cand = ref cands[ci++];
            int otherStamp = _colliderStamp[cand.Other];
            bool continuing = false;
            if (pi < prev.Length && prev[pi].Other == cand.Other)
            {
                PairRecord old = prev[pi++];
                continuing = old.OtherStamp == otherStamp && old.Trigger == cand.Trigger;
            }
            if (!continuing)
            {
                // Solids count as touching within the same slop that stops them against each other.
                if (cand.Gap > (cand.Trigger ? 0f : VelocityContactGap))
                    continue;
                Emit(worker, cand.Trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.ContactBegin, owner, cand.Other);
            }
            if (outCount < cap)
                buf[outStart + outCount++] = new PairRecord(cand.Other, otherStamp, cand.Trigger);
            else
                Interlocked.Increment(ref _overflows);
        }
        _colliderPairStep[owner] = _step;
        _colliderPairStamp[owner] = ownStamp;
        _colliderPairStart[owner] = outStart;
        _colliderPairCount[owner] = outCount;
    }

    private static void SortCandidates(Span<PairCandidate> cands)
    {
        for (int i = 1; i < cands.Length; i++)
        {
            PairCandidate x = cands[i];
            int j = i - 1;
            while (j >= 0 && cands[j].Other > x.Other)
            {
                cands[j + 1] = cands[j];
                j--;
            }
            cands[j + 1] = x;
        }
    }

    private void Emit(int worker, PhysicsEventKind kind, int a, int b)
    {
        ref PhysicsEvent[] list = ref _workerEvents[worker];
        ref int count = ref _workerEventCount[worker];
        if (count == list.Length)
        {
            // Which worker runs which chunk changes from step to step, so any one may meet all of a step's
            // events; growing straight past the last step's total keeps a steady crowd from allocating again.
            Array.Resize(ref list, Math.Max(list.Length * 2, _events.Length + 64));
        }
        list[count++] = a < b ? new PhysicsEvent(kind, a, b) : new PhysicsEvent(kind, b, a);
    }

    private void GatherEvents()
    {
        int total = 0;
        for (int w = 0; w < _workerEventCount.Length; w++)
            total += _workerEventCount[w];
        if (_events.Length < total)
        {
            int size = Math.Max(total, _events.Length * 2);
            _events = new PhysicsEvent[size];
            _eventSortKeys = new long[size];
        }
        int n = 0;
        for (int w = 0; w < _workerEventCount.Length; w++)
        {
            PhysicsEvent[] list = _workerEvents[w];
            for (int j = 0; j < _workerEventCount[w]; j++)
            {
                PhysicsEvent ev = list[j];
                _eventSortKeys[n] = ((long)ev.ColliderA << 32) | (uint)ev.ColliderB;
                _events[n++] = ev;
            }
        }
        _eventCount = n;
        // One event per pair and step, so the pair alone orders them.
        _eventSortKeys.AsSpan(0, n).Sort(_events.AsSpan(0, n));
    }
}
