using System.Globalization;
using System.Numerics;
using System.Text;
using Harrowmeade.Game;
using Harrowmeade.Platform;
using Xunit.Abstractions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// What a new player ran into, played again in the real window with plain xdotool clicks and key taps. A player at
/// level 10 closes the rating window with its cross, plays a sandbox match on a 10 x 10 field, taps F3 and the speed
/// key, steers the army into the field's corner from the minimap, taps P and quits from the pause window. The match is
/// in the records, the frame readout and the speed took their taps, and the camera in the corner shows field. Back at
/// level 10 the rating window stays closed; at level 15 it asks again, and with no program to open the store page it
/// shows the page's address.
/// </summary>
// Every test here drives a real window for seconds: the quick loop leaves them to the full run.
[Trait("Category", "Slow")]
public sealed class FirstHourSessionTests(VirtualDisplay display, ITestOutputHelper log) : IClassFixture<VirtualDisplay>
{
    private const int Width = 1280, Height = 720;
    private string screen = "", xdotool = "";

    [SkippableFact]
    public void A_new_players_faults_are_mended_in_the_window()
    {
        Skip.If(display.Display is null, display.Problem);
        screen = display.Display!;
        xdotool = VirtualDisplay.FindOnPath("xdotool")!;
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the session needs it.");
        Skip.If(VirtualDisplay.FindOnPath("import") is null, "ImageMagick's import is not installed; the session judges its screenshots.");
        var data = TestFolders.New("desktop-tests");
        Directory.CreateDirectory(data);
        DataFolder.WithProfile(data, p =>
        {
            (p.LevelNumber, p.IsNewGame, p.PlayerFractionNumber) = (10, false, (int)Fractions.Green);
            (p.IsExperimentalMode, p.ExperimentalWorldSize, p.ExperimentalTimeScale) = (true, 10, 1);
            (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed, p.ExperimentalChanceSpawnWhite) = (1, 1, 0);
            (p.ExperimentalChanceSpawnBlue, p.ExperimentalChanceSpawnOrange, p.ExperimentalChanceSpawnGreen, p.ExperimentalChanceSpawnYellow) = (0, 0, 0, 0);
            p.SaveAllDatas();
        });
        var menu = DataFolder.Layout(data, GameEntry.MenuScene, Width, Height, ["WindowReviewPanel", "ButtonReviewClose", "ButtonStartGame"]);
        Vector2 corner = default;
        RectF minimap = default;
        var game = DataFolder.Layout(data, GameEntry.GameScene, Width, Height, ["ButtonQuit"], host =>
        {
            MatchKeys.instance!.OpenPause();
            // The first platform's centre on the minimap: the field's corner.
            var mini = CameraControl.instance!.MiniCamera!;
            var p = mini.WorldToScreenPoint(Vector3.Zero, Width, Height);
            corner = new Vector2(p.X, p.Y);
            minimap = mini.PixelRect(Width, Height);
        });

        // At level 10: the rating window asks; its cross closes it.
        var output = new StringBuilder();
        using (var run = Launch(data, output))
        {
            Assert.True(PanelShown(Shot("level-10-menu"), menu["WindowReviewPanel"]), "the rating window did not ask at level 10");
            Click("the rating window's cross", Centre(menu["ButtonReviewClose"]), 1000);
            Assert.False(PanelShown(Shot("level-10-closed"), menu["WindowReviewPanel"]), "the cross did not close the rating window");
            Click("Play", Centre(menu["ButtonStartGame"]), 5000);
            // Taps as short as xdotool makes them: press and release between two frames.
            Key("F3", 300);
            Key("equal", 300);
            Click("the minimap's corner", corner, 300);
            var inCorner = WaitForTheCorner(minimap, corner);
            Assert.True(ReadoutShown(inCorner), "F3 did not show the frame readout");
            double background = Share(inCorner, 0, 0, Width, Height, c => Near(c, (23, 28, 38), 6));
            log.WriteLine($"background in the corner: {background:P1}");
            Assert.True(background < 0.1, $"the camera in the field's corner shows {background:P0} empty background");
            Key("p", 1000);
            Click("Quit in the pause window", Centre(game["ButtonQuit"]), 0);
            Assert.True(run.WaitForExit(30_000), "Quit did not end the game");
            Assert.Equal(0, run.ExitCode);
        }
        string summary = output.ToString();
        log.WriteLine(summary);
        Assert.Contains(" speed=2 ", summary, StringComparison.Ordinal);
        Assert.Contains(" pauses=1 ", summary, StringComparison.Ordinal);
        var records = PlayerRecords.Load(data);
        var match = Assert.Single(records.BestMatches);
        Assert.Equal((10, true), (match.Level, match.Sandbox));
        Assert.Contains(DisplaySettings.ReviewClosedAtLevelKey + "=10", File.ReadAllLines(Path.Combine(data, DisplaySettings.FileName)));

        // Still level 10 (a sandbox win does not raise it): the window stays closed.
        using (var run = Launch(data, null))
        {
            Assert.False(PanelShown(Shot("level-10-again"), menu["WindowReviewPanel"]), "the rating window asked again at level 10");
            Assert.True(BuiltPrograms.Terminate(run, TimeSpan.FromSeconds(30)));
        }

        // At level 15 it asks again; no program opens the store page here, so the window shows its address.
        DataFolder.WithProfile(data, p =>
        {
            p.LevelNumber = 15;
            p.SaveAllDatas();
        });
        var review = DataFolder.Layout(data, GameEntry.MenuScene, Width, Height, ["WindowReviewPanel", "Star5", "ButtonReview"],
            host => host.Engine.Objects.Select(o => o.GetComponent<GameReview>()).OfType<GameReview>().Single().ReviewHandle(5));
        var noOpener = new Dictionary<string, string> { ["PATH"] = Path.Combine(data, "no-programs") };
        using (var run = Launch(data, null, noOpener))
        {
            Assert.True(PanelShown(Shot("level-15-menu"), menu["WindowReviewPanel"]), "the rating window did not ask at level 15");
            Click("five stars", Centre(review["Star5"]), 800);
            Click("Rate on the game's page", Centre(review["ButtonReview"]), 1500);
            var shot = Shot("store-without-opener");
            Assert.True(PanelShown(shot, menu["WindowReviewPanel"]), "the rating window closed without a way to the store page");
            // Between the heading and the stars, where the question was, the address is written in gold.
            var panel = review["WindowReviewPanel"];
            double gold = Share(shot, (int)panel.X, (int)(panel.Y + panel.Height * 0.2f), (int)panel.Width, (int)(panel.Height * 0.18f),
                c => Near(c, (255, 212, 64), 40));
            log.WriteLine($"gold text where the question was: {gold:P1}");
            Assert.True(gold > 0.003, "the store page's address is not shown in the window");
            Assert.True(BuiltPrograms.Terminate(run, TimeSpan.FromSeconds(30)));
        }
    }

