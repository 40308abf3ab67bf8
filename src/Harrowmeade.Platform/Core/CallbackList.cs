namespace Harrowmeade.Platform;

/// <summary>
/// Components that implement one callback, kept in execution order. Additions and removals
/// made while the list is being visited take effect after the visit, so a callback that
/// creates or removes objects never disturbs the iteration that is running.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly List<Component?> items = new();
    private readonly List<Component> pendingAdds = new();
    private int visiting;
    private bool hasHoles;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (visiting > 0) { pendingAdds.Add(c); return; }
        Insert(c);
    }

    public void Remove(Component c)
    {
        int i = IndexOf(c);
        // A hole, not a shift: removing many objects (a scene unload) would otherwise cost a pass each.
        if (i >= 0) { items[i] = null; hasHoles = true; }
        else pendingAdds.Remove(c);
    }

    public void Run(Action<T> call)
    {
        if (visiting == 0) Compact();
        visiting++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.Started || !c.GameObject.ActiveInHierarchy) continue;
                call((T)(object)c);
            }
        }
        finally
        {
            visiting--;
            if (visiting == 0) Flush();
        }
    }

    public void Run<TArg>(TArg arg, Action<T, TArg> call)
    {
        if (visiting == 0) Compact();
        visiting++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.Started || !c.GameObject.ActiveInHierarchy) continue;
                call((T)(object)c, arg);
            }
        }
        finally
        {
            visiting--;
            if (visiting == 0) Flush();
        }
    }

    public void Clear()
    {
        items.Clear();
        pendingAdds.Clear();
        hasHoles = false;
    }

    private void Flush()
    {
        Compact();
        if (pendingAdds.Count == 0) return;
        foreach (var c in pendingAdds) if (!c.IsRemoved) Insert(c);
        pendingAdds.Clear();
    }

    private void Compact()
    {
        if (!hasHoles) return;
        items.RemoveAll(static c => c is null);
        hasHoles = false;
    }

    private static int Compare(Component a, Component b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.CreationIndex.CompareTo(b.CreationIndex);

    private void Insert(Component c)
    {
        Compact();
        int n = items.Count;
        if (n == 0 || Compare(items[n - 1]!, c) < 0) { items.Add(c); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(items[mid]!, c) < 0) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, c);
    }

    private int IndexOf(Component c)
    {
        // Holes break binary search; removals are rare enough for a scan from the newest end.
        for (int i = items.Count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], c)) return i;
        return -1;
    }
}
