/*
 * Runs the built game headless with autoplay and a fixed seed, then checks the timeline file it
 * leaves against the summary printed at the end of standard output. The summary's key=value pairs
 * supply the expected values, and the last CSV row, read through the header, must repeat them. The
 * number of rows is then derived from the match length. A separate theory feeds the command line
 * parser directly, without starting the game.
 */
using System.Globalization;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The --stats option: the built game writes a match's timeline that agrees with its own summary line.</summary>
public sealed class MatchStatsRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void A_headless_autoplay_match_leaves_a_timeline_whose_last_row_is_the_summary_line()
    {
        var dir = TestFolders.New("desktop-tests");
        var csv = Path.Combine(dir, "match.csv");
        Directory.CreateDirectory(dir);
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout,
            "--headless", "--play", "--autoplay", "--seed", "1", "--seconds", "1200", "--data-dir", dir, "--stats", csv);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        // Takes the last output line and makes each space-separated key=value token a dictionary
        // entry. A token without "=" or a repeated key throws, so a malformed summary fails the
        // test here.
        var summary = r.Output.Trim().Split('\n')[^1].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // A match still running when the 1200 seconds are up has no final state to compare, so it
        // fails first.
        Assert.NotEqual("running", summary["result"]);

        var lines = File.ReadAllLines(csv);
        var header = lines[0].Split(',');
        Assert.Equal("seconds", header[0]);
        var last = lines[^1].Split(',');
        Assert.Equal(header.Length, last.Length);
        // Looks the column up by name, so column order is free apart from "seconds" coming first.
        // An absent name gives index -1 and the array access throws.
        string Column(string name) => last[Array.IndexOf(header, name)];
        Assert.Equal(summary["match_seconds"], Column("seconds"));
        Assert.Equal(summary["kills"], Column("kills"));
        Assert.Equal(summary["captures"], Column("captures"));
        if (summary["winner"] != "none")
            Assert.Equal(summary["bases"], Column("bases_" + summary["winner"].ToLowerInvariant()));

        // One row per whole second of the match, then the end.
        double seconds = double.Parse(summary["match_seconds"], CultureInfo.InvariantCulture);
        // Whole seconds count from 0, hence the + 1, and a fractional end adds its own row: 12.5
        // seconds gives 12 + 1 + 1 = 14 rows, exactly 12 gives 13. The header is subtracted from
        // the line count.
        Assert.Equal((int)Math.Floor(seconds) + 1 + (seconds % 1 == 0 ? 0 : 1), lines.Length - 1);
        Assert.Equal("1", lines[2].Split(',')[0]);
    }

    [Theory]
    [InlineData(new[] { "--stats", "out.csv" }, "out.csv", null)]
    [InlineData(new[] { "--stats" }, null, "--stats needs a file name")]
    [InlineData(new[] { "--stats", " " }, null, "--stats needs a file name")]
    public void The_stats_option_needs_a_file_name(string[] args, string? file, string? error)
    {
        var options = CommandLine.Parse(args, out var message);
        Assert.Equal(error, message);
        // A refused command line is expected to yield no file, which a null options object also
        // satisfies through the null-conditional access.
        Assert.Equal(file, options?.Stats);
    }
}
