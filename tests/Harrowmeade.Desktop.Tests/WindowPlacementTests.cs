/*
 * Checks two halves of remembering a window. WindowFit.Choose turns a saved placement, an optional
 * size from the command line and the list of screens into a size and a corner, where a null corner
 * means no position is kept. DisplaySettings reads and writes that placement as key=value lines in
 * a settings file, and must cope with spoilt values, a missing folder and lines that belong to
 * other settings.
 */
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;
using Harrowmeade.Testing;

namespace Harrowmeade.Desktop.Tests;

/// <summary>Where the window opens, from the remembered placement, the command line and the connected screens.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Wide = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts where Wide ends, so a window at x 2000 that is 1000 wide ends at 3000, inside this
    /// screen's right edge at 3200.
    /// </summary>
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);
    private static readonly ScreenArea Small = new(0, 0, 1024, 600);

    /// <summary>
    /// Columns are the case name, saved placement, size asked for, screens, then the expected size
    /// and corner. A corner survives only if the whole window fits on one screen: from x 1500, a
    /// width of 1000 crosses 1920 and loses it. A remembered or default size too big for the screen
    /// is cut on each side separately to nine tenths, so 1024 by 600 gives 921 by 540. A size asked
    /// for is kept even when it is too big.
    /// </summary>
    public static TheoryData<string, WindowPlacement, (int, int)?, ScreenArea[], (int, int), (int, int)?> Cases => new()
    {
        { "nothing remembered", new(null, null, false), null, [Wide], (1280, 720), null },
        { "remembered, on its screen", new((1000, 700), (100, 50), false), null, [Wide], (1000, 700), (100, 50) },
        { "on the second screen", new((1000, 700), (2000, 100), false), null, [Wide, Right], (1000, 700), (2000, 100) },
        { "the second screen is gone", new((1000, 700), (2000, 100), false), null, [Wide], (1000, 700), null },
        { "across two screens", new((1000, 700), (1500, 100), false), null, [Wide, Right], (1000, 700), null },
        { "partly off the screen", new((1000, 700), (1000, 500), false), null, [Wide], (1000, 700), null },
        { "above the screen", new((1000, 700), (100, -20), false), null, [Wide], (1000, 700), null },
        { "too big for any screen now", new((1800, 1000), (0, 0), false), null, [Small], (921, 540), (0, 0) },
        { "the default on a small screen", new(null, null, false), null, [Small], (921, 540), null },
        { "asked for on the command line", new((1000, 700), (100, 50), false), (800, 600), [Wide], (800, 600), (100, 50) },
        { "asked for, bigger than the screen", new(null, (0, 0), false), (1600, 900), [Small], (1600, 900), null },
        { "no screen reported", new((1000, 700), (100, 50), false), null, [], (1000, 700), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_comes_back_where_it_was_only_where_it_still_fits_a_screen(string _, WindowPlacement saved, (int, int)? asked,
        ScreenArea[] screens, (int, int) size, (int, int)? corner)
    {
        var chosen = WindowFit.Choose(saved, asked, screens);
        Assert.Equal((size, corner), (chosen.Size, chosen.Position));
    }

    /// <summary>
    /// Width and height stand or fall together, as do the two corner values, while each pair and
    /// the full-screen flag are judged apart: a height of "wide" loses the size but keeps the
    /// corner 10,40. Numbers must be whole and plainly written, so 1000.5 and 1e3 are refused, and
    /// so are sizes or corners out of range. A negative corner is valid.
    /// </summary>
    [Theory]
    // what the file says -> the size, corner and mode read back (null: spoilt, so the default)
    [InlineData("WindowWidth=1000\nWindowHeight=700\nWindowX=-1600\nWindowY=40\nFullScreen=1\n", "1000x700", "-1600,40", true)]
    [InlineData("WindowWidth=1000\nWindowHeight=wide\nWindowX=10\nWindowY=40\n", null, "10,40", false)]
    [InlineData("WindowWidth=100\nWindowHeight=100\n", null, null, false)]
    [InlineData("WindowWidth=99999\nWindowHeight=700\n", null, null, false)]
    [InlineData("WindowWidth=1000.5\nWindowHeight=700\nWindowX=1e3\nWindowY=0\n", null, null, false)]
    [InlineData("WindowX=70000\nWindowY=0\nFullScreen=yes\n", null, null, false)]
    [InlineData("\0\u00ff\u0001garbage\n=\n==\nWindowWidth\n", null, null, false)]
    [InlineData("", null, null, false)]
    public void A_spoilt_window_setting_reads_as_its_default_and_the_rest_still_counts(string content, string? size, string? corner, bool fullScreen)
    {
        var folder = TestFolders.New("window-settings");
        Directory.CreateDirectory(folder);
        File.WriteAllText(DisplaySettings.PathOf(folder), content);
        var read = DisplaySettings.ReadWindow(folder);
        // The pattern matches only when there is a value, so a missing size becomes null here and
        // can be compared with the null in the row.
        Assert.Equal(size, read.Size is var (w, h) ? $"{w}x{h}" : null);
        Assert.Equal(corner, read.Position is var (x, y) ? $"{x},{y}" : null);
        Assert.Equal(fullScreen, read.FullScreen);
    }

    [Fact]
    public void A_written_placement_reads_back_and_keeps_the_other_settings_of_the_file()
    {
        var folder = TestFolders.New("window-settings");
        Directory.CreateDirectory(folder);
        File.WriteAllText(DisplaySettings.PathOf(folder), "ColourVision=1\nMusicVolume=40\n");
        // The file already holds two unrelated settings, so a writer that replaced the whole file
        // would lose them. The negative x and the full-screen flag must survive the round trip
        // along with the size.
        DisplaySettings.WriteWindow(folder, new WindowPlacement((900, 640), (-100, 20), true));
        Assert.Equal(new WindowPlacement((900, 640), (-100, 20), true), DisplaySettings.ReadWindow(folder));
        // Compares whole lines, so a changed value such as MusicVolume=400 would not pass; the
        // order of the lines is left open.
        var lines = File.ReadAllLines(DisplaySettings.PathOf(folder));
        Assert.Contains("ColourVision=1", lines);
        Assert.Contains("MusicVolume=40", lines);
    }

    [Fact]
    public void No_settings_folder_at_all_reads_as_defaults()
    {
        DebugLog.EchoToConsole = false;
        // No folder is created and nothing is written first, so the reader has to answer with no
        // size, no corner and windowed mode instead of throwing.
        Assert.Equal(new WindowPlacement(null, null, false), DisplaySettings.ReadWindow(TestFolders.New("never-made")));
    }
}
