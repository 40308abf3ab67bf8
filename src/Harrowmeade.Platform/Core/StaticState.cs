namespace Harrowmeade.Platform;

/// <summary>
/// Statics that outlive the objects they describe: a component published scene-wide (a controller's static
/// instance) and state a whole process keeps (a store's memory). Each says here how it is emptied, so the engine
/// never has to guess a name: a scene that unloads empties the statics of the components it took with it, and
/// <see cref="ResetAll"/> begins a new process as far as every registered static is concerned.
/// </summary>
public static class StaticState
{
    private static readonly Lock Gate = new();
    // Keyed by the clearing action: one per static, so the owner kept is always the one the static holds now.
    private static readonly Dictionary<Action, Component> Published = new();
    private static readonly List<Action> ProcessResets = new();

    /// <summary>
    /// Publishes <paramref name="owner"/> in the static that <paramref name="clear"/> empties, and returns it. When the
    /// owner's scene unloads without it (not kept across loads), <paramref name="clear"/> runs; a later owner published
    /// through the same action takes its place. Pass a static lambda, so that every owner shares one action.
    /// </summary>
    public static T Publish<T>(T owner, Action clear)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(clear);
        lock (Gate) Published[clear] = owner;
        return owner;
    }

    /// <summary>Registers state that lasts for the whole process; only <see cref="ResetAll"/> runs <paramref name="reset"/>. Registering the same action again changes nothing.</summary>
    public static void RegisterProcessState(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
            if (!ProcessResets.Contains(reset)) ProcessResets.Add(reset);
    }

    /// <summary>Every published static emptied and every process-wide state reset, as a fresh start of the program
    /// finds them; for tools and tests that play several runs in one process.</summary>
    public static void ResetAll()
    {
        Action[] clears, resets;
        lock (Gate)
        {
            clears = [.. Published.Keys];
            resets = [.. ProcessResets];
            Published.Clear();
        }
        foreach (var clear in clears) clear();
        foreach (var reset in resets) reset();
    }

    /// <summary>After a scene unload: the statics whose owner left with the scene are emptied.</summary>
    internal static void ClearRemoved()
    {
        List<Action>? gone = null;
        lock (Gate)
        {
            foreach (var (clear, owner) in Published)
                if (owner.IsRemoved) (gone ??= new()).Add(clear);
            if (gone is null) return;
            foreach (var clear in gone) Published.Remove(clear);
        }
        foreach (var clear in gone) clear();
    }
}
