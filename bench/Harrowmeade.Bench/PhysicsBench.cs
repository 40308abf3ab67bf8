using System.Diagnostics;
using System.Globalization;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Bench;

/// <summary>
/// Crowd physics: our world against Jitter2 on the same scene. Prints one line per size:
/// bench=physics balls=N workers=W median_ms=… p95_ms=… alloc_bytes_per_step=… fell_through_floor=… left_field=… peer_median_ms=… ratio=… step_bytes=… floor_ms=… floor_ratio=…
/// (fell_through_floor counts the balls that went down through a floor while over the field, left_field those
/// pushed over its outer edge, which the out-of-play volumes then take, as in the game; floor_ms is one thread
/// streaming step_bytes, the bytes of the working arrays the step goes through, and floor_ratio the step
/// against it), then a line with each phase's mean time per step:
/// bench=physics-phases balls=N integrate_ms=… collect_ms=… … events_ms=… other_ms=…
/// </summary>
public static class PhysicsBench
{
    private const int WarmupSteps = 100;
    private const int MeasuredSteps = 200;
    private const int PeerSteps = 50;
    private const int PeerThreads = 8;

    /// <summary>Worker threads for our world; 0 = its default.</summary>
    public static int Workers { get; set; }

    /// <summary>Colliders from which a step shares its work among the workers; null = the world's own threshold.</summary>
    public static int? ParallelFrom { get; set; }

