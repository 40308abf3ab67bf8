using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

// The broad phase: the step's entries, the fine and coarse grids, and the solver's per-body lists.
public sealed partial class PhysicsWorld
{
    private void CollectEntries()
    {
        int small = 0;
        int large = 0;
        // Statics never move on their own: their list (and their part of the coarse grid) is made again only
        // after one was added, changed or removed.
        bool statics = _staticsChanged;
        if (statics)
            _staticColliderCount = 0;
        float smallLimit = _smallRadiusLimit;
        float inv = 1f / CellSize;
        ColliderData[] cols = _colliders;
        BodyData[] bodies = _bodies;
        int colliderHigh = _colliderHandles.High;
        if (_unsortedEntries.Length < colliderHigh)
        {
            int size = Math.Max(colliderHigh, _unsortedEntries.Length * 2);
            _unsortedEntries = new GridEntry[size];
            _unsortedExtents = new EntryExtent[size];
            _unsortedEntryCell = new int[size];
            _unsortedEntryRank = new int[size];
        }

        for (int c = 0; c < colliderHigh; c++)
        {
            ref ColliderData col = ref cols[c];
            if (!col.Alive || !col.Enabled || col.Orphaned)
                continue;
            if (col.Body < 0)
            {
                if (!statics)
                    continue;
                if (_staticColliderCount == _staticColliders.Length)
                    Array.Resize(ref _staticColliders, _staticColliders.Length * 2);
                _staticColliders[_staticColliderCount++] = c;
                continue;
            }
            ref BodyData b = ref bodies[col.Body];
            if (!b.Active)
                continue;
            bool isLarge = MathF.Max(col.Half.X, MathF.Max(col.Half.Y, col.Half.Z)) > smallLimit;
            if (isLarge != col.Large)
            {
                // Who owns its pairs changes with the class; start them afresh rather than mix two owners.
                col.Large = isLarge;
                _colliderStamp[c] = _nextStamp++;
            }
            if (isLarge && large == _largeEntries.Length)
            {
                Array.Resize(ref _largeEntries, _largeEntries.Length * 2);
                Array.Resize(ref _largeExtents, _largeEntries.Length);
            }
            ref GridEntry e = ref isLarge ? ref _largeEntries[large] : ref _unsortedEntries[small];
            ref EntryExtent x = ref isLarge ? ref _largeExtents[large++] : ref _unsortedExtents[small++];
            x.Local = col.Center;
            e.Center = b.Position + col.Center;
            x.Half = col.Half;
            e.Radius = col.Radius;
            e.Collider = c;
            e.Stamp = _colliderStamp[c];
            e.Body = col.Body;
            e.Layer = (byte)col.Layer;
            e.Shape = col.Shape;
            e.Trigger = col.Trigger;
            e.Dynamic = b.Kind == BodyKind.Dynamic;
            x.CellX = CellOf(e.Center.X, inv);
            x.CellY = CellOf(e.Center.Y, inv);
            x.CellZ = CellOf(e.Center.Z, inv);
        }
        _smallCount = small;
        _entryCount = small + large;
        if (_entries.Length < _entryCount)
        {
            int size = Math.Max(_entryCount, _entries.Length * 2);
            _entries = new GridEntry[size];
            _entryExtents = new EntryExtent[size];
            _smallNeighbours = new SmallNeighbour[size * SmallNeighbourCap];
            _smallNeighbourCount = new int[size];
            _backNeighbourCount = new int[size];
            _pairCandidateCount = new int[size];
            _pairCandidates = new PairCandidate[size * SmallCandidateCap];
            _bigNeighbours = new int[size * BigNeighbourCap];
            _bigNeighbourCount = new int[size];
            _listRange = new int[4 * size];
            _nextSolverEntryOfBody = new int[size];
            _solverCentre = new Vector4[size];
            _solverCentreNext = new Vector4[size];
            _solverVelocity = new Vector3[size];
            _solverInverseMass = new float[size];
            _solverSphere = new bool[size];
            _entryStartCentre = new Vector3[size];
        }
        Array.Copy(_largeEntries, 0, _entries, small, large);
        Array.Copy(_largeExtents, 0, _entryExtents, small, large);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float coordinate, float inv)
    {
        // Floor, not truncation, keeps cells equally wide across zero: -0.5 with inv 1 falls in
        // cell -1, not 0.
        float c = MathF.Floor(coordinate * inv);
        if (c >= CellLimit)
            return CellLimit;
        if (c > -CellLimit)
            return (int)c;
        // NaN fails both comparisons above and ends up in cell 0; what else arrives here is at or
        // below the lower limit.
        return float.IsNaN(c) ? 0 : -CellLimit;
    }

