using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The faction palette of a battle scene: bright and dark materials, indicator sprites and label images.</summary>
public static class BattlePalette
{
    /// <summary>Ground shades are the faction colour at this brightness.</summary>
    private const float DarkShade = 0.45f;

    public static ColorsFraction AddTo(GameObject owner)
    {
        var p = owner.AddComponent<ColorsFraction>();
        Fill(p, Fractions.Red, p.ColorRed);
        Fill(p, Fractions.Green, p.ColorGreen);
        Fill(p, Fractions.Blue, p.ColorBlue);
        Fill(p, Fractions.White, p.ColorWhite);
        Fill(p, Fractions.Orange, p.ColorOrange);
        Fill(p, Fractions.Yellow, p.ColorYellow);
        return p;
    }

    private static void Fill(ColorsFraction p, Fractions f, string hex)
    {
        var color = Color.FromHex(hex) ?? Color.White;
        // White balls on a white ground would vanish; its ground is a light grey instead.
        var dark = f == Fractions.White ? new Color(0.55f, 0.55f, 0.6f) : color.Scaled(DarkShade);
        string name = f.ToString();
        var bright = new Material(name, color);
        var ground = new Material("Dark" + name, dark);
        // Indicators and labels carry the faction's symbol, so bases and armies can be told apart without colour.
        var indicator = FactionSymbols.Sprite(f, name + "Sprite", color);
        var image = FactionSymbols.Sprite(f, name + "Img", color);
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
}
