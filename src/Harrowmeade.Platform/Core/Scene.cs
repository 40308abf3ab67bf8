using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// The objects of the running scene (and those kept across loads), the callback lists,
/// and the deferred creation, start and removal queues that give the lifecycle its guarantees.
/// </summary>
internal sealed class Scene
{
    private readonly Engine engine;
    private readonly List<GameObject> objects = new();
    private readonly List<Component> pendingCreate = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> removalQueue = new();
    // Swap buffers: the queues are drained every step, and draining must not allocate once play is under way.
    private readonly List<Component> startBatch = new();
    private readonly List<Component> createBatch = new();
    private readonly List<GameObject> removalBatch = new();

    /// <summary>Objects that just became active, waiting for their creation and start steps (see <see cref="GameObject"/>).</summary>
    internal readonly List<GameObject> ActivationBuffer = new();
    private int creationCounter;
    private int buildDepth;
    private bool objectsHaveHoles;

    public readonly CallbackList<IOnFrame> Frame = new();
    public readonly CallbackList<IOnHeldFrame> HeldFrame = new();
    public readonly CallbackList<IOnPhysicsStep> PhysicsStep = new();
    public readonly CallbackList<IOnOverlay> Overlay = new();
    public readonly CallbackList<IOnFocusLost> FocusLost = new();
    public readonly CallbackList<IOnPause> Pause = new();
    public readonly CallbackList<IOnQuit> Quit = new();

    public Scene(Engine engine) => this.engine = engine;

    internal int NextCreationIndex() => ++creationCounter;

    internal void Register(GameObject go) => objects.Add(go);

    internal void ComponentAdded(Component c)
    {
        if (c is IOnFrame) Frame.Add(c);
        if (c is IOnHeldFrame) HeldFrame.Add(c);
        if (c is IOnPhysicsStep) PhysicsStep.Add(c);
        if (c is IOnOverlay) Overlay.Add(c);
        if (c is IOnFocusLost) FocusLost.Add(c);
        if (c is IOnPause) Pause.Add(c);
        if (c is IOnQuit) Quit.Add(c);

        if (buildDepth > 0) pendingCreate.Add(c);
        else if (c.GameObject.ActiveInHierarchy) RunCreate(c);
    }

    /// <summary>While a scene or template is being built, creation steps wait until the whole tree exists.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        if (pendingCreate.Count == 0) return;
        // Creation steps may build further trees; those queue their own batch, so take this one out first.
        var batch = createBatch.Count == 0 ? createBatch : new List<Component>();
        batch.AddRange(pendingCreate);
        pendingCreate.Clear();
        batch.Sort(CompareOrder);
        foreach (var c in batch)
            if (!c.Created && !c.IsRemoved && c.GameObject.ActiveInHierarchy) RunCreate(c);
        batch.Clear();
    }

    internal void Activated(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created)
            {
                if (buildDepth > 0) { if (!pendingCreate.Contains(c)) pendingCreate.Add(c); }
                else RunCreate(c);
            }
            else QueueStart(c);
        }
    }

    private void RunCreate(Component c)
    {
        c.Created = true;
        if (c is IOnCreate create) create.OnCreate();
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        pendingStart.Add(c);
    }

    /// <summary>Runs every start step that is due; starts that create objects queue further starts, run in the same call.</summary>
    internal void RunPendingStarts()
    {
        for (int guard = 0; pendingStart.Count > 0 && guard < 1000; guard++)
        {
            // A start step that loads nothing new leaves the buffer free for the next round; a nested call gets its own.
            var batch = startBatch.Count == 0 ? startBatch : new List<Component>();
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            batch.Sort(CompareOrder);
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsRemoved || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                if (c is IOnStart start) start.OnStart();
            }
            batch.Clear();
        }
    }

    private static int CompareOrder(Component a, Component b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.CreationIndex.CompareTo(b.CreationIndex);

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool worldPlacement = true)
    {
        BeginBuild();
        GameObject root;
        try
        {
            root = template.Build(parent);
            if (worldPlacement)
            {
                root.Transform.Rotation = rotation;
                root.Transform.Position = position;
            }
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    internal void RequestRemoval(GameObject go) => removalQueue.Add(go);

    /// <summary>Removals asked for during a step take effect here, at its end.</summary>
    internal void ProcessRemovals()
    {
        for (int guard = 0; removalQueue.Count > 0 && guard < 100; guard++)
        {
            var batch = removalBatch;
            batch.AddRange(removalQueue);
            removalQueue.Clear();
            foreach (var go in batch)
            {
                if (go.IsRemoved) continue;
                go.MarkRemoved();
                go.Transform.DetachFromParentSilently();
            }
            batch.Clear();
        }
    }

    internal void ObjectRemoved(GameObject go)
    {
        objectsHaveHoles = true;
        foreach (var c in go.Components)
        {
            if (c is IOnFrame) Frame.Remove(c);
            if (c is IOnHeldFrame) HeldFrame.Remove(c);
            if (c is IOnPhysicsStep) PhysicsStep.Remove(c);
            if (c is IOnOverlay) Overlay.Remove(c);
            if (c is IOnFocusLost) FocusLost.Remove(c);
            if (c is IOnPause) Pause.Remove(c);
            if (c is IOnQuit) Quit.Remove(c);
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsRemoved && go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    internal IEnumerable<GameObject> AllObjects()
    {
        foreach (var go in objects) if (!go.IsRemoved) yield return go;
    }

    /// <summary>Everything not kept across loads leaves at once, and the statics published by what left are emptied (<see cref="StaticState"/>).</summary>
    internal void Unload()
    {
        var keep = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.IsRemoved) continue;
            if (IsKept(go)) { keep.Add(go); continue; }
            if (go.Transform.Parent is null) go.MarkRemoved();
        }
        objects.Clear();
        objects.AddRange(keep);
        objectsHaveHoles = false;
        removalQueue.Clear();
        pendingCreate.RemoveAll(static c => c.IsRemoved);
        pendingStart.RemoveAll(static c => c.IsRemoved);
        StaticState.ClearRemoved();
    }

    private static bool IsKept(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.KeptAcrossLoads;
    }

    internal void CompactObjects()
    {
        if (!objectsHaveHoles) return;
        objects.RemoveAll(static go => go.IsRemoved);
        objectsHaveHoles = false;
    }

    internal Engine Engine => engine;
}
