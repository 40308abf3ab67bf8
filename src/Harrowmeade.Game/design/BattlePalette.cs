using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The faction palette of a battle scene: bright and dark materials, indicator sprites and label images, in one of
/// two sets of colours. The standard set is the palette's own; the colour-vision set (a setting, off by default) keeps
/// all six colours apart under protanopia, deuteranopia and tritanopia, where the standard Red and Orange nearly meet.
/// </summary>
public static class BattlePalette
{
    /// <summary>Ground shades are the faction colour at this brightness.</summary>
    private const float DarkShade = 0.45f;

    /// <summary>White balls on a white ground would vanish; its ground is a light grey instead.</summary>
    private static readonly Color WhiteGround = new(0.55f, 0.55f, 0.6f);

    public static readonly Fractions[] Factions = [Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.White, Fractions.Orange, Fractions.Yellow];

    /// <summary>
    /// Crimson, bluish green, orange, yellow, blue and white: the reds are told from the oranges and yellows by
    /// lightness as well as hue, the green leans to blue. Every pair stays at least 20 CIELAB units apart with normal
    /// vision and under each of the three deficiencies simulated at full strength (the standard set: 8.5).
    /// </summary>
    public static string ColourVisionHex(Fractions f) => f switch
    {
        Fractions.Red => "#D0103A",
        Fractions.Green => "#009E73",
        Fractions.Orange => "#E08214",
        Fractions.Yellow => "#F0E442",
        Fractions.Blue => "#3366CC",
        Fractions.White => "#FFFFFF",
        _ => string.Empty,
    };

    /// <summary>A palette never put into a scene: its colour strings are the component's initial values.</summary>
    private static readonly ColorsFraction Defaults = new();

    /// <summary>The standard colour strings are the palette component's own initial values.</summary>
    public static string StandardHex(Fractions f) => Defaults.GetColorTextFraction(f);

    /// <summary>Changes only when a palette is applied, so that labels composed from colour strings know to rebuild.</summary>
    public static int Version { get; private set; }

    public static ColorsFraction AddTo(GameObject owner)
    {
        var p = owner.AddComponent<ColorsFraction>();
        foreach (var f in Factions) Fill(p, f);
        Apply(p, DisplaySettings.ColourVision);
        return p;
    }

    private static void Fill(ColorsFraction p, Fractions f)
    {
        string name = f.ToString();
        var bright = new Material(name, Color.White);
        var ground = new Material("Dark" + name, Color.White);
        // Indicators and labels carry the faction's symbol, so bases and armies can be told apart without colour.
        var indicator = FactionSymbols.Sprite(f, name + "Sprite", Color.White);
        var image = FactionSymbols.Sprite(f, name + "Img", Color.White);
        switch (f)
        {
            case Fractions.Red: p.Red = bright; p.DarkRed = ground; p.RedSprite = indicator; p.RedImg = image; break;
            case Fractions.Green: p.Green = bright; p.DarkGreen = ground; p.GreenSprite = indicator; p.GreenImg = image; break;
            case Fractions.Blue: p.Blue = bright; p.DarkBlue = ground; p.BlueSprite = indicator; p.BlueImg = image; break;
            case Fractions.White: p.White = bright; p.DarkWhite = ground; p.WhiteSprite = indicator; p.WhiteImg = image; break;
            case Fractions.Orange: p.Orange = bright; p.DarkOrange = ground; p.OrangeSprite = indicator; p.OrangeImg = image; break;
            case Fractions.Yellow: p.Yellow = bright; p.DarkYellow = ground; p.YellowSprite = indicator; p.YellowImg = image; break;
        }
    }

    /// <summary>
    /// Recolours the palette in place: its colour strings, materials and sprites. Everything that shows a faction
    /// shares these objects, so balls, bases, labels and symbols change at once; texts already composed keep theirs.
    /// </summary>
    public static void Apply(ColorsFraction p, bool colourVision)
    {
        foreach (var f in Factions)
        {
            string hex = colourVision ? ColourVisionHex(f) : StandardHex(f);
            var color = Color.FromHex(hex) ?? Color.White;
            switch (f)
            {
                case Fractions.Red: p.ColorRed = hex; break;
                case Fractions.Green: p.ColorGreen = hex; break;
                case Fractions.Blue: p.ColorBlue = hex; break;
                case Fractions.White: p.ColorWhite = hex; break;
                case Fractions.Orange: p.ColorOrange = hex; break;
                case Fractions.Yellow: p.ColorYellow = hex; break;
            }
            if (p.GetMaterialFraction(f) is { } bright) bright.Color = color;
            if (Ground(p, f) is { } ground) ground.Color = f == Fractions.White ? WhiteGround : color.Scaled(DarkShade);
            if (p.GetSpriteFraction(f) is { } indicator) indicator.Color = color;
            if (p.GetImageFraction(f) is { } image) image.Color = color;
        }
        Version++;
    }

    private static Material? Ground(ColorsFraction p, Fractions f) => f switch
    {
        Fractions.Red => p.DarkRed,
        Fractions.Green => p.DarkGreen,
        Fractions.Blue => p.DarkBlue,
        Fractions.White => p.DarkWhite,
        Fractions.Orange => p.DarkOrange,
        Fractions.Yellow => p.DarkYellow,
        _ => null,
    };
}
