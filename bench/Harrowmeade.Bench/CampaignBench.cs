using System.Diagnostics;
using System.Globalization;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Bench;

/// <summary>
/// Simulated campaigns: each starts from a new profile and plays match after match headless with the model player
/// (autoplay), spending its coins in the menu's real shop between matches by a fixed rule: the cheapest upgrade
/// that is not at its top, bought while the coins reach it (on equal prices capture, then spawning, then speed).
/// Campaigns run side by side, one process each (the game keeps its controllers in static fields, one set per
/// process); campaign k seeds its generator with the first seed + k. Prints one line per campaign, one per stage of
/// five levels, and a last line of key=value pairs; writes every match to a CSV. --start-level probes a later stage:
/// the campaigns start there with a new profile's coins and upgrades.
/// </summary>
public static class CampaignBench
{
    private const string Usage =
        "usage: Harrowmeade.Bench campaign [--campaigns N] [--matches M] [--first-seed S] [--jobs J] [--csv FILE] [--match-seconds S] [--start-level L]";

    /// <summary>A match still running after this much game time counts as a defeat (the player could not finish it).</summary>
    private const double DefaultMatchSeconds = 900;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int campaigns = 8, matches = 150, firstSeed = 1, jobs = Math.Max(1, Environment.ProcessorCount / 2);
        string csv = "campaign.csv";
        double matchSeconds = DefaultMatchSeconds;
        int startLevel = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--campaigns" when i + 1 < args.Length: campaigns = int.Parse(args[++i], Inv); break;
                case "--matches" when i + 1 < args.Length: matches = int.Parse(args[++i], Inv); break;
                case "--first-seed" when i + 1 < args.Length: firstSeed = int.Parse(args[++i], Inv); break;
                case "--jobs" when i + 1 < args.Length: jobs = int.Parse(args[++i], Inv); break;
                case "--csv" when i + 1 < args.Length: csv = args[++i]; break;
                case "--match-seconds" when i + 1 < args.Length: matchSeconds = double.Parse(args[++i], Inv); break;
                case "--start-level" when i + 1 < args.Length: startLevel = int.Parse(args[++i], Inv); break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (campaigns < 1 || matches < 1 || jobs < 1 || matchSeconds <= 0 || startLevel < 1)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var wall = Stopwatch.StartNew();
        var rows = new List<MatchRow>[campaigns];
        int done = 0, finished = 0;
        var gate = new object();
        using var slots = new SemaphoreSlim(jobs);
        var tasks = Enumerable.Range(0, campaigns).Select(k => Task.Run(() =>
        {
            slots.Wait();
            try
            {
                rows[k] = RunChild(k, firstSeed + k, matches, matchSeconds, startLevel, () =>
                {
                    lock (gate)
                    {
                        done++;
                        if (done % 10 == 0 || done == campaigns * matches)
                            Console.Error.WriteLine(string.Create(Inv,
                                $"progress matches={done}/{campaigns * matches} campaigns_done={finished}/{campaigns} elapsed_s={wall.Elapsed.TotalSeconds:0}"));
                    }
                });
            }
            finally
            {
                slots.Release();
                lock (gate) finished++;
            }
        })).ToArray();
        Task.WaitAll(tasks);

