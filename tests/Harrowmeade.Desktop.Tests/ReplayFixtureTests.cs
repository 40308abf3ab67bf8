/*
 * Plays recorded matches back through the built game without a display and compares the final
 * summary with the values known from the live match. For kept fixtures those values come from the
 * replay file's own header; for the window test they come from the summary the live run printed.
 * PlayBack runs the game, Pairs reads its summary and SameMatch does the shared comparison. Two
 * further tests hand the game unusable files and expect a refusal with exit code 1. The tests that
 * need a window skip themselves when there is no display.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// Recorded matches kept beside these tests (see Replays/record-again) and a window match steered with plain xdotool
/// input, played back by the built game headless: each must say replay=match, with the live match's result,
/// kills, captures and match time.
/// </summary>
public sealed class ReplayFixtureTests(VirtualDisplay display, ITestOutputHelper log) : IClassFixture<VirtualDisplay>
{
    private static string Fixture(string name) => Path.Combine(BuiltPrograms.RepositoryRoot, "tests", "Harrowmeade.Desktop.Tests", "Replays", name);

    /// <summary>
    /// Skips words without '=' and keeps the first value of a repeated key, so "a=1 b a=2" gives
    /// only a with 1.
    /// </summary>
    private static Dictionary<string, string> Pairs(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
            .GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);

    /// <summary>The values the recording kept at its end, from the file's text header.</summary>
    private static Dictionary<string, string> Header(string path) =>
        File.ReadLines(path).TakeWhile(l => !l.StartsWith("profile.", StringComparison.Ordinal)).Select(l => l.Split('=', 2))
            .Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);

    /// <summary>
    /// Logs both output streams before anything is checked and leaves the exit code to the caller,
    /// since one test expects a failure.
    /// </summary>
    private BuiltPrograms.Result PlayBack(string path)
    {
        var data = TestFolders.New("replay-playback");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, null, TimeSpan.FromMinutes(3), "--headless", "--replay", path, "--data-dir", data);
        log.WriteLine(r.Output + r.Errors);
        return r;
    }

    /// <summary>
    /// The match time is compared as a number to three decimals, so 12.5 equals 12.500; the other
    /// values must be the same text. A missing key throws.
    /// </summary>
    private static void SameMatch(Dictionary<string, string> live, Dictionary<string, string> played)
    {
        foreach (var key in new[] { "result", "kills", "captures" }) Assert.Equal(live[key], played[key]);
        Assert.Equal(double.Parse(live["match_seconds"], CultureInfo.InvariantCulture), double.Parse(played["match_seconds"], CultureInfo.InvariantCulture), 3);
    }

    [Theory]
    [InlineData("autoplay-win.hmreplay", "win")]
    [InlineData("defeat.hmreplay", "defeat")]
    [InlineData("window-steering.hmreplay", "running")]
    public void A_kept_replay_plays_back_headless_to_a_match(string name, string result)
    {
        var path = Fixture(name);
        var r = PlayBack(path);
        Assert.Equal(0, r.ExitCode);
        // The summary is the last line printed. Trimming comes first, as a final newline would
        // otherwise leave an empty last element.
        var played = Pairs(r.Output.Trim().Split('\n')[^1]);
        Assert.Equal("match", played["replay"]);
        Assert.Equal(result, played["result"]);
        SameMatch(Header(path), played);
    }

    [Fact]
    public void A_file_that_is_no_replay_is_one_line_and_exit_code_1()
    {
        var folder = TestFolders.New("replay-bad");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "cut.hmreplay");
        // Keeps the first 600 bytes in a new file, leaving the fixture untouched. The fixture must
        // be longer than that for the copy to be cut short.
        File.WriteAllBytes(path, File.ReadAllBytes(Fixture("autoplay-win.hmreplay"))[..600]);
        var r = PlayBack(path);
        Assert.Equal(1, r.ExitCode);
        // Standard error also carries the log's lines (the first names the version); the replay's is one of them.
        var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Assert.Single fails on no match and on several, so another error line containing
        // "replay" would break this too.
        Assert.Equal("Cannot play the replay: the replay file is cut short", Assert.Single(lines, l => l.Contains("replay", StringComparison.Ordinal)));
        Assert.Equal("", r.Output.Trim());
    }

    [SkippableFact]
    public void The_window_refuses_a_bad_replay_with_the_same_line_before_it_opens()
    {
        Skip.If(display.Display is null, display.Problem);
        var folder = TestFolders.New("replay-bad-window");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "foreign.hmreplay");
        File.WriteAllText(path, "scene=1 game_seconds=3\n");
        // No --headless here, so the refusal is checked on the windowed start, which is why the
        // test needs a display.
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display.Display, TimeSpan.FromMinutes(2), "--replay", path, "--data-dir", TestFolders.New("replay-bad-window-data"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Cannot play the replay: this is not a Harrowmeade replay", r.Errors, StringComparison.Ordinal);
    }

    /// <summary>The window's own recording of a match steered with xdotool: a drag, the wheel, +, a pause, a minimap order.</summary>
    [SkippableFact]
    public void A_window_match_steered_with_plain_clicks_plays_back_headless_to_the_same_summary()
    {
        Skip.If(display.Display is null, display.Problem);
        var screen = display.Display!;
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the session needs it.");
        var data = TestFolders.New("replay-window");
        Directory.CreateDirectory(data);
        var output = new System.Text.StringBuilder();
        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, output, "--play", "--seed", "5", "--seconds", "30", "--data-dir", data);
        try
        {
            // With --sync, xdotool blocks until a visible window of that name exists; the 60
            // seconds bound that wait.
            var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
            Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
            Thread.Sleep(3000);
            // Each row is one xdotool call. The button pressed in the first row stays down until
            // the third, which makes the drag; button 5 is the wheel turned down. The two Escape
            // presses open and close a single pause.
            string[][] session =
            [
                ["mousemove", "900", "250", "mousedown", "1"],
                ["mousemove", "860", "270"],
                ["mousemove", "800", "290", "mouseup", "1"],
                ["mousemove", "640", "360", "click", "5", "click", "5"],
                ["key", "plus"],
                ["key", "Escape"],
                ["key", "Escape"],
                // The minimap sits in the bottom-right corner of the 1280 x 720 window.
                ["mousemove", "1230", "560", "click", "1"],
            ];
            foreach (var step in session)
            {
                var r = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), step);
                Assert.True(r.ExitCode == 0, string.Join(' ', step) + ": " + r.Errors);
                // Spaces the steps out so that the game has time to handle one before the next
                // arrives.
                Thread.Sleep(700);
            }
            Assert.True(game.WaitForExit(120_000), "the window run did not end after its 30 game seconds");
        }
        finally
        {
            // Runs after a failed assertion as well, so the game does not outlive the test.
            BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30));
        }
        // The overload without a timeout also waits for redirected output to be read to its end,
        // which the timed one does not promise; the summary is read from that output next.
        game.WaitForExit();
        log.WriteLine(output.ToString());
        var summary = output.ToString().Split('\n').Last(l => l.StartsWith("scene=", StringComparison.Ordinal));
        var live = Pairs(summary);
        // Shows that the key presses reached the game. Without this, a match that received no
        // input could still replay correctly and pass.
        Assert.Equal("1", live["pauses"]);
        Assert.Equal("2", live["speed"]);
        // Single throws unless the run left exactly one recording.
        var replay = Directory.GetFiles(Path.Combine(data, "Replays"), "*.hmreplay").Single();
        var played = PlayBack(replay);
        var pairs = Pairs(played.Output.Trim().Split('\n')[^1]);
        Assert.Equal("match", pairs["replay"]);
        SameMatch(live, pairs);
        // Target and zoom are compared here on top of SameMatch, because the steering in this test
        // includes the drag and the wheel.
        Assert.Equal(live["target"], pairs["target"]);
        Assert.Equal(live["zoom"], pairs["zoom"]);
    }
}
