using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Shows a faction's symbol in an image widget, taken from the scene's palette when the scene starts (the palette
/// recolours its sprites in place, so the image follows a palette change by itself), and colours a caption to match.
/// </summary>
public sealed class FactionSymbolImage : Component, IOnStart, IOnFrame
{
    public Fractions Fraction;
    public Image? Image;

    /// <summary>A label naming the faction, kept in the faction's colour.</summary>
    public Label? Caption;

    private int shownPalette = -1;

    public void OnStart() => Show(Fraction);

    public void OnFrame()
    {
        if (shownPalette != BattlePalette.Version) Show(Fraction);
    }

    /// <summary>Shows another faction (the faction choice moves one badge between factions).</summary>
    public void Show(Fractions fraction)
    {
        Fraction = fraction;
        shownPalette = BattlePalette.Version;
        if (Image is null) return;
        var sprite = ColorsFraction.instance?.GetImageFraction(fraction);
        shownPalette = BattlePalette.Version;
        Image.Sprite = sprite ?? FactionSymbols.Sprite(fraction, "Symbol" + fraction, Color.White);
        if (Caption is not null && sprite is not null) Caption.Color = sprite.Color;
    }
}
