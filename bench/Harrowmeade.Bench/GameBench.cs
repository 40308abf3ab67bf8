using System.Diagnostics;
using System.Globalization;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;
using Harrowmeade.Rendering;
using Raylib_cs;

namespace Harrowmeade.Bench;

/// <summary>
/// The real game scene of one level (or of a sandbox world at time scale 1) in the window, autoplayed, as a
/// player would see it: twice with the same seed (the solver's default workers, then one worker), then, in the
/// same window, a frame that only clears and presents and the probe (<see cref="ProbeFrame"/>: bare drawing of
/// the median frame's triangles, quads and draw calls). Prints one line:
/// bench=game level=N world_size=W balls_peak=B frame_median_ms=… frame_p95_ms=… bare_frame_ms=… physics_median_ms=… physics_1worker_median_ms=… triangles=… quads=… draw_calls=… probe_frame_ms=… probe_ratio=…
/// and the median of each part of the frame on the main thread (each part's own median, so they need not add up):
/// bench=game-parts level=N engine_ms=… gather_ms=… main_camera_ms=… minimap_ms=… overlay_ms=… present_ms=… draw_alloc_bytes_per_frame=…
/// </summary>
public static class GameBench
{
    private const int Seed = 1515;
    private const int BareFrames = 240;

    public static int Run(string[] args)
    {
        int level = 60;
        int sandbox = 0;
        double seconds = 20;
        string? screenshot = null;
        int fixedFrames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--sandbox" when i + 1 < args.Length: sandbox = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--fixed-frames" when i + 1 < args.Length: fixedFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Harrowmeade.Bench game [--level N | --sandbox SIZE] [--seconds S] [--screenshot FILE] [--fixed-frames N]");
                    return 2;
            }
        }
        if (level < 1 || !(seconds > 0) || sandbox is < 0 or > 20 || fixedFrames < 0 || (fixedFrames > 0 && screenshot is null))
        {
            Console.Error.WriteLine("game needs a level of at least 1, a sandbox size of 1 to 20, a positive number of seconds, and --screenshot with --fixed-frames");
            return 2;
        }
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine("game needs a display: run it under Xvfb (Xvfb :99 & DISPLAY=:99 ...)");
            return 2;
        }
        DebugLog.EchoToConsole = false;
        using var window = new DesktopWindow("Harrowmeade game bench", 1280, 720, resizable: false);
        using var renderer = new FrameRenderer(FrameRenderer.DefaultAssetsDir);
        if (fixedFrames > 0) return Picture(window, renderer, level, sandbox, fixedFrames, screenshot!);

        var normal = Play(window, renderer, level, sandbox, seconds, workers: null, warmGameSeconds: null, screenshot);
        // The second run measures the same stretch of the match, so both see the same crowds.
        var single = Play(window, renderer, level, sandbox, seconds, workers: 1, warmGameSeconds: normal.WarmGameSeconds, null);
        double bare = BareFrame();
        var c = normal.Counts;
        double probe;
        using (var p = new ProbeFrame(c.Triangles, c.MeshCalls, c.Quads, c.QuadCalls, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), normal.MiniRect))
            probe = p.Measure();
        string what = sandbox > 0 ? $"sandbox={sandbox}" : $"level={level}";
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench=game {what} world_size={normal.WorldSize} balls_peak={normal.BallsPeak} frame_median_ms={normal.FrameMedian:0.00} frame_p95_ms={normal.FrameP95:0.00} bare_frame_ms={bare:0.00} physics_median_ms={normal.PhysicsMedian:0.000} physics_1worker_median_ms={single.PhysicsMedian:0.000} triangles={c.Triangles} quads={c.Quads} draw_calls={c.MeshCalls + c.QuadCalls} probe_frame_ms={probe:0.00} probe_ratio={normal.FrameMedian / probe:0.00}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench=game-parts {what} ")
            + string.Join(' ', PartNames.Select((name, k) => string.Create(CultureInfo.InvariantCulture, $"{name}_ms={normal.PartMedians[k]:0.00}")))
            + string.Create(CultureInfo.InvariantCulture, $" draw_alloc_bytes_per_frame={normal.DrawAllocPerFrame:0}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  workers={normal.Workers} frames={normal.Frames} physics_steps={normal.Steps} one_worker_frame_median_ms={single.FrameMedian:0.00} one_worker_balls_peak={single.BallsPeak}"));
        return 0;
    }

    private readonly record struct Result(int WorldSize, int BallsPeak, double FrameMedian, double FrameP95, double PhysicsMedian, int Workers, int Frames, int Steps, double WarmGameSeconds, Counted Counts, double[] PartMedians, RectF? MiniRect, double DrawAllocPerFrame);

    private static readonly string[] PartNames = ["engine", "gather", "main_camera", "minimap", "overlay", "present"];

    /// <summary>
    /// Plays <paramref name="frames"/> frames of a sixtieth of a second each and keeps the last: the same picture on
    /// every run and build, so a change to drawing can be checked to the pixel against the code before it.
    /// </summary>
    private static int Picture(DesktopWindow window, FrameRenderer renderer, int level, int sandbox, int frames, string screenshot)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "harrowmeade-game-bench-" + Guid.NewGuid().ToString("N"));
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = dataDir };
        using var engine = StartMatch(window, level, sandbox, device, workers: null);
        bool saved = false;
        for (int f = 0; f < frames && !window.CloseRequested; f++)
        {
            engine.Clock.TargetFrameRate = 0;
            window.BeginFrame(engine);
            engine.Frame(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f / 60);
            if (f == frames - 1) saved = FrameRenderer.SaveScreenshot(screenshot);
            Raylib.EndDrawing();
        }
        engine.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        Console.Out.WriteLine(saved ? "bench=game picture=" + screenshot : "bench=game picture not saved");
        return saved ? 0 : 1;
    }

    /// <summary>A fresh profile on the level (or sandbox world) asked for, the match started, the seed set.</summary>
    private static Engine StartMatch(DesktopWindow window, int level, int sandbox, DeviceInfo device, int? workers)
    {
        GameRandom.Seed(Seed);
        var engine = new Engine(GameEntry.CreateScenes(new RunOptions { Autoplay = true }), device);
        window.Attach(engine);
        if (workers is int w) engine.PhysicsScene.World.WorkerCount = w;
        engine.MakeCurrent();
        engine.LoadSceneNow(GameEntry.MenuScene);
        // The menu made a fresh profile in the empty folder; move it to the level before the match reads it.
        var profile = SaveInfo.instance ?? throw new InvalidOperationException("the menu made no profile");
        profile.LevelNumber = level;
        if (sandbox > 0)
        {
            profile.IsExperimentalMode = true;
            profile.ExperimentalWorldSize = sandbox;
            profile.ExperimentalTimeScale = 1f;
        }
        profile.SaveAllDatas();
        GameEntry.StartMatch();
        return engine;
    }

    /// <summary>The median measured frame's triangles, mesh calls, quads and quad calls (each the median of its own).</summary>
    private readonly record struct Counted(int Triangles, int MeshCalls, int Quads, int QuadCalls);

    /// <summary>One run of the match; <paramref name="screenshot"/>, if given, keeps its last measured frame.</summary>
    private static Result Play(DesktopWindow window, FrameRenderer renderer, int level, int sandbox, double seconds, int? workers, double? warmGameSeconds, string? screenshot)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "harrowmeade-game-bench-" + Guid.NewGuid().ToString("N"));
        var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = dataDir };
        using var engine = StartMatch(window, level, sandbox, device, workers);
        var world = engine.PhysicsScene.World;

        var frames = new List<double>(4096);
        var counts = new List<int>[] { new(4096), new(4096), new(4096), new(4096) };
        // The engine step, the renderer's parts (gathering, main camera, minimap, marks and widgets) and presenting.
        var parts = Enumerable.Range(0, PartNames.Length).Select(_ => new List<double>(4096)).ToArray();
        var steps = new List<double>(8192);
        // The first seconds load the level and fill the solver's and the pools' buffers, and the JIT settles
        // (no method compiled for a second of game time); none of that is measured.
        const double MinWarmSeconds = 3, MaxWarmSeconds = 20;
        double warmUntil = warmGameSeconds ?? MinWarmSeconds;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double lastCompile = 0;
        bool warm = false;
        long drawAllocTotal = 0;
        long stepsBefore = world.StepCount;
        long ticksBefore = world.StepTicksTotal;
        long last = Stopwatch.GetTimestamp();
        while (!window.CloseRequested && (!warm || engine.Clock.GameTime < warmUntil + seconds) && engine.Clock.UnscaledTime < 4 * (MaxWarmSeconds + seconds))
        {
            engine.Clock.TargetFrameRate = 0;
            float dt = window.BeginFrame(engine);
            long engineStart = Stopwatch.GetTimestamp();
            engine.Frame(dt > 0 ? dt : 1f / 60);
            long engineTicks = Stopwatch.GetTimestamp() - engineStart;
            Raylib.BeginDrawing();
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dt);
            long drawAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            long drawn = Stopwatch.GetTimestamp();
            // The match's last frame (its result, or the end of the measured stretch) is the one kept.
            bool final = GameEntry.RunFinished() || (warm && engine.Clock.GameTime >= warmUntil + seconds);
            if (screenshot is not null && final) FrameRenderer.SaveScreenshot(screenshot);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            long presentTicks = now - drawn;
            int ran = world.StepCount - (int)stepsBefore;
            long ticks = world.StepTicksTotal - ticksBefore;
            stepsBefore = world.StepCount;
            ticksBefore = world.StepTicksTotal;
            double t = engine.Clock.GameTime;
            if (!warm && warmGameSeconds is double fixedWarm)
            {
                warm = t >= fixedWarm;
            }
            else if (!warm)
            {
                long c = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (c != compiled)
                {
                    compiled = c;
                    lastCompile = t;
                }
                warm = (t >= MinWarmSeconds && t - lastCompile >= 1) || t >= MaxWarmSeconds;
                warmUntil = t;
            }
            else
            {
                frames.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                drawAllocTotal += drawAlloc;
                var sent = renderer.World.Counts;
                counts[0].Add(sent.Triangles);
                counts[1].Add(sent.MeshCalls);
                counts[2].Add(sent.Quads);
                counts[3].Add(sent.QuadCalls);
                var p = renderer.Parts;
                long[] part = [engineTicks, p.Gather, p.MainCamera, p.Minimap, p.Overlay, presentTicks];
                for (int k = 0; k < part.Length; k++) parts[k].Add(part[k] * 1000.0 / Stopwatch.Frequency);
                for (int i = 0; i < ran; i++) steps.Add(ticks * 1000.0 / Stopwatch.Frequency / ran);
            }
            last = now;
            if (GameEntry.RunFinished()) break;
        }
        // Where the minimap lay in the window: the probe draws a picture of that size and lays it there, as the game does.
        var mini = CameraControl.instance?.MiniCamera;
        RectF? miniRect = mini is { IsRemoved: false, Enabled: true, Framed: true } && mini.GameObject.ActiveInHierarchy
            ? mini.PixelRect(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : null;
        int worldSize = GenerateWorld.instance?.WorldSize ?? 0;
        int peak = MatchObserver.instance?.BallsPeak ?? 0;
        int usedWorkers = world.WorkerCount;
        engine.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        frames.Sort();
        steps.Sort();
        foreach (var list in counts) list.Sort();
        int Median(List<int> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
        var counted = new Counted(Median(counts[0]), Median(counts[1]), Median(counts[2]), Median(counts[3]));
        var partMedians = parts.Select(list =>
        {
            list.Sort();
            return Percentile(list, 0.5);
        }).ToArray();
        double drawAllocPerFrame = frames.Count == 0 ? 0 : drawAllocTotal / (double)frames.Count;
        return new Result(worldSize, peak, Percentile(frames, 0.5), Percentile(frames, 0.95), Percentile(steps, 0.5), usedWorkers, frames.Count, steps.Count, warmUntil, counted, partMedians, miniRect, drawAllocPerFrame);
    }

    /// <summary>Median of frames that only clear the window and present it: what the window itself costs.</summary>
    internal static double BareFrame()
    {
        Raylib.SetTargetFPS(0);
        var times = new List<double>(BareFrames);
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < BareFrames + 30; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color((byte)20, (byte)23, (byte)31, (byte)255));
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i >= 30) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        times.Sort();
        return Percentile(times, 0.5);
    }

    private static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
