/*
 * Checks that faction names stay readable on the panels they are written on. The contrast tests
 * work on colours alone: they lay a panel over what may lie beneath it, put the text's plate on
 * top and measure the text against the result. The last test loads a match and inspects its
 * labels, because those ratios hold only where a label really draws the plate.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

public class FactionNameContrastTests
{
    /// <summary>
    /// The panels faction names are written on. The translucent ones are taken over white, the brightest thing the
    /// field can put under them (a white ball); the result window also lies over its darkened backdrop.
    /// </summary>
    public static TheoryData<string, bool> Panels()
    {
        var data = new TheoryData<string, bool>();
        foreach (var panel in PanelColours.Keys)
            foreach (bool colourVision in new[] { false, true })
                data.Add(panel, colourVision);
        return data;
    }

    /// <summary>
    /// Contrast.Over takes the upper colour first and the one beneath second, so nested calls read
    /// from the top layer down. The keys also supply the test cases: a panel added here is tested
    /// with both palettes.
    /// </summary>
    private static readonly Dictionary<string, Color> PanelColours = new()
    {
        ["top list"] = Contrast.Over(UiKit.PanelColor, Color.White),
        ["chat"] = Contrast.Over(UiKit.PanelColor.WithAlpha(0.55f), Color.White),
        ["player panel"] = Contrast.Over(UiKit.PanelColor, Color.White),
        ["result window"] = Contrast.Over(UiKit.WindowColor, Contrast.Over(UiKit.Backdrop, Color.White)),
        ["records"] = Contrast.Over(UiKit.PanelColor, Contrast.Over(UiKit.WindowColor, Color.White)),
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_faction_name_reads_at_four_and_a_half_to_one_on_its_panel(string panel, bool colourVision)
    {
        var palette = new ColorsFraction();
        foreach (var f in BattlePalette.Factions)
        {
            string hex = colourVision ? BattlePalette.ColourVisionHex(f) : palette.GetColorTextFraction(f);
            var text = Color.FromHex(hex)!.Value;
            var behind = Contrast.Over(Contrast.Plate(text), PanelColours[panel]);
            float ratio = Contrast.Ratio(text, behind);
            Assert.True(ratio >= Contrast.Readable, $"{f} {hex} on the {panel}: {ratio:0.00}");
        }
    }

    [Theory]
    [InlineData("#E91300", 4.61f)] // the standard red: white beats black's 4.56 by a hair
    [InlineData("#D0103A", 5.50f)] // the colour-vision red: black gives only 3.8, white more
    [InlineData("#FFFFFF", 21f)]
    public void The_plate_is_the_one_of_black_and_white_that_reads_better(string hex, float expected)
    {
        var text = Color.FromHex(hex)!.Value;
        Assert.Equal(expected, Contrast.Ratio(text, Contrast.Plate(text)), 0.02f);
    }

    [Fact]
    public void Every_label_showing_a_faction_colour_in_a_match_draws_it_on_a_plate()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        rig.Host.Step();
        // The result window is opened so that its labels are searched along with those of the
        // running match.
        rig.Hud.SetWindowDefeat();
        rig.Host.Step();
        var palette = new ColorsFraction();
        // Colours of both palettes are collected, and the search below ignores a run's alpha, so a
        // half-faded faction name still counts as one.
        var colours = BattlePalette.Factions
            .SelectMany(f => new[] { palette.GetColorTextFraction(f), BattlePalette.ColourVisionHex(f) })
            .Select(h => Color.FromHex(h)!.Value).ToHashSet();
        var named = rig.Host.Engine.Objects.Select(o => o.GetComponent<Label>()).OfType<Label>()
            .Where(l => l.Runs.Any(r => r.Color is { } c && colours.Contains(c.WithAlpha(1)))).ToList();
        // Without this floor the check below would pass on an empty list.
        Assert.True(named.Count >= 6, $"only {named.Count} labels name a faction");
        Assert.All(named, l => Assert.True(l.PlateColourRuns, l.GameObject.Name + ": " + l.Text));
    }
}
