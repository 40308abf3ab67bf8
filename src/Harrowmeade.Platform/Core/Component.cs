namespace Harrowmeade.Platform;

/// <summary>
/// Base of every behaviour attached to a scene object. Callbacks are opt-in: a component
/// receives a lifecycle step only if it implements the matching interface (see <see cref="IOnCreate"/> and friends).
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");
    public Transform Transform => GameObject.Transform;

    /// <summary>True once the owning object has been removed from the scene.</summary>
    public bool IsRemoved => owner is null || owner.IsRemoved;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    internal int CreationIndex;
    internal int Order;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;

    internal void Attach(GameObject go, int creationIndex)
    {
        owner = go;
        CreationIndex = creationIndex;
        Order = ExecutionOrderAttribute.Of(GetType());
    }

    /// <summary>Engine components (colliders, renderers) hook into the scene through these; game code never sees them.</summary>
    internal virtual void EngineAttached() { }
    internal virtual void EngineActiveChanged(bool active) { }
    internal virtual void EngineRemoved() { }

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "<detached>"}";
}
