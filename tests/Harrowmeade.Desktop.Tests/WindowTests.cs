using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The built game and renderer in a real window on a virtual display, judged by their screenshots.</summary>
// Every test here drives a real window for seconds: the quick loop leaves them to the full run.
[Trait("Category", "Slow")]
public sealed class WindowTests(VirtualDisplay display, ITestOutputHelper log) : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private string NeedDisplay()
    {
        Skip.If(display.Display is null, display.Problem);
        return display.Display!;
    }

    private static string TempFile(string name) =>
        Path.Combine(TestFolders.New("desktop-tests"), name);

    [SkippableFact]
    public void The_game_runs_five_seconds_and_leaves_a_picture_that_is_not_blank()
    {
        var shot = TempFile("game.png");
        var data = Path.GetDirectoryName(shot)!;
        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, "--seconds", "5", "--screenshot", shot, "--data-dir", data);
        log.WriteLine(r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        int colors = png.DistinctColors();
        Assert.True(colors > 200, $"the picture is blank or nearly uniform ({colors} colours)");
    }

    [SkippableFact]
    public void The_window_option_opens_a_window_of_that_size()
    {
        var shot = TempFile("window.png");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, "--window", "800x600", "--seconds", "1", "--screenshot", shot,
            "--data-dir", Path.GetDirectoryName(shot)!);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var png = PngImage.Load(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
    }

    /// <summary>
    /// The player resizes and moves the window and quits; the next start opens it at that size and place. The window
    /// carries the game's icon at every size from 16 to 256 pixels.
    /// </summary>
    [SkippableFact]
    public void A_resized_and_moved_window_comes_back_the_same_after_a_restart_with_the_icon_set()
    {
        var screen = NeedDisplay();
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the window test needs it.");
        var data = Path.GetDirectoryName(TempFile("x"))!;
        var settings = Path.Combine(data, "Settings.ini");
        using (var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, "--data-dir", data))
        {
            try
            {
                var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
                Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
                var id = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
                if (VirtualDisplay.FindOnPath("xprop") is string xprop)
                {
                    var icon = BuiltPrograms.Tool(xprop, screen, TimeSpan.FromSeconds(20), "-len", "1000000", "-id", id, "_NET_WM_ICON");
                    foreach (var size in new[] { 16, 32, 48, 256 }) Assert.Contains($"Icon ({size} x {size})", icon.Output);
                }
                // The player resizes a window that shows the game, not one still starting.
                var log = Path.Combine(data, "Player.log");
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (!LogSays(log, DesktopRun.FirstFrameLine) && DateTime.UtcNow < deadline) Thread.Sleep(50);
                Assert.True(LogSays(log, DesktopRun.FirstFrameLine), "the game never showed its first frame");
                Assert.Equal(0, BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), "windowsize", "--sync", id, "900", "640").ExitCode);
                Assert.Equal(0, BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), "windowmove", "--sync", id, "100", "50").ExitCode);
            }
            finally
            {
                Assert.True(BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30)), "the game did not end on SIGTERM");
            }
        }
        var kept = File.ReadAllLines(settings);
        Assert.Contains("WindowWidth=900", kept);
        Assert.Contains("WindowHeight=640", kept);
        Assert.Contains("WindowX=100", kept);
        Assert.Contains("WindowY=50", kept);

        var shot = Path.Combine(data, "again.png");
        var again = BuiltPrograms.Run(BuiltPrograms.Game, screen, Timeout, "--seconds", "1", "--screenshot", shot, "--data-dir", data);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}: {again.Errors}");
        var png = PngImage.Load(shot);
        Assert.Equal((900, 640), (png.Width, png.Height));
        // Left where it opened: a window centred instead would have stored the centre's corner on quitting.
        var after = File.ReadAllLines(settings);
        Assert.Contains("WindowX=100", after);
        Assert.Contains("WindowY=50", after);
    }

    private static bool LogSays(string log, string start)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            while (reader.ReadLine() is string line) if (line.StartsWith(start, StringComparison.Ordinal)) return true;
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [SkippableFact]
    public void Raylib_s_own_warnings_go_to_standard_error_and_the_summary_stays_the_only_output_line()
    {
        var data = TestFolders.New("desktop-tests");
        Directory.CreateDirectory(data);
        // A sound card that does not exist: raylib warns that it cannot open the playback device.
        var alsa = Path.Combine(data, "no-card.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa },
            "--seconds", "1", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.Contains("raylib: AUDIO", r.Errors);
        Assert.StartsWith("scene=", Assert.Single(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [SkippableFact]
    public void Spheres_appear_where_their_cameras_say_they_are()
    {
        var shot = TempFile("probe.png");
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, NeedDisplay(), Timeout, "render", "--probe", shot);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var expected = new Dictionary<string, (double X, double Y)>();
        foreach (Match m in Regex.Matches(r.Output, @"probe (\w+) x=([\d.]+) y=([\d.]+)"))
            expected[m.Groups[1].Value] = (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.Equal(2, expected.Count);

        var png = PngImage.Load(shot);
        // The white one is drawn by the full-screen camera, the green one by the framed mini camera in its corner.
        var white = png.Centroid(c => c.R > 200 && c.G > 200 && c.B > 200, 0, 0, (int)(0.7 * png.Width) - 4, png.Height);
        var green = png.Centroid(c => c.G > 180 && c.R < 80 && c.B < 80);
        Assert.NotNull(white);
        Assert.NotNull(green);
        log.WriteLine($"white at {white} expected {expected["white"]}; green at {green} expected {expected["green"]}");
        Assert.InRange(white.Value.X - expected["white"].X, -2.5, 2.5);
        Assert.InRange(white.Value.Y - expected["white"].Y, -2.5, 2.5);
        Assert.InRange(green.Value.X - expected["green"].X, -2.5, 2.5);
        Assert.InRange(green.Value.Y - expected["green"].Y, -2.5, 2.5);
    }

    [SkippableFact]
    public void Sprites_show_past_one_draw_call_worth_across_textures_and_when_their_middle_is_out_of_view()
    {
        var shot = TempFile("sprites.png");
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, NeedDisplay(), Timeout, "render", "--sprite-check", shot);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var png = PngImage.Load(shot);
        var looks = new Dictionary<string, Func<(byte R, byte G, byte B), bool>>
        {
            ["red"] = c => c.R > 200 && c.G < 60 && c.B < 60,
            ["green"] = c => c.G > 200 && c.R < 60 && c.B < 60,
            ["blue"] = c => c.B > 200 && c.R < 60,
        };
        var seen = Regex.Matches(r.Output, @"sprite (\w+) x=([\d.]+) y=([\d.]+)");
        Assert.Equal(looks.Count, seen.Count);
        foreach (Match m in seen)
        {
            var c = png[(int)double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), (int)double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)];
            Assert.True(looks[m.Groups[1].Value]((c.R, c.G, c.B)), $"{m.Groups[1].Value} sprite: the picture shows {c} there");
        }
    }

    [SkippableFact]
    public void The_minimap_keeps_its_still_field_until_a_recolour_zoom_or_viewport_change_and_draws_what_moves_over_it()
    {
        var dir = Path.GetDirectoryName(TempFile("x"))!;
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, NeedDisplay(), Timeout, "render", "--field-check", dir);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        log.WriteLine(r.Output);
        var counts = Regex.Match(r.Output, @"field idle=(\d+) recolour=(\d+) zoom=(\d+) viewport=(\d+) pulse=(\d+)");
        Assert.True(counts.Success, r.Output);
        Assert.Equal("0", counts.Groups[1].Value);
        for (int g = 2; g <= 4; g++) Assert.Equal("1", counts.Groups[g].Value);
        // A mesh that keeps moving now and then leaves the picture and stays with what moves, instead of making
        // the picture be drawn again as it leaves and rejoins at every move (sixteen times here).
        Assert.InRange(int.Parse(counts.Groups[5].Value, CultureInfo.InvariantCulture), 1, 3);

        foreach (Match m in Regex.Matches(r.Output, @"where (\w+) floor_x=([\d.]+) floor_y=([\d.]+) box_x=([\d.]+) box_y=([\d.]+)"))
        {
            double At(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            var png = PngImage.Load(Path.Combine(dir, m.Groups[1].Value + ".png"));
            // The floor was recoloured blue after it went into the picture; the picture must show the new colour.
            var floor = png[(int)At(2), (int)At(3) + 20];
            Assert.True(floor.B > 150 && floor.R < 80, $"{m.Groups[1].Value}: floor centre is {floor}");
            var box = png.Centroid(c => c.R > 200 && c.G > 200 && c.B > 200, (int)At(4) - 30, (int)At(5) - 30, (int)At(4) + 30, (int)At(5) + 30);
            Assert.NotNull(box);
            Assert.InRange(box.Value.X - At(4), -2.5, 2.5);
            Assert.InRange(box.Value.Y - At(5), -2.5, 2.5);
        }
        Assert.Equal(3, Regex.Count(r.Output, "where "));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_the_quit_save_still_runs()
    {
        var data = Path.GetDirectoryName(TempFile("data/x"))!;
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        var blocker = Path.Combine(Path.GetDirectoryName(data)!, "a-file");
        File.WriteAllText(blocker, "");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, "--seconds", "1", "--screenshot", Path.Combine(blocker, "sub", "shot.png"), "--data-dir", data);

        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Errors.Split('\n'), l => l.StartsWith("Could not write the screenshot", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", r.Errors);
        Assert.Contains("[SaveGame] --> Save game data: " + Path.Combine(data, "Profile.bin"), r.Errors);
    }

    [SkippableFact]
    public void A_screenshot_raylib_cannot_encode_says_why()
    {
        var data = Path.GetDirectoryName(TempFile("data/x"))!;
        var shot = TempFile("shot.xyz");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, "--seconds", "1", "--screenshot", shot, "--data-dir", data);

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Errors.Split('\n'), l => l.StartsWith("Could not write the screenshot", StringComparison.Ordinal));
        Assert.EndsWith("give the file a .png name", line.TrimEnd(), StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_does_not_stop_the_window_run()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device on which every write finds the disk full");
        var data = Path.GetDirectoryName(TempFile("x"))!;
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "Player.log"), "/dev/full");

        var r = BuiltPrograms.Run(BuiltPrograms.Game, NeedDisplay(), Timeout, "--seconds", "1", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.DoesNotContain("Unhandled", r.Errors);
        Assert.True(File.Exists(Path.Combine(data, "Profile.bin")));
    }

    [SkippableFact]
    public void A_plain_click_on_the_pause_button_opens_the_pause_window()
    {
        var screen = NeedDisplay();
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the click test needs it.");
        var shot = TempFile("pause.png");
        var data = Path.GetDirectoryName(shot)!;
        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, "--play", "--seconds", "90", "--screenshot", shot, "--data-dir", data);
        try
        {
            var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
            Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
            Thread.Sleep(2500);
            // The 96-unit pause button sits 24 units from the top-right corner of the 1920 x 1080 layout: its centre
            // is at (1232, 48) in the 1280 x 720 window. A plain click presses and releases within a few milliseconds.
            var click = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), "mousemove", "1232", "48", "click", "1");
            Assert.Equal(0, click.ExitCode);
            Thread.Sleep(1500);
        }
        finally
        {
            Assert.True(BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30)), "the game did not end on SIGTERM");
        }
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = PngImage.Load(shot);
        // The middle of the screen, where the pause window's panel lies: between its buttons and texts it is mostly the
        // panel's own colour, which the field under it never shows over so large an area.
        int panel = 0, all = 0;
        for (int y = 140; y < 580; y += 4)
            for (int x = 340; x < 940; x += 4)
            {
                var c = png[x, y];
                all++;
                if (Math.Abs(c.R - 34) <= 8 && Math.Abs(c.G - 42) <= 8 && Math.Abs(c.B - 56) <= 8) panel++;
            }
        Assert.True(panel > all * 4 / 10, $"the pause window is not open: {panel} of {all} pixels have its colour");
    }

    /// <summary>
    /// A player's session in a real window: Esc pauses and resumes, a click on the minimap sends the army to that
    /// point of the field, the wheel zooms out, and Quit in the pause window ends the game with the profile saved.
    /// </summary>
    [SkippableFact]
    public void A_scripted_session_pauses_steers_from_the_minimap_zooms_and_quits_with_the_profile_saved()
    {
        var screen = NeedDisplay();
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the session needs it.");
        var data = Path.GetDirectoryName(TempFile("x"))!;
        var output = new System.Text.StringBuilder();
        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, output, "--play", "--seed", "4", "--seconds", "120", "--data-dir", data);
        void Do(params string[] args)
        {
            var r = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), args);
            Assert.True(r.ExitCode == 0, string.Join(' ', args) + ": " + r.Errors);
        }
        DateTime started;
        try
        {
            var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
            Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
            Thread.Sleep(2500);
            started = DateTime.UtcNow;
            Do("mousemove", "640", "300");
            Do("key", "Escape");
            Thread.Sleep(600);
            Do("key", "Escape");
            Thread.Sleep(600);
            // The minimap is a 220-pixel square 16 pixels from the bottom-right corner of the 1280 x 720 window; a
            // point an eighth of the way in from its top-left corner is near the field's far left corner.
            Do("mousemove", "1071", "511", "click", "1");
            Thread.Sleep(1200);
            Do("mousemove", "640", "300", "click", "5", "click", "5", "click", "5");
            Thread.Sleep(800);
            Do("key", "Escape");
            Thread.Sleep(600);
            // Quit is the third button of the pause window's right column: (1290, 562) at 1920 x 1080.
            Do("mousemove", "860", "375", "click", "1");
            Assert.True(game.WaitForExit(30000), "Quit did not end the game");
        }
        finally
        {
            BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30));
        }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        string summary;
        lock (output) summary = output.ToString();
        log.WriteLine(summary);
        var pairs = Regex.Matches(summary, @"(\w+)=(\S+)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        double Num(string key) => double.Parse(pairs[key], CultureInfo.InvariantCulture);
        Assert.Equal("1", pairs["scene"]);
        Assert.True(Num("pauses") >= 2, "Esc did not open the pause window twice");
        Assert.Equal("4", pairs["world_size"]);
        // A 4 x 4 field of 10-unit platforms spans -5..35 on both axes; the point clicked lies near (0, 30).
        var target = pairs["target"].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(target[0], -2.5, 2.5);
        Assert.InRange(target[1], 27.5, 32.5);
        Assert.True(Num("army_to_target") < 4 || Num("army_heading") > 0.7, "the army does not head for the minimap's point");
        Assert.True(Num("zoom") > 1.2, "the wheel did not zoom out");
        var profile = Path.Combine(data, "Profile.bin");
        Assert.True(File.Exists(profile), "no profile written");
        Assert.True(File.GetLastWriteTimeUtc(profile) >= started, "the profile was not saved on quitting");
    }

    [SkippableFact]
    public void The_menus_achievements_button_opens_the_records_screen()
    {
        var screen = NeedDisplay();
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the click test needs it.");
        var shot = TempFile("records.png");
        var data = Path.GetDirectoryName(shot)!;
        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, "--seconds", "90", "--screenshot", shot, "--data-dir", data);
        try
        {
            var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
            Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
            Thread.Sleep(2500);
            // A new profile opens the tutorial first; Esc closes it, as a player would. The keyboard focus goes to
            // the window first (an earlier test's window may have held it), and the key is held across a few frames
            // as a finger holds it: the game reads keys once a frame.
            Assert.Equal(0, BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20),
                "search", "--onlyvisible", "--name", "Harrowmeade", "windowfocus", "--sync", "keydown", "Escape", "sleep", "0.3", "keyup", "Escape").ExitCode);
            Thread.Sleep(800);
            // The 56-unit trophy button starts the last row of the menu's column, 28 units from the left and 644 from the
            // top of the 1280 x 720 layout: its centre is at (56, 672) in a window of that size.
            Assert.Equal(0, BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(20), "mousemove", "56", "672", "click", "1").ExitCode);
            Thread.Sleep(1500);
        }
        finally
        {
            Assert.True(BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30)), "the game did not end on SIGTERM");
        }
        var png = PngImage.Load(shot);
        // The records panel is 1440 x 960 units in the middle of the 1920 x 1080 overlay: 960 x 640 px from (160, 40).
        // A strip just inside its left edge has the panel's colour, where neither the menu nor the tutorial draws.
        int panel = 0, all = 0;
        for (int y = 120; y < 600; y += 3)
            for (int x = 163; x < 171; x += 2)
            {
                var c = png[x, y];
                all++;
                if (Math.Abs(c.R - 34) <= 8 && Math.Abs(c.G - 42) <= 8 && Math.Abs(c.B - 56) <= 8) panel++;
            }
        Assert.True(panel > all * 9 / 10, $"the records screen is not open: {panel} of {all} pixels have its colour");
        Assert.True(File.Exists(Path.Combine(data, "Profile.bin")));
        Assert.False(File.Exists(Path.Combine(data, "Records.json"))); // opening it reads, it never writes
    }

    [Fact]
    public void Without_a_display_the_game_points_to_the_headless_run_and_exits_2()
    {
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--seconds", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--headless", r.Errors);
    }
}
