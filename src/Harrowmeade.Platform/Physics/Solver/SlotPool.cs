namespace Harrowmeade.Platform.Solver;

/// <summary>
/// The integer handles of one kind of slot (bodies, colliders). A freed handle waits until the next step before it
/// is handed out again, so a handle named in the events being delivered never comes to mean a new object; past the
/// free ones, new handles count up from the highest so far.
/// </summary>
internal sealed class SlotPool
{
    private int[] _free = new int[16];
    private int _freeCount;
    private int[] _pending = new int[16];
    private int _pendingCount;

    /// <summary>One past the highest handle ever handed out: slots from 0 up to here are in use or free.</summary>
    public int High { get; private set; }

    /// <summary>Handles in use.</summary>
    public int Live { get; private set; }

    /// <summary>A free handle, or the next new one (equal to <see cref="High"/> before the call: the caller's slots may need to grow).</summary>
    public int Take()
    {
        Live++;
        return _freeCount > 0 ? _free[--_freeCount] : High++;
    }

    /// <summary>Frees a handle; it is handed out again only after the next <see cref="ReleasePending"/>.</summary>
    public void Release(int handle)
    {
        if (_pendingCount == _pending.Length)
            Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = handle;
        Live--;
    }

    /// <summary>At the start of a step: the handles freed since the last one become free to take.</summary>
    public void ReleasePending()
    {
        if (_freeCount + _pendingCount > _free.Length)
            Array.Resize(ref _free, Math.Max(_free.Length * 2, _freeCount + _pendingCount));
        // Oldest first out of the stack, so reuse is spread rather than always the last freed.
        for (int i = _pendingCount - 1; i >= 0; i--)
            _free[_freeCount++] = _pending[i];
        _pendingCount = 0;
    }

    /// <summary>Forgets every handle ever given out; only for a pool with none in use.</summary>
    public void Reset()
    {
        _freeCount = 0;
        _pendingCount = 0;
        High = 0;
        Live = 0;
    }
}
