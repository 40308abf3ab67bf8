namespace Harrowmeade.Platform.Solver;

/// <summary>
/// A tiny fixed pool of background threads for the step's parallel phases. The calling thread takes part as
/// worker 0 and only as many helpers are woken as the phase has chunks to spare; a phase is over when its
/// chunks are done, whoever did them, so a helper that wakes late costs nothing. Helpers sleep between
/// phases instead of spinning, which leaves the cores to the renderer. Nothing here allocates per phase.
/// </summary>
internal sealed class PhysicsWorkers : IDisposable
{
    // The open phase, its chunk count and the next unclaimed chunk share one word: a helper claims a chunk by
    // swapping in the word it read, so it can never take a chunk of a phase that has moved on meanwhile.
    private const int CountBits = 24;
    private const long CountMask = (1L << CountBits) - 1;

    // Within a step a helper keeps looking for the next phase (the stepping thread's own work between phases
    // takes up to a millisecond or two at 20,000 bodies); once the step is over it looks this much longer and
    // then sleeps, which is short enough not to take a core from the renderer between steps.
    private static readonly long LingerTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;
    private volatile bool _inStep;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private IPhysicsPhaseRunner? _runner;
    private long _claim;
    private int _done;
    private Exception? _failure;
    private volatile bool _stop;

    public PhysicsWorkers(int workerCount)
    {
        Count = Math.Max(1, workerCount);
        _threads = new Thread[Count - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            int worker = i + 1;
            _threads[i] = new Thread(() => Loop(worker))
            {
                IsBackground = true,
                Name = "Physics worker " + worker,
            };
            _threads[i].Start();
        }
    }

    /// <summary>Threads a phase may use, the calling thread included.</summary>
    public int Count { get; }

    /// <summary>Pool threads running in the process, across all worlds.</summary>
    internal static int LiveThreads => _liveThreads;

    private static int _liveThreads;

    /// <summary>
    /// Runs chunks 0..<paramref name="chunkCount"/>-1 of <paramref name="phase"/> on at most
    /// <paramref name="maxThreads"/> threads and returns when all are done; a chunk's exception is rethrown here.
    /// </summary>
    public void Run(IPhysicsPhaseRunner runner, int phase, int chunkCount, int maxThreads)
    {
        if (chunkCount <= 0)
            return;
        int helpers = Math.Min(Math.Min(_threads.Length, maxThreads - 1), chunkCount - 1);
        if (helpers <= 0)
        {
            for (int c = 0; c < chunkCount; c++)
                runner.ExecuteChunk(phase, c, 0);
            return;
        }
        if (chunkCount > CountMask)
            throw new ArgumentOutOfRangeException(nameof(chunkCount), chunkCount, "Too many chunks for one phase.");
        _runner = runner;
        Volatile.Write(ref _done, 0);
        Interlocked.Exchange(ref _claim, Pack(phase, chunkCount, 0));
        // Permits left from a phase whose helpers woke late are still good for this one.
        int give = Math.Min(helpers, _threads.Length - _wake.CurrentCount);
        if (give > 0)
            _wake.Release(give);
        Work(0);
        // Chunks still running on helpers are short; yield rather than sleep while they finish.
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < chunkCount)
            spin.SpinOnce(sleep1Threshold: -1);
        // The pool must not keep the world alive between steps (its finaliser ends these threads).
        _runner = null;
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private static long Pack(int phase, int count, int next) => ((long)phase << (2 * CountBits)) | ((long)count << CountBits) | (uint)next;

    /// <summary>Claims and runs chunks of the open phase until none are left; never throws.</summary>
    private void Work(int worker)
    {
        while (true)
        {
            long word = Volatile.Read(ref _claim);
            int next = (int)(word & CountMask);
            int count = (int)((word >> CountBits) & CountMask);
            if (next >= count)
                return;
            if (Interlocked.CompareExchange(ref _claim, word + 1, word) != word)
                continue;
            try
            {
                _runner!.ExecuteChunk((int)(word >> (2 * CountBits)), next, worker);
            }
            catch (Exception e)
            {
                // A fault in a chunk surfaces on the stepping thread once every chunk is done.
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }
    }

    /// <summary>The stepping thread starts a step: helpers that run out of chunks wait for its next phase.</summary>
    public void BeginStep() => _inStep = true;

    /// <summary>The step is over: helpers go to sleep once they have looked briefly for more.</summary>
    public void EndStep() => _inStep = false;

    /// <summary>Waits for a phase with chunks left; false once the step is over and a short wait found none.</summary>
    private bool Linger()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + LingerTicks;
        var spin = new SpinWait();
        do
        {
            long word = Volatile.Read(ref _claim);
            if ((word & CountMask) < ((word >> CountBits) & CountMask))
                return true;
            // Yields once it has spun a while, so a helper waiting out the stepping thread's own work does
            // not hold a core another thread wants.
            spin.SpinOnce(sleep1Threshold: -1);
            if (_inStep)
                until = System.Diagnostics.Stopwatch.GetTimestamp() + LingerTicks;
        }
        while (!_stop && System.Diagnostics.Stopwatch.GetTimestamp() < until);
        return false;
    }

    private void Loop(int worker)
    {
        Interlocked.Increment(ref _liveThreads);
        try
        {
            while (true)
            {
                _wake.Wait();
                if (_stop)
                    return;
                Work(worker);
                while (Linger())
                    Work(worker);
            }
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _liveThreads);
        }
    }

    /// <summary>Tells the threads to end without waiting for them (safe from a finaliser).</summary>
    public void Stop()
    {
        if (_stop)
            return;
        _stop = true;
        if (_threads.Length == 0)
            return;
        try
        {
            _wake.Release(_threads.Length);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Stop();
        foreach (Thread t in _threads)
            t.Join();
        _wake.Dispose();
    }
}