    /// <summary>
    /// The product may wrap and come out negative; callers mask it to get a bucket. Different cells
    /// can share a bucket, so readers must also compare the cell coordinates.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791));

    private void BuildGrid()
    {
        int n = _smallCount;
        GridEntry[] src = _unsortedEntries;
        EntryExtent[] srcExtents = _unsortedExtents;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref EntryExtent e = ref srcExtents[i];
            minX = Math.Min(minX, e.CellX); maxX = Math.Max(maxX, e.CellX);
            minY = Math.Min(minY, e.CellY); maxY = Math.Max(maxY, e.CellY);
            minZ = Math.Min(minZ, e.CellZ); maxZ = Math.Max(maxZ, e.CellZ);
        }
        long cells = n == 0 ? 0 : ((long)maxX - minX + 1) * ((long)maxY - minY + 1) * ((long)maxZ - minZ + 1);
        int size;
        // A dense index over the occupied bounds keeps neighbouring cells next to each other in memory
        // (x fastest, so a row of three cells is one range); bodies scattered far apart fall back to hashing.
        _denseGrid = n > 0 && cells <= Math.Max(1L << 16, 32L * n);
        if (_denseGrid)
        {
            _gridMinX = minX;
            _gridMinY = minY;
            _gridMinZ = minZ;
            _gridSizeX = maxX - minX + 1;
            _gridSizeY = maxY - minY + 1;
            _gridSizeZ = maxZ - minZ + 1;
            size = (int)cells;
        }
        else
        {
            size = 64;
            while (size < n * 2)
                size <<= 1;
            _cellMask = size - 1;
        }
        if (_cellStart.Length < size + 1)
        {
            _cellStart = new int[Math.Max(size, Math.Max(1 << 16, 32 * n)) + 1];
        }
        _cellCount = size;
        int[] start = _cellStart;
        Array.Clear(start, 0, size + 1);
        int[] hash = _unsortedEntryCell;
        int[] rank = _unsortedEntryRank;
        for (int i = 0; i < n; i++)
        {
            ref EntryExtent e = ref srcExtents[i];
            int h = CellKey(e.CellX, e.CellY, e.CellZ);
            hash[i] = h;
            // Its place among its cell's entries, in collider order: with the cell's start, where it goes,
            // so the starts need no second copy to count along.
            rank[i] = start[h + 1]++;
        }
        for (int h = 0; h < size; h++)
            start[h + 1] += start[h];
        GridEntry[] dst = _entries;
        EntryExtent[] dstExtents = _entryExtents;
        for (int i = 0; i < n; i++)
        {
            int at = start[hash[i]] + rank[i];
            dst[at] = src[i];
            dstExtents[at] = srcExtents[i];
        }
    }

    /// <summary>
    /// In the dense case the cell must lie within the grid bounds, which ScanGrid checks first;
    /// outside them the index would name another cell. With minimum 0 and sizes 10, 5, 10, cell (3,
    /// 2, 1) has key (1 * 5 + 2) * 10 + 3 = 73.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellKey(int x, int y, int z) => _denseGrid
        ? ((z - _gridMinZ) * _gridSizeY + (y - _gridMinY)) * _gridSizeX + (x - _gridMinX)
        : Hash(x, y, z) & _cellMask;

    private void BuildCoarseGrid()
    {
        // Statics and large body colliders, each registered in every coarse cell its bounds (grown by the
        // largest small collider plus margin) touch; a small collider then looks only in its own centre's cell.
        // The statics keep their own grid from one change to the next; the large body colliders move, so theirs
        // is made every step.
        float growTrigger = _smallRadiusLimit + ContactMargin;
        float growSolid = _smallRadiusLimit + _staticSolverMargin;
        if (_staticsChanged || growTrigger != _staticGrowTrigger || growSolid != _staticGrowSolid)
        {
            _staticGrowTrigger = growTrigger;
            _staticGrowSolid = growSolid;
            _staticsChanged = false;
            StaticGridBuilds++;
            int n = 0;
            _staticLayers = 0;
            if (_staticBounds.Length < _staticColliderCount)
                _staticBounds = new StaticBounds[Math.Max(_staticColliderCount, _staticBounds.Length * 2)];
            for (int s = 0; s < _staticColliderCount; s++)
            {
                ref ColliderData col = ref _colliders[_staticColliders[s]];
                n = Register(ref _staticCoarseUnsorted, n, _staticColliders[s], ~s, col.Center, col.Half, !col.Trigger, col.Layer, CoarseCellSize);
                _staticBounds[s] = new StaticBounds(col.Center, col.Half, col.Layer);
                _staticLayers |= 1u << col.Layer;
            }
            _staticCoarseMask = SortCoarse(_staticCoarseUnsorted, n, ref _staticCoarse, ref _staticCoarseStart);
            _staticScreen.Fill(_staticCoarse, n);
        }
        int count = 0;
        _largeLayers = 0;
        for (int entry = _smallCount; entry < _entryCount; entry++)
        {
            ref GridEntry e = ref _entries[entry];
            _largeLayers |= 1u << e.Layer;
            count = Register(ref _coarseUnsorted, count, e.Collider, entry, e.Center, _entryExtents[entry].Half, !e.Trigger && !e.Dynamic, e.Layer, LargeCoarseCellSize);
        }
        _coarseCount = count;
        _coarseMask = SortCoarse(_coarseUnsorted, count, ref _coarse, ref _coarseStart);
        _largeScreen.Fill(_coarse, count);
    }

    /// <summary>Adds one collider's items, one per coarse cell (of <paramref name="cellSize"/>) its grown bounds touch, from <paramref name="count"/> on; returns the new count.</summary>
    private int Register(ref CoarseItem[] items, int count, int collider, int entry, Vector3 center, Vector3 half, bool solid, int layer, float cellSize)
    {
        float grow = _smallRadiusLimit + (solid ? _staticSolverMargin : ContactMargin);
        float solverReach = solid ? _staticSolverMargin : ContactMargin;
        float inv = 1f / cellSize;
        int x0 = CellOf(center.X - half.X - grow, inv);
        int x1 = CellOf(center.X + half.X + grow, inv);
        int z0 = CellOf(center.Z - half.Z - grow, inv);
        int z1 = CellOf(center.Z + half.Z + grow, inv);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (count == items.Length)
                    Array.Resize(ref items, count * 2);
                items[count++] = new CoarseItem
                {
                    Center = center,
                    Half = half,
                    SolverReach = solverReach,
                    Collider = collider,
                    Entry = entry,
                    CellX = x,
                    CellZ = z,
                    Layer = layer,
                };
            }
        }
        return count;
    }

    /// <summary>
    /// Sorts <paramref name="count"/> items into hash buckets, keeping their order within a bucket (so a cell's
    /// items are met in the order they were registered); returns the bucket mask.
    /// </summary>
    private int SortCoarse(CoarseItem[] unsorted, int count, ref CoarseItem[] sorted, ref int[] start)
    {
        int size = 64;
        while (size < count * 2)
            size <<= 1;
        if (start.Length < size + 1)
            start = new int[size + 1];
        if (_coarseCursor.Length < size)
            _coarseCursor = new int[size];
        if (_coarseItemCell.Length < count)
            _coarseItemCell = new int[Math.Max(count, _coarseItemCell.Length * 2)];
        if (sorted.Length < count)
            sorted = new CoarseItem[unsorted.Length];
        int mask = size - 1;
        Array.Clear(start, 0, size + 1);
        for (int i = 0; i < count; i++)
        {
            ref CoarseItem it = ref unsorted[i];
            int h = Hash(it.CellX, 0, it.CellZ) & mask;
            _coarseItemCell[i] = h;
            start[h + 1]++;
        }
        for (int h = 0; h < size; h++)
            start[h + 1] += start[h];
        Array.Copy(start, _coarseCursor, size);
        for (int i = 0; i < count; i++)
            sorted[_coarseCursor[_coarseItemCell[i]]++] = unsorted[i];
        return mask;
    }

    private void LinkSolverBodies()
    {
        int[] head = _firstSolverEntryOfBody;
        Array.Fill(head, -1, 0, _bodyHandles.High);
        if (_solverBodies.Length < _bodyHandles.High)
        {
            int size = Math.Max(_bodyHandles.High, _solverBodies.Length * 2);
            _solverBodies = new int[size];
            _solverFirstEntry = new int[size];
            _solverShift = new Vector3[size];
        }
        int count = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref GridEntry e = ref _entries[i];
            if (!e.Dynamic || e.Trigger)
                continue;
            if (head[e.Body] < 0)
                _solverBodies[count++] = e.Body;
            _nextSolverEntryOfBody[i] = head[e.Body];
            head[e.Body] = i;
        }
        for (int j = 0; j < count; j++)
        {
            _solverFirstEntry[j] = head[_solverBodies[j]];
            _solverShift[j] = default;
        }
        _solverBodyCount = count;
    }

    /// <summary>The solver's own copies of the entries from <paramref name="from"/> to <paramref name="to"/>: each entry's alone, so workers share them out.</summary>
    private void CopyForSolver(int from, int to)
    {
        GridEntry[] ents = _entries;
        BodyData[] bodies = _bodies;
        for (int i = from; i < to; i++)
        {
            ref GridEntry e = ref ents[i];
            bool sphere = e.Shape == ColliderShape.Sphere;
            var sp = new Vector4(e.Center, sphere ? e.Radius : _entryExtents[i].Half.Length());
            _solverSphere[i] = sphere;
            _solverCentre[i] = sp;
            // Entries the passes do not move keep the same value in both buffers.
            _solverCentreNext[i] = sp;
            ref BodyData b = ref bodies[e.Body];
            _solverVelocity[i] = b.Velocity;
            _solverInverseMass[i] = e.Dynamic ? b.InvMass : 0f;
        }
    }

    /// <summary>
    /// Small owners have SmallPairCap places each, then large ones LargePairCap. Passing
    /// `_entryCount` gives the total length needed.
    /// </summary>
    private int PairStart(int entry) => entry < _smallCount
        ? entry * SmallPairCap
        : _smallCount * SmallPairCap + (entry - _smallCount) * LargePairCap;

    private void EnsurePairBuffer()
    {
        int needed = PairStart(_entryCount);
        ref PairRecord[] cur = ref _pairBuffers[_step & 1];
        if (cur.Length < needed)
            cur = new PairRecord[Math.Max(needed, cur.Length * 2)];
        // Room for one event per collider on every worker (a squeezed crowd of 80,000 makes about 0.8 a step),
        // so a crowd whose events swing from step to step does not keep growing the lists.
        int staticWords = (_staticColliderCount + 63) >> 6;
        int largeWords = (_entryCount - _smallCount + 63) >> 6;
        for (int w = 0; w < _workerEvents.Length; w++)
        {
            if (_workerStaticBits[w].Length < staticWords)
                _workerStaticBits[w] = new ulong[Math.Max(staticWords, _workerStaticBits[w].Length * 2)];
            if (_workerLargeBits[w].Length < largeWords)
                _workerLargeBits[w] = new ulong[Math.Max(largeWords, _workerLargeBits[w].Length * 2)];
            if (_workerEvents[w].Length < _entryCount)
                _workerEvents[w] = new PhysicsEvent[Math.Max(_entryCount, _workerEvents[w].Length * 2)];
        }
        if (_events.Length < _entryCount)
        {
            int size = Math.Max(_entryCount, _events.Length * 2);
            _events = new PhysicsEvent[size];
        }
    }
}
