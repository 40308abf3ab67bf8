namespace Harrowmeade.Platform.Solver;

/// <summary>
/// A tiny fixed pool of background threads for the step's parallel phases. The calling thread takes part as
/// worker 0; chunks are claimed through one shared counter, so a phase allocates nothing. A step runs about
/// twenty short phases back to back, so workers spin up to a millisecond for the next one before they sleep.
/// </summary>
internal sealed class PhysicsWorkers : IDisposable
{
    // Long enough to bridge the step's sequential grid build (about 1 ms at 20,000 bodies); after the
    // last phase of a step this is what an idle pool burns before it sleeps.
    private static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 1000;

    private readonly Thread[] _threads;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _done = new(false, 2000);
    private IPhysicsPhaseRunner? _runner;
    private int _phase;
    private int _chunkCount;
    private int _nextChunk;
    private int _pending;
    private volatile int _generation;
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

    public int Count { get; }

    /// <summary>Pool threads running in the process, across all worlds.</summary>
    internal static int LiveThreads => _liveThreads;

    private static int _liveThreads;

    public void Run(IPhysicsPhaseRunner runner, int phase, int chunkCount)
    {
        if (chunkCount <= 0)
            return;
        if (_threads.Length == 0 || chunkCount == 1)
        {
            for (int c = 0; c < chunkCount; c++)
                runner.ExecuteChunk(phase, c, 0);
            return;
        }
        _runner = runner;
        _phase = phase;
        _chunkCount = chunkCount;
        _nextChunk = 0;
        _pending = _threads.Length;
        _done.Reset();
        lock (_gate)
        {
            _generation++;
            Monitor.PulseAll(_gate);
        }
        try
        {
            Work(0);
        }
        finally
        {
            // Never leave a phase while workers still write the solver's arrays, even when this thread's share failed.
            _done.Wait();
            _runner = null;
        }
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private Exception? _failure;

    private void Work(int worker)
    {
        IPhysicsPhaseRunner runner = _runner!;
        int phase = _phase;
        int count = _chunkCount;
        int chunk;
        while ((chunk = Interlocked.Increment(ref _nextChunk) - 1) < count)
            runner.ExecuteChunk(phase, chunk, worker);
    }

    private void Loop(int worker)
    {
        Interlocked.Increment(ref _liveThreads);
        try
        {
            LoopBody(worker);
        }
        finally
        {
            Interlocked.Decrement(ref _liveThreads);
        }
    }

    private void LoopBody(int worker)
    {
        int seen = 0;
        while (true)
        {
            long spinUntil = System.Diagnostics.Stopwatch.GetTimestamp() + SpinTicks;
            while (_generation == seen && !_stop)
            {
                if (System.Diagnostics.Stopwatch.GetTimestamp() < spinUntil)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                lock (_gate)
                {
                    while (_generation == seen && !_stop)
                        Monitor.Wait(_gate);
                }
            }
            if (_stop)
                return;
            seen = _generation;
            try
            {
                Work(worker);
            }
            catch (Exception e)
            {
                // A fault in a chunk surfaces on the stepping thread instead of ending the process from here.
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            if (Interlocked.Decrement(ref _pending) == 0)
                _done.Set();
        }
    }

    /// <summary>Tells the threads to end without waiting for them (safe from a finaliser).</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stop = true;
            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose()
    {
        Stop();
        foreach (Thread t in _threads)
            t.Join();
        _done.Dispose();
    }
}
