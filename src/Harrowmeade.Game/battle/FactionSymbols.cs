using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Each faction's symbol, so that a faction can be told without its colour: six shapes that stay apart even a few
/// pixels wide. The palette's indicator sprites and label images are drawn in these shapes, and every screen that
/// names a faction (bases, army labels, top list, minimap, result windows, faction choice) shows them.
/// </summary>
public static class FactionSymbols
{
    /// <summary>The dark disc a symbol stands on where it would otherwise lie on its own colour.</summary>
    public static readonly Color BadgeBackground = new(0.04f, 0.05f, 0.08f, 0.88f);

    /// <summary>The badge's disc is this much wider than the symbol.</summary>
    public const float BadgeScale = 1.45f;

    /// <summary>The faction's shape; a plain circle outline for no faction.</summary>
    public static SpriteShape Shape(Fractions fraction) => fraction switch
    {
        Fractions.Red => SpriteShape.Triangle,
        Fractions.Green => SpriteShape.Circle,
        Fractions.Orange => SpriteShape.Square,
        Fractions.Yellow => SpriteShape.Star,
        Fractions.Blue => SpriteShape.Diamond,
        Fractions.White => SpriteShape.Cross,
        _ => SpriteShape.Ring,
    };

    /// <summary>The shape's name, for texts that describe the symbols.</summary>
    public static string Name(Fractions fraction) => fraction switch
    {
        Fractions.Red => "triangle",
        Fractions.Green => "circle",
        Fractions.Orange => "square",
        Fractions.Yellow => "star",
        Fractions.Blue => "diamond",
        Fractions.White => "cross",
        _ => "ring",
    };

    /// <summary>A sprite of the faction's symbol in a colour.</summary>
    public static Sprite Sprite(Fractions fraction, string name, Color color) => new(name, Shape(fraction), color);

    /// <summary>The symbol on its dark disc, centred on a screen point (the minimap, the edge arrows).</summary>
    public static void DrawBadge(Overlay overlay, Sprite symbol, Vector2 centre, float size, RectF? clip = null)
    {
        float disc = size * BadgeScale;
        overlay.Shape(SpriteShape.Circle, new RectF(centre.X - disc / 2, centre.Y - disc / 2, disc, disc), BadgeBackground, clip: clip);
        overlay.Shape(symbol.Shape, new RectF(centre.X - size / 2, centre.Y - size / 2, size, size), symbol.Color, clip: clip);
    }
}
