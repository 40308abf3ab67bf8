/*
 * Passes argument arrays straight to CommandLine.Parse, so no process or window is started.
 * Accepted lines are turned back into text by Describe and compared whole, which catches an option
 * set by mistake as well as one that is missing. Refused lines must give a null result together
 * with a message in the out parameter. Split makes the arrays from the table rows, and a blank
 * value, which Split cannot produce, is passed as an array directly.
 */
using System.Globalization;

namespace Harrowmeade.Desktop.Tests;

/// <summary>What the executable makes of its arguments, before any run starts.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time. Both bounds are
    /// inclusive: 480x270 and 16384x16384 are accepted below, while 479, 269 and 16385 are refused.
    /// </summary>
    private const string WindowMessage = "--window needs a size WxH from 480x270 to 16384x16384, e.g. 800x600";

    /// <summary>
    /// Expected text follows the order in which Describe adds options, not the order typed:
    /// "--headless --seed 3 --play" would read "headless play seed=3". A repeated option keeps its
    /// last value, so "--seed 1 --seed 2" gives "seed=2".
    /// </summary>
    [Theory]
    // arguments (split on spaces) -> every option that differs from a bare start
    [InlineData("", "")]
    [InlineData("--headless --play --autoplay --fps", "headless play autoplay fps")]
    [InlineData("--help", "help")]
    [InlineData("-h", "help")]
    [InlineData("--seed 42", "seed=42")]
    [InlineData("--seed -7", "seed=-7")]
    [InlineData("--scene 0", "")]
    [InlineData("--scene 1", "scene=1")]
    [InlineData("--seconds 0", "seconds=0")]
    [InlineData("--seconds 12.5", "seconds=12.5")]
    [InlineData("--seconds 1e3", "seconds=1000")]
    [InlineData("--seconds 10000000", "seconds=10000000")]
    [InlineData("--data-dir /tmp/hm --screenshot shot.png", "data-dir=/tmp/hm screenshot=shot.png")]
    [InlineData("--seed 1 --seed 2", "seed=2")]
    [InlineData("--headless --seed 3 --play --seconds 60 --autoplay", "headless play autoplay seed=3 seconds=60")]
    [InlineData("--headless --replay match.hmreplay", "headless replay=match.hmreplay")]
    [InlineData("--version", "version")]
    [InlineData("--window 800x600", "window=800x600")]
    [InlineData("--window 1920X1080", "window=1920x1080")]
    [InlineData("--window 480x270", "window=480x270")]
    [InlineData("--window 16384x16384", "window=16384x16384")]
    [InlineData("--fullscreen", "fullscreen")]
    [InlineData("--write-icons out/icons", "write-icons=out/icons")]
    [InlineData("--window 1024x768 --fullscreen", "fullscreen window=1024x768")]
    public void A_good_command_line_sets_exactly_its_options(string line, string expected)
    {
        var options = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// One bad option refuses the whole line, even after a good one, as "--play --seed" shows. The
    /// message is compared in full, so a change of wording in the parser must be made here too.
    /// </summary>
    [Theory]
    // arguments -> the message printed above the usage
    [InlineData("--bogus", "unknown option: --bogus")]
    [InlineData("play", "unknown option: play")]
    [InlineData("--seed", "--seed needs an integer")]
    [InlineData("--seed x", "--seed needs an integer")]
    [InlineData("--seed 1.5", "--seed needs an integer")]
    [InlineData("--seed 99999999999", "--seed needs an integer")]
    [InlineData("--scene", "--scene needs 0 or 1")]
    [InlineData("--scene 2", "--scene needs 0 or 1")]
    [InlineData("--scene -1", "--scene needs 0 or 1")]
    [InlineData("--seconds", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--seconds 10000001", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--seconds Infinity", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--seconds 1,5", "--seconds needs a number of seconds from 0 to 10000000")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--write-icons", "--write-icons needs a folder")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--replay", "--replay needs a file name")]
    [InlineData("--play --seed", "--seed needs an integer")]
    [InlineData("--window", WindowMessage)]
    [InlineData("--window 800", WindowMessage)]
    [InlineData("--window x600", WindowMessage)]
    [InlineData("--window 800x", WindowMessage)]
    [InlineData("--window 800x600x2", WindowMessage)]
    [InlineData("--window -800x600", WindowMessage)]
    [InlineData("--window 479x600", WindowMessage)]
    [InlineData("--window 800x269", WindowMessage)]
    [InlineData("--window 16385x600", WindowMessage)]
    [InlineData("--window 99999999999x600", WindowMessage)]
    [InlineData("--window 800*600", WindowMessage)]
    public void A_bad_command_line_is_refused_with_what_was_wrong(string line, string message)
    {
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--replay")]
    [InlineData("--write-icons")]
    public void A_blank_folder_or_file_name_is_refused(string option)
    {
        // The value is two spaces, so it is present but blank. Only the start of the message is
        // checked, because the ending differs between folders and file names.
        Assert.Null(CommandLine.Parse([option, "  "], out var error));
        Assert.StartsWith(option + " needs", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Numbers_read_the_same_under_a_culture_with_a_decimal_comma()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the point for grouping, so a parse that followed
        // the current culture could read "2.5" as 25.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var options = CommandLine.Parse(["--seconds", "2.5"], out _);
            Assert.Equal(2.5, options?.Seconds);
        }
        finally
        {
            // Restored even when the assertion throws, so that the German culture does not leak
            // into later tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all, the bare start, instead of one
    /// empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Lists the options that differ from a bare start. A new option needs a line here, or the
    /// exact comparison cannot notice it being set.
    /// </summary>
    private static string Describe(CommandLine c)
    {
        var inv = CultureInfo.InvariantCulture;
        var set = new List<string>();
        if (c.Headless) set.Add("headless");
        if (c.Play) set.Add("play");
        if (c.Autoplay) set.Add("autoplay");
        if (c.ShowFps) set.Add("fps");
        if (c.Help) set.Add("help");
        if (c.Version) set.Add("version");
        if (c.FullScreen) set.Add("fullscreen");
        // The pattern matches only when a size is present. The separator is written as a small x,
        // so "1920X1080" comes back as "1920x1080".
        if (c.Window is var (w, h)) set.Add("window=" + w.ToString(inv) + "x" + h.ToString(inv));
        if (c.Seed is int seed) set.Add("seed=" + seed.ToString(inv));
        // Scene has 0 as its default, so "--scene 0" adds nothing; Seconds can be null, so
        // "--seconds 0" still shows as "seconds=0".
        if (c.Scene != 0) set.Add("scene=" + c.Scene.ToString(inv));
        if (c.Seconds is double s) set.Add("seconds=" + s.ToString(inv));
        if (c.DataDir is not null) set.Add("data-dir=" + c.DataDir);
        if (c.Screenshot is not null) set.Add("screenshot=" + c.Screenshot);
        if (c.Replay is not null) set.Add("replay=" + c.Replay);
        if (c.WriteIcons is not null) set.Add("write-icons=" + c.WriteIcons);
        return string.Join(' ', set);
    }
}
