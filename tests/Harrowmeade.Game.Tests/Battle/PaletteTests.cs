/*
 * Checks how ColorsFraction maps a faction to its colour string, material, label image and dark
 * ground shade, and what it does for values that are no faction. BattleWorld.Create comes first in
 * the tests that use the palette, since they read it from ColorsFraction.instance afterwards.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class PaletteTests
{
    /// <summary>
    /// NoBody and a number outside the enum both give an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(Fractions.Red, "#E91300")]
    [InlineData(Fractions.Green, "#13E900")]
    [InlineData(Fractions.Blue, "#00A3E9")]
    [InlineData(Fractions.Yellow, "#FFF200")]
    [InlineData(Fractions.White, "#FFFFFF")]
    [InlineData(Fractions.Orange, "#E9651A")]
    [InlineData(Fractions.NoBody, "")]
    [InlineData((Fractions)9, "")]
    public void Colour_string_per_faction(Fractions fraction, string expected)
    {
        BattleWorld.Create();
        Assert.Equal(expected, ColorsFraction.instance!.GetColorTextFraction(fraction));
    }

    /// <summary>
    /// The renderer is first made Green, so a call that must change nothing has a known material to
    /// leave alone. The ground variant gets NoBody in between and must leave it too.
    /// </summary>
    [Theory]
    [InlineData(Fractions.NoBody, Fractions.Green)]
    [InlineData((Fractions)(-1), Fractions.Green)]
    [InlineData(Fractions.Orange, Fractions.Orange)]
    public void Recolouring_keeps_the_material_for_no_faction(Fractions applied, Fractions shown)
    {
        BattleWorld.Create();
        var palette = ColorsFraction.instance!;
        var renderer = new GameObject("Probe").AddComponent<MeshRenderer>();
        palette.ChangeColorObject(renderer, Fractions.Green);
        palette.ChangeColorGroundObject(renderer, Fractions.NoBody);
        palette.ChangeColorObject(renderer, applied);
        Assert.Same(palette.GetMaterialFraction(shown), renderer.Material);
    }

    [Fact]
    public void Label_images_and_dark_grounds_come_from_the_faction()
    {
        BattleWorld.Create();
        var palette = ColorsFraction.instance!;
        Assert.Same(palette.WhiteImg, palette.GetImageFraction(Fractions.White));
        Assert.Null(palette.GetImageFraction(Fractions.NoBody));
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        palette.ChangeColorGroundObject(ground, Fractions.Blue);
        Assert.Same(palette.DarkBlue, ground.Material);
        Assert.True(palette.DarkBlue!.Color.B < palette.Blue!.Color.B, "the ground shade is darker than the faction colour");
    }

    /// <summary>
    /// Pins the enum's numbers: reordering its members would turn a stored 3 from Orange into
    /// another faction.
    /// </summary>
    [Theory]
    [InlineData(1, Fractions.Red)]
    [InlineData(2, Fractions.Green)]
    [InlineData(3, Fractions.Orange)]
    [InlineData(4, Fractions.Yellow)]
    [InlineData(5, Fractions.Blue)]
    [InlineData(6, Fractions.White)]
    public void Stored_faction_numbers_map_back(int stored, Fractions expected) => Assert.Equal(expected, (Fractions)stored);
}
