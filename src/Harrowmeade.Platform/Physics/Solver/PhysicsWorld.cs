using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

/// <summary>What moves a body: the solver (dynamic) or its owner's transform (kinematic).</summary>
public enum BodyKind { Dynamic, Kinematic }

public enum PhysicsEventKind { ContactBegin, TriggerEnter, TriggerExit }

/// <summary>One contact change found by a step, between two colliders.</summary>
public readonly record struct PhysicsEvent(PhysicsEventKind Kind, int ColliderA, int ColliderB);

public struct RayHit
{
    public int Collider { get; set; }
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
}

/// <summary>
/// Purpose-built rigid-body world for crowds of spheres on static boxes.
/// Bodies and colliders are addressed by integer handles; the component layer maps them to scene objects.
/// </summary>
/// <remarks>
/// A step integrates the dynamic bodies, sorts every small body collider into a grid of <see cref="CellSize"/>
/// cells (a dense index over the occupied cells, hashed when bodies are spread too far apart), and tests static
/// and large colliders (floors, base volumes, sensing and visibility volumes) through a coarse ground-plane grid,
/// so they never crowd the fine grid. Contacts are resolved by <see cref="SolverIterations"/> Jacobi passes of
/// position correction that read only the previous pass, which keeps the result the same for any number of
/// workers; a last pass projects every body out of the statics near it and removes approaching normal velocity,
/// so no pile can press a ball through its floor. Each touching pair is owned by one collider (the lower handle
/// of two small ones, else the small or large one against a static), which keeps its partner list from the
/// last step and compares it with the new one to produce the events.
/// </remarks>
[SkipLocalsInit]
public sealed class PhysicsWorld : IPhysicsPhaseRunner, IDisposable
{
    public const int MaxLayers = 32;

    /// <summary>Pairs keep touching until they are this far apart, so resting and rolling bodies do not begin again.</summary>
    public const float ContactMargin = 0.15f;

    /// <summary>Trigger overlaps end once the shapes are this far apart.</summary>
    public const float TriggerMargin = 0.01f;

    private const int ChunkSize = 256;
    private const int BodyChunkSize = 1024;
    // A crowd squeezed from all sides packs more than the 12 touching neighbours of a resting pile within reach.
    private const int SmallNeighbourCap = 24;
    private const int BigNeighbourCap = 16;
    private const int SmallPairCap = 32;
    private const int LargePairCap = 1024;
    private const int SmallCandidateCap = 64;
    private const float CoarseCellSize = 4f;
    private const float VelocityContactGap = 0.01f;
    private const float MaxPush = 0.25f;
    // Grid cell coordinates are clamped to ±this, so neighbour offsets never overflow and the grid's cell count
    // (at most (2·limit+1)³) stays inside a long; a body beyond it (over half a million units out at the default
    // cell) shares a border cell and still meets its neighbours by distance.
    private const int CellLimit = 1 << 19;

    private const int SolverChunkSize = 256;

    private const int PhaseIntegrate = 0;
    private const int PhaseDetect = 1;
    private const int PhaseSolve = 2;
    private const int PhaseFinal = 3;

    private readonly uint[] _layerMasks = new uint[MaxLayers];

    private BodyData[] _bodies = new BodyData[64];
    private Vector3[] _startPos = new Vector3[64];
    private int[] _bodyHead = new int[64];
    private int _bodyHigh;
    private int[] _freeBodies = new int[16];
    private int _freeBodyCount;
    // Freed since the last step: not handed out again until the next step, so a handle named in the
    // current events never turns into a new object while those events are being delivered.
    private int[] _pendingBodies = new int[16];
    private int _pendingBodyCount;
    private int _liveBodies;

    private ColliderData[] _colliders = new ColliderData[64];
    private int[] _colPairStep = new int[64];
    private int[] _colPairStart = new int[64];
    private int[] _colPairCount = new int[64];
    private int[] _colPairStamp = new int[64];
    // Kept apart from the collider slots: the pair update reads the partner's stamp for every touching pair.
    private int[] _colStamp = new int[64];
    private int _colliderHigh;
    private int[] _freeColliders = new int[16];
    private int _freeColliderCount;
    private int[] _pendingColliders = new int[16];
    private int _pendingColliderCount;
    private int _liveColliders;
    private int _nextStamp = 1;

    // Per-step working set; grown during warm-up and then reused.
    private GridEntry[] _unsorted = new GridEntry[64];
    private int[] _unsortedHash = new int[64];
    private GridEntry[] _large = new GridEntry[16];
    private GridEntry[] _entries = new GridEntry[64];
    private int _smallCount;
    private int _entryCount;
    private int[] _cellStart = new int[129];
    private int[] _cellCursor = new int[128];
    private int _cellMask;
    private int _cellCount;
    private bool _dense;
    private int _gridMinX, _gridMinY, _gridMinZ, _gridNx, _gridNy, _gridNz;
    // Solver copies in entry order: centre and radius (read from one, written to the other in each pass,
    // so a pass sees only the previous one), velocity at the start of the passes, and inverse mass (0 = does not move).
    private Vector4[] _sPos = new Vector4[64];
    private Vector4[] _sPosNext = new Vector4[64];
    private Vector3[] _sVel = new Vector3[64];
    private float[] _sInvMass = new float[64];
    private Vector3[] _sHint = new Vector3[64];
    private int[] _statics = new int[16];
    private int _staticCount;
    private CoarseItem[] _coarseUnsorted = new CoarseItem[64];
    private int[] _coarseHash = new int[64];
    private CoarseItem[] _coarse = new CoarseItem[64];
    private int _coarseCount;
    private int[] _coarseStart = new int[129];
    private int[] _coarseCursor = new int[128];
    private int _coarseMask;
    private int[] _nbrSmall = new int[64 * SmallNeighbourCap];
    // This body's share of each small neighbour's push (inverse masses only change between steps).
    private float[] _nbrSmallShare = new float[64 * SmallNeighbourCap];
    private int[] _nbrSmallCount = new int[64];
    private int[] _nbrBig = new int[64 * BigNeighbourCap];
    private int[] _nbrBigCount = new int[64];
    private int[] _entryNext = new int[64];
    // How far the passes have moved each solver body so far this step, by body handle.
    private Vector3[] _bodyShift = new Vector3[64];
    private int[] _solverBodies = new int[64];
    private int _solverBodyCount;
    private readonly PairRecord[][] _pairBuf = [new PairRecord[256], new PairRecord[256]];

