using System.Diagnostics;
using System.Globalization;
using Harrowmeade.Game;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Bench;

/// <summary>
/// Whole matches without a window, as the balance work plays them: K autoplayed matches of level N (or of a
/// sandbox world), each on a fresh profile and its own seed, one after another in this process. Prints one line:
/// bench=headless level=N matches=K game_seconds=… wall_seconds=… cpu_seconds=… game_s_per_wall_s=… matches_per_cpu_minute=… physics_share=…
/// and on standard error one line per match (its result and counters, which repeat exactly for a seed, so two
/// builds can be compared for identical play).
/// </summary>
public static class HeadlessBench
{
    private const int FirstSeed = 1;
    // A match that has not ended by then is cut off and counted as it stands (autoplay ends nearly all far sooner);
    // --seconds sets a shorter cut for worlds whose matches last long.
    private const double DefaultMaxMatchSeconds = 1200;

    public static int Run(string[] args)
    {
        int level = 20;
        int matches = 3;
        int sandbox = 0;
        float timeScale = 1f;
        int? workers = null;
        int? parallelFrom = null;
        double maxSeconds = DefaultMaxMatchSeconds;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--matches" when i + 1 < args.Length: matches = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--sandbox" when i + 1 < args.Length: sandbox = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--time-scale" when i + 1 < args.Length: timeScale = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: maxSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--parallel-from" when i + 1 < args.Length: parallelFrom = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--workers" when i + 1 < args.Length: workers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Harrowmeade.Bench headless [--level N] [--matches K] [--sandbox SIZE [--time-scale T]] [--seconds S] [--workers W] [--parallel-from COLLIDERS]");
                    return 2;
            }
        }
        if (level < 1 || matches < 1 || sandbox is < 0 or > 20 || !(timeScale > 0) || !(maxSeconds > 0) || workers is < 1)
        {
            Console.Error.WriteLine("headless needs a level and a match count of at least 1, a sandbox size of 1 to 20 and a positive time scale and length");
            return 2;
        }
        DebugLog.EchoToConsole = false;
        double gameSeconds = 0;
        long physicsTicks = 0;
        var phaseTicks = new long[(int)StepPhase.Count];
        var process = Process.GetCurrentProcess();
        TimeSpan cpu0 = process.TotalProcessorTime;
        long wall0 = Stopwatch.GetTimestamp();
        for (int m = 0; m < matches; m++)
        {
            var (seconds, ticks, line) = Play(level, sandbox, timeScale, workers, parallelFrom, maxSeconds, FirstSeed + m, phaseTicks);
            gameSeconds += seconds;
            physicsTicks += ticks;
            Console.Error.WriteLine($"  match={m + 1} seed={FirstSeed + m} {line}");
        }
        double wall = (Stopwatch.GetTimestamp() - wall0) / (double)Stopwatch.Frequency;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        double physics = physicsTicks / (double)Stopwatch.Frequency;
        string what = sandbox > 0 ? $"sandbox={sandbox} time_scale={timeScale.ToString("0.##", CultureInfo.InvariantCulture)}" : $"level={level}";
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench=headless {what} matches={matches} game_seconds={gameSeconds:0.0} wall_seconds={wall:0.00} cpu_seconds={cpu:0.00} game_s_per_wall_s={gameSeconds / wall:0.00} matches_per_cpu_minute={matches * 60 / cpu:0.00} physics_share={physics / wall:0.00}"));
        Console.Error.WriteLine("  " + PhysicsBench.PhaseShares(phaseTicks, physicsTicks));
        return 0;
    }

    /// <summary>One match on a fresh profile, cut off after <paramref name="maxSeconds"/> of game time; returns its game seconds, the solver's ticks and its summary pairs.</summary>
    private static (double GameSeconds, long PhysicsTicks, string Summary) Play(int level, int sandbox, float timeScale, int? workers, int? parallelFrom, double maxSeconds, int seed, long[] phaseTicks)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "harrowmeade-headless-bench-" + Guid.NewGuid().ToString("N"));
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = dataDir };
        var host = new HeadlessHost(GameEntry.CreateScenes(new RunOptions { Autoplay = true }), device, seed);
        try
        {
            var world = host.Engine.PhysicsScene.World;
            if (workers is int w) world.WorkerCount = w;
            if (parallelFrom is int from) world.ParallelMinColliders = from;
            host.Load(GameEntry.MenuScene);
            // The menu made a fresh profile in the empty folder; set it up before the match reads it.
            var profile = SaveInfo.instance ?? throw new InvalidOperationException("the menu made no profile");
            profile.LevelNumber = level;
            if (sandbox > 0)
            {
                profile.IsExperimentalMode = true;
                profile.ExperimentalWorldSize = sandbox;
                profile.ExperimentalTimeScale = timeScale;
            }
            profile.SaveAllDatas();
            GameEntry.StartMatch();
            double start = host.Engine.Clock.GameTime;
            long ticks0 = world.StepTicksTotal;
            long[] phases0 = world.PhaseTicks.ToArray();
            host.RunUntil(() => GameEntry.RunFinished() || host.Engine.Clock.GameTime - start >= maxSeconds, long.MaxValue);
            double seconds = host.Engine.Clock.GameTime - start;
            long ticks = world.StepTicksTotal - ticks0;
            for (int p = 0; p < phaseTicks.Length; p++)
                phaseTicks[p] += world.PhaseTicks[p] - phases0[p];
            string summary = string.Join(' ', GameEntry.Summary().Take(9).Select(p => p.Key + "=" + p.Value))
                + " physics_steps=" + world.StepCount.ToString(CultureInfo.InvariantCulture)
                + " static_grid_builds=" + world.StaticGridBuilds.ToString(CultureInfo.InvariantCulture)
                + " large_colliders=" + world.LargeColliderCount.ToString(CultureInfo.InvariantCulture);
            return (seconds, ticks, summary);
        }
        finally
        {
            host.Engine.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
