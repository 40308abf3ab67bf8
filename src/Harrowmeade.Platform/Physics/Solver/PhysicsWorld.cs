using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harrowmeade.Platform.Solver;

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
/// so no pile can press a ball through its floor. Each pair of grid neighbours is found once, by the one that
/// comes first in grid order, and written to both. Each touching pair is owned by one collider (the lower handle
/// of two small ones, else the small or large one against a static), which keeps its partner list from the
/// last step and compares it with the new one, in a phase after detection, to produce the events.
/// The phases live in partial files: <c>Step</c> (the step and its worker phases), <c>BroadPhase</c> (entries and
/// grids), <c>Detection</c> (pairs and events), <c>Solver</c> (the passes) and <c>Queries</c> (rays).
/// </remarks>
[SkipLocalsInit]
public sealed partial class PhysicsWorld : IPhysicsPhaseRunner, IDisposable
{
    public const int MaxLayers = 32;

    /// <summary>Pairs keep touching until they are this far apart, so resting and rolling bodies do not begin again.</summary>
    public const float ContactMargin = 0.15f;

    /// <summary>Trigger overlaps end once the shapes are this far apart.</summary>
    public const float TriggerMargin = 0.01f;

    private const int ChunkSize = 256;
    private const int BodyChunkSize = 1024;
    // A crowd squeezed from all sides packs more than the 12 touching neighbours of a resting pile within reach.
    // Each grid pair is found once, by the entry that comes first in grid order: that one's list holds the
    // pairs it found from the start, the ones found by others from ForwardNeighbourCap on, until the pair
    // phase puts the two halves together.
    private const int SmallNeighbourCap = 24;
    private const int ForwardNeighbourCap = 12;
    private const int BigNeighbourCap = 16;
    private const int SmallPairCap = 32;
    private const int LargePairCap = 1024;
    // A small owner's candidates of one step (owned pairs within margin); more send it to the slow path.
    private const int SmallCandidateCap = 12;
    // Grid neighbours screened at a time before the close look.
    private const int NearBatch = 64;
    private const float CoarseCellSize = 4f;
    // The large body colliders' grid is made every step, so its cells are coarser: a camera's view sphere then
    // takes a quarter of the items, and a ball's cell holds only a few more to pass over.
    private const float LargeCoarseCellSize = 8f;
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
    private const int PhasePairs = 4;
    private const int PhaseCopyForSolver = 5;
    private const int PhaseSortEvents = 6;

    private readonly uint[] _layerMasks = new uint[MaxLayers];

    private BodyData[] _bodies = new BodyData[64];
    private Vector3[] _bodyStartPosition = new Vector3[64];
    private int[] _firstSolverEntryOfBody = new int[64];
    private readonly SlotPool _bodyHandles = new();

    private ColliderData[] _colliders = new ColliderData[64];
    private OwnedPairs[] _ownedPairs = new OwnedPairs[64];
    // Kept apart from the collider slots: read for every collider as the entries are collected, and for every
    // trigger pair that comes apart.
    private int[] _colliderStamp = new int[64];
    private readonly SlotPool _colliderHandles = new();
    private int _nextStamp = 1;

