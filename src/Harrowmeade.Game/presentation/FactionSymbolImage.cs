using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Shows a faction's symbol in an image widget, taken from the scene's palette when the scene starts (the palette
/// recolours its sprites in place, so the image follows a palette change by itself).
/// </summary>
public sealed class FactionSymbolImage : Component, IOnStart
{
    public Fractions Fraction;
    public Image? Image;

    public void OnStart() => Show(Fraction);

    /// <summary>Shows another faction (the faction choice moves one badge between factions).</summary>
    public void Show(Fractions fraction)
    {
        Fraction = fraction;
        if (Image is null) return;
        var sprite = ColorsFraction.instance?.GetImageFraction(fraction);
        Image.Sprite = sprite ?? FactionSymbols.Sprite(fraction, "Symbol" + fraction, Color.White);
    }
}
