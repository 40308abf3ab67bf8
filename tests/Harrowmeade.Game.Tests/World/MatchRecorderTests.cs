/*
 * Plays matches in the real game scene and checks the timeline recorded from them. MatchRig seeds
 * a profile and loads the scene, the host steps frames, and the asserts then read the recorder's
 * rows, the texts and graph of the result window, or the statistics file. The recorder and the
 * pools are reached through static instances, so a match has to be loaded before the helpers below
 * can be used. The CSV layout and the time format are checked without a scene, on hand-made
 * values.
 */
using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.World;

/// <summary>The match's timeline, the summary in the result windows, and the statistics file.</summary>
public class MatchRecorderTests
{
    /// <summary>
    /// Looked up again on each use, so a test that loads several matches does not hold on to a
    /// recorder from an earlier one.
    /// </summary>
    private static MatchRecorder Recorder => MatchRecorder.instance!;

    /// <summary>
    /// The same index serves a row's Bases and its Balls, so one faction sits at one position in
    /// both.
    /// </summary>
    private static int Slot(Fractions f) => FactionCounts.Slot(f);

    /// <summary>
    /// Counts from the pools themselves, as a check on the recorder's own figures. Pooled objects
    /// stay listed while inactive, so only active ones count, and big balls live in a second list
    /// that has to be added.
    /// </summary>
    private static int BallsInPlay(Fractions f)
    {
        var pools = ObjectPooler.instance!;
        return pools.pooledObjects.Concat(pools.BigBallPooledObjects)
            .Count(o => o.ActiveInHierarchy && o.GetComponent<Ball>()!.FractionBall == f);
    }

    private static MatchSummary SummaryOf(GameObject window) => window.GetComponentInChildren<MatchSummary>()!;

