using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

// The step: its setup, the worker phases and integration.
public sealed partial class PhysicsWorld
{
    public void Step(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "Step time must be finite and not negative.");
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCore(dt);
        StepTicksTotal += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void StepCore(float dt)
    {
        _step++;
        _dt = dt;
        _gravityStepVelocity = Gravity * dt;
        _smallRadiusLimit = (CellSize - ContactMargin) * 0.5f;
        _staticSolverMargin = MathF.Max(1f, MaxPush * SolverIterations + ContactMargin);
        _overflows = 0;
        _bodyHandles.ReleasePending();
        _colliderHandles.ReleasePending();
        EnsureWorkers();
        _workers!.BeginStep();
        try
        {
            RunPhases();
        }
        finally
        {
            _workers.EndStep();
        }
    }

    private void RunPhases()
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // The last step's size decides for integration (cheap either way); this step's for the rest.
        _stepThreads = _entryCount >= ParallelMinColliders ? _workerCount : 1;
        Run(PhaseIntegrate, (_bodyHandles.High + BodyChunkSize - 1) / BodyChunkSize);
        t = Lap(StepPhase.Integrate, t);
        CollectEntries();
        _stepThreads = _entryCount >= ParallelMinColliders ? _workerCount : 1;
        t = Lap(StepPhase.Collect, t);
        BuildGrid();
        t = Lap(StepPhase.Grid, t);
        BuildCoarseGrid();
        t = Lap(StepPhase.CoarseGrid, t);
        LinkSolverBodies();
        EnsurePairBuffer();
        for (int w = 0; w < _workerEventCount.Length; w++)
            _workerEventCount[w] = 0;