        WriteCsv(csv, rows);
        var summary = Summarise(rows, campaigns, matches);
        foreach (var line in summary.CampaignLines) Console.Out.WriteLine(line);
        foreach (var line in summary.StageLines) Console.Out.WriteLine(line);
        Console.Out.WriteLine(string.Create(Inv, $"wall_seconds={wall.Elapsed.TotalSeconds:0} jobs={jobs} csv={csv}"));
        Console.Out.WriteLine(summary.LastLine);
        return 0;
    }

    /// <summary>One match as the CSV keeps it: the upgrades and coins are those the match was played with.</summary>
    public sealed record MatchRow(int Campaign, int Match, int Level, string Result, double MatchSeconds,
        int CoinsEarned, int Coins, int CoinsSpent, int Capture, int Spawn, int Speed)
    {
        public bool Boss => Level % 5 == 0;
        public bool Won => Result == "win";

        public string Csv() => string.Create(Inv,
            $"{Campaign},{Match},{Level},{(Boss ? 1 : 0)},{Result},{MatchSeconds:0.0},{CoinsEarned},{Coins},{CoinsSpent},{Capture},{Spawn},{Speed}");

        public static MatchRow Parse(string line)
        {
            var f = line.Split(',');
            return new MatchRow(int.Parse(f[0], Inv), int.Parse(f[1], Inv), int.Parse(f[2], Inv), f[4], double.Parse(f[5], Inv),
                int.Parse(f[6], Inv), int.Parse(f[7], Inv), int.Parse(f[8], Inv), int.Parse(f[9], Inv), int.Parse(f[10], Inv), int.Parse(f[11], Inv));
        }
    }

    public const string CsvHeader = "campaign,match,level,boss,result,match_seconds,coins_earned,coins_after,coins_spent_before,capture,spawn,speed";

    private static void WriteCsv(string path, List<MatchRow>[] rows)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var w = new StreamWriter(path);
        w.WriteLine(CsvHeader);
        foreach (var campaign in rows)
            foreach (var row in campaign) w.WriteLine(row.Csv());
    }

    /// <summary>Starts this program again as one campaign's worker and reads its matches as they come.</summary>
    private static List<MatchRow> RunChild(int campaign, int seed, int matches, double matchSeconds, int startLevel, Action onMatch)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(CampaignBench).Assembly.Location);
        foreach (var a in new[] { "campaign-worker", "--campaign", campaign.ToString(Inv), "--seed", seed.ToString(Inv),
            "--matches", matches.ToString(Inv), "--match-seconds", matchSeconds.ToString(Inv), "--start-level", startLevel.ToString(Inv) })
            start.ArgumentList.Add(a);

        var rows = new List<MatchRow>();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start a campaign worker");
        var errors = new List<string>();
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        child.BeginErrorReadLine();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.Length == 0 || !char.IsDigit(line[0])) continue;
            rows.Add(MatchRow.Parse(line));
            onMatch();
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || rows.Count != matches)
        {
            lock (errors) foreach (var e in errors.TakeLast(20)) Console.Error.WriteLine($"campaign {campaign}: {e}");
            throw new InvalidOperationException($"campaign {campaign} ended with code {child.ExitCode} after {rows.Count} of {matches} matches");
        }
        return rows;
    }

    /// <summary>One campaign in this process: prints a CSV row per match on standard output.</summary>
    public static int Worker(string[] args)
    {
        int campaign = 0, seed = 1, matches = 150, startLevel = 1;
        double matchSeconds = DefaultMatchSeconds;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--campaign": campaign = int.Parse(args[i + 1], Inv); break;
                case "--seed": seed = int.Parse(args[i + 1], Inv); break;
                case "--matches": matches = int.Parse(args[i + 1], Inv); break;
                case "--match-seconds": matchSeconds = double.Parse(args[i + 1], Inv); break;
                case "--start-level": startLevel = int.Parse(args[i + 1], Inv); break;
                default: return 2;
            }
        }

        DebugLog.EchoToConsole = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "harrowmeade-campaign-" + Guid.NewGuid().ToString("N"));
        var device = new DeviceInfo { NetworkReachableOverride = false, SystemLanguage = "English", PersistentDataPath = dataDir };
        var host = new HeadlessHost(GameEntry.CreateScenes(new RunOptions { Autoplay = true }), device, seed);
        // One thread per campaign: the campaigns themselves fill the cores, and results do not depend on it.
        host.Engine.PhysicsScene.World.WorkerCount = 1;
        try
        {
            host.Load(GameEntry.MenuScene);
            host.RunFrames(2);
            // A probe of a later stage starts there, with no upgrades.
            if (startLevel > 1 && SaveInfo.instance is { } fresh) fresh.LevelNumber = startLevel;
            long frameCap = (long)(matchSeconds * 60) + 600;
            for (int m = 1; m <= matches; m++)
            {
                int spent = SpendCoins(host);
                var profile = SaveInfo.instance ?? throw new InvalidOperationException("the menu made no profile");
                int level = profile.LevelNumber;
                int coinsBefore = profile.CoinsPlayerNumber;
                var upgrades = (profile.ReducedCaptureTimeNumber, profile.ReducedSpawnBallsTimeNumber, profile.BallSpeedIncreaseNumber);

                GameEntry.StartMatch();
                host.Step();
                host.RunUntil(() => GameEntry.RunFinished() || (MatchRecorder.instance?.RecordedSeconds ?? 0) >= matchSeconds, frameCap);
                string result = MatchObserver.Result() switch { "win" => "win", "defeat" => "defeat", _ => "timeout" };
                double seconds = MatchRecorder.instance?.RecordedSeconds ?? 0;
                var after = SaveInfo.instance ?? profile;
                Console.Out.WriteLine(new MatchRow(campaign, m, level, result, seconds, after.CoinsPlayerNumber - coinsBefore,
                    after.CoinsPlayerNumber, spent, upgrades.Item1, upgrades.Item2, upgrades.Item3).Csv());
                Console.Out.Flush();

                // Back to the menu, as the result window's menu button does.
                if (SceneController.instance is { } flow) flow.StartScene(GameEntry.MenuScene);
                else SceneLoader.Load(GameEntry.MenuScene);
                host.RunUntil(() => SceneLoader.ActiveIndex == GameEntry.MenuScene && !SceneLoader.IsLoadPending, 600);
                host.RunFrames(2);
            }
            host.Quit();
        }
        finally
        {
            host.Engine.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    /// <summary>
    /// Opens the menu's shop and buys, one level at a time, the cheapest upgrade below its top while the coins
    /// reach it; returns the coins spent.
    /// </summary>
    private static int SpendCoins(HeadlessHost host)
    {
        var profile = SaveInfo.instance;
        if (profile is null || !GameEntry.OpenMenuWindow("shop")) return 0;
        host.Step();
        var shop = ShopController.instance ?? throw new InvalidOperationException("the shop did not start");
        int before = profile.CoinsPlayerNumber;
        while (true)
        {
            (int Price, Action Buy)? cheapest = null;
            void Consider(int level, int max, int price, Action buy)
            {
                if (level < max && (cheapest is null || price < cheapest.Value.Price)) cheapest = (price, buy);
            }
            Consider(shop.LevelReducedCaptureTime, ShopController.MaxLevelReducedCaptureTime, shop.PriceAmountReducedCaptureTime, shop.ReducedCaptureTimeNumber);
            Consider(shop.LevelReducedSpawnBallsTime, ShopController.MaxLevelReducedSpawnBallsTime, shop.PriceAmountReducedSpawnBallsTime, shop.ReducedSpawnBallsTime);
            Consider(shop.LevelBallSpeedIncreaseNumber, ShopController.MaxLevelBallSpeedIncreaseNumber, shop.PriceAmountBallSpeedIncreaseNumber, shop.BallSpeedIncreaseNumber);
            if (cheapest is not { } pick || pick.Price > profile.CoinsPlayerNumber) break;
            int coins = profile.CoinsPlayerNumber;
            pick.Buy();
            // A purchase the shop refused would loop for ever.
            if (profile.CoinsPlayerNumber >= coins) break;
        }
        return before - profile.CoinsPlayerNumber;
    }

    public sealed record Summary(List<string> CampaignLines, List<string> StageLines, string LastLine);

    /// <summary>
    /// The figures of a set of campaigns. Tries: the matches a campaign played at a level until it won it; a level
    /// it never won counts with the tries it had plus one. A stage's figures count when at least half the campaigns
    /// reached it; the early win rate is that of levels 1-4, which no stage's common figure includes.
    /// </summary>
    public static Summary Summarise(List<MatchRow>[] rows, int campaigns, int matches)
    {
        var campaignLines = new List<string>();
        var finalLevels = new List<int>();
        foreach (var c in rows)
        {
            var last = c[^1];
            int reached = last.Won ? last.Level + 1 : last.Level;
            finalLevels.Add(reached);
            int spent = c.Sum(r => r.CoinsSpent);
            // The upgrades at the end: those of the last match, plus what a last purchase would have added is not
            // made, since no match follows it.
            campaignLines.Add(string.Create(Inv,
                $"campaign={last.Campaign} level_reached={reached} wins={c.Count(r => r.Won)} defeats={c.Count(r => !r.Won)} timeouts={c.Count(r => r.Result == "timeout")} coins_earned={c.Sum(r => r.CoinsEarned)} coins_spent={spent} capture={last.Capture} spawn={last.Spawn} speed={last.Speed}"));
        }

        // Tries per (campaign, level).
        var tries = new Dictionary<(int Campaign, int Level), (int Tries, bool Passed)>();
        foreach (var c in rows)
            foreach (var r in c)
            {
                var key = (r.Campaign, r.Level);
                var t = tries.GetValueOrDefault(key);
                tries[key] = (t.Tries + 1, t.Passed || r.Won);
            }

        var all = rows.SelectMany(c => c).ToList();
        int maxStage = all.Max(r => (r.Level - 1) / 5);
        var stageLines = new List<string>();
        double worstCommon = double.NaN, worstBoss = double.NaN, worstTries = double.NaN;
        for (int s = 0; s <= maxStage; s++)
        {
            var inStage = all.Where(r => (r.Level - 1) / 5 == s).ToList();
            int reachedBy = inStage.Select(r => r.Campaign).Distinct().Count();
            int passedBy = rows.Count(c => c.Any(r => r.Level == s * 5 + 5 && r.Won));
            var common = inStage.Where(r => !r.Boss).ToList();
            var boss = inStage.Where(r => r.Boss).ToList();
            double commonRate = Rate(common), bossRate = Rate(boss);
            double commonTries = Median(tries.Where(t => (t.Key.Level - 1) / 5 == s && t.Key.Level % 5 != 0).Select(t => TriesOf(t.Value)));
            double bossTries = Median(tries.Where(t => (t.Key.Level - 1) / 5 == s && t.Key.Level % 5 == 0).Select(t => TriesOf(t.Value)));
            stageLines.Add(string.Create(Inv,
                $"stage={s + 1} levels={s * 5 + 1}-{s * 5 + 5} reached_by={reachedBy} passed_by={passedBy} common_matches={common.Count} common_win_rate={F(commonRate)} boss_matches={boss.Count} boss_win_rate={F(bossRate)} common_median_tries={F(commonTries)} boss_median_tries={F(bossTries)}"));
            if (reachedBy * 2 < campaigns) continue;
            if (s > 0 && common.Count > 0) worstCommon = double.IsNaN(worstCommon) ? commonRate : Math.Min(worstCommon, commonRate);
            if (boss.Count > 0) worstBoss = double.IsNaN(worstBoss) ? bossRate : Math.Min(worstBoss, bossRate);
            foreach (var m in new[] { commonTries, bossTries })
                if (!double.IsNaN(m)) worstTries = double.IsNaN(worstTries) ? m : Math.Max(worstTries, m);
        }
        double early = Rate(all.Where(r => r.Level <= 4).ToList());
        string lastLine = string.Create(Inv,
            $"campaigns={campaigns} matches={matches} median_level={F(Median(finalLevels.Select(l => (double)l)))} worst_common_win_rate={F(worstCommon)} worst_boss_win_rate={F(worstBoss)} worst_median_tries={F(worstTries)} early_win_rate={F(early)}");
        return new Summary(campaignLines, stageLines, lastLine);

        static double TriesOf((int Tries, bool Passed) t) => t.Passed ? t.Tries : t.Tries + 1;
        static double Rate(List<MatchRow> r) => r.Count == 0 ? double.NaN : r.Count(x => x.Won) / (double)r.Count;
        static string F(double v) => double.IsNaN(v) ? "none" : v.ToString("0.###", Inv);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