    [Fact]
    public void A_row_comes_every_second_of_match_time_and_none_while_time_stands_still()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 3, player: 2, red: 2, blue: 2, white: 1);
        // Stopping halfway between two samples keeps the expected rows clear of frame rounding:
        // 5.5 seconds give rows 0 to 5.
        rig.Host.RunGameSeconds(5.5, maxFrames: 400);
        Time.TimeScale = 0;
        // Frames still run at time scale zero, so a recorder that counted frames instead of game
        // time would add rows here.
        rig.Host.RunFrames(120);
        Time.TimeScale = 1;
        // Play reaches 7.5 seconds in total, which adds rows 6 and 7 only.
        rig.Host.RunGameSeconds(2, maxFrames: 200);
        Assert.Equal("running", MatchObserver.Result());
        Assert.Equal([0f, 1, 2, 3, 4, 5, 6, 7], Recorder.Rows.ToArray().Select(r => r.Seconds));
        foreach (var row in Recorder.Rows)
        {
            int bases = 0;
            for (int i = 0; i < MatchRecorder.FactionCount; i++) bases += row.Bases[i];
            // A 3 x 3 world has nine bases, and each must be counted under exactly one faction,
            // White included.
            Assert.Equal(9, bases);
        }
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void The_last_row_holds_the_real_counts_of_a_whole_match()
    {
        // The fixed seed and autoplay let the match play itself to a result without input.
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        // The first level's field and weights.
        rig.LoadMatch(worldSize: 4, player: 11, red: 3, blue: 3, orange: 3, yellow: 3, white: 1, more: p => p.CoinsPlayerNumber = 5);
        Assert.True(rig.RunToResult(60 * 60 * 10));
        rig.Host.Step();
        var last = Recorder.Rows[^1];
        var flow = rig.Flow;
        // Without fighting, the comparisons below would pass on zeros and prove nothing.
        Assert.True(flow.BallsKilledInGame > 0 && flow.CapturedBases > 0, "the scripted match saw no fighting");
        Assert.Equal(flow.BallsKilledInGame, last.Kills);
        Assert.Equal(flow.CapturedBases, last.Captures);
        // The profile starts with 5 coins, so the row holds what the match earned and not the
        // player's total.
        Assert.Equal(SaveInfo.instance!.CoinsPlayerNumber - 5, last.Coins);
        foreach (var f in MatchRecorder.ColumnOrder)
        {
            Assert.Equal(rig.Count(f), last.Bases[Slot(f)]);
            Assert.Equal(BallsInPlay(f), last.Balls[Slot(f)]);
        }
        // A player with no base or no throngle has an army of zero.
        Assert.Equal(rig.World.PlayerBaseCapture?.Throngle?.ListThrongle.Count ?? 0, last.PlayerArmy);
        // The peak may fall between two samples, so it can exceed the largest army found in the
        // rows.
        Assert.True(Recorder.LargestArmy >= Recorder.Rows.ToArray().Max(r => r.PlayerArmy));
        // The counters only grow, row after row.
        var rows = Recorder.Rows.ToArray();
        for (int i = 1; i < rows.Length; i++)
        {
            Assert.True(rows[i].Seconds > rows[i - 1].Seconds);
            Assert.True(rows[i].Kills >= rows[i - 1].Kills && rows[i].Captures >= rows[i - 1].Captures && rows[i].Coins >= rows[i - 1].Coins);
        }
        Assert.Equal(Recorder.MatchSeconds, last.Seconds, 3);
    }

    [Fact]
    public void A_long_match_keeps_every_other_row_within_the_bound_and_still_spans_the_whole_match()
    {
        var rig = new MatchRig();
        // Eight rows at four a second stand for a match that outgrows the timeline.
        rig.Designer = (parts, game) =>
        {
            // The hook runs for the menu scene too, and the recorder is looked up only in the game
            // scene.
            if (!game) return;
            var recorder = parts.Get<MatchRecorder>();
            recorder.SamplePeriod = 0.25f;
            recorder.InitialRows = 2;
            recorder.MaxRows = 8;
        };
        rig.LoadMatch(worldSize: 3, player: 2, red: 2, blue: 2, white: 1);
        rig.Host.RunGameSeconds(10.05, maxFrames: 700);
        Assert.Equal("running", MatchObserver.Result());
        var rows = Recorder.Rows.ToArray();
        // Each time the eight rows run out, every other one goes and the period doubles: 0.25,
        // 0.5, 1, then 2 seconds. At period 1 the rows 0 to 7 thin to 0, 2, 4, 6, and 8 and 10
        // follow.
        Assert.Equal(2, Recorder.Period);
        Assert.Equal([0f, 2, 4, 6, 8, 10], rows.Select(r => r.Seconds));

        // The end still gets its own row, also with the timeline full.
        Recorder.OnQuit();
        // The match stands just past 10 seconds, off the two-second grid, so this row can only
        // come from the quit.
        Assert.Equal((float)Recorder.MatchSeconds, Recorder.Rows[^1].Seconds);
        Assert.True(Recorder.Count <= 8);
    }

    [Theory]
    [InlineData("English", "You took every base in 0:00")]
    [InlineData("Russian", "Все базы ваши за 0:00")]
    public void A_match_won_at_once_is_one_row_at_zero_seconds_and_the_win_window_says_so(string language, string outcome)
    {
        var rig = new MatchRig();
        rig.Device.SystemLanguage = language;
        // The single base goes to the player despite Red's equal weight, so the match is won
        // before a second has passed.
        rig.LoadMatch(worldSize: 1, player: 5, red: 5);
        Assert.True(rig.RunToResult(10));
        rig.Host.Step();
        // The first row and the closing row fall on the same moment and must not appear twice.
        var row = Assert.Single(Recorder.Rows.ToArray());
        Assert.Equal(0f, row.Seconds);
        Assert.Equal(1, row.Bases[Slot(Fractions.Green)]);
        Assert.True(Recorder.IsWin);

        var summary = SummaryOf(rig.Hud.WindowWin!);
        Assert.Equal(outcome, summary.TextOutcome!.Text);
        Assert.Equal("0:00\n0\n0\n0\n0", summary.TextStatsValues!.Text);
        // Captions and values are two separate texts matched line by line, so both need five
        // lines.
        Assert.Equal(5, summary.TextStatsCaptions!.Text.Split('\n').Length);
        // One flat green line, and the top list still moved into the window beside the summary.
        var lines = summary.Graph!.Transform.Children.Select(c => c.GameObject.GetComponent<Image>()!).Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.Single(lines);
        Assert.Equal(Color.FromHex("#13E900"), lines[0].Color);
        Assert.Same(rig.Hud.WindowWin!.Transform, rig.Hud.TopPlayers!.Transform.Parent);
        Assert.Equal("0", GameEntry.Summary().Single(kv => kv.Key == "match_seconds").Value);

        // The colour-vision palette recolours the graph while the window is open.
        BattlePalette.Apply(ColorsFraction.instance!, colourVision: true);
        rig.Host.Step();
        Assert.Equal(Color.FromHex(BattlePalette.ColourVisionHex(Fractions.Green)), lines[0].Color);
        // The palette is changed on a shared instance, so the normal colours are put back.
        BattlePalette.Apply(ColorsFraction.instance!, colourVision: false);
    }

    /// <summary>
    /// A 3 x 3 world with Red and Blue beside the player's one base, or a 2 x 2 world where Red holds the rest: the
    /// player's base falls to Red after two seconds of play.
    /// </summary>
    [Theory]
    [InlineData(3, DefeatKind.LastBaseTaken, "<#E91300>Red</color> took your last base at 0:02", "<#E91300>Красные</color> захватили вашу последнюю базу на 0:02")]
    [InlineData(2, DefeatKind.EveryBaseTaken, "<#E91300>Red</color> took every base at 0:02", "<#E91300>Красные</color> захватили все базы на 0:02")]
    public void The_defeat_window_says_who_took_the_last_base_or_every_base_and_when(int worldSize, DefeatKind kind, string english, string russian)
    {
        foreach (var (language, expected) in new[] { ("English", english), ("Russian", russian) })
        {
            var rig = new MatchRig();
            rig.Device.SystemLanguage = language;
            if (worldSize == 3) rig.LoadMatch(worldSize: 3, player: 0, red: 1, blue: 1);
            else rig.LoadMatch(worldSize: 2, player: 0, red: 1);
            // The player's weight is zero, yet one base is still theirs. The capture below relies
            // on it being the only one.
            Assert.Equal(1, rig.Count(Fractions.Green));
            // Half a second past the mark keeps the shown time at 0:02 even after the extra
            // frames.
            rig.Host.RunGameSeconds(2.5);
            Assert.Equal("running", MatchObserver.Result());

            // The base is handed over directly, without a fight. In the 2 x 2 world Red then holds
            // all four bases, while in the 3 x 3 world others remain, which decides the kind of
            // defeat.
            rig.World.PlayerBaseCapture!.CapturedBase(Fractions.Red);
            rig.Host.RunFrames(2);
            Assert.Equal("defeat", MatchObserver.Result());
            Assert.Equal(kind, Recorder.Defeat.Kind);
            Assert.Equal(Fractions.Red, Recorder.Defeat.Fraction);
            Assert.InRange(Recorder.Defeat.Seconds, 2f, 3f);
            Assert.Equal(expected, SummaryOf(rig.Hud.WindowDefeat!).TextOutcome!.Text);
            // The closing row is taken after the capture, so it shows the player without a base.
            Assert.Equal(0, Recorder.Rows[^1].Bases[Slot(Fractions.Green)]);
        }
    }

    [Fact]
    public void The_csv_has_a_header_and_one_invariant_row_per_sample()
    {
        var a = new MatchSample { Seconds = 0 };
        a.Bases[Slot(Fractions.Red)] = 3;
        a.Bases[Slot(Fractions.White)] = 1;
        var b = new MatchSample { Seconds = 12.5f, PlayerArmy = 40, Captures = 2, Kills = 17, Coins = 3 };
        b.Bases[Slot(Fractions.Green)] = 4;
        b.Balls[Slot(Fractions.Green)] = 41;
        b.Balls[Slot(Fractions.Blue)] = 1234;
        var culture = CultureInfo.CurrentCulture;
        // German number format writes 12.5 as 12,5, and that comma would split the value into two
        // columns.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var text = new StringWriter();
            MatchTimelineCsv.Write(text, new[] { a, b });
            Assert.Equal(
                "seconds,bases_red,bases_green,bases_orange,bases_yellow,bases_blue,bases_white," +
                "balls_red,balls_green,balls_orange,balls_yellow,balls_blue,balls_white,player_army,captures,kills,coins\n" +
                "0,3,0,0,0,0,1,0,0,0,0,0,0,0,0,0,0\n" +
                "12.5,0,4,0,0,0,0,0,41,0,0,1234,0,40,2,17,3\n",
                text.ToString());
        }
        finally
        {
            // Restored even when the assert fails, so later code on this thread does not inherit
            // the German format.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_stats_file_is_written_when_the_match_ends_and_a_bad_path_is_logged()
    {
        var dir = TestFolders.New("stats");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "match.csv");
        // The second path lies in a folder that does not exist, so the write fails. The match must
        // still reach its result, with the failure only logged.
        foreach (var (path, written) in new[] { (file, true), (Path.Combine(dir, "missing", "match.csv"), false) })
        {
            var rig = new MatchRig(options: new RunOptions { StatsFile = path });
            rig.LoadMatch(worldSize: 1, player: 5, red: 5);
            Assert.True(rig.RunToResult(10));
            rig.Host.Step();
            Assert.Equal(written, File.Exists(path));
            // The row reads zero seconds, no red base, one green base, then zeros.
            if (written) Assert.Equal([MatchTimelineCsv.Header(), "0,0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0"], File.ReadAllLines(path));
            else Assert.Contains(rig.Log, l => l.StartsWith("Could not write the match statistics to " + path, StringComparison.Ordinal));
        }
        // Just the finished file is left in the folder, with no partial or temporary one beside
        // it.
        Assert.Equal(["match.csv"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Seconds are cut and not rounded, so 59.9 stays 0:59. Hours appear only when needed: 3727 is
    /// 3600 + 2 x 60 + 7, shown as 1:02:07.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(192, "3:12")]
    [InlineData(3727, "1:02:07")]
    public void Match_times_read_as_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, MatchSummary.FormatTime(seconds));
}
