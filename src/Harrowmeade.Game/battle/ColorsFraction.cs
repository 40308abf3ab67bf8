using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The palette: what a faction looks like. Every part of the game that shows a faction asks here,
/// so a colour is changed in one place only.
/// </summary>
[ExecutionOrder(-900)]
public sealed class ColorsFraction : Component, IOnCreate
{
    public static ColorsFraction? instance;

    public Material? Red, Green, Blue, White, Orange, Yellow;
    public Material? DarkRed, DarkGreen, DarkBlue, DarkWhite, DarkOrange, DarkYellow;
    public Sprite? RedSprite, GreenSprite, BlueSprite, WhiteSprite, OrangeSprite, YellowSprite;

    public string ColorBigArmySpawned = "#A600FF";
    public string ColorRed = "#E91300";
    public string ColorGreen = "#13E900";
    public string ColorBlue = "#00A3E9";
    public string ColorYellow = "#FFF200";
    public string ColorWhite = "#FFFFFF";
    public string ColorOrange = "#E9651A";

    public Sprite? RedImg, GreenImg, BlueImg, WhiteImg, OrangeImg, YellowImg;

    // Balls, bases and armies copy this reference when they are created, so it must exist first.
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    /// <summary>Gives the renderer the faction's colour; no faction keeps what it shows.</summary>
    public void ChangeColorObject(Renderer? renderer, Fractions Fraction)
    {
        if (renderer is null) return;
        var material = GetMaterialFraction(Fraction);
        if (material is not null) renderer.Material = material;
    }

    /// <summary>Gives a platform's ground the faction's darker shade.</summary>
    public void ChangeColorGroundObject(Renderer? renderer, Fractions Fraction)
    {
        if (renderer is null) return;
        var material = Fraction switch
        {
            Fractions.Red => DarkRed,
            Fractions.Green => DarkGreen,
            Fractions.Blue => DarkBlue,
            Fractions.White => DarkWhite,
            Fractions.Orange => DarkOrange,
            Fractions.Yellow => DarkYellow,
            _ => null,
        };
        if (material is not null) renderer.Material = material;
    }

    /// <summary>The rich-text colour string; empty for no faction.</summary>
    public string GetColorTextFraction(Fractions Fraction) => Fraction switch
    {
        Fractions.Red => ColorRed,
        Fractions.Green => ColorGreen,
        Fractions.Blue => ColorBlue,
        Fractions.Yellow => ColorYellow,
        Fractions.White => ColorWhite,
        Fractions.Orange => ColorOrange,
        _ => string.Empty,
    };

    /// <summary>The image on an army's label; none for no faction.</summary>
    public Sprite? GetImageFraction(Fractions Fraction) => Fraction switch
    {
        Fractions.Red => RedImg,
        Fractions.Green => GreenImg,
        Fractions.Blue => BlueImg,
        Fractions.White => WhiteImg,
        Fractions.Orange => OrangeImg,
        Fractions.Yellow => YellowImg,
        _ => null,
    };

    /// <summary>The bright material of the faction (balls, base parts, explosions); none for no faction.</summary>
    public Material? GetMaterialFraction(Fractions Fraction) => Fraction switch
    {
        Fractions.Red => Red,
        Fractions.Green => Green,
        Fractions.Blue => Blue,
        Fractions.White => White,
        Fractions.Orange => Orange,
        Fractions.Yellow => Yellow,
        _ => null,
    };

    /// <summary>The capture indicator sprite of the faction; none for no faction.</summary>
    public Sprite? GetSpriteFraction(Fractions Fraction) => Fraction switch
    {
        Fractions.Red => RedSprite,
        Fractions.Green => GreenSprite,
        Fractions.Blue => BlueSprite,
        Fractions.White => WhiteSprite,
        Fractions.Orange => OrangeSprite,
        Fractions.Yellow => YellowSprite,
        _ => null,
    };
}