        int entryChunks = (_entryCount + ChunkSize - 1) / ChunkSize;
        Run(PhaseCopyForSolver, entryChunks);
        int solverChunks = (_solverBodyCount + SolverChunkSize - 1) / SolverChunkSize;
        // Others append to a small entry's lists during detection, so they start empty.
        Array.Clear(_backNeighbourCount, 0, _smallCount);
        Array.Clear(_pairCandidateCount, 0, _smallCount);
        _sharedAppends = _stepThreads > 1;
        t = Lap(StepPhase.Link, t);
        Run(PhaseDetect, entryChunks);
        PackStarts();
        t = Lap(StepPhase.Detect, t);
        Run(PhasePairs, (_smallCount + ChunkSize - 1) / ChunkSize);
        t = Lap(StepPhase.Pairs, t);
        for (int i = 0; i < SolverIterations; i++)
        {
            Run(PhaseSolve, solverChunks);
            (_solverCentre, _solverCentreNext) = (_solverCentreNext, _solverCentre);
        }
        t = Lap(StepPhase.Solve, t);
        Run(PhaseFinal, solverChunks);
        t = Lap(StepPhase.Final, t);
        GatherEvents();
        Lap(StepPhase.Events, t);
    }

    /// <summary>Adds the time since <paramref name="since"/> to the phase's total; returns now.</summary>
    private long Lap(StepPhase phase, long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _phaseTicks[(int)phase] += now - since;
        return now;
    }

    private void Run(int phase, int chunks)
    {
        if (chunks > 0)
            _workers!.Run(this, phase, chunks, _stepThreads);
    }

    private void EnsureWorkers()
    {
        if (_workers != null)
            return;
        _workers = new PhysicsWorkers(_workerCount);
        _workerEvents = new PhysicsEvent[_workers.Count][];
        for (int i = 0; i < _workerEvents.Length; i++)
            _workerEvents[i] = new PhysicsEvent[64];
        _workerEventCount = new int[_workers.Count];
        _workerEventKeys = new long[_workers.Count][];
        for (int i = 0; i < _workerEventKeys.Length; i++)
            _workerEventKeys[i] = new long[64];
        _eventMergeAt = new int[_workers.Count];
        _workerStaticBits = new ulong[_workers.Count][];
        _workerLargeBits = new ulong[_workers.Count][];
        for (int i = 0; i < _workers.Count; i++)
        {
            _workerStaticBits[i] = new ulong[1];
            _workerLargeBits[i] = new ulong[1];
        }
    }

    void IPhysicsPhaseRunner.ExecuteChunk(int phase, int chunk, int worker)
    {
        switch (phase)
        {
            case PhaseIntegrate:
                Integrate(chunk * BodyChunkSize, Math.Min(_bodyHandles.High, (chunk + 1) * BodyChunkSize));
                break;
            case PhaseDetect:
                DetectChunk(chunk, worker);
                break;
            case PhasePairs:
                PairsChunk(chunk, worker);
                break;
            case PhaseSortEvents:
                SortWorkerEvents(chunk);
                break;
            case PhaseCopyForSolver:
                CopyForSolver(chunk * ChunkSize, Math.Min(_entryCount, (chunk + 1) * ChunkSize));
                break;
            case PhaseSolve:
                SolveChunk(chunk);
                break;
            case PhaseFinal:
                FinalChunk(chunk);
                break;
        }
    }

    // One method per phase, none inlined into the dispatch: each phase's loop is compiled on its own, so how
    // the compiler lays out one of them does not depend on what the others hold.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DetectChunk(int chunk, int worker)
    {
        int i = chunk * ChunkSize, end = Math.Min(_entryCount, i + ChunkSize);
        for (int small = Math.Min(end, _smallCount); i < small; i++)
            DetectSmall(i);
        if (i == end)
            return;
        // The large ones are timed apart: a few hundred of them once cost as much as every ball.
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        for (; i < end; i++)
            DetectLarge(i, worker);
        Interlocked.Add(ref _phaseTicks[(int)StepPhase.DetectLarge], System.Diagnostics.Stopwatch.GetTimestamp() - t);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PairsChunk(int chunk, int worker)
    {
        // A chunk's owners keep their pairs one after another in the chunk's part of the buffer, so the
        // next step reads them as one run instead of a few records every few hundred bytes.
        int cursor = PairStart(chunk * ChunkSize);
        for (int i = chunk * ChunkSize, end = Math.Min(_smallCount, i + ChunkSize); i < end; i++)
            FinishSmall(i, worker, ref cursor);
    }

    /// <summary>
    /// Where each entry's lists go in the packed arrays, once detection has counted them: a small entry whose
    /// lists overflowed is looked at again in the pair phase and gets room for full lists. The large entries'
    /// lists are final already and are packed here; grows the packed arrays as needed.
    /// </summary>
    private void PackStarts()
    {
        int links = 0, big = 0;
        int[] range = _listRange;
        int[] own = _smallNeighbourCount, back = _backNeighbourCount, candidates = _pairCandidateCount, bigCount = _bigNeighbourCount;
        for (int i = 0; i < _smallCount; i++)
        {
            bool again = Overflowed(own[i], back[i], candidates[i]);
            range[4 * i] = links;
            range[4 * i + 2] = big;
            links += again ? SmallNeighbourCap : own[i] + back[i];
            big += again ? BigNeighbourCap : bigCount[i];
        }
        for (int i = _smallCount; i < _entryCount; i++)
        {
            range[4 * i] = range[4 * i + 1] = links;
            range[4 * i + 2] = big;
            range[4 * i + 3] = big + bigCount[i];
            big += bigCount[i];
        }
        (_packedLinkCount, _packedBigCount) = (links, big);
        if (_packedLinks.Length < links)
            _packedLinks = new SmallNeighbour[Math.Max(links, _packedLinks.Length * 2)];
        if (_packedBig.Length < big)
            _packedBig = new int[Math.Max(big, _packedBig.Length * 2)];
        for (int i = _smallCount; i < _entryCount; i++)
            Array.Copy(_bigNeighbours, i * BigNeighbourCap, _packedBig, range[4 * i + 2], bigCount[i]);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SolveChunk(int chunk)
    {
        for (int j = chunk * SolverChunkSize, end = Math.Min(_solverBodyCount, j + SolverChunkSize); j < end; j++)
            SolveBody(j);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FinalChunk(int chunk)
    {
        for (int j = chunk * SolverChunkSize, end = Math.Min(_solverBodyCount, j + SolverChunkSize); j < end; j++)
            FinalBody(j);
    }

    private void Integrate(int from, int to)
    {
        BodyData[] bodies = _bodies;
        Vector3[] start = _bodyStartPosition;
        float dt = _dt;
        Vector3 g = _gravityStepVelocity;
        for (int i = from; i < to; i++)
        {
            ref BodyData b = ref bodies[i];
            start[i] = b.Position;
            if (!b.Alive || !b.Active || b.Kind != BodyKind.Dynamic)
                continue;
            Vector3 v = b.Velocity;
            if (b.UseGravity)
                v += g;
            if (b.Drag > 0f)
                v /= 1f + b.Drag * dt;
            Vector3 p = b.Position + v * dt;
            if (IsFinite(p))
            {
                b.Velocity = v;
                b.Position = p;
            }
            else
                b.Velocity = Vector3.Zero; // a step that would leave the float range stops the body where it is
        }
    }

    /// <summary>
    /// Bytes of the working arrays the last step went through, each counted once over the part in use (lists
    /// reserved per entry count whole): what a pass that only streams memory would have to read, the floor the
    /// benchmarks hold the step against.
    /// </summary>
    internal long StepBytes()
    {
        long bodies = _bodyHandles.High;
        long colliders = _colliderHandles.High;
        long entries = _entryCount;
        long small = _smallCount;
        long bytes = bodies * (Unsafe.SizeOf<BodyData>() + Unsafe.SizeOf<Vector3>() + sizeof(int));
        bytes += colliders * (Unsafe.SizeOf<ColliderData>() + Unsafe.SizeOf<OwnedPairs>() + sizeof(int));
        long entry = Unsafe.SizeOf<GridEntry>() + Unsafe.SizeOf<EntryExtent>();
        bytes += small * (entry + 2 * sizeof(int));
        bytes += entries * entry;
        bytes += (_cellCount + 1L) * sizeof(int);
        bytes += entries * (2 * Unsafe.SizeOf<Vector4>() + 2 * Unsafe.SizeOf<Vector3>() + sizeof(float) + sizeof(bool));
        bytes += entries * SmallNeighbourCap * Unsafe.SizeOf<SmallNeighbour>() + entries * sizeof(int) * 3;
        bytes += (long)_packedLinkCount * Unsafe.SizeOf<SmallNeighbour>() + (long)_packedBigCount * sizeof(int) + entries * 4 * sizeof(int);
        bytes += small * SmallCandidateCap * Unsafe.SizeOf<PairCandidate>();
        bytes += entries * (BigNeighbourCap + 2) * sizeof(int);
        bytes += (long)_solverBodyCount * (2 * sizeof(int) + Unsafe.SizeOf<Vector3>());
        bytes += 2L * PairStart(_entryCount) * Unsafe.SizeOf<PairRecord>();
        bytes += 2L * _coarseCount * Unsafe.SizeOf<CoarseItem>();
        bytes += _staticScreen.Bytes + _largeScreen.Bytes;
        return bytes;
    }
}
