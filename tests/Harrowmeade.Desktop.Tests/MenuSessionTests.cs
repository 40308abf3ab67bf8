using Harrowmeade.Game;
using Harrowmeade.Platform;
using Xunit.Abstractions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// A player's session in the real window, driven by plain xdotool clicks: choose a faction, buy an upgrade with coins
/// from a prepared profile, switch the sandbox on and move a slider, play a match, come back and quit. The profile in
/// the data folder must hold every choice.
/// </summary>
// Every test here drives a real window for seconds: the quick loop leaves them to the full run.
[Trait("Category", "Slow")]
public sealed class MenuSessionTests(VirtualDisplay display, ITestOutputHelper log) : IClassFixture<VirtualDisplay>
{
    /// <summary>The menu's screens are laid out on a 1280 x 720 reference, so in the 1280 x 720 window a unit is a pixel.</summary>
    private static readonly (string What, int X, int Y)[] Session =
    [
        ("Orange faction", 263, 322),
        ("Shop", 142, 531),
        ("buy ball speed", 944, 550),
        ("close the shop", 1083, 127),
        ("Sandbox", 384, 531),
        ("sandbox switch on", 784, 232),
        ("world size slider to 3", 360, 307),
        ("close the sandbox", 1193, 97),
        ("Play", 263, 448),
    ];

    [SkippableFact]
    public void Plain_clicks_choose_buy_set_up_the_sandbox_play_and_return_and_the_profile_keeps_it_all()
    {
        Skip.If(display.Display is null, display.Problem);
        var screen = display.Display!;
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); the session needs it.");
        var data = TestFolders.New("desktop-tests");
        Directory.CreateDirectory(data);
        DataFolder.WithProfile(data, p =>
        {
            p.CoinsPlayerNumber = 150;
            p.IsNewGame = false;
            p.PlayerFractionNumber = (int)Fractions.Green;
            p.SaveAllDatas();
        });

        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, screen, "--seconds", "600", "--data-dir", data);
        try
        {
            var found = BuiltPrograms.Tool(xdotool!, screen, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Harrowmeade");
            Assert.True(found.ExitCode == 0, "the game window did not appear: " + found.Errors);
            Thread.Sleep(2500);
            foreach (var (what, x, y) in Session) Click(xdotool!, screen, what, x, y, 900);
            // In the match: the pause button in the top-right corner, then the pause window's main-menu button.
            Thread.Sleep(3000);
            Click(xdotool!, screen, "pause", 1232, 48, 1200);
            // The pause window (1240 x 760 units of the 1920 x 1080 HUD) has its main-menu button right of centre.
            Click(xdotool!, screen, "main menu", 860, 305, 3000);
            Click(xdotool!, screen, "Quit", 413, 672, 1500);
            Assert.True(game.WaitForExit(30_000), "Quit did not end the game");
        }
        finally
        {
            BuiltPrograms.Terminate(game, TimeSpan.FromSeconds(30));
        }
        Assert.Equal(0, game.ExitCode);
        log.WriteLine(File.ReadAllText(Path.Combine(data, "Player.log")));

        DataFolder.WithProfile(data, p =>
        {
            Assert.Equal((int)Fractions.Orange, p.PlayerFractionNumber);
            Assert.Equal(148, p.CoinsPlayerNumber);
            Assert.Equal(1, p.BallSpeedIncreaseNumber);
            Assert.True(p.IsExperimentalMode);
            Assert.Equal(3, p.ExperimentalWorldSize);
            // Play computed the level's settings (a new profile has none) before the match; Quit worked only back in the menu.
            Assert.Equal(4, p.WorldSizeNumber);
            Assert.Equal(1, p.LevelNumber);
        });
    }

    private void Click(string xdotool, string screen, string what, int x, int y, int waitMs)
    {
        var r = BuiltPrograms.Tool(xdotool, screen, TimeSpan.FromSeconds(20), "mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
        Assert.True(r.ExitCode == 0, $"{what}: {r.Errors}");
        log.WriteLine($"clicked {what} at {x},{y}");
        Thread.Sleep(waitMs);
    }
}
