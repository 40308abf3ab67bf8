/*
 * Starts the built game as a separate process with no display and checks its exit code, its
 * printed text and the log it leaves in the data folder. The summary line is a row of key=value
 * fields, which Pairs turns into a dictionary for the tests to look up. Each headless run gets its
 * own folder from FreshFolder, so a test starts from a new profile.
 */
using System.Text.RegularExpressions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The built game's headless run from the command line, as a script or a reader of the README runs it.</summary>
public sealed class HeadlessRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private static string FreshFolder() =>
        TestFolders.New("headless-tests");

    /// <summary>
    /// Splits at the first '=' only, so a value may contain further ones. A field without '=' or a
    /// repeated key throws, so stray text beside the summary fails the test.
    /// </summary>
    private static Dictionary<string, string> Pairs(string line) =>
        line.Trim().Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    [Theory]
    [InlineData("--scene", "1")]
    [InlineData("--play")]
    public void A_new_profile_starts_its_first_level_from_the_command_line(params string[] start)
    {
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout,
            [.. start, "--headless", "--seed", "3", "--seconds", "2", "--data-dir", FreshFolder()]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var summary = Pairs(r.Output);
        // Comparing one tuple shows all five values together when any of them differs.
        Assert.Equal(("1", "1", "4", "16", "running"), (summary["scene"], summary["level"], summary["world_size"], summary["bases"], summary["result"]));
    }

    [Fact]
    public void Version_option_summary_line_and_log_name_the_same_version()
    {
        var printed = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--version");
        Assert.True(printed.ExitCode == 0, $"exit code {printed.ExitCode}: {printed.Errors}");
        // Without the multiline option the anchors span the whole output, so an extra printed line
        // fails the match; a suffix straight after the three numbers is accepted.
        var m = Regex.Match(printed.Output, @"^Harrowmeade (\d+\.\d+\.\d+\S*)\s*$");
        Assert.True(m.Success, "--version printed: " + printed.Output);
        string version = m.Groups[1].Value;

        var data = FreshFolder();
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--headless", "--seconds", "1", "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.Equal(version, Pairs(r.Output)["version"]);
        Assert.Equal("Harrowmeade " + version, File.ReadLines(Path.Combine(data, "Player.log")).First());
    }

    [Fact]
    public void The_readmes_sample_summary_is_what_its_command_prints()
    {
        var readme = File.ReadAllText(Path.Combine(BuiltPrograms.RepositoryRoot, "README.md"));
        // The sample summary must stand directly below its command line, or nothing matches.
        var m = Regex.Match(readme, @"^\$ dotnet run --project src/Harrowmeade -c Release -- (?<args>[^\n]*)\n(?<line>scene=[^\n]*)$", RegexOptions.Multiline);
        Assert.True(m.Success, "the README shows no sample headless run");
        // The shell's fresh temporary folder becomes one of ours.
        var args = m.Groups["args"].Value.Replace("\"$(mktemp -d)\"", FreshFolder()).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var printed = Pairs(r.Output);
        var shown = Pairs(m.Groups["line"].Value);
        // The run is seeded and steps a fixed frame: everything but the wall-clock time repeats.
        printed.Remove("wall_ms");
        shown.Remove("wall_ms");
        // SequenceEqual compares the fields in order, so a moved field fails just as a changed
        // value does.
        Assert.True(shown.SequenceEqual(printed), "update the README's sample line; the build prints:\n" + r.Output.Trim());
    }
}