    public static int Run(string[] args)
    {
        // Optional: ball counts to run, and --no-peer to skip Jitter2 while tuning.
        bool peer = !args.Contains("--no-peer");
        string? w = args.FirstOrDefault(a => a.StartsWith("--workers=", StringComparison.Ordinal));
        if (w != null)
            Workers = int.Parse(w["--workers=".Length..], CultureInfo.InvariantCulture);
        string? pf = args.FirstOrDefault(a => a.StartsWith("--parallel-from=", StringComparison.Ordinal));
        if (pf != null)
            ParallelFrom = int.Parse(pf["--parallel-from=".Length..], CultureInfo.InvariantCulture);
        int[] sizes = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (sizes.Length == 0)
            sizes = [1000, 5000, 10000, 20000];
        string? hash = args.FirstOrDefault(a => a.StartsWith("--hash=", StringComparison.Ordinal));
        if (hash != null)
            return Hashes(sizes, int.Parse(hash["--hash=".Length..], CultureInfo.InvariantCulture));
        // All of ours first: Jitter2's worker pool is process-wide and keeps spinning once started,
        // which would otherwise steal cores (and count its allocations) during our measurements.
        var ours = sizes.Select(balls => MeasureOurs(balls, MeasuredSteps)).ToArray();
        // The peer warms up as many steps as we did, so both measure the same stretch of the march.
        var peers = sizes.Select((balls, i) => peer ? MeasurePeer(balls, ours[i].WarmSteps, PeerSteps) : (double.NaN, 0, 0)).ToArray();
        for (int i = 0; i < sizes.Length; i++)
        {
            Ours o = ours[i];
            (double peerMedian, int peerThrough, int peerLeft) = peers[i];
            // The floor: one thread streaming as many bytes as the step went through, timed in the same run.
            double floor = StreamMilliseconds(o.StepBytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench=physics balls={sizes[i]} workers={o.Workers} median_ms={o.Median:0.00} p95_ms={o.P95:0.00} alloc_bytes_per_step={o.AllocPerStep} fell_through_floor={o.FellThrough} left_field={o.LeftField} peer_median_ms={peerMedian:0.00} ratio={o.Median / peerMedian:0.000} step_bytes={o.StepBytes} floor_ms={floor:0.00} floor_ratio={o.Median / floor:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench=physics-phases balls={sizes[i]} {o.Phases}"));
            Console.Error.WriteLine($"  balls={sizes[i]} peer_fell_through_floor={peerThrough} peer_left_field={peerLeft}");
        }
        return 0;
    }

    private readonly record struct Ours(double Median, double P95, long AllocPerStep, int FellThrough, int LeftField, int WarmSteps, int Workers, long StepBytes, string Phases);

    /// <summary>
    /// Layout changes must leave every result as it was, on any worker count: each size runs a fixed number of
    /// steps, untimed, and prints a hash of every body's position bit for bit, to compare two builds by.
    /// </summary>
    private static int Hashes(int[] sizes, int steps)
    {
        foreach (int balls in sizes)
        {
            using var runner = new PhysicsSceneRunner(balls, Workers);
            for (int s = 0; s < steps; s++)
            {
                runner.Orders();
                runner.Step();
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench=physics-hash balls={balls} steps={steps} workers={runner.World.WorkerCount} positions_hash={PositionsHash(runner.World):x16}"));
        }
        return 0;
    }

    private static ulong PositionsHash(Platform.Solver.PhysicsWorld world)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in world.BodySlots)
        {
            foreach (float f in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Position.Z])
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>Median milliseconds of one thread reading <paramref name="bytes"/> bytes straight through, with vector loads.</summary>
    internal static double StreamMilliseconds(long bytes)
    {
        var buffer = new long[Math.Max(1, bytes / sizeof(long))];
        // Touched once before timing, so the pages exist and the pass measures memory, not the first faults.
        Array.Fill(buffer, 1L);
        const int Passes = 40;
        var times = new double[Passes];
        long sink = 0;
        for (int p = 0; p < Passes + 5; p++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sink += Sum(buffer);
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            if (p >= 5) times[p - 5] = ms;
        }
        GC.KeepAlive(sink);
        Array.Sort(times);
        return Percentile(times, 0.5);
    }

    private static long Sum(long[] buffer)
    {
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<long, System.Numerics.Vector<long>>(buffer.AsSpan());
        System.Numerics.Vector<long> a = default, b = default;
        int i = 0;
        for (; i + 1 < span.Length; i += 2)
        {
            a += span[i];
            b += span[i + 1];
        }
        long total = System.Numerics.Vector.Sum(a + b);
        for (int k = i * System.Numerics.Vector<long>.Count; k < buffer.Length; k++)
            total += buffer[k];
        return total;
    }

    /// <summary>Median milliseconds of our physics step alone (orders excluded) on the crowd scene with <paramref name="balls"/> balls.</summary>
    public static double MeasurePhysicsOnly(int balls, int steps) => MeasureOurs(balls, steps).Median;

    private static Ours MeasureOurs(int balls, int steps)
    {
        using var runner = new PhysicsSceneRunner(balls, Workers);
        if (ParallelFrom is int from)
            runner.World.ParallelMinColliders = from;
        int warmSteps = WarmUp(runner.Orders, runner.Step);
        var times = new double[steps];
        long allocated = 0;
        long[] phasesBefore = runner.World.PhaseTicks.ToArray();
        long ticksBefore = runner.World.StepTicksTotal;
        long beginsBefore = runner.ContactBegins;
        long floorBefore = runner.FloorBegins;
        for (int s = 0; s < steps; s++)
        {
            runner.Orders();
            long a0 = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetTotalAllocatedBytes(true) - a0;
            times[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  balls={balls} contact_begins_per_step={(runner.ContactBegins - beginsBefore) / (double)steps:0.0} with_floor={(runner.FloorBegins - floorBefore) / (double)steps:0.0} trigger_enters={runner.TriggerEnters} trigger_exits={runner.TriggerExits} out_of_play={runner.OutOfPlay()} overflows={runner.World.OverflowCount} colliders={runner.World.ActiveColliderCount}"));
        var phases = new long[(int)StepPhase.Count];
        for (int p = 0; p < phases.Length; p++)
            phases[p] = runner.World.PhaseTicks[p] - phasesBefore[p];
        string phaseTimes = PhaseTimes(phases, runner.World.StepTicksTotal - ticksBefore, steps);
        long stepBytes = runner.World.StepBytes();
        Array.Sort(times);
        runner.Orders();
        return new Ours(Percentile(times, 0.5), Percentile(times, 0.95), allocated / steps, runner.FellThroughFloor(), runner.LeftField(), warmSteps,
            runner.World.WorkerCount, stepBytes, phaseTimes);
    }

    /// <summary>
    /// Steps until tiered compilation has settled: at least <see cref="WarmupSteps"/> steps and a second, and
    /// then no method compiled for half a second (a first size that is cheap would otherwise be measured
    /// while the JIT still rewrites the step, and its allocations would count too).
    /// </summary>
    internal static int WarmUp(Action orders, Action step)
    {
        long quiet = Stopwatch.Frequency / 2;
        long start = Stopwatch.GetTimestamp();
        long lastChange = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int steps = 0;
        // Bounded, so a JIT that never settles cannot hold the benchmark forever.
        long giveUp = start + 30 * Stopwatch.Frequency;
        while (true)
        {
            orders();
            step();
            steps++;
            long now = Stopwatch.GetTimestamp();
            long c = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (c != compiled)
            {
                compiled = c;
                lastChange = now;
            }
            if (steps >= WarmupSteps && now - start >= Stopwatch.Frequency && now - lastChange >= quiet)
                return steps;
            if (now >= giveUp)
                return steps;
        }
    }

    private static (double Median, int FellThrough, int LeftField) MeasurePeer(int balls, int warmSteps, int steps)
    {
        using var runner = new JitterSceneRunner(balls, PeerThreads);
        for (int s = 0; s < warmSteps; s++)
        {
            runner.Orders();
            runner.Step();
        }
        var times = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            runner.Orders();
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            times[s] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        runner.Orders();
        return (Percentile(times, 0.5), runner.FellThroughFloor(), runner.LeftField());
    }

    /// <summary>Each phase's mean milliseconds per step, and what the step spent outside them.</summary>
    internal static string PhaseTimes(long[] phaseTicks, long stepTicks, int steps)
    {
        var parts = new List<string>();
        long inPhases = 0;
        for (int p = 0; p < (int)StepPhase.Count; p++)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Name((StepPhase)p)}_ms={phaseTicks[p] * 1000.0 / Stopwatch.Frequency / steps:0.000}"));
            if ((StepPhase)p != StepPhase.DetectLarge)
                inPhases += phaseTicks[p];
        }
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"other_ms={(stepTicks - inPhases) * 1000.0 / Stopwatch.Frequency / steps:0.000}"));
        return string.Join(' ', parts);
    }

    /// <summary>Each phase's share of the step time <paramref name="stepTicks"/>, and the coarse grid's and the large colliders' together.</summary>
    internal static string PhaseShares(long[] phaseTicks, long stepTicks)
    {
        var parts = new List<string>();
        for (int p = 0; p < (int)StepPhase.Count; p++)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Name((StepPhase)p)}_share={phaseTicks[p] / (double)stepTicks:0.000}"));
        double statics = (phaseTicks[(int)StepPhase.CoarseGrid] + phaseTicks[(int)StepPhase.DetectLarge]) / (double)stepTicks;
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"coarse_and_large_share={statics:0.000}"));
        return string.Join(' ', parts);
    }

    private static string Name(StepPhase phase) => phase switch
    {
        StepPhase.CoarseGrid => "coarse_grid",
        StepPhase.DetectLarge => "detect_large",
        _ => phase.ToString().ToLowerInvariant(),
    };

    private static double Percentile(double[] sorted, double q)
    {
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
