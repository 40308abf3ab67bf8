namespace Harrowmeade.Platform;

/// <summary>
/// Text contrast as WCAG measures it: relative luminance of the sRGB channels, and the ratio (L1 + 0.05) / (L2 + 0.05)
/// that reads well from 4.5 up. Colours here are taken as the sRGB values the screen shows.
/// </summary>
public static class Contrast
{
    /// <summary>The least ratio at which normal-sized text counts as readable.</summary>
    public const float Readable = 4.5f;

    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A translucent colour laid over an opaque one, as the screen shows the pair.</summary>
    public static Color Over(Color top, Color below) =>
        new(below.R + (top.R - below.R) * top.A, below.G + (top.G - below.G) * top.A, below.B + (top.B - below.B) * top.A);

    /// <summary>
    /// Black or white, whichever reads better under the colour. Every colour reaches at least 4.58 against one of
    /// them, which no single panel shade can promise: a crimson and a mid blue fall short even on black.
    /// </summary>
    public static Color Plate(Color text) => Ratio(text, Color.Black) >= Ratio(text, Color.White) ? Color.Black : Color.White;

    private static float Linear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
