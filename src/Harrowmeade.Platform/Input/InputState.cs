using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// The frame's input as the host reports it. A host (or a test script) sets the held state
/// before a frame; presses and releases of this frame follow from the change. A host that hears every key press and
/// release as it happens queues them instead (<see cref="QueueKey"/>).
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] down = new bool[Buttons];
    private readonly bool[] up = new bool[Buttons];
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysChanged = new();
    private readonly List<(Key Key, bool Down)> queuedKeys = new();
    private readonly List<Touch> touches = new();

    public Vector2 PointerPosition { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    public void SetPointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    public void SetMouseButton(int button, bool isHeld)
    {
        if ((uint)button >= Buttons) return;
        if (isHeld && !held[button]) down[button] = true;
        if (!isHeld && held[button]) up[button] = true;
        held[button] = isHeld;
    }

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld && keysHeld.Add(key)) keysDown.Add(key);
        if (!isHeld) keysHeld.Remove(key);
    }

    /// <summary>A key that went down and up between two frames still counts as pressed in the next one.</summary>
    public void TapKey(Key key) => keysDown.Add(key);

    /// <summary>
    /// One press (true) or release (false) as the window reported it. A key changes at most once a frame: a tap
    /// shorter than a frame is a press in one frame and a release in the next, so no frame misses it. Changes wait
    /// their turn in the order they came; a key with nothing waiting changes at once.
    /// </summary>
    public void QueueKey(Key key, bool down)
    {
        if (keysChanged.Contains(key) || IsQueued(key)) queuedKeys.Add((key, down));
        else ChangeKey(key, down);
    }

    private bool IsQueued(Key key)
    {
        for (int i = 0; i < queuedKeys.Count; i++)
        {
            if (queuedKeys[i].Key == key) return true;
        }
        return false;
    }

    private void ChangeKey(Key key, bool down)
    {
        if (down == keysHeld.Contains(key)) return;
        SetKey(key, down);
        keysChanged.Add(key);
    }

    /// <summary>The next waiting change of every key that has one, for the frame to come.</summary>
    private void ApplyQueuedKeys()
    {
        if (queuedKeys.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < queuedKeys.Count; i++)
        {
            var (key, down) = queuedKeys[i];
            if (keysChanged.Contains(key)) queuedKeys[kept++] = queuedKeys[i];
            else ChangeKey(key, down);
        }
        queuedKeys.RemoveRange(kept, queuedKeys.Count - kept);
    }

    public void AddWheel(float delta) => Wheel += delta;

    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
    }

    public bool GetMouseButton(int button) => (uint)button < Buttons && held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && up[button];
    public bool GetKey(Key key) => keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysChanged.Clear();
        ApplyQueuedKeys();
        Wheel = 0;
        // Ended and cancelled fingers are gone next frame; the rest stay held until the host says otherwise.
        touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is TouchPhase.Began or TouchPhase.Moved) touches[i] = touches[i] with { Phase = TouchPhase.Stationary };
    }
}