    // Per-step working set; grown during warm-up and then reused.
    private GridEntry[] _unsortedEntries = new GridEntry[64];
    private EntryExtent[] _unsortedExtents = new EntryExtent[64];
    private int[] _unsortedEntryCell = new int[64];
    private int[] _unsortedEntryRank = new int[64];
    private GridEntry[] _largeEntries = new GridEntry[16];
    private EntryExtent[] _largeExtents = new EntryExtent[16];
    private GridEntry[] _entries = new GridEntry[64];
    private EntryExtent[] _entryExtents = new EntryExtent[64];
    private int _smallCount;
    private int _entryCount;
    private int[] _cellStart = new int[129];
    private int _cellMask;
    private int _cellCount;
    private bool _denseGrid;
    private int _gridMinX, _gridMinY, _gridMinZ, _gridSizeX, _gridSizeY, _gridSizeZ;
    // Solver copies in entry order: centre and radius (read from one, written to the other in each pass,
    // so a pass sees only the previous one), velocity at the start of the passes, and inverse mass (0 = does not move).
    private Vector4[] _solverCentre = new Vector4[64];
    private Vector4[] _solverCentreNext = new Vector4[64];
    private Vector3[] _solverVelocity = new Vector3[64];
    private float[] _solverInverseMass = new float[64];
    private bool[] _solverSphere = new bool[64];
    private Vector3[] _entryStartCentre = new Vector3[64];
    private int[] _staticColliders = new int[16];
    private int _staticColliderCount;
    // Set by whatever adds, reshapes, switches or removes a body-less collider; the next step makes the
    // statics' list and coarse grid again (and so does a change of the margins they were registered with).
    private bool _staticsChanged = true;
    private float _staticGrowTrigger, _staticGrowSolid;
    private CoarseItem[] _staticCoarseUnsorted = new CoarseItem[64];
    private CoarseItem[] _staticCoarse = new CoarseItem[64];
    private int[] _staticCoarseStart = new int[129];
    private int _staticCoarseMask;
    // By place in the statics' list: their bounds and layer, for a large collider that covers many cells.
    private StaticBounds[] _staticBounds = new StaticBounds[16];
    // The layers that occur among the statics, and among this step's large body colliders.
    private uint _staticLayers, _largeLayers;
    // The large body colliders' coarse grid, made every step.
    private CoarseItem[] _coarseUnsorted = new CoarseItem[64];
    private int[] _coarseItemCell = new int[64];
    private CoarseItem[] _coarse = new CoarseItem[64];
    private int _coarseCount;
    private int[] _coarseStart = new int[129];
    private int[] _coarseCursor = new int[128];
    private int _coarseMask;
    // What the per-ball screen reads of the two sorted coarse lists.
    private readonly CoarseScreen _staticScreen = new(), _largeScreen = new();
    // Per worker: which statics and which large entries a large entry's query met, one bit each, so they are
    // looked at once each and in list order whatever cells they were met in.
    private ulong[][] _workerStaticBits = [];
    private ulong[][] _workerLargeBits = [];
    // With each, this body's share of its push (inverse masses only change between steps).
    private SmallNeighbour[] _smallNeighbours = new SmallNeighbour[64 * SmallNeighbourCap];
    private int[] _smallNeighbourCount = new int[64];
    // Found by others, and this step's pair candidates of each small owner: appended from any worker.
    private int[] _backNeighbourCount = new int[64];
    private int[] _pairCandidateCount = new int[64];
    private PairCandidate[] _pairCandidates = new PairCandidate[64 * SmallCandidateCap];
    // Appends to another entry's lists go through an atomic add when workers share the detection.
    private bool _sharedAppends;
    private int[] _bigNeighbours = new int[64 * BigNeighbourCap];
    private int[] _bigNeighbourCount = new int[64];
    // The passes read each entry's final lists from here, packed one after another: detection needs room
    // reserved per entry for appends from anywhere, but nine passes over that much mostly empty room run out of
    // cache.
    private SmallNeighbour[] _packedLinks = new SmallNeighbour[64];
    private int[] _packedBig = new int[64];
    // Per entry: where its small links begin and end in the packed list, then its big neighbours, side by side
    // so a pass reads one entry's ranges at once.
    private int[] _listRange = new int[4 * 64];
    private int _packedLinkCount, _packedBigCount;
    private int[] _nextSolverEntryOfBody = new int[64];
    // By solver slot (grid order), not body handle, so the passes walk these in step with the entries:
    // the body, its first entry, and how far the passes have moved it so far this step.
    private int[] _solverBodies = new int[64];
    private int[] _solverFirstEntry = new int[64];
    private Vector3[] _solverShift = new Vector3[64];
    private int _solverBodyCount;
    private readonly PairRecord[][] _pairBuffers = [new PairRecord[256], new PairRecord[256]];

    private PhysicsWorkers? _workers;
    private int _workerCount = Math.Clamp(Environment.ProcessorCount, 1, 8);
    private PhysicsEvent[][] _workerEvents = [];
    private int[] _workerEventCount = [];
    private long[][] _workerEventKeys = [];
    private int[] _eventMergeAt = [];
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _eventCount;

