using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Harrowmeade.Game;
using Harrowmeade.Platform;
// Inside Harrowmeade.*, a bare `Platform` names the engine's namespace; the game's platform tile gets its own name.
using PlatformTile = Harrowmeade.Game.Platform;

namespace Harrowmeade.Bench;

/// <summary>
/// One full physics step of the battle (physics, contact handlers, army steps, AI, labels) on a 10 x 10 world with
/// 100 armies, beside the physics-only step on as many balls in the same run. Prints one line per size:
/// bench=battle balls=N median_ms=… p95_ms=… alloc_bytes_per_step=… physics_median_ms=… overhead=… fell_through_floor=… left_field=…
/// (over the whole run: balls that went down through a platform, and balls pushed off the field's outer edge, which
/// the game's "Finish" volumes take out of play).
/// </summary>
public static class BattleBench
{
    private const int Side = 10;
    private const int Armies = Side * Side;
    // Long enough for the solver's buffers and the pools to reach their working size.
    private const int WarmupSteps = 400;
    private const int MeasuredSteps = 200;
    private const float Step = 0.02f;

    private static bool withRecorder = true;

    public static int Run(string[] args)
    {
        // --without-recorder leaves the match's timeline out, to show what keeping it costs.
        withRecorder = !args.Contains("--without-recorder");
        args = args.Where(a => a != "--without-recorder").ToArray();
        int[] sizes = args.Length > 0
            ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : [10000, 20000];
        DebugLog.EchoToConsole = false;
        foreach (int balls in sizes)
        {
            var battle = MeasureBattle(balls);
            (double stripped, long strippedAlloc) = MeasureStripped(balls);
            double? engine = EnginePhysicsOnly(balls);
            double physics = engine ?? stripped;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench=battle balls={balls} median_ms={battle.Median:0.00} p95_ms={battle.P95:0.00} alloc_bytes_per_step={battle.Alloc} physics_median_ms={physics:0.00} overhead={battle.Median / physics:0.00} fell_through_floor={battle.ThroughFloor} left_field={battle.LeftField}"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  balls={balls} in_play_avg={battle.InPlay:0} deaths_per_step={battle.Deaths:0.0} topped_up_per_step={battle.TopUps:0.0} pool_growth={battle.PoolGrowth} captures={battle.Captures} stripped_scene_physics_ms={stripped:0.00} stripped_alloc_bytes_per_step={strippedAlloc} engine_bench_physics_ms={(engine is double e ? e.ToString("0.00", CultureInfo.InvariantCulture) : "n/a")} baseline={(engine is null ? "stripped scene" : "engine bench")}"));
        }
        return 0;
    }

    private readonly record struct Result(double Median, double P95, long Alloc, double InPlay, double Deaths, double TopUps, int PoolGrowth, int Captures, int ThroughFloor, int LeftField);

    // ---- The battle ----

    private static Result MeasureBattle(int balls)
    {
        int perArmy = balls / Armies;
        var host = new HeadlessHost(new SceneRegistry().Add(0, "BattleBench", () => BuildBattleScene(balls)),
            new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = Path.Combine(Path.GetTempPath(), "harrowmeade-bench") }, seed: 4242)
        { FrameTime = Step };
        host.Load(0);
        var world = WorldController.instance!;
        var parent = new GameObject("Platforms").Transform;
        // Four factions hold a quadrant each, as in the middle of a match: fronts where the quadrants meet.
        Fractions[] owners = [Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Orange];
        for (int i = 0; i < Side; i++)
            for (int j = 0; j < Side; j++)
            {
                var obj = GameObject.Instantiate(BattleTemplates.Platform, new Vector3(i * BattleTuning.PlatformsSize, 0, j * BattleTuning.PlatformsSize), Quaternion.Identity, parent);
                obj.GetComponent<PlatformTile>()!.GeneratePlatform(owners[(i < Side / 2 ? 0 : 1) + (j < Side / 2 ? 0 : 2)]);
            }
        SceneController.instance!.IsGameStart = true;
        host.Step();

        var armies = world.AllBaseCaptures.Select(b => b.Throngle!).ToArray();
        foreach (var army in armies)
        {
            var centre = army.BaseCapturedCrowd!.Transform.Position;
            while (army.ListThrongle.Count < perArmy)
            {
                army.SpawnBall();
                army.ListThrongle[^1].Transform.Position = CrowdSlot(centre, army.ListThrongle.Count - 1);
            }
        }
        var camera = GameObject.FindWithTag(Ball.MainCameraTag)!;
        var pool = ObjectPooler.instance!.pooledObjects;

        int step = 0;
        long deaths = 0, topUps = 0;
        var down = new List<bool>();
        int throughFloor = 0, leftField = 0;
        for (int s = 0; s < WarmupSteps; s++) OneStep();
        deaths = topUps = 0;
        var ownersBefore = world.AllBaseCaptures.Select(b => b.BaseFraction).ToArray();
        int poolBefore = pool.Count + ObjectPooler.instance!.particleExplosionsPool.Count;
        var times = new double[MeasuredSteps];
        long allocated = 0;
        double inPlay = 0;
        for (int s = 0; s < MeasuredSteps; s++)
        {
            var t = OneStep();
            times[s] = t.Ms;
            allocated += t.Alloc;
            inPlay += t.Before;
        }
        Array.Sort(times);
        return new Result(Percentile(times, 0.5), Percentile(times, 0.95), allocated / MeasuredSteps, inPlay / MeasuredSteps,
            deaths / (double)MeasuredSteps, topUps / (double)MeasuredSteps,
            pool.Count + ObjectPooler.instance!.particleExplosionsPool.Count - poolBefore,
            world.AllBaseCaptures.Where((b, i) => b.BaseFraction != ownersBefore[i]).Count(), throughFloor, leftField);

        (double Ms, long Alloc, int Before) OneStep()
        {
            // Outside the measurement: how balls left the floors, the camera's path, and armies topped up to their
            // size so the count stays put.
            WatchFalls();
            camera.Transform.Position = CameraAt(step++);
            foreach (var army in armies)
            {
                if (army.IsRemoved || army.BaseCapturedCrowd is null) continue;
                while (army.ListThrongle.Count < perArmy)
                {
                    // Dropped in over the army's platform rather than piled on its spawn point, which no spawn rate of the game does.
                    army.SpawnBall();
                    topUps++;
                    var c = army.BaseCapturedCrowd.Transform.Position;
                    army.ListThrongle[^1].Transform.Position = c + new Vector3(GameRandom.Range(-4.5f, 4.5f), GameRandom.Range(2f, 4f), GameRandom.Range(-4.5f, 4.5f));
                }
            }
            int before = CountInPlay(pool);
            long a0 = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetTotalAllocatedBytes(true);
            deaths += Math.Max(0, before - CountInPlay(pool));
            return ((t1 - t0) * 1000.0 / Stopwatch.Frequency, a1 - a0, before);
        }

        // The first time a ball in play is seen below the platforms' top it went through one (over the field) or
        // off the field's edge; a pooled ball is watched afresh in its next life.
        void WatchFalls()
        {
            const float near = -BattleTuning.PlatformsSize * 0.5f, far = (Side - 0.5f) * BattleTuning.PlatformsSize;
            while (down.Count < pool.Count) down.Add(false);
            for (int i = 0; i < pool.Count; i++)
            {
                var obj = pool[i];
                if (!obj.ActiveInHierarchy)
                {
                    down[i] = false;
                    continue;
                }
                var p = obj.Transform.Position;
                if (down[i] || !(p.Y < 0f)) continue;
                down[i] = true;
                if (p.X > near && p.X < far && p.Z > near && p.Z < far) throughFloor++;
                else leftField++;
            }
        }
    }

    private static int CountInPlay(List<GameObject> pool)
    {
        int n = 0;
        for (int i = 0; i < pool.Count; i++) if (pool[i].ActiveInHierarchy) n++;
        return n;
    }

    private static void BuildBattleScene(int balls)
    {
        var root = new GameObject("Battle");
        var controllers = new GameObject("Controllers", root.Transform);
        var scene = controllers.AddComponent<SceneController>();
        var world = controllers.AddComponent<WorldController>();
        var gen = controllers.AddComponent<GenerateWorld>();
        gen.IsGame = true;
        gen.PlatformsSize = BattleTuning.PlatformsSize;
        gen.WorldSize = Side;
        // No faction is the player's: every army is a computer army.
        world.PlayerFraction = Fractions.White;
        BattleLayers.Configure();
        var battle = new GameObject("BattleSystems", root.Transform);
        BattlePalette.AddTo(new GameObject("ColorsFraction", battle.Transform));
        BattleTemplates.AddBallController(new GameObject("BallController", battle.Transform));
        // Pools sized for the scene, so that they are done growing before the measurement.
        BattleTemplates.AddObjectPooler(new GameObject("ObjectPooler", battle.Transform), balls + balls / 40, BattleTuning.BigBallPoolAmount, 2048);
        BattleTemplates.CreateFinishVolumes(battle.Transform, Side);
        BattleTemplates.ApplyTuning(world);
        BattleTemplates.ApplySpawnIntervals(scene);
        // The match's timeline is kept as in the game scene, so its cost is part of the step.
        if (withRecorder) GameScene.AddRecorder(new GameObject("MatchRecorder", root.Transform));
        var cameraObject = new GameObject("MainCamera", root.Transform);
        scene.MainCamera = cameraObject;
        var sphere = GameObject.Instantiate(BattleTemplates.VisibilitySphere, CameraAt(0), Quaternion.Identity, root.Transform);
        sphere.GetComponent<SphereCollider>()!.Radius = VisibilityRadius;
    }

    // ---- The same field with the battle stripped: bodies, colliders and orders only ----

    private static (double Median, long Alloc) MeasureStripped(int balls)
    {
        int perArmy = balls / Armies;
        var bodies = new List<Rigidbody>(balls);
        var crowdOf = new List<int>(balls);
        var targets = new Vector3[Armies];
        GameObject? camera = null;
        var host = new HeadlessHost(new SceneRegistry().Add(0, "PhysicsOnly", () =>
        {
            BattleLayers.Configure();
            var root = new GameObject("Field");
            for (int p = 0; p < Armies; p++)
            {
                var centre = Centre(p);
                var platform = new GameObject("Platform", root.Transform);
                platform.Transform.Position = centre;
                Box(platform, new Vector3(BattleTuning.PlatformsSize, 4f, BattleTuning.PlatformsSize), new Vector3(0, 1f, 0), true, BattleLayers.PlatformView);
                var ground = new GameObject("Ground", platform.Transform);
                ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
                Box(ground, new Vector3(BattleTuning.PlatformsSize, 1f, BattleTuning.PlatformsSize), Vector3.Zero, false, BattleLayers.Ground);
                var baseVolume = new GameObject("Base", platform.Transform);
                Box(baseVolume, new Vector3(BattleTuning.BaseVolumeSize, 3f, BattleTuning.BaseVolumeSize), new Vector3(0, 1.5f, 0), true, BattleLayers.Base);
            }
            BattleTemplates.CreateFinishVolumes(root.Transform, Side);
            for (int p = 0; p < Armies; p++)
            {
                for (int k = 0; k < perArmy; k++)
                {
                    var ball = new GameObject("Ball", root.Transform);
                    ball.Transform.Position = CrowdSlot(Centre(p), k);
                    var body = ball.AddComponent<Rigidbody>();
                    var sphere = ball.AddComponent<SphereCollider>();
                    sphere.Radius = BattleTuning.BallRadius;
                    sphere.Layer = BattleLayers.Ball;
                    if (k == 0) Box(ball, new Vector3(BattleTuning.SenseBoxSize, 2f, BattleTuning.SenseBoxSize), Vector3.Zero, true, BattleLayers.Sense);
                    bodies.Add(body);
                    crowdOf.Add(p);
                }
            }
            camera = GameObject.Instantiate(BattleTemplates.VisibilitySphere, CameraAt(0), Quaternion.Identity, root.Transform);
            camera.GetComponent<SphereCollider>()!.Radius = VisibilityRadius;
        }), new DeviceInfo { NetworkReachableOverride = false }, seed: 4242)
        { FrameTime = Step };
        host.Load(0);
        // Each crowd marches on a neighbouring base, as the armies do.
        for (int p = 0; p < Armies; p++)
        {
            int x = p / Side, z = p % Side;
            int nx = Math.Clamp(x + GameRandom.Range(-1, 2), 0, Side - 1), nz = Math.Clamp(z + (x == 0 ? 1 : GameRandom.Range(-1, 2)), 0, Side - 1);
            targets[p] = Centre(nx * Side + nz);
        }
        float speed = BattleTuning.ForceSpeed / 1.2f;
        var times = new double[MeasuredSteps];
        long allocated = 0;
        for (int s = 0; s < WarmupSteps + MeasuredSteps; s++)
        {
            camera!.Transform.Position = CameraAt(s);
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var d = targets[crowdOf[i]] - rb.Transform.Position;
                float len = d.Length();
                var v = len > 0 ? d * (speed / len) : Vector3.Zero;
                v.Y -= 1f;
                rb.Velocity = v;
            }
            long a0 = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetTotalAllocatedBytes(true);
            if (s < WarmupSteps) continue;
            times[s - WarmupSteps] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            allocated += a1 - a0;
        }
        Array.Sort(times);
        return (Percentile(times, 0.5), allocated / MeasuredSteps);

        static void Box(GameObject on, Vector3 size, Vector3 center, bool trigger, int layer)
        {
            var box = on.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = center;
            box.IsTrigger = trigger;
            box.Layer = layer;
        }
    }

    /// <summary>The engine benchmark's physics-only step on the crowd scene, when that benchmark is built in.</summary>
    private static double? EnginePhysicsOnly(int balls)
    {
        var method = typeof(BattleBench).Assembly.GetType("Harrowmeade.Bench.PhysicsBench")
            ?.GetMethod("MeasurePhysicsOnly", BindingFlags.Public | BindingFlags.Static, [typeof(int), typeof(int)]);
        return method?.Invoke(null, [balls, MeasuredSteps]) as double?;
    }

    // ---- Shared layout ----

    private const float VisibilityRadius = 30f;

    private static Vector3 Centre(int platform) =>
        new((platform / Side) * BattleTuning.PlatformsSize, 0, (platform % Side) * BattleTuning.PlatformsSize);

    /// <summary>8 x 8 balls per layer a little apart around the base, stacked as needed.</summary>
    private static Vector3 CrowdSlot(Vector3 centre, int k)
    {
        int layer = k / 64, inLayer = k % 64;
        return new Vector3(centre.X + (inLayer % 8 - 3.5f) * 1.1f, BattleTuning.BallRadius + 0.05f + layer * 1.1f, centre.Z + (inLayer / 8 - 3.5f) * 1.1f);
    }

    /// <summary>The camera's path over the field, for the visibility sphere.</summary>
    private static Vector3 CameraAt(int step)
    {
        float a = step * Step * 0.2f;
        float mid = (Side - 1) * BattleTuning.PlatformsSize * 0.5f;
        return new Vector3(mid + MathF.Cos(a) * 25f, 10f, mid + MathF.Sin(a) * 25f);
    }

    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
