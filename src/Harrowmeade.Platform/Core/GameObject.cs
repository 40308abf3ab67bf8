namespace Harrowmeade.Platform;

/// <summary>
/// A scene object: name, tag, active state, a Transform and the components added to it.
/// Objects belong to the scene that is current when they are created.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool selfActive = true;
    private bool hierarchyActive;

    internal readonly Scene Scene;
    internal bool RemovalRequested;
    internal bool KeptAcrossLoads;

    // Cached handler arrays: contact dispatch runs for thousands of balls per step.
    internal IOnContactBegin[] ContactHandlers = [];
    internal IOnTriggerBegin[] TriggerBeginHandlers = [];
    internal IOnTriggerEnd[] TriggerEndHandlers = [];

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.Name = name;
        Scene = Engine.Current.Scene;
        Transform = new Transform(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPosition: false);
        hierarchyActive = parent is null || parent.GameObject.ActiveInHierarchy;
        Scene.Register(this);
    }

    public bool ActiveSelf => selfActive;
    public bool ActiveInHierarchy => hierarchyActive && !IsRemoved;

    /// <summary>True once the object has been removed from the scene (at the end of the step in which removal was asked).</summary>
    public bool IsRemoved { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => string.Equals(Tag, t, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this, Scene.NextCreationIndex());
        components.Add(component);
        if (component is IOnContactBegin c) ContactHandlers = [.. ContactHandlers, c];
        if (component is IOnTriggerBegin tb) TriggerBeginHandlers = [.. TriggerBeginHandlers, tb];
        if (component is IOnTriggerEnd te) TriggerEndHandlers = [.. TriggerEndHandlers, te];
        component.EngineAttached();
        Scene.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t) results.Add(t);
    }

    /// <summary>Depth-first: this object first, then its children in order; inactive children included.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results);
    }

    public void SetActive(bool value)
    {
        if (selfActive == value || IsRemoved) return;
        selfActive = value;
        var parent = Transform.Parent;
        RefreshHierarchyActive(parent is null || parent.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two passes: the whole subtree takes its new state first, then the newly active objects get their creation
    /// and start steps, parents first — so a creation step already sees its children (and their colliders) active.
    /// </summary>
    internal void RefreshHierarchyActive(bool parentActive)
    {
        var activated = Scene.ActivationBuffer;
        int start = activated.Count;
        Refresh(parentActive, activated);
        int end = activated.Count;
        // Creation steps may activate further objects; those append and settle their own range after ours.
        for (int i = start; i < end; i++)
            if (activated[i].ActiveInHierarchy) Scene.Activated(activated[i]);
        activated.RemoveRange(start, end - start);
    }

    private void Refresh(bool parentActive, List<GameObject> activated)
    {
        bool now = parentActive && selfActive;
        if (now != hierarchyActive)
        {
            hierarchyActive = now;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].EngineActiveChanged(now);
                if (components[i] is IOnActiveChanged watcher) watcher.OnActiveChanged(now);
            }
            if (now) activated.Add(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.Refresh(now, activated);
    }

    /// <summary>Asks for removal; it takes effect at the end of the current frame or physics step.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsRemoved || obj.RemovalRequested) return;
        obj.RemovalRequested = true;
        obj.Scene.RequestRemoval(obj);
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public static void KeepAcrossLoads(GameObject obj)
    {
        obj.Transform.SetParent(null, keepWorldPosition: true);
        obj.KeptAcrossLoads = true;
    }

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Engine.Current.Scene.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Engine.Current.Scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent, worldPlacement: false);

    /// <summary>First active object with the tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scene.FindWithTag(tag);

    internal void MarkRemoved()
    {
        if (IsRemoved) return;
        bool wasActive = hierarchyActive;
        IsRemoved = true;
        hierarchyActive = false;
        // Children stay attached while they are marked (only the root leaves its parent), so the list can be walked as it is.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkRemoved();
        for (int i = 0; i < components.Count; i++)
        {
            if (wasActive) components[i].EngineActiveChanged(false);
            components[i].EngineRemoved();
            if (components[i] is IOnRemove removal) removal.OnRemove();
        }
        Scene.ObjectRemoved(this);
    }

    public override string ToString() => Name;
}