    private int _step;
    private float _dt;
    private Vector3 _gravityStepVelocity;
    private float _smallRadiusLimit;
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

    /// <summary>
    /// With no body and no collider left (a scene was unloaded), starts handles, stamps and the step count afresh,
    /// so what follows plays exactly as it would in a new world: handles decide the order of events, and a world
    /// that had run another scene first would hand them out in another order. False, and nothing changed, otherwise.
    /// </summary>
    public bool ResetWhenEmpty()
    {
        if (_bodyHandles.Live != 0 || _colliderHandles.Live != 0)
            return false;
        _bodyHandles.Reset();
        _colliderHandles.Reset();
        _nextStamp = 1;
        _step = 0;
        _eventCount = 0;
        return true;
    }

    public int BodyCount => _bodyHandles.Live;
    public int ColliderCount => _colliderHandles.Live;

    /// <summary>Number of steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Colliders that took part in the last step (grid and large).</summary>
    public int ActiveColliderCount => _entryCount;

    /// <summary>Body colliders of the last step too big for the fine grid.</summary>
    internal int LargeColliderCount => _entryCount - _smallCount;

    /// <summary>
    /// Neighbour or pair slots that were full during the last step (should stay 0; a dropped pair begins
    /// again later, a dropped neighbour is not pushed for one step).
    /// </summary>
    public int OverflowCount => _overflows;

    /// <summary>Stopwatch ticks spent in <see cref="Step"/> so far, for the benchmarks.</summary>
    internal long StepTicksTotal { get; private set; }

    private readonly long[] _phaseTicks = new long[(int)StepPhase.Count];

    /// <summary>
    /// Stopwatch ticks spent in each phase of <see cref="Step"/> so far, for the benchmarks (the large colliders'
    /// detection is summed over the threads that ran it, and is part of <see cref="StepPhase.Detect"/> too).
    /// </summary>
    internal ReadOnlySpan<long> PhaseTicks => _phaseTicks;

