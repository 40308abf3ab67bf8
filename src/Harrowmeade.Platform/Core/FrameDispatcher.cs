using System.Collections.Concurrent;

namespace Harrowmeade.Platform;

/// <summary>
/// Work handed to the thread that steps the engine. Device clients finish their work on threads of their own;
/// what they report must not touch the scene from there, so it is posted here and runs at the start of the next
/// frame, before any game step of that frame.
/// </summary>
public sealed class FrameDispatcher
{
    private readonly ConcurrentQueue<Action> pending = new();
    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>Work waiting for the next frame.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// Runs what was posted before this call; work posted while it runs waits for the next frame, so a posting
    /// loop cannot hold a frame up.
    /// </summary>
    internal void RunPending()
    {
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--) action();
    }
}