    private PhysicsWorkers? _workers;
    private int _workerCount = Math.Clamp(Environment.ProcessorCount, 1, 8);
    private PhysicsEvent[][] _workerEvents = [];
    private int[] _workerEventCount = [];
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private long[] _eventKeys = new long[64];
    private int _eventCount;

    private int _step;
    private float _dt;
    private Vector3 _gravityDt;
    private float _smallLimit;
    // How far from a static a body may start the step and still be pushed into it by the passes;
    // statics that near join its solver list, so the final projection always knows its floor.
    private float _staticSolverMargin;
    private int _overflows;
    private int _stepThreads = 1;

    public PhysicsWorld()
    {
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fine grid cell edge; body colliders up to half of (cell − <see cref="ContactMargin"/>) in every direction go into the grid, bigger ones are handled as large. Set it before creating colliders.</summary>
    public float CellSize { get; set; } = 1.2f;

    /// <summary>Position-correction passes per step.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>Threads a step may use, the calling thread included. Results do not depend on it.</summary>
    public int WorkerCount
    {
        get => _workerCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _workerCount)
                return;
            _workerCount = value;
            _workers?.Dispose();
            _workers = null;
        }
    }

    /// <summary>
    /// Below this many colliders in a step the whole step runs on the calling thread: waking helpers for a
    /// dozen short phases costs more than they save (measured with the physics benchmark on 1 and 8 workers).
    /// </summary>
    internal int ParallelMinColliders { get; set; } = 3000;

    public int BodyCount => _liveBodies;
    public int ColliderCount => _liveColliders;

    /// <summary>Number of steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Colliders that took part in the last step (grid and large).</summary>
    public int ActiveColliderCount => _entryCount;

    /// <summary>
    /// Neighbour or pair slots that were full during the last step (should stay 0; a dropped pair begins
    /// again later, a dropped neighbour is not pushed for one step).
    /// </summary>
    public int OverflowCount => _overflows;

    /// <summary>Stopwatch ticks spent in <see cref="Step"/> so far, for the benchmarks.</summary>
    internal long StepTicksTotal { get; private set; }

    // ---- layers ----

    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= MaxLayers)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0..31.");
    }

    // ---- bodies ----

    /// <summary>A body at a non-finite position starts at the origin.</summary>
    public int CreateBody(BodyKind kind, Vector3 position)
    {
        if (!IsFinite(position))
            position = Vector3.Zero;
        int handle;
        if (_freeBodyCount > 0)
            handle = _freeBodies[--_freeBodyCount];
        else
        {
            handle = _bodyHigh++;
            if (handle == _bodies.Length)
            {
                int size = _bodies.Length * 2;
                Array.Resize(ref _bodies, size);
                Array.Resize(ref _startPos, size);
                Array.Resize(ref _bodyHead, size);
                Array.Resize(ref _bodyShift, size);
            }
        }
        _bodies[handle] = new BodyData
        {
            Position = position,
            Kind = kind,
            InvMass = 1f,
            FirstCollider = -1,
            Alive = true,
            Active = true,
            UseGravity = kind == BodyKind.Dynamic,
        };
        _startPos[handle] = position;
        _liveBodies++;
        return handle;
    }

    /// <summary>
    /// Frees the body. Colliders still attached stop taking part at once (no events, no ray hits) but keep
    /// their handles until <see cref="DestroyCollider"/> frees them, so the owner may destroy the two in any order.
    /// </summary>
    public void DestroyBody(int body)
    {
        ref BodyData b = ref Body(body);
        int c = b.FirstCollider;
        while (c >= 0)
        {
            ref ColliderData col = ref _colliders[c];
            int next = col.NextOnBody;
            col.Orphaned = true;
            col.Body = -1;
            col.NextOnBody = -1;
            _colStamp[c] = _nextStamp++;
            c = next;
        }
        b = default;
        if (_pendingBodyCount == _pendingBodies.Length)
            Array.Resize(ref _pendingBodies, _pendingBodies.Length * 2);
        _pendingBodies[_pendingBodyCount++] = body;
        _liveBodies--;
    }

    public void SetBodyActive(int body, bool active)
    {
        ref BodyData b = ref Body(body);
        if (b.Active == active)
            return;
        b.Active = active;
        for (int c = b.FirstCollider; c >= 0; c = _colliders[c].NextOnBody)
            _colStamp[c] = _nextStamp++;
    }

    public bool IsBodyActive(int body) => Body(body).Active;

    public BodyKind GetBodyKind(int body) => Body(body).Kind;

    public Vector3 GetPosition(int body) => Body(body).Position;

    /// <summary>Moves a body; for a dynamic body this is a teleport. A non-finite position is ignored.</summary>
    public void SetPosition(int body, Vector3 position)
    {
        ref BodyData b = ref Body(body);
        if (!IsFinite(position))
            return;
        b.Position = position;
        _startPos[body] = position;
    }

    public Vector3 GetVelocity(int body) => Body(body).Velocity;

    /// <summary>A non-finite velocity stops the body instead: one NaN would spread through every pile it touches.</summary>
    public void SetVelocity(int body, Vector3 velocity) => Body(body).Velocity = IsFinite(velocity) ? velocity : Vector3.Zero;

    /// <summary>The component layer's fast path: it holds only live handles, and it sets thousands of velocities a step.</summary>
    internal void SetVelocityOfLiveBody(int body, Vector3 velocity) => _bodies[body].Velocity = IsFinite(velocity) ? velocity : Vector3.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Body slots by handle, for the component layer's write-back after a step (valid until a body is created).</summary>
    internal ReadOnlySpan<BodyData> BodySlots => _bodies.AsSpan(0, _bodyHigh);

    public void SetUseGravity(int body, bool useGravity) => Body(body).UseGravity = useGravity;

    /// <summary>Mass only weighs how two dynamic bodies share a push; default 1.</summary>
    public float GetMass(int body) => 1f / Body(body).InvMass;

    public void SetMass(int body, float mass)
    {
        if (!(mass > 0f) || float.IsInfinity(mass))
            throw new ArgumentOutOfRangeException(nameof(mass), mass, "Mass must be positive and finite.");
        Body(body).InvMass = 1f / mass;
    }

    /// <summary>Linear drag per second (velocity is divided by 1 + drag·dt each step); default 0.</summary>
    public float GetDrag(int body) => Body(body).Drag;

    public void SetDrag(int body, float drag)
    {
        if (!(drag >= 0f))
            throw new ArgumentOutOfRangeException(nameof(drag), drag, "Drag must not be negative.");
        Body(body).Drag = drag;
    }

    private ref BodyData Body(int body)
    {
        if ((uint)body >= (uint)_bodyHigh || !_bodies[body].Alive)
            throw new ArgumentException($"{body} is not a live body handle.", nameof(body));
        return ref _bodies[body];
    }

    // ---- colliders ----

    public int CreateSphere(int body, Vector3 center, float radius, bool isTrigger, int layer)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and not negative.");
        int c = NewCollider(body, isTrigger, layer);
        ref ColliderData col = ref _colliders[c];
        col.Shape = ColliderShape.Sphere;
        col.Center = center;
        col.Radius = radius;
        col.Half = new Vector3(radius);
        return c;
    }

    public int CreateBox(int body, Vector3 center, Vector3 size, bool isTrigger, int layer)
    {
        CheckSize(size);
        int c = NewCollider(body, isTrigger, layer);
        ref ColliderData col = ref _colliders[c];
        col.Shape = ColliderShape.Box;
        col.Center = center;
        col.Half = size * 0.5f;
        col.Radius = MathF.Max(col.Half.X, MathF.Max(col.Half.Y, col.Half.Z));
        return c;
    }

    private static void CheckSize(Vector3 size)
    {
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f) || float.IsInfinity(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Box size must be finite and not negative.");
    }

    private int NewCollider(int body, bool isTrigger, int layer)
    {
        CheckLayer(layer);
        if (body != -1)
            Body(body);
        int handle;
        if (_freeColliderCount > 0)
            handle = _freeColliders[--_freeColliderCount];
        else
        {
            handle = _colliderHigh++;
            if (handle == _colliders.Length)
            {
                int size = _colliders.Length * 2;
                Array.Resize(ref _colliders, size);
                Array.Resize(ref _colPairStep, size);
                Array.Resize(ref _colPairStart, size);
                Array.Resize(ref _colPairCount, size);
                Array.Resize(ref _colPairStamp, size);
                Array.Resize(ref _colStamp, size);
            }
        }
        _colliders[handle] = new ColliderData
        {
            Body = body,
            NextOnBody = -1,
            Layer = layer,
            Trigger = isTrigger,
            Enabled = true,
            Alive = true,
        };
        _colStamp[handle] = _nextStamp++;
        _colPairStep[handle] = int.MinValue;
        _colPairCount[handle] = 0;
        if (body >= 0)
        {
            _colliders[handle].NextOnBody = _bodies[body].FirstCollider;
            _bodies[body].FirstCollider = handle;
        }
        _liveColliders++;
        return handle;
    }

    public void DestroyCollider(int collider)
    {
        ref ColliderData col = ref Collider(collider);
        if (col.Body >= 0)
        {
            ref BodyData b = ref _bodies[col.Body];
            if (b.FirstCollider == collider)
                b.FirstCollider = col.NextOnBody;
            else
            {
                int c = b.FirstCollider;
                while (_colliders[c].NextOnBody != collider)
                    c = _colliders[c].NextOnBody;
                _colliders[c].NextOnBody = col.NextOnBody;
            }
        }
        FreeCollider(collider);
    }

    private void FreeCollider(int collider)
    {
        _colliders[collider] = new ColliderData { Body = -1, NextOnBody = -1 };
        _colStamp[collider] = _nextStamp++;
        _colPairStep[collider] = int.MinValue;
        if (_pendingColliderCount == _pendingColliders.Length)
            Array.Resize(ref _pendingColliders, _pendingColliders.Length * 2);
        _pendingColliders[_pendingColliderCount++] = collider;
        _liveColliders--;
    }

    public void SetColliderEnabled(int collider, bool enabled)
    {
        ref ColliderData col = ref Collider(collider);
        if (col.Enabled == enabled)
            return;
        col.Enabled = enabled;
        _colStamp[collider] = _nextStamp++;
    }

    public bool IsColliderEnabled(int collider) => Collider(collider).Enabled;

    public bool IsTrigger(int collider) => Collider(collider).Trigger;

    public int GetColliderLayer(int collider) => Collider(collider).Layer;

    /// <summary>Reshapes a collider into a sphere. Centre is body-relative, or world for a body-less collider.</summary>
    public void SetSphere(int collider, Vector3 center, float radius)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and not negative.");
        ref ColliderData col = ref Collider(collider);
        col.Shape = ColliderShape.Sphere;
        col.Center = center;
        col.Radius = radius;
        col.Half = new Vector3(radius);
    }

    /// <summary>Reshapes a collider into a box. Centre is body-relative, or world for a body-less collider.</summary>
    public void SetBox(int collider, Vector3 center, Vector3 size)
    {
        CheckSize(size);
        ref ColliderData col = ref Collider(collider);
        col.Shape = ColliderShape.Box;
        col.Center = center;
        col.Half = size * 0.5f;
        col.Radius = MathF.Max(col.Half.X, MathF.Max(col.Half.Y, col.Half.Z));
    }

    public int GetColliderBody(int collider) => Collider(collider).Body;

    private ref ColliderData Collider(int collider)
    {
        if ((uint)collider >= (uint)_colliderHigh || !_colliders[collider].Alive)
            throw new ArgumentException($"{collider} is not a live collider handle.", nameof(collider));
        return ref _colliders[collider];
    }

    // ---- events ----

    /// <summary>Changes found by the last <see cref="Step"/>, ordered by collider pair; valid until the next step.</summary>
    public ReadOnlySpan<PhysicsEvent> Events => new(_events, 0, _eventCount);

    // ---- step ----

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
        _gravityDt = Gravity * dt;
        _smallLimit = (CellSize - ContactMargin) * 0.5f;
        _staticSolverMargin = MathF.Max(1f, MaxPush * SolverIterations + ContactMargin);
        _overflows = 0;
        ReleasePending(ref _freeBodies, ref _freeBodyCount, _pendingBodies, ref _pendingBodyCount);
        ReleasePending(ref _freeColliders, ref _freeColliderCount, _pendingColliders, ref _pendingColliderCount);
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

        // The last step's size decides for integration (cheap either way); this step's for the rest.
        _stepThreads = _entryCount >= ParallelMinColliders ? _workerCount : 1;
        Run(PhaseIntegrate, (_bodyHigh + BodyChunkSize - 1) / BodyChunkSize);
        CollectEntries();
        _stepThreads = _entryCount >= ParallelMinColliders ? _workerCount : 1;
        BuildGrid();
        BuildCoarseGrid();
        LinkSolverBodies();
        EnsurePairBuffer();
        for (int w = 0; w < _workerEventCount.Length; w++)
            _workerEventCount[w] = 0;

        int entryChunks = (_entryCount + ChunkSize - 1) / ChunkSize;
        int solverChunks = (_solverBodyCount + SolverChunkSize - 1) / SolverChunkSize;
        Run(PhaseDetect, entryChunks);
        for (int i = 0; i < SolverIterations; i++)
        {
            Run(PhaseSolve, solverChunks);
            (_sPos, _sPosNext) = (_sPosNext, _sPos);
        }
        Run(PhaseFinal, solverChunks);
        GatherEvents();
    }

    private static void ReleasePending(ref int[] free, ref int freeCount, int[] pending, ref int pendingCount)
    {
        if (freeCount + pendingCount > free.Length)
            Array.Resize(ref free, Math.Max(free.Length * 2, freeCount + pendingCount));
        // Oldest first out of the stack, so reuse is spread rather than always the last freed.
        for (int i = pendingCount - 1; i >= 0; i--)
            free[freeCount++] = pending[i];
        pendingCount = 0;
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
    }

    void IPhysicsPhaseRunner.ExecuteChunk(int phase, int chunk, int worker)
    {
        switch (phase)
        {
            case PhaseIntegrate:
                Integrate(chunk * BodyChunkSize, Math.Min(_bodyHigh, (chunk + 1) * BodyChunkSize));
                break;
            case PhaseDetect:
                for (int i = chunk * ChunkSize, end = Math.Min(_entryCount, i + ChunkSize); i < end; i++)
                {
                    if (i < _smallCount)
                        DetectSmall(i, worker);
                    else
                        DetectLarge(i, worker);
                }
                break;
            case PhaseSolve:
                for (int j = chunk * SolverChunkSize, end = Math.Min(_solverBodyCount, j + SolverChunkSize); j < end; j++)
                    SolveBody(_solverBodies[j]);
                break;
            case PhaseFinal:
                for (int j = chunk * SolverChunkSize, end = Math.Min(_solverBodyCount, j + SolverChunkSize); j < end; j++)
                    FinalBody(_solverBodies[j]);
                break;
        }
    }

    private void Integrate(int from, int to)
    {
        BodyData[] bodies = _bodies;
        Vector3[] start = _startPos;
        float dt = _dt;
        Vector3 g = _gravityDt;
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

    // ---- broad phase ----

    private void CollectEntries()
    {
        int small = 0;
        int large = 0;
        _staticCount = 0;
        float smallLimit = _smallLimit;
        float inv = 1f / CellSize;
        ColliderData[] cols = _colliders;
        BodyData[] bodies = _bodies;
        if (_unsorted.Length < _colliderHigh)
        {
            int size = Math.Max(_colliderHigh, _unsorted.Length * 2);
            _unsorted = new GridEntry[size];
            _unsortedHash = new int[size];
        }

        for (int c = 0; c < _colliderHigh; c++)
        {
            ref ColliderData col = ref cols[c];
            if (!col.Alive || !col.Enabled || col.Orphaned)
                continue;
            if (col.Body < 0)
            {
                if (_staticCount == _statics.Length)
                    Array.Resize(ref _statics, _statics.Length * 2);
                _statics[_staticCount++] = c;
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
                _colStamp[c] = _nextStamp++;
            }
            if (isLarge && large == _large.Length)
                Array.Resize(ref _large, _large.Length * 2);
            ref GridEntry e = ref isLarge ? ref _large[large++] : ref _unsorted[small++];
            e.Local = col.Center;
            e.Center = b.Position + col.Center;
            e.Half = col.Half;
            e.Radius = col.Radius;
            e.Collider = c;
            e.Body = col.Body;
            e.Layer = col.Layer;
            e.Shape = col.Shape;
            e.Trigger = col.Trigger;
            e.Dynamic = b.Kind == BodyKind.Dynamic;
            e.CellX = CellOf(e.Center.X, inv);
            e.CellY = CellOf(e.Center.Y, inv);
            e.CellZ = CellOf(e.Center.Z, inv);
        }
        _smallCount = small;
        _entryCount = small + large;
        if (_entries.Length < _entryCount)
        {
            int size = Math.Max(_entryCount, _entries.Length * 2);
            _entries = new GridEntry[size];
            _nbrSmall = new int[size * SmallNeighbourCap];
            _nbrSmallShare = new float[size * SmallNeighbourCap];
            _nbrSmallCount = new int[size];
            _nbrBig = new int[size * BigNeighbourCap];
            _nbrBigCount = new int[size];
            _entryNext = new int[size];
            _sPos = new Vector4[size];
            _sPosNext = new Vector4[size];
            _sVel = new Vector3[size];
            _sInvMass = new float[size];
            _sHint = new Vector3[size];
        }
        Array.Copy(_large, 0, _entries, small, large);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float coordinate, float inv)
    {
        float c = MathF.Floor(coordinate * inv);
        if (c >= CellLimit)
            return CellLimit;
        if (c > -CellLimit)
            return (int)c;
        return float.IsNaN(c) ? 0 : -CellLimit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791));

    private void BuildGrid()
    {
        int n = _smallCount;
        GridEntry[] src = _unsorted;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref GridEntry e = ref src[i];
            minX = Math.Min(minX, e.CellX); maxX = Math.Max(maxX, e.CellX);
            minY = Math.Min(minY, e.CellY); maxY = Math.Max(maxY, e.CellY);
            minZ = Math.Min(minZ, e.CellZ); maxZ = Math.Max(maxZ, e.CellZ);
        }
        long cells = n == 0 ? 0 : ((long)maxX - minX + 1) * ((long)maxY - minY + 1) * ((long)maxZ - minZ + 1);
        int size;
        // A dense index over the occupied bounds keeps neighbouring cells next to each other in memory
        // (x fastest, so a row of three cells is one range); bodies scattered far apart fall back to hashing.
        _dense = n > 0 && cells <= Math.Max(1L << 16, 32L * n);
        if (_dense)
        {
            _gridMinX = minX;
            _gridMinY = minY;
            _gridMinZ = minZ;
            _gridNx = maxX - minX + 1;
            _gridNy = maxY - minY + 1;
            _gridNz = maxZ - minZ + 1;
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
            _cellCursor = new int[_cellStart.Length];
        }
        _cellCount = size;
        int[] start = _cellStart;
        Array.Clear(start, 0, size + 1);
        int[] hash = _unsortedHash;
        for (int i = 0; i < n; i++)
        {
            ref GridEntry e = ref src[i];
            int h = CellKey(e.CellX, e.CellY, e.CellZ);
            hash[i] = h;
            start[h + 1]++;
        }
        for (int h = 0; h < size; h++)
            start[h + 1] += start[h];
        int[] cursor = _cellCursor;
        Array.Copy(start, cursor, size);
        GridEntry[] dst = _entries;
        for (int i = 0; i < n; i++)
            dst[cursor[hash[i]]++] = src[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellKey(int x, int y, int z) => _dense
        ? ((z - _gridMinZ) * _gridNy + (y - _gridMinY)) * _gridNx + (x - _gridMinX)
        : Hash(x, y, z) & _cellMask;

    private void BuildCoarseGrid()
    {
        // Statics and large body colliders, each registered in every coarse cell its bounds (grown by the
        // largest small collider plus margin) touch; a small collider then looks only in its own centre's cell.
        float growTrigger = _smallLimit + ContactMargin;
        float growSolid = _smallLimit + _staticSolverMargin;
        float inv = 1f / CoarseCellSize;
        int count = 0;
        for (int s = 0; s < _staticCount + (_entryCount - _smallCount); s++)
        {
            int collider, entry;
            Vector3 center, half;
            float grow;
            if (s < _staticCount)
            {
                collider = _statics[s];
                ref ColliderData col = ref _colliders[collider];
                entry = -1;
                center = col.Center;
                half = col.Half;
                grow = col.Trigger ? growTrigger : growSolid;
            }
            else
            {
                entry = _smallCount + s - _staticCount;
                ref GridEntry e = ref _entries[entry];
                collider = e.Collider;
                center = e.Center;
                half = e.Half;
                grow = e.Trigger || e.Dynamic ? growTrigger : growSolid;
            }
            int x0 = CellOf(center.X - half.X - grow, inv);
            int x1 = CellOf(center.X + half.X + grow, inv);
            int z0 = CellOf(center.Z - half.Z - grow, inv);
            int z1 = CellOf(center.Z + half.Z + grow, inv);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (count == _coarseUnsorted.Length)
                    {
                        Array.Resize(ref _coarseUnsorted, count * 2);
                        Array.Resize(ref _coarseHash, count * 2);
                    }
                    _coarseUnsorted[count++] = new CoarseItem { Collider = collider, Entry = entry, CellX = x, CellZ = z };
                }
            }
        }
        _coarseCount = count;
        int size = 64;
        while (size < count * 2)
            size <<= 1;
        if (_coarseStart.Length < size + 1)
        {
            _coarseStart = new int[size + 1];
            _coarseCursor = new int[size];
        }
        if (_coarse.Length < count)
            _coarse = new CoarseItem[_coarseUnsorted.Length];
        _coarseMask = size - 1;
        int[] start = _coarseStart;
        Array.Clear(start, 0, size + 1);
        for (int i = 0; i < count; i++)
        {
            ref CoarseItem it = ref _coarseUnsorted[i];
            int h = Hash(it.CellX, 0, it.CellZ) & _coarseMask;
            _coarseHash[i] = h;
            start[h + 1]++;
        }
        for (int h = 0; h < size; h++)
            start[h + 1] += start[h];
        Array.Copy(start, _coarseCursor, size);
        for (int i = 0; i < count; i++)
            _coarse[_coarseCursor[_coarseHash[i]]++] = _coarseUnsorted[i];
    }

    private void LinkSolverBodies()
    {
        int[] head = _bodyHead;
        Array.Fill(head, -1, 0, _bodyHigh);
        if (_solverBodies.Length < _bodyHigh)
            _solverBodies = new int[Math.Max(_bodyHigh, _solverBodies.Length * 2)];
        int count = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref GridEntry e = ref _entries[i];
            var sp = new Vector4(e.Center, e.Shape == ColliderShape.Sphere ? e.Radius : e.Half.Length());
            _sPos[i] = sp;
            // Entries the passes do not move keep the same value in both buffers.
            _sPosNext[i] = sp;
            _sVel[i] = _bodies[e.Body].Velocity;
            _sInvMass[i] = e.Dynamic ? _bodies[e.Body].InvMass : 0f;
            if (!e.Dynamic || e.Trigger)
                continue;
            if (head[e.Body] < 0)
            {
                _solverBodies[count++] = e.Body;
                _bodyShift[e.Body] = default;
            }
            _entryNext[i] = head[e.Body];
            head[e.Body] = i;
        }
        _solverBodyCount = count;
    }

    private int PairStart(int entry) => entry < _smallCount
        ? entry * SmallPairCap
        : _smallCount * SmallPairCap + (entry - _smallCount) * LargePairCap;

    private void EnsurePairBuffer()
    {
        int needed = PairStart(_entryCount);
        ref PairRecord[] cur = ref _pairBuf[_step & 1];
        if (cur.Length < needed)
            cur = new PairRecord[Math.Max(needed, cur.Length * 2)];
        // Room for one event per collider on every worker (a squeezed crowd of 80,000 makes about 0.8 a step),
        // so a crowd whose events swing from step to step does not keep growing the lists.
        for (int w = 0; w < _workerEvents.Length; w++)
        {
            if (_workerEvents[w].Length < _entryCount)
                _workerEvents[w] = new PhysicsEvent[Math.Max(_entryCount, _workerEvents[w].Length * 2)];
        }
        if (_events.Length < _entryCount)
        {
            int size = Math.Max(_entryCount, _events.Length * 2);
            _events = new PhysicsEvent[size];
            _eventKeys = new long[size];
        }
    }

    // ---- detection and events ----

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
        Vector3 hint = _startPos[ei.Body] + ei.Local;
        _sHint[i] = hint;
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseS = i * SmallNeighbourCap;
        int baseB = i * BigNeighbourCap;
        int ns = 0;
        int nb = 0;
        Span<PairCandidate> cands = stackalloc PairCandidate[SmallCandidateCap];
        int nc = 0;
        int[] start = _cellStart;
        bool dense = _dense;
        Vector4[] sPos = _sPos;
        Vector4 own = sPos[i];
        for (int dz = -1; dz <= 1; dz++)
        {
            int cz = ei.CellZ + dz;
            if (dense && (uint)(cz - _gridMinZ) >= (uint)_gridNz)
                continue;
            for (int dy = -1; dy <= 1; dy++)
            {
                int cy = ei.CellY + dy;
                if (dense && (uint)(cy - _gridMinY) >= (uint)_gridNy)
                    continue;
                // Dense: the three cells of the row are one run of entries. Hashed: one bucket per cell.
                int rowFrom, rowTo, cellsInRow;
                if (dense)
                {
                    int x0 = Math.Max(ei.CellX - 1, _gridMinX);
                    int x1 = Math.Min(ei.CellX + 1, _gridMinX + _gridNx - 1);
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
                    for (int k = rowFrom; k < rowTo; k++)
                    {
                        // Most neighbours are out of reach; decide that from the compact centre + bound first.
                        Vector4 o = sPos[k];
                        float reach = own.W + o.W + ContactMargin;
                        float ddx = o.X - own.X, ddy = o.Y - own.Y, ddz = o.Z - own.Z;
                        if (ddx * ddx + ddy * ddy + ddz * ddz >= reach * reach)
                            continue;
                        ref GridEntry ek = ref ents[k];
                        if (k == i || ek.Body == ei.Body)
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
                                float selfInv = _sInvMass[i];
                                _nbrSmallShare[baseS + ns] = selfInv / (selfInv + _sInvMass[k]);
                                _nbrSmall[baseS + ns++] = ei.Shape == ColliderShape.Sphere && ek.Shape == ColliderShape.Sphere ? k : ~k;
                            }
                            else
                                Interlocked.Increment(ref _overflows);
                        }
                        if (ei.Collider < ek.Collider)
                            AddCandidate(cands, ref nc, ek.Collider, gap, trig);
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
                    _nbrBig[baseB + nb++] = it.Entry >= 0 ? it.Entry : ~it.Collider;
                else
                    Interlocked.Increment(ref _overflows);
            }
            if (gap < (trig ? TriggerMargin : ContactMargin))
                AddCandidate(cands, ref nc, it.Collider, gap, trig);
        }
        _nbrSmallCount[i] = ns;
        _nbrBigCount[i] = nb;
        UpdatePairs(i, ei.Collider, cands[..nc], SmallPairCap, worker);
    }

    private void DetectLarge(int i, int worker)
    {
        GridEntry[] ents = _entries;
        ref GridEntry ei = ref ents[i];
        Vector3 hint = _startPos[ei.Body] + ei.Local;
        _sHint[i] = hint;
        uint layers = _layerMasks[ei.Layer];
        bool iDyn = ei.Dynamic;
        bool solver = iDyn && !ei.Trigger;
        int baseB = i * BigNeighbourCap;
        int nb = 0;
        Span<PairCandidate> cands = stackalloc PairCandidate[LargePairCap];
        int nc = 0;

        for (int s = 0; s < _staticCount; s++)
        {
            int c = _statics[s];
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
                    _nbrBig[baseB + nb++] = ~c;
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
                    _nbrBig[baseB + nb++] = k;
                else
                    Interlocked.Increment(ref _overflows);
            }
            if (ei.Collider < ek.Collider)
                AddCandidate(cands, ref nc, ek.Collider, gap, trig);
        }
        _nbrSmallCount[i] = 0;
        _nbrBigCount[i] = nb;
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
        int ownStamp = _colStamp[owner];
        ReadOnlySpan<PairRecord> prev = default;
        if (_colPairStep[owner] == _step - 1 && _colPairStamp[owner] == ownStamp)
            prev = new ReadOnlySpan<PairRecord>(_pairBuf[(_step - 1) & 1], _colPairStart[owner], _colPairCount[owner]);
        PairRecord[] buf = _pairBuf[_step & 1];
        int outStart = PairStart(entry);
        int outCount = 0;
        int pi = 0;
        int ci = 0;
        while (pi < prev.Length || ci < cands.Length)
        {
            if (ci >= cands.Length || (pi < prev.Length && prev[pi].Other < cands[ci].Other))
            {
                PairRecord gone = prev[pi++];
                if (gone.Trigger && _colStamp[gone.Other] == gone.OtherStamp)
                    Emit(worker, PhysicsEventKind.TriggerExit, owner, gone.Other);
                continue;
            }
            ref PairCandidate cand = ref cands[ci++];
            int otherStamp = _colStamp[cand.Other];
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
        _colPairStep[owner] = _step;
        _colPairStamp[owner] = ownStamp;
        _colPairStart[owner] = outStart;
        _colPairCount[owner] = outCount;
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
            _eventKeys = new long[size];
        }
        int n = 0;
        for (int w = 0; w < _workerEventCount.Length; w++)
        {
            PhysicsEvent[] list = _workerEvents[w];
            for (int j = 0; j < _workerEventCount[w]; j++)
            {
                PhysicsEvent ev = list[j];
                _eventKeys[n] = ((long)ev.ColliderA << 32) | (uint)ev.ColliderB;
                _events[n++] = ev;
            }
        }
        _eventCount = n;
        // One event per pair and step, so the pair alone orders them.
        _eventKeys.AsSpan(0, n).Sort(_events.AsSpan(0, n));
    }

    // ---- solver ----

    /// <summary>Where big neighbour <paramref name="nbr"/> (large entry index, or ~static collider) is and how it moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float BigGap(in GridEntry e, bool selfLarge, Vector3 p, Vector3 hint, int nbr, float invMass, out Vector3 n, out float weight, out Vector3 otherVelocity)
    {
        if (nbr < 0)
        {
            weight = 1f;
            otherVelocity = default;
            return StaticGap(e, p, _colliders[~nbr], hint, out n);
        }
        ref GridEntry o = ref _entries[nbr];
        otherVelocity = _sVel[nbr];
        float otherInv = _sInvMass[nbr];
        // Small bodies give way fully to large ones; two large dynamic ones share the push by mass.
        weight = o.Dynamic && selfLarge ? invMass / (invMass + otherInv) : 1f;
        Vector4 op = _sPos[nbr];
        return EntryGap(e, p, o, new Vector3(op.X, op.Y, op.Z), hint, out n);
    }

    /// <summary>One pass for one body: every collider's push from the previous pass's positions, summed, moves all of them.</summary>
    private void SolveBody(int body)
    {
        int[] next = _entryNext;
        int first = _bodyHead[body];
        Vector3 dp = SolveEntry(first);
        for (int k = next[first]; k >= 0; k = next[k])
            dp += SolveEntry(k);
        Vector4[] from = _sPos;
        Vector4[] to = _sPosNext;
        // Near the end of the float range a push can overflow; the body then keeps what it had.
        Vector4 moved = from[first] + new Vector4(dp, 0f);
        if (!IsFinite(new Vector3(moved.X, moved.Y, moved.Z)) || !IsFinite(_bodyShift[body] + dp))
            dp = default;
        var shift = new Vector4(dp, 0f);
        for (int k = first; k >= 0; k = next[k])
            to[k] = from[k] + shift;
        _bodyShift[body] += dp;
    }

    private Vector3 SolveEntry(int i)
    {
        ref GridEntry e = ref _entries[i];
        Vector4[] sPos = _sPos;
        float[] sInv = _sInvMass;
        int[] nbrSmall = _nbrSmall;
        float[] share = _nbrSmallShare;
        Vector4 own = sPos[i];
        Vector3 orig = new(own.X, own.Y, own.Z);
        float invMass = sInv[i];
        Vector3 acc = default;
        int baseS = i * SmallNeighbourCap;
        for (int j = 0, ns = _nbrSmallCount[i]; j < ns; j++)
        {
            int k = nbrSmall[baseS + j];
            float gap;
            Vector3 n;
            if (k >= 0)
            {
                Vector4 other = sPos[k];
                Vector3 d = orig - new Vector3(other.X, other.Y, other.Z);
                float reach = own.W + other.W;
                float d2 = d.LengthSquared();
                if (d2 >= reach * reach)
                    continue;
                if (d2 > 1e-12f)
                {
                    float len = MathF.Sqrt(d2);
                    n = d / len;
                    gap = len - reach;
                }
                else
                {
                    n = Vector3.UnitY;
                    gap = -reach;
                }
            }
            else
            {
                k = ~k;
                Vector4 other = sPos[k];
                gap = EntryGap(e, orig, _entries[k], new Vector3(other.X, other.Y, other.Z), _sHint[i], out n);
                if (gap >= 0f)
                    continue;
            }
            acc -= n * (gap * share[baseS + j]);
        }
        // Bounded so that a crowd squeezed hard from all sides swells over a few steps instead of exploding.
        float accLen2 = acc.LengthSquared();
        if (accLen2 > MaxPush * MaxPush)
            acc *= MaxPush / MathF.Sqrt(accLen2);
        Vector3 p = orig + acc;
        int nb = _nbrBigCount[i];
        if (nb > 0)
        {
            Vector3 hint = _sHint[i];
            int baseB = i * BigNeighbourCap;
            for (int j = 0; j < nb; j++)
            {
                float gap = BigGap(e, i >= _smallCount, p, hint, _nbrBig[baseB + j], invMass, out Vector3 n, out float w, out _);
                if (gap < 0f)
                    p -= n * (gap * w);
            }
        }
        return p - orig;
    }

    /// <summary>The last pass for one body; it alone writes the body, and it reads only the solver copies.</summary>
    private void FinalBody(int body)
    {
        Vector3 dp = _bodyShift[body];
        Vector3 dv = default;
        for (int k = _bodyHead[body]; k >= 0; k = _entryNext[k])
            FinalEntry(k, ref dp, ref dv);
        ref BodyData b = ref _bodies[body];
        if (IsFinite(b.Position + dp))
            b.Position += dp;
        if (IsFinite(b.Velocity + dv))
            b.Velocity += dv;
    }

    private void FinalEntry(int i, ref Vector3 bodyDp, ref Vector3 bodyDv)
    {
        ref GridEntry e = ref _entries[i];
        float invMass = _sInvMass[i];
        Vector4 own = _sPos[i];
        Vector3 orig = new(own.X, own.Y, own.Z);
        Vector3 hint = _sHint[i];
        Vector3 p = orig;
        Vector3 v0 = _sVel[i];
        Vector3 v = v0;
        int baseB = i * BigNeighbourCap;
        int nb = _nbrBigCount[i];
        // Statics last and in full, so nothing ends a step inside a floor however hard the pile presses.
        for (int j = 0; j < nb; j++)
        {
            int nbr = _nbrBig[baseB + j];
            float gap = BigGap(e, i >= _smallCount, p, hint, nbr, invMass, out Vector3 n, out float w, out Vector3 ov);
            if (gap < 0f && (nbr < 0 || !_entries[nbr].Dynamic))
                p -= n * gap;
            if (nbr < 0 && !_colliders[~nbr].Trigger && KeepOnTop(e, ref p, hint, _colliders[~nbr]))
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
        Vector3 dv = default;
        int baseS = i * SmallNeighbourCap;
        for (int j = 0, ns = _nbrSmallCount[i]; j < ns; j++)
        {
            int k = _nbrSmall[baseS + j];
            if (k < 0)
                k = ~k;
            ref GridEntry o = ref _entries[k];
            Vector4 other = _sPos[k];
            float gap = EntryGap(e, p, o, new Vector3(other.X, other.Y, other.Z), hint, out Vector3 n);
            if (gap >= VelocityContactGap)
                continue;
            float vn = Vector3.Dot(v - _sVel[k], n);
            if (vn < 0f)
                dv -= n * (vn * _nbrSmallShare[baseS + j]);
        }
        bodyDp += p - orig;
        bodyDv += v - v0 + dv;
    }

    /// <summary>
    /// A body that began the step above a box's top and now stands over its footprint lower than resting on it
    /// is put back on top. A pile can press a ball through a whole floor in one step (or along the seam between
    /// two floors, where each box's nearest face points into the other), and then the nearest face is the
    /// underside; this keeps every ball that started on a floor on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool KeepOnTop(in GridEntry e, ref Vector3 p, Vector3 hint, in ColliderData box)
    {
        if (box.Shape != ColliderShape.Box)
            return false;
        float top = box.Center.Y + box.Half.Y;
        float below = e.Shape == ColliderShape.Sphere ? e.Radius : e.Half.Y;
        if (hint.Y < top || p.Y >= top + below)
            return false;
        if (MathF.Abs(p.X - box.Center.X) > box.Half.X || MathF.Abs(p.Z - box.Center.Z) > box.Half.Z)
            return false;
        p.Y = top + below;
        return true;
    }

    // ---- queries ----

    /// <summary>
    /// First collider along the ray. Colliders that contain the origin, disabled colliders and those on
    /// inactive bodies are not hit; with <paramref name="hitTriggers"/> false triggers are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, uint layerMask, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return false;
        Vector3 dir = direction / len;
        float best = maxDistance;
        int bestCollider = -1;
        Vector3 bestNormal = default;
        for (int c = 0; c < _colliderHigh; c++)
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
                center += b.Position;
            }
            bool ok = col.Shape == ColliderShape.Sphere
                ? PhysicsGeometry.RaySphere(origin, dir, center, col.Radius, out float t, out Vector3 n)
                : PhysicsGeometry.RayBox(origin, dir, center, col.Half, out t, out n);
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

    /// <summary>Ends the worker threads. A world that is dropped without this ends them when it is collected.</summary>
    public void Dispose()
    {
        _workers?.Dispose();
        _workers = null;
        GC.SuppressFinalize(this);
    }

    // The worker threads keep only the pool alive, not the world; this lets them end with the world.
    ~PhysicsWorld() => _workers?.Stop();
}