    /// <summary>How often the statics' part of the coarse grid was made, for the tests and benchmarks.</summary>
    internal int StaticGridBuilds { get; private set; }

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
        int handle = _bodyHandles.Take();
        if (handle == _bodies.Length)
        {
            int size = _bodies.Length * 2;
            Array.Resize(ref _bodies, size);
            Array.Resize(ref _bodyStartPosition, size);
            Array.Resize(ref _firstSolverEntryOfBody, size);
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
        _bodyStartPosition[handle] = position;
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
            _colliderStamp[c] = _nextStamp++;
            c = next;
        }
        b = default;
        _bodyHandles.Release(body);
    }

    public void SetBodyActive(int body, bool active)
    {
        ref BodyData b = ref Body(body);
        if (b.Active == active)
            return;
        b.Active = active;
        for (int c = b.FirstCollider; c >= 0; c = _colliders[c].NextOnBody)
            _colliderStamp[c] = _nextStamp++;
    }

    public Vector3 GetPosition(int body) => Body(body).Position;

    /// <summary>Moves a body; for a dynamic body this is a teleport. A non-finite position is ignored.</summary>
    public void SetPosition(int body, Vector3 position)
    {
        ref BodyData b = ref Body(body);
        if (!IsFinite(position))
            return;
        b.Position = position;
        _bodyStartPosition[body] = position;
    }

    public Vector3 GetVelocity(int body) => Body(body).Velocity;

    /// <summary>A non-finite velocity stops the body instead: one NaN would spread through every pile it touches.</summary>
    public void SetVelocity(int body, Vector3 velocity) => Body(body).Velocity = IsFinite(velocity) ? velocity : Vector3.Zero;

    /// <summary>The component layer's fast path: it holds only live handles, and it sets thousands of velocities a step.</summary>
    internal void SetVelocityOfLiveBody(int body, Vector3 velocity) => _bodies[body].Velocity = IsFinite(velocity) ? velocity : Vector3.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Body slots by handle, for the component layer's write-back after a step (valid until a body is created).</summary>
    internal ReadOnlySpan<BodyData> BodySlots => _bodies.AsSpan(0, _bodyHandles.High);

    public void SetUseGravity(int body, bool useGravity) => Body(body).UseGravity = useGravity;

    /// <summary>Linear drag per second (velocity is divided by 1 + drag·dt each step); default 0.</summary>
    public void SetDrag(int body, float drag)
    {
        if (!(drag >= 0f))
            throw new ArgumentOutOfRangeException(nameof(drag), drag, "Drag must not be negative.");
        Body(body).Drag = drag;
    }

    private ref BodyData Body(int body)
    {
        if ((uint)body >= (uint)_bodyHandles.High || !_bodies[body].Alive)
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
        int handle = _colliderHandles.Take();
        if (handle == _colliders.Length)
        {
            int size = _colliders.Length * 2;
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _ownedPairs, size);
            Array.Resize(ref _colliderStamp, size);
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
        _colliderStamp[handle] = _nextStamp++;
        _ownedPairs[handle] = new OwnedPairs { Step = int.MinValue };
        if (body < 0)
            _staticsChanged = true;
        if (body >= 0)
        {
            _colliders[handle].NextOnBody = _bodies[body].FirstCollider;
            _bodies[body].FirstCollider = handle;
        }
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
        NoteStaticChange(_colliders[collider]);
        _colliders[collider] = new ColliderData { Body = -1, NextOnBody = -1 };
        _colliderStamp[collider] = _nextStamp++;
        _ownedPairs[collider].Step = int.MinValue;
        _colliderHandles.Release(collider);
    }

    public void SetColliderEnabled(int collider, bool enabled)
    {
        ref ColliderData col = ref Collider(collider);
        if (col.Enabled == enabled)
            return;
        col.Enabled = enabled;
        NoteStaticChange(col);
        _colliderStamp[collider] = _nextStamp++;
    }

    public bool IsTrigger(int collider) => Collider(collider).Trigger;

    /// <summary>Reshapes a collider into a sphere. Centre is body-relative, or world for a body-less collider.</summary>
    public void SetSphere(int collider, Vector3 center, float radius)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and not negative.");
        ref ColliderData col = ref Collider(collider);
        ColliderData before = col;
        col.Shape = ColliderShape.Sphere;
        col.Center = center;
        col.Radius = radius;
        col.Half = new Vector3(radius);
        NoteReshape(before, col);
    }

    /// <summary>Reshapes a collider into a box. Centre is body-relative, or world for a body-less collider.</summary>
    public void SetBox(int collider, Vector3 center, Vector3 size)
    {
        CheckSize(size);
        ref ColliderData col = ref Collider(collider);
        ColliderData before = col;
        col.Shape = ColliderShape.Box;
        col.Center = center;
        col.Half = size * 0.5f;
        col.Radius = MathF.Max(col.Half.X, MathF.Max(col.Half.Y, col.Half.Z));
        NoteReshape(before, col);
    }

    public int GetColliderBody(int collider) => Collider(collider).Body;

    // The scene pushes every collider of a moved transform again; one that kept its shape changes nothing.
    private void NoteReshape(in ColliderData before, in ColliderData after)
    {
        if (before.Shape != after.Shape || before.Center != after.Center || before.Half != after.Half || before.Radius != after.Radius)
            NoteStaticChange(after);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteStaticChange(in ColliderData col)
    {
        // An orphan (its body destroyed first) takes no part, so it never was one of the statics.
        if (col.Body < 0 && !col.Orphaned)
            _staticsChanged = true;
    }

    private ref ColliderData Collider(int collider)
    {
        if ((uint)collider >= (uint)_colliderHandles.High || !_colliders[collider].Alive)
            throw new ArgumentException($"{collider} is not a live collider handle.", nameof(collider));
        return ref _colliders[collider];
    }

    // ---- events ----

    /// <summary>Changes found by the last <see cref="Step"/>, ordered by collider pair; valid until the next step.</summary>
    public ReadOnlySpan<PhysicsEvent> Events => new(_events, 0, _eventCount);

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