    private System.Diagnostics.Process Launch(string data, StringBuilder? output, IReadOnlyDictionary<string, string>? environment = null)
    {
        var run = BuiltPrograms.Launch(BuiltPrograms.Game, screen, output, environment, "--seconds", "900", "--seed", "4", "--data-dir", data);
        var found = BuiltPrograms.Tool(xdotool, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
        Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
        Thread.Sleep(3000);
        return run;
    }

    /// <summary>
    /// The army rolls at its own speed (2x here) and the camera glides after it: waits, a screenshot at a time, for the
    /// minimap's outline of the ground in view to stand on the field's bottom edge with its bottom side in the left
    /// corner. Each look is followed by another click on the corner, for whichever army is steered by then.
    /// </summary>
    private PngImage WaitForTheCorner(RectF minimap, Vector2 corner)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            var png = Shot("army-in-the-corner");
            int bottom = int.MinValue, bottomLeft = int.MaxValue;
            for (int y = (int)minimap.Y + 1; y < (int)minimap.Bottom - 1; y++)
                for (int x = (int)minimap.X + 1; x < (int)minimap.Right - 1; x++)
                {
                    var c = png[x, y];
                    if (c.R < 200 || c.G < 200 || c.B < 200) continue;
                    bottom = Math.Max(bottom, y);
                    if (y > minimap.Bottom - 8) bottomLeft = Math.Min(bottomLeft, x);
                }
            log.WriteLine($"the outline's bottom is {minimap.Bottom - bottom:0} px above the minimap's, its bottom side {bottomLeft - minimap.X:0} px from the left");
            if (minimap.Bottom - bottom < 6 && bottomLeft - minimap.X < minimap.Width * 0.15f) return png;
            Assert.True(DateTime.UtcNow < until, "the camera did not reach the field's corner");
            Click("the minimap's corner", corner, 1500);
        }
    }

    private void Click(string what, Vector2 at, int waitMs)
    {
        var r = BuiltPrograms.Tool(xdotool, screen, TimeSpan.FromSeconds(20), "mousemove", ((int)at.X).ToString(CultureInfo.InvariantCulture),
            ((int)at.Y).ToString(CultureInfo.InvariantCulture), "click", "1");
        Assert.True(r.ExitCode == 0, $"{what}: {r.Errors}");
        log.WriteLine($"clicked {what} at {at.X:0},{at.Y:0}");
        Thread.Sleep(waitMs);
    }

    private void Key(string key, int waitMs)
    {
        var r = BuiltPrograms.Tool(xdotool, screen, TimeSpan.FromSeconds(20), "key", key);
        Assert.True(r.ExitCode == 0, $"{key}: {r.Errors}");
        log.WriteLine($"tapped {key}");
        Thread.Sleep(waitMs);
    }

    /// <summary>The game window's picture now.</summary>
    private PngImage Shot(string name)
    {
        var file = Path.Combine(TestFolders.New("desktop-tests"), name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var id = BuiltPrograms.Tool(xdotool, screen, TimeSpan.FromSeconds(20), "search", "--onlyvisible", "--name", "Harrowmeade").Output.Split('\n')[0].Trim();
        var r = BuiltPrograms.Tool(VirtualDisplay.FindOnPath("import")!, screen, TimeSpan.FromSeconds(30), "-window", id, file);
        Assert.True(r.ExitCode == 0, "import: " + r.Errors);
        // HARROWMEADE_SESSION_SHOTS names a folder that keeps the session's screenshots for a look afterwards.
        if (Environment.GetEnvironmentVariable("HARROWMEADE_SESSION_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        log.WriteLine("screenshot " + file);
        return PngImage.Load(file);
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>A strip just inside the panel's left edge has the windows' colour.</summary>
    private static bool PanelShown(PngImage png, RectF panel) =>
        Share(png, (int)panel.X + 4, (int)(panel.Y + panel.Height * 0.3f), 6, (int)(panel.Height * 0.4f), c => Near(c, (33, 41, 56), 8)) > 0.9;

    /// <summary>The readout's light plate at the top, right of the middle (its text is dark blue), over any field colour.</summary>
    private static bool ReadoutShown(PngImage png) => Share(png, Width / 2 + 2, 1, 60, 8, c => c.R > 150 && c.G > 150 && c.B > 150) > 0.5;

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) to, int by) =>
        Math.Abs(c.R - to.R) <= by && Math.Abs(c.G - to.G) <= by && Math.Abs(c.B - to.B) <= by;

    private static double Share(PngImage png, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                all++;
                var c = png[x, y];
                if (test((c.R, c.G, c.B))) hit++;
            }
        return all == 0 ? 0 : hit / (double)all;
    }
}
