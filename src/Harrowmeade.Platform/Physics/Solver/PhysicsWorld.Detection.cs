using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

// Detection: the gaps of neighbouring entries, each owner's pair list against the last step's, and the events.
public sealed partial class PhysicsWorld
{
    /// <summary>The gap of entries <paramref name="ia"/> and <paramref name="ib"/> at the centres given; only shapes other than two balls read their boxes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float EntryGap(int ia, Vector3 ca, int ib, Vector3 cb, Vector3 hintA, out Vector3 n)
    {
        ref GridEntry a = ref _entries[ia];
        ref GridEntry b = ref _entries[ib];
        if (a.Shape == ColliderShape.Sphere && b.Shape == ColliderShape.Sphere)
            return PhysicsGeometry.SphereSphere(ca, a.Radius, cb, b.Radius, out n);
        return PhysicsGeometry.Gap(a.Shape, ca, a.Radius, _entryExtents[ia].Half, b.Shape, cb, b.Radius, _entryExtents[ib].Half, hintA, out n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float StaticGap(int ia, Vector3 ca, in ColliderData s, Vector3 hintA, out Vector3 n)
        => PhysicsGeometry.Gap(_entries[ia].Shape, ca, _entries[ia].Radius, _entryExtents[ia].Half, s.Shape, s.Center, s.Radius, s.Half, hintA, out n);

    /// <summary>
    /// The first half of a small entry's detection: the grid pairs it comes first in (each written to both
    /// sides, and offered to whichever side owns it) and the statics and large colliders near it.
    /// </summary>
    private void DetectSmall(int i)
    {
        ref GridEntry ei = ref _entries[i];
        Vector3 hint = _bodyStartPosition[ei.Body] + _entryExtents[i].Local;
        _entryStartCentre[i] = hint;
        int none = 0;
        _smallNeighbourCount[i] = ScanGrid(i, hint, default, ref none);
        _bigNeighbourCount[i] = DetectStatics(i, hint, default, ref none);
    }

    /// <summary>
    /// The second half, once every entry has had its first: the neighbours found by others go after its own,
    /// and its candidates are compared with its last step's pairs. An entry whose lists overflowed is looked
    /// at again on its own in plain grid order, because which of the appends from other workers fitted
    /// depends on timing, and results must not.
    /// </summary>
    private void FinishSmall(int i, int worker, ref int pairCursor)
    {
        ref GridEntry ei = ref _entries[i];
        int own = _smallNeighbourCount[i];
        int back = _backNeighbourCount[i];
        int candidates = _pairCandidateCount[i];
        if (Overflowed(own, back, candidates))
        {
            Span<PairCandidate> all = stackalloc PairCandidate[SmallPairCap];
            int found = 0;
            own = ScanGrid(i, _entryStartCentre[i], all, ref found);
            _bigNeighbourCount[i] = DetectStatics(i, _entryStartCentre[i], all, ref found);
            int lost = Math.Max(own - SmallNeighbourCap, 0) + Math.Max(found - all.Length, 0);
            if (lost > 0)
                Interlocked.Add(ref _overflows, lost);
            _smallNeighbourCount[i] = Math.Min(own, SmallNeighbourCap);
            PackLists(i, _smallNeighbourCount[i], 0);
            pairCursor += UpdatePairs(ei, all[..Math.Min(found, all.Length)], pairCursor, SmallPairCap, worker);
            return;
        }
        _smallNeighbourCount[i] = own + back;
        PackLists(i, own, back);
        pairCursor += UpdatePairs(ei, _pairCandidates.AsSpan(i * SmallCandidateCap, candidates), pairCursor, SmallPairCap, worker);
    }

    /// <summary>Whether a small entry's lists ran past what detection keeps room for, so it must be looked at again alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overflowed(int own, int back, int candidates)
        => own > ForwardNeighbourCap || back > SmallNeighbourCap - ForwardNeighbourCap || candidates > SmallCandidateCap;

    /// <summary>
    /// Copies small entry <paramref name="i"/>'s final lists to its place in the packed ones: the
    /// <paramref name="own"/> links it found first, then the <paramref name="back"/> ones others found for it
    /// from <see cref="ForwardNeighbourCap"/> on, in entry order, so the passes sum the pushes in the same order
    /// whichever worker appended them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PackLists(int i, int own, int back)
    {
        // A handful of each: a plain loop, not a block copy's call and set-up per list.
        ref int range = ref _listRange[4 * i];
        int links = own + back, big = _bigNeighbourCount[i];
        Span<SmallNeighbour> linkTo = _packedLinks.AsSpan(range, links);
        ReadOnlySpan<SmallNeighbour> linkFrom = _smallNeighbours.AsSpan(i * SmallNeighbourCap, SmallNeighbourCap);
        for (int k = 0; k < own; k++)
            linkTo[k] = linkFrom[k];
        // An entry index is stored as itself or its complement; both decode to the same key.
        for (int m = 0; m < back; m++)
        {
            SmallNeighbour x = linkFrom[ForwardNeighbourCap + m];
            int key = x.Entry ^ (x.Entry >> 31);
            int j = own + m - 1;
            while (j >= own && (linkTo[j].Entry ^ (linkTo[j].Entry >> 31)) > key)
            {
                linkTo[j + 1] = linkTo[j];
                j--;
            }
            linkTo[j + 1] = x;
        }
        Unsafe.Add(ref range, 1) = range + links;
        int bigStart = Unsafe.Add(ref range, 2);
        Span<int> bigTo = _packedBig.AsSpan(bigStart, big);
        ReadOnlySpan<int> bigFrom = _bigNeighbours.AsSpan(i * BigNeighbourCap, big);
        for (int k = 0; k < bigTo.Length; k++)
            bigTo[k] = bigFrom[k];
        Unsafe.Add(ref range, 3) = bigStart + big;
    }

    /// <summary>
    /// Grid neighbours of small entry <paramref name="i"/> within margin. Without <paramref name="owned"/>: only
    /// the cells after its own in grid order (and the entries after it in its own cell), each pair written to
    /// both sides and offered to its owner; with it, all 27 cells, written to this entry alone and its owned
    /// candidates to <paramref name="owned"/>. Returns how many neighbours it found for this entry, which may be
    /// more than it had room for.
    /// </summary>
    private int ScanGrid(int i, Vector3 hint, Span<PairCandidate> owned, ref int ownedCount)
    {
        bool forward = owned.IsEmpty;
        ref EntryExtent ei = ref _entryExtents[i];
        Span<int> near = stackalloc int[NearBatch];
        int[] start = _cellStart;
        Vector4 own = _solverCentre[i];
        int ns = 0;
        int nn = 0;
        if (_denseGrid)
        {
            // The three cells of a row are one run of entries; the rows are screened into one batch, so a ball
            // with few neighbours (most are) gets one closer look rather than one per row.
            int x0 = Math.Max(ei.CellX - 1, _gridMinX);
            int x1 = Math.Min(ei.CellX + 1, _gridMinX + _gridSizeX - 1);
            for (int dz = forward ? 0 : -1; dz <= 1; dz++)
            {
                int cz = ei.CellZ + dz;
                if ((uint)(cz - _gridMinZ) >= (uint)_gridSizeZ)
                    continue;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int cy = ei.CellY + dy;
                    if ((forward && dz == 0 && dy < 0) || (uint)(cy - _gridMinY) >= (uint)_gridSizeY)
                        continue;
                    int from = forward && dz == 0 && dy == 0 ? i + 1 : start[CellKey(x0, cy, cz)];
                    int to = start[CellKey(x1, cy, cz) + 1];
                    while (from < to)
                    {
                        from = Screen(own, from, to, near, ref nn);
                        if (nn == near.Length)
                        {
                            ns = LookCloser(i, hint, near, ns, owned, ref ownedCount, false, 0, 0, 0);
                            nn = 0;
                        }
                    }
                }
            }
            return nn > 0 ? LookCloser(i, hint, near[..nn], ns, owned, ref ownedCount, false, 0, 0, 0) : ns;
        }
        // Hashed: one bucket per cell, shared with whatever else hashes there.
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int order = (dz * 3 + dy) * 3 + dx;
                    if (forward && order < 0)
                        continue;
                    int cx = ei.CellX + dx, cy = ei.CellY + dy, cz = ei.CellZ + dz;
                    int h = CellKey(cx, cy, cz);
                    for (int from = forward && order == 0 ? Math.Max(start[h], i + 1) : start[h], to = start[h + 1]; from < to;)
                    {
                        from = Screen(own, from, to, near, ref nn);
                        ns = LookCloser(i, hint, near[..nn], ns, owned, ref ownedCount, true, cx, cy, cz);
                        nn = 0;
                    }
                }
            }
        }
        return ns;
    }

    /// <summary>
    /// Adds the entries from <paramref name="from"/> on that are within reach of <paramref name="own"/> (centre and
    /// bound) to <paramref name="near"/> until the run ends or the batch is full; returns where it stopped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Screen(Vector4 own, int from, int to, Span<int> near, ref int nn)
    {
        // Most neighbours are out of reach; decide that from the compact centre + bound first,
        // without a branch (which way it goes is hard to guess in a crowd), then look closer.
        Vector4[] sPos = _solverCentre;
        int k = from;
        int n = nn;
        for (; k < to && n < near.Length; k++)
        {
            Vector4 o = sPos[k];
            float reach = own.W + o.W + ContactMargin;
            float ddx = o.X - own.X, ddy = o.Y - own.Y, ddz = o.Z - own.Z;
            near[n] = k;
            n += ddx * ddx + ddy * ddy + ddz * ddz < reach * reach ? 1 : 0;
        }
        nn = n;
        return k;
    }

    /// <summary>The screened entries <paramref name="near"/> as neighbours of <paramref name="i"/> (hashed: only those of cell cx, cy, cz).</summary>
    private int LookCloser(int i, Vector3 hint, ReadOnlySpan<int> near, int ns, Span<PairCandidate> owned, ref int ownedCount,
                           bool hashed, int cx, int cy, int cz)
    {
        bool forward = owned.IsEmpty;
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        uint layers = _layerMasks[ei.Layer];
        int ownCap = forward ? ForwardNeighbourCap : SmallNeighbourCap;
        for (int q = 0; q < near.Length; q++)
        {
            int kn = near[q];
            ref GridEntry ek = ref ents[kn];
            if (ek.Body == ei.Body)
                continue;
            if (hashed && (_entryExtents[kn].CellX != cx || _entryExtents[kn].CellY != cy || _entryExtents[kn].CellZ != cz))
                continue;
            if ((layers & (1u << ek.Layer)) == 0)
                continue;
            bool trig = ei.Trigger | ek.Trigger;
            if (!trig && !ei.Dynamic && !ek.Dynamic)
                continue;
            float gap = EntryGap(i, ei.Center, kn, ek.Center, hint, out _);
            if (gap >= PairMargin(trig))
                continue;
            if (!trig)
            {
                // Sphere pairs (nearly all) are stored as the entry so the solver needs only the compact copies.
                bool spheres = ei.Shape == ColliderShape.Sphere && ek.Shape == ColliderShape.Sphere;
                if (ei.Dynamic)
                {
                    if (ns < ownCap)
                        SetNeighbour(i * SmallNeighbourCap + ns, i, kn, spheres);
                    ns++;
                }
                if (forward && ek.Dynamic)
                {
                    int slot = Claim(_backNeighbourCount, kn);
                    if (slot < SmallNeighbourCap - ForwardNeighbourCap)
                        SetNeighbour(kn * SmallNeighbourCap + ForwardNeighbourCap + slot, kn, i, spheres);
                }
            }
            // Each pair's lower handle owns it: a coin toss per neighbour, so no branch on it.
            int lower = ei.Collider < ek.Collider ? 1 : 0;
            if (forward)
            {
                int mask = -lower;
                AddCandidate(kn ^ ((kn ^ i) & mask), ei.Collider ^ ((ei.Collider ^ ek.Collider) & mask),
                    ei.Stamp ^ ((ei.Stamp ^ ek.Stamp) & mask), gap, trig);
            }
            else if (lower != 0)
                AddOwned(owned, ref ownedCount, ek.Collider, ek.Stamp, gap, trig);
        }
        return ns;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetNeighbour(int slot, int self, int other, bool spheres)
    {
        // The share of the push is worked out once per step: inverse masses only change between steps.
        float selfInv = _solverInverseMass[self];
        ref SmallNeighbour link = ref _smallNeighbours[slot];
        link.Share = selfInv / (selfInv + _solverInverseMass[other]);
        link.Entry = spheres ? other : ~other;
    }

    /// <summary>The next free place in <paramref name="index"/>'s list (which may be past its end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Claim(int[] counts, int index) => _sharedAppends ? Interlocked.Increment(ref counts[index]) - 1 : counts[index]++;

    /// <summary>Offers a pair to small owner <paramref name="owner"/>'s candidates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCandidate(int owner, int other, int otherStamp, float gap, bool trigger)
    {
        int slot = Claim(_pairCandidateCount, owner);
        if (slot < SmallCandidateCap)
        {
            ref PairCandidate c = ref _pairCandidates[owner * SmallCandidateCap + slot];
            c.Other = other;
            c.OtherStamp = otherStamp;
            c.Gap = gap;
            c.Trigger = trigger;
        }
    }

    /// <summary>Statics and large colliders in small entry <paramref name="i"/>'s coarse cell; returns its big neighbour count.</summary>
    private int DetectStatics(int i, Vector3 hint, Span<PairCandidate> owned, ref int ownedCount)
    {
        ref GridEntry ei = ref _entries[i];
        Span<int> near = stackalloc int[NearBatch];
        int nb = 0;
        // The statics first, then the large body colliders: the order the passes sum their pushes in.
        int ccx = CellOf(ei.Center.X, 1f / CoarseCellSize);
        int ccz = CellOf(ei.Center.Z, 1f / CoarseCellSize);
        int hs = Hash(ccx, 0, ccz) & _staticCoarseMask;
        DetectCoarse(i, hint, _staticCoarse, _staticScreen, _staticCoarseStart[hs], _staticCoarseStart[hs + 1], ccx, ccz, near, ref nb, owned, ref ownedCount);
        if (_coarseCount == 0)
            return nb;
        int lcx = CellOf(ei.Center.X, 1f / LargeCoarseCellSize);
        int lcz = CellOf(ei.Center.Z, 1f / LargeCoarseCellSize);
        int hl = Hash(lcx, 0, lcz) & _coarseMask;
        DetectCoarse(i, hint, _coarse, _largeScreen, _coarseStart[hl], _coarseStart[hl + 1], lcx, lcz, near, ref nb, owned, ref ownedCount);
        return nb;
    }

    /// <summary>The items of one coarse bucket that lie in cell ccx, ccz and near small entry <paramref name="i"/>.</summary>
    private void DetectCoarse(int i, Vector3 hint, CoarseItem[] coarse, CoarseScreen screen, int k, int end, int ccx, int ccz, Span<int> near,
                              ref int nb, Span<PairCandidate> owned, ref int ownedCount)
    {
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseB = i * BigNeighbourCap;
        Vector3 centre = ei.Center;
        Vector3 half = _entryExtents[i].Half;
        while (k < end)
        {
            // As in the fine grid: out of reach (or of another cell sharing the bucket, or on a layer this one
            // never meets) is decided for a batch from the bounds alone and without a branch, then the few left
            // are looked at closely.
            int nn = 0;
            k = screen.Screen(centre, half, solver, ContactMargin, ccx, ccz, layers, k, end, near, ref nn);
            for (int q = 0; q < nn; q++)
            {
                ref CoarseItem it = ref coarse[near[q]];
                float gap;
                bool trig;
                int stamp;
                if (it.Entry >= 0)
                {
                    ref GridEntry el = ref ents[it.Entry];
                    if (el.Body == ei.Body || (layers & (1u << el.Layer)) == 0)
                        continue;
                    trig = ei.Trigger | el.Trigger;
                    if (!trig && !iDyn && !el.Dynamic)
                        continue;
                    gap = EntryGap(i, ei.Center, it.Entry, el.Center, hint, out _);
                    stamp = el.Stamp;
                }
                else
                {
                    ref ColliderData sc = ref _colliders[it.Collider];
                    if ((layers & (1u << sc.Layer)) == 0)
                        continue;
                    trig = ei.Trigger | sc.Trigger;
                    if (!trig && !iDyn)
                        continue;
                    // A ball over a floor (nearly every look here) needs only the distance, not the normal.
                    gap = ei.Shape == ColliderShape.Sphere && sc.Shape == ColliderShape.Box
                        ? PhysicsGeometry.SphereBoxGap(ei.Center, ei.Radius, sc.Center, sc.Half, hint)
                        : StaticGap(i, ei.Center, sc, hint, out _);
                    stamp = _colliderStamp[it.Collider];
                }
                // Floors join the solver well before they are touched: a pile can shove a ball a long way
                // down within one step, and the final projection can only push it out of what it knows.
                if (solver && !trig && gap < (it.Entry < 0 || !ents[it.Entry].Dynamic ? _staticSolverMargin : ContactMargin))
                    AddBigNeighbour(baseB, ref nb, it.Entry >= 0 ? it.Entry : ~it.Collider);
                if (gap >= PairMargin(trig))
                    continue;
                if (owned.IsEmpty)
                    AddCandidate(i, it.Collider, stamp, gap, trig);
                else
                    AddOwned(owned, ref ownedCount, it.Collider, stamp, gap, trig);
            }
        }
    }

    private void DetectLarge(int i, int worker)
    {
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        Vector3 hint = _bodyStartPosition[ei.Body] + _entryExtents[i].Local;
        _entryStartCentre[i] = hint;
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseB = i * BigNeighbourCap;
        int nb = 0;
        Span<PairCandidate> cands = stackalloc PairCandidate[LargePairCap];
        int nc = 0;

        // Only the statics and large colliders registered in the coarse cells this one covers can be near it;
        // they are taken in list order, as a look at every one would meet them.
        ulong[] statics = _workerStaticBits[worker];
        int staticWords = (layers & _staticLayers) == 0 ? 0
            : Near(i, layers, _staticCoarse, _staticCoarseStart, _staticCoarseMask, CoarseCellSize, statics, _staticColliderCount, _staticBounds);
        for (int w = 0; w < staticWords; w++)
        {
            for (ulong bits = statics[w]; bits != 0; bits &= bits - 1)
            {
                int c = _staticColliders[(w << 6) + BitOperations.TrailingZeroCount(bits)];
                ref ColliderData sc = ref _colliders[c];
                if ((layers & (1u << sc.Layer)) == 0)
                    continue;
                bool trig = ei.Trigger | sc.Trigger;
                if (!trig && !iDyn)
                    continue;
                float gap = StaticGap(i, ei.Center, sc, hint, out _);
                if (solver && !trig && gap < _staticSolverMargin)
                    AddBigNeighbour(baseB, ref nb, ~c);
                if (gap < PairMargin(trig))
                    AddOwned(cands, ref nc, c, _colliderStamp[c], gap, trig);
            }
        }
        ulong[] larges = _workerLargeBits[worker];
        int largeWords = (layers & _largeLayers) == 0 ? 0
            : Near(i, layers, _coarse, _coarseStart, _coarseMask, LargeCoarseCellSize, larges, _entryCount - _smallCount, null);
        for (int w = 0; w < largeWords; w++)
        {
            for (ulong bits = larges[w]; bits != 0; bits &= bits - 1)
            {
                int k = _smallCount + (w << 6) + BitOperations.TrailingZeroCount(bits);
                ref GridEntry ek = ref ents[k];
                if (k == i || ek.Body == ei.Body || (layers & (1u << ek.Layer)) == 0)
                    continue;
                bool trig = ei.Trigger | ek.Trigger;
                if (!trig && !iDyn && !ek.Dynamic)
                    continue;
                float gap = EntryGap(i, ei.Center, k, ek.Center, hint, out _);
                if (gap >= PairMargin(trig))
                    continue;
                if (solver && !trig)
                    AddBigNeighbour(baseB, ref nb, k);
                if (ei.Collider < ek.Collider)
                    AddOwned(cands, ref nc, ek.Collider, ek.Stamp, gap, trig);
            }
        }
        _smallNeighbourCount[i] = 0;
        _bigNeighbourCount[i] = nb;
        if (nc > cands.Length)
            Interlocked.Add(ref _overflows, nc - cands.Length);
        UpdatePairs(ei, cands[..Math.Min(nc, cands.Length)], PairStart(i), LargePairCap, worker);
    }

    /// <summary>
    /// Marks in <paramref name="bits"/> the colliders (of <paramref name="count"/> in the list) that may lie near
    /// <paramref name="e"/>: those a coarse grid holds in the cells under its bounds, or, when those cells are
    /// many, those whose bounds and layer pass a plain look at each (<paramref name="statics"/>, or the large
    /// entries); returns the words in use.
    /// </summary>
    private int Near(int entry, uint layers, CoarseItem[] items, int[] start, int mask, float cellSize, ulong[] bits, int count, StaticBounds[]? statics)
    {
        int words = (count + 63) >> 6;
        Array.Clear(bits, 0, words);
        Vector3 eCentre = _entries[entry].Center;
        Vector3 eHalf = _entryExtents[entry].Half;
        float inv = 1f / cellSize;
        // Every item was registered with at least the contact margin to spare; this one's own margin is slack
        // against rounding at a cell's edge.
        int x0 = CellOf(eCentre.X - eHalf.X - ContactMargin, inv);
        int x1 = CellOf(eCentre.X + eHalf.X + ContactMargin, inv);
        int z0 = CellOf(eCentre.Z - eHalf.Z - ContactMargin, inv);
        int z1 = CellOf(eCentre.Z + eHalf.Z + ContactMargin, inv);
        // A cell's bucket holds a few items, a bounds check is one: past that many cells a plain look is cheaper.
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) * 4 > count)
        {
            // Wider than any margin a pair or the solver uses, so nothing that counts is left out.
            float reach = _staticSolverMargin + ContactMargin;
            for (int k = 0; k < count; k++)
            {
                Vector3 centre, half;
                int layer;
                if (statics != null)
                    (centre, half, layer) = (statics[k].Center, statics[k].Half, statics[k].Layer);
                else
                {
                    ref GridEntry ek = ref _entries[_smallCount + k];
                    (centre, half, layer) = (ek.Center, _entryExtents[_smallCount + k].Half, ek.Layer);
                }
                Vector3 sep = Vector3.Abs(eCentre - centre) - eHalf - half;
                // A NaN centre fails every test here, as it does every gap.
                if (sep.X < reach && sep.Y < reach && sep.Z < reach && (layers & (1u << layer)) != 0)
                    bits[k >> 6] |= 1UL << (k & 63);
            }
            return words;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int h = Hash(x, 0, z) & mask;
                for (int k = start[h], end = start[h + 1]; k < end; k++)
                {
                    ref CoarseItem it = ref items[k];
                    if (it.CellX != x || it.CellZ != z)
                        continue;
                    int index = it.Entry >= 0 ? it.Entry - _smallCount : ~it.Entry;
                    bits[index >> 6] |= 1UL << (index & 63);
                }
            }
        }
        return words;
    }

    /// <summary>How close two colliders must come to be looked at as a pair: triggers only when they touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PairMargin(bool trigger) => trigger ? TriggerMargin : ContactMargin;

    /// <summary>Hands an entry's solver a big neighbour (an entry, or ~collider for a static); past the cap it is counted as overflow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddBigNeighbour(int baseB, ref int nb, int neighbour)
    {
        if (nb < BigNeighbourCap)
            _bigNeighbours[baseB + nb++] = neighbour;
        else
            Interlocked.Increment(ref _overflows);
    }

    /// <summary>Adds a pair this entry owns to its own list; the count goes on past the end, which the caller reports.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddOwned(Span<PairCandidate> cands, ref int count, int other, int otherStamp, float gap, bool trigger)
    {
        if (count++ >= cands.Length)
            return;
        ref PairCandidate c = ref cands[count - 1];
        c.Other = other;
        c.OtherStamp = otherStamp;
        c.Gap = gap;
        c.Trigger = trigger;
    }

    /// <summary>
    /// Compares the owner's pairs of the last step with this step's candidates (sorted here into handle order),
    /// emits begin/enter for new touching pairs and exit for trigger pairs that came apart, and keeps the
    /// touching ones for the next step from <paramref name="outStart"/> on (returns how many). Pairs whose other
    /// side changed its stamp are dropped silently.
    /// </summary>
    private int UpdatePairs(in GridEntry e, Span<PairCandidate> cands, int outStart, int cap, int worker)
    {
        SortCandidates(cands);
        int owner = e.Collider;
        ref OwnedPairs owned = ref _ownedPairs[owner];
        ReadOnlySpan<PairRecord> prev = default;
        if (owned.Step == _step - 1 && owned.Stamp == e.Stamp)
            prev = new ReadOnlySpan<PairRecord>(_pairBuffers[(_step - 1) & 1], owned.Start, owned.Count);
        PairRecord[] buf = _pairBuffers[_step & 1];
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
            bool continuing = false;
            if (pi < prev.Length && prev[pi].Other == cand.Other)
            {
                PairRecord old = prev[pi++];
                continuing = old.OtherStamp == cand.OtherStamp && old.Trigger == cand.Trigger;
            }
            if (!continuing)
            {
                // Solids count as touching within the same slop that stops them against each other.
                if (cand.Gap > (cand.Trigger ? 0f : VelocityContactGap))
                    continue;
                Emit(worker, cand.Trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.ContactBegin, owner, cand.Other);
            }
            if (outCount < cap)
                buf[outStart + outCount++] = new PairRecord(cand.Other, cand.OtherStamp, cand.Trigger);
            else
                Interlocked.Increment(ref _overflows);
        }
        owned.Step = _step;
        owned.Stamp = e.Stamp;
        owned.Start = outStart;
        owned.Count = outCount;
        return outCount;
    }

    private static void SortCandidates(Span<PairCandidate> cands)
    {
        if (cands.Length <= SmallCandidateCap)
        {
            // A small owner's few candidates come in any order; each one's place is counted without a branch
            // (an insertion sort mispredicts on nearly every step of so short and random a list).
            Span<PairCandidate> copy = stackalloc PairCandidate[SmallCandidateCap];
            cands.CopyTo(copy);
            for (int i = 0; i < cands.Length; i++)
            {
                int other = copy[i].Other;
                int rank = 0;
                for (int j = 0; j < cands.Length; j++)
                    rank += copy[j].Other < other ? 1 : 0;
                cands[rank] = copy[i];
            }
            return;
        }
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
        }
        // Each worker's list is sorted by the workers, then the lists are merged: one event per pair and step,
        // so the pair alone orders them, whichever worker met it.
        Run(PhaseSortEvents, _workerEventCount.Length);
        int[] at = _eventMergeAt;
        Array.Clear(at);
        int lists = _workerEventCount.Length;
        for (int n = 0; n < total; n++)
        {
            int from = -1;
            long least = long.MaxValue;
            for (int w = 0; w < lists; w++)
            {
                if (at[w] < _workerEventCount[w] && (from < 0 || _workerEventKeys[w][at[w]] < least))
                {
                    from = w;
                    least = _workerEventKeys[w][at[w]];
                }
            }
            _events[n] = _workerEvents[from][at[from]++];
        }
        _eventCount = total;
    }

    /// <summary>Sorts worker <paramref name="w"/>'s events of this step by pair.</summary>
    private void SortWorkerEvents(int w)
    {
        int count = _workerEventCount[w];
        PhysicsEvent[] list = _workerEvents[w];
        // Grown with the list, so a list that has stopped growing never makes its keys grow either.
        if (_workerEventKeys[w].Length < list.Length)
            _workerEventKeys[w] = new long[list.Length];
        long[] keys = _workerEventKeys[w];
        for (int j = 0; j < count; j++)
            keys[j] = ((long)list[j].ColliderA << 32) | (uint)list[j].ColliderB;
        keys.AsSpan(0, count).Sort(list.AsSpan(0, count));
    }
}
