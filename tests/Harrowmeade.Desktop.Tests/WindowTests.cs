using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The built game and renderer in a real window on a virtual display, judged by their screenshots.</summary>
public sealed class WindowTests(VirtualDisplay display, ITestOutputHelper log) : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private string NeedDisplay()
    {
        Skip.If(display.Display is null, display.Problem);
        return display.Display!;
    }

    private static string TempFile(string name) =>
        Path.Combine(Path.GetTempPath(), "harrowmeade-desktop-tests", Guid.NewGuid().ToString("N"), name);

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
    public void The_minimap_keeps_its_still_field_until_a_recolour_zoom_or_viewport_change_and_draws_what_moves_over_it()
    {
        var dir = Path.GetDirectoryName(TempFile("x"))!;
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, NeedDisplay(), Timeout, "render", "--field-check", dir);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        log.WriteLine(r.Output);
        var counts = Regex.Match(r.Output, @"field idle=(\d+) recolour=(\d+) zoom=(\d+) viewport=(\d+)");
        Assert.True(counts.Success, r.Output);
        Assert.Equal("0", counts.Groups[1].Value);
        for (int g = 2; g <= 4; g++) Assert.Equal("1", counts.Groups[g].Value);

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
        Assert.Equal(3, Regex.Matches(r.Output, "where ").Count);
    }

    [Fact]
    public void Without_a_display_the_game_points_to_the_headless_run_and_exits_2()
    {
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--seconds", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--headless", r.Errors);
    }
}
