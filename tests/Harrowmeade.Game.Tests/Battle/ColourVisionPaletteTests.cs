/*
 * Measures palette colours in CIELAB and drives the colour-vision switch through loaded scenes.
 * Linear and Lab turn an sRGB colour into Lab, passing it through one of the Vision matrices when
 * one is given, and Closest uses them to find the worst pair of a palette. The remaining tests
 * work on a MatchRig: they move the ColourVisionSwitch slider and compare the strings, materials
 * and labels in play with BattlePalette. The settings file sits in the rig's PersistentDataPath,
 * so a test that needs a particular file there must create it before the match loads.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>The colour-vision palette: its colours stay apart under the common deficiencies, and the setting behind it.</summary>
public sealed class ColourVisionPaletteTests
{
    /// <summary>Full-strength dichromacy in linear RGB (Machado, Oliveira and Fernandes 2009, severity 1.0).</summary>
    private static readonly Dictionary<string, double[,]?> Vision = new()
    {
        ["normal"] = null,
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>CIELAB distance below which two flat colours are hard to tell apart at a glance on a busy field.</summary>
    private const double MinDistance = 20;

    /// <summary>
    /// Undoes the sRGB transfer curve for one channel in 0..1, because the Vision matrices and the
    /// XYZ sums below hold for linear light. Dark values take the straight segment: 0.04 gives 0.04
    /// / 12.92, about 0.0031.
    /// </summary>
    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Converts a colour to CIELAB as seen with the given deficiency; null means normal vision and
    /// skips the simulation. The steps must keep this order: linearise, simulate, convert to XYZ,
    /// then to Lab.
    /// </summary>
    private static (double L, double A, double B) Lab(Color srgb, double[,]? deficiency)
    {
        double[] rgb = [Linear(srgb.R), Linear(srgb.G), Linear(srgb.B)];
        if (deficiency is not null)
        {
            // The result goes to a new array because each output channel reads all three inputs.
            // The clamp is needed since a matrix can leave the displayable range: linear pure
            // green under protanopia gives a red of 1.052583, which becomes 1, and pure blue gives
            // -0.204868, which becomes 0.
            var sim = new double[3];
            for (int i = 0; i < 3; i++) sim[i] = Math.Clamp(deficiency[i, 0] * rgb[0] + deficiency[i, 1] * rgb[1] + deficiency[i, 2] * rgb[2], 0, 1);
            rgb = sim;
        }
        // X and Z are divided by the D65 white point (Y of white is 1 already), so that white
        // comes out with a and b near 0.
        double x = (0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2]) / 0.95047;
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = (0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2]) / 1.08883;
        // The cube root is too steep near zero, so small values use a line instead. For black F(0)
        // is 16 / 116, which makes L exactly 116 * 16 / 116 - 16 = 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The closest pair of the palette over every kind of vision.</summary>
    private static (double Distance, string Where) Closest(Func<Fractions, string> hex)
    {
        // Starting at the largest double lets the first pair measured replace it; the strict
        // comparison below then keeps the earlier of two equal pairs.
        var best = (double.MaxValue, "");
        var factions = BattlePalette.Factions;
        foreach (var (name, matrix) in Vision)
        {
            for (int i = 0; i < factions.Length; i++)
            {
                // Starting at i + 1 visits a pair once and never compares a colour with itself,
                // which would give a distance of 0.
                for (int j = i + 1; j < factions.Length; j++)
                {
                    // A null from FromHex throws here, so a bad palette string fails the test
                    // instead of dropping out of the comparison.
                    var a = Lab(Color.FromHex(hex(factions[i]))!.Value, matrix);
                    var b = Lab(Color.FromHex(hex(factions[j]))!.Value, matrix);
                    double d = Math.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
                    if (d < best.Item1) best = (d, $"{factions[i]}/{factions[j]} under {name}");
                }
            }
        }
        return best;
    }

    [Fact]
    public void Every_pair_of_the_colour_vision_palette_stays_apart_under_each_deficiency()
    {
        var (distance, where) = Closest(BattlePalette.ColourVisionHex);
        Assert.True(distance >= MinDistance, $"{where}: {distance:0.0}");
        // The reason for the setting: the standard Red and Orange nearly meet for a deuteranope.
        var standard = Closest(BattlePalette.StandardHex);
        // The bound is half of MinDistance, so the standard palette has to fail the rule clearly,
        // not by a hair.
        Assert.True(standard.Distance < 10, standard.Where);
        // Closest names the faction with the lower index first, so this text also relies on Red
        // standing before Orange in BattlePalette.Factions.
        Assert.Contains("Red/Orange", standard.Where);
    }

    /// <summary>
    /// Loads a small match with several factions and runs three frames before the caller looks at
    /// it. The fixed seed keeps the world the same from run to run.
    /// </summary>
    private static MatchRig Match()
    {
        var rig = new MatchRig(seed: 3);
        rig.LoadMatch(worldSize: 3, player: 2, red: 1, orange: 1, blue: 1);
        rig.Host.RunFrames(3);
        return rig;
    }

    [Fact]
    public void The_setting_is_off_by_default_and_switching_it_recolours_the_match_and_is_kept_outside_the_profile()
    {
        var rig = Match();
        var palette = ColorsFraction.instance!;
        Assert.False(DisplaySettings.ColourVision);
        Assert.Equal("#E91300", palette.ColorRed);
        var profileFile = Path.Combine(rig.Device.PersistentDataPath, "Profile.bin");
        // Saved before the switch is touched, to give the record keys and file bytes that the
        // second save is compared with.
        SaveInfo.instance!.SaveAllDatas();
        var records = SaveSystem.data!.items.Select(i => i.Key).ToList();
        var bytes = File.ReadAllBytes(profileFile);

        var toggle = rig.Host.Engine.Objects.Single(o => o.Name == "ColourVisionSwitch").GetComponent<Slider>()!;
        Assert.Equal(0, toggle.Value);
        // No frame runs between this assignment and the checks on the settings file, palette, top
        // list and base, so all of that must happen within the slider's own change.
        toggle.Value = 1;
        Assert.True(DisplaySettings.ColourVision);
        Assert.Equal(["ColourVision=1"], File.ReadAllLines(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName)));
        foreach (var f in BattlePalette.Factions)
        {
            var expected = Color.FromHex(BattlePalette.ColourVisionHex(f));
            Assert.Equal(BattlePalette.ColourVisionHex(f), palette.GetColorTextFraction(f));
            Assert.Equal(expected, palette.GetMaterialFraction(f)!.Color);
            Assert.Equal(expected, palette.GetImageFraction(f)!.Color);
            Assert.Equal(expected, palette.GetSpriteFraction(f)!.Color);
        }
        // The top list is recomposed with the new colour strings at once.
        Assert.StartsWith("<#D0103A>", rig.Hud.Top1!.Text);
        var anyBase = rig.World.AllBaseCaptures[0];
        // Compares instances, not colours: the base's renderer must hold the very material the
        // palette hands out after the switch.
        Assert.Same(palette.GetMaterialFraction(anyBase.BaseFraction), anyBase.AllRendererssWithMaterials[0].Material);

        // The profile's own records and file are untouched by the setting.
        SaveInfo.instance.SaveAllDatas();
        Assert.Equal(records, SaveSystem.data!.items.Select(i => i.Key).ToList());
        Assert.Equal(bytes, File.ReadAllBytes(profileFile));

        // The next scene starts with the chosen palette; switching off brings the standard one back.
        rig.Flow.StartScene(0);
        // The palette and the slider are fetched again after each scene start, not reused from the
        // earlier scene, so the checks see what the new scene set up from the setting.
        rig.Host.RunFrames(2);
        Assert.Equal("#D0103A", ColorsFraction.instance!.ColorRed);
        rig.Flow.StartScene(1);
        rig.Host.RunFrames(2);
        var again = rig.Host.Engine.Objects.Single(o => o.Name == "ColourVisionSwitch").GetComponent<Slider>()!;
        Assert.Equal(1, again.Value);
        // Again no frame follows before the checks: the standard colour must be back at once.
        again.Value = 0;
        Assert.Equal("#E91300", ColorsFraction.instance!.ColorRed);
        Assert.False(DisplaySettings.ColourVision);
    }

    [Fact]
    public void The_menus_faction_choice_shows_the_symbols_and_its_settings_switch_recolours_them()
    {
        var rig = new MatchRig(seed: 3);
        rig.Load(0);
        rig.Host.RunFrames(2);
        // OfType drops the nulls that GetComponent gives for objects without a symbol. The list is
        // taken before the switch moves, so the later loop checks that these same objects are
        // recoloured.
        var symbols = rig.Host.Engine.Objects.Select(o => o.GetComponent<FactionSymbolImage>()).OfType<FactionSymbolImage>()
            .Where(s => s.GameObject.Name.StartsWith("FractionSymbol", StringComparison.Ordinal)).ToList();
        // Compares order as well as content: the five factions must appear in this sequence, with
        // no symbol for White.
        Assert.Equal([Fractions.Red, Fractions.Green, Fractions.Orange, Fractions.Yellow, Fractions.Blue], symbols.Select(s => s.Fraction));
        foreach (var s in symbols)
        {
            Assert.Equal(FactionSymbols.Shape(s.Fraction), s.Image!.Sprite!.Shape);
            Assert.Equal(Color.FromHex(BattlePalette.StandardHex(s.Fraction)), s.Caption!.Color);
        }
        var toggle = rig.Host.Engine.Objects.Single(o => o.Name == "ColourVisionSwitch").GetComponent<Slider>()!;
        toggle.Value = 1;
        // The menu is checked after one frame, unlike the match, where the new colours are
        // expected at once.
        rig.Host.Step();
        Assert.True(DisplaySettings.ColourVision);
        foreach (var s in symbols)
        {
            Assert.Equal(Color.FromHex(BattlePalette.ColourVisionHex(s.Fraction)), s.Image!.Sprite!.Color);
            Assert.Equal(Color.FromHex(BattlePalette.ColourVisionHex(s.Fraction)), s.Caption!.Color);
        }
        // The sandbox's faction rows follow too, caption and slider, from the frame its window opens.
        rig.Host.Engine.Objects.Single(o => o.Name == "WindowExperimentalMode").SetActive(true);
        // The window's rows are read after one step, so the first frame with the window open must
        // already colour them.
        rig.Host.Step();
        foreach (var f in BattlePalette.Factions)
        {
            var expected = Color.FromHex(BattlePalette.ColourVisionHex(f));
            Assert.Equal(expected, rig.Host.Engine.Objects.Single(o => o.Name == "TextExperimentalChanceSpawn" + f).GetComponent<Label>()!.Color);
            Assert.Equal(expected, rig.Host.Engine.Objects.Single(o => o.Name == "SliderChanceSpawn" + f).GetComponent<Slider>()!.FillColor);
        }
    }

    /// <summary>
    /// The cases are a value that is not a number, lines with no equals sign, no content or no key,
    /// and an empty file. Each must load without throwing and leave Red at its standard colour.
    /// </summary>
    [Theory]
    [InlineData("ColourVision=yes\n")]
    [InlineData("garbage without an equals sign\n\n=1\n")]
    [InlineData("")]
    public void A_settings_file_that_says_nothing_clear_leaves_the_standard_palette(string content)
    {
        var rig = new MatchRig(seed: 3);
        Directory.CreateDirectory(rig.Device.PersistentDataPath);
        // Written before LoadMatch so that the file is already there when the match starts; the
        // folder has to exist first or the write throws.
        File.WriteAllText(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName), content);
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        Assert.Equal("#E91300", ColorsFraction.instance!.ColorRed);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_leaves_the_standard_palette_and_the_game_goes_on()
    {
        var rig = new MatchRig(seed: 3);
        // A folder where the file should be: reading and writing both fail.
        Directory.CreateDirectory(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName));
        rig.LoadMatch(worldSize: 2, player: 1, red: 1);
        Assert.Equal("#E91300", ColorsFraction.instance!.ColorRed);
        var toggle = rig.Host.Engine.Objects.Single(o => o.Name == "ColourVisionSwitch").GetComponent<Slider>()!;
        // Moving the switch must not throw although its file cannot be written; the trouble shows
        // up as a log entry instead.
        toggle.Value = 1;
        rig.Host.RunFrames(2);
        Assert.Contains(rig.Log, l => l.StartsWith("Settings file not", StringComparison.Ordinal));
    }
}
