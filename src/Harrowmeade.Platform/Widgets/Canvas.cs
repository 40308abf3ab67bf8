namespace Harrowmeade.Platform.Widgets;

/// <summary>
/// Root of a widget tree. Widgets are laid out in reference units and scaled to the window,
/// blending between matching its width and its height so any aspect ratio stays readable.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920;
    public float ReferenceHeight { get; set; } = 1080;

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Never scale beyond what keeps the whole reference area on screen: for windows that must show all of
    /// themselves (their buttons included) in a very wide or very tall window.
    /// </summary>
    public bool FitInside { get; set; }

    /// <summary>
    /// What <see cref="FitInside"/> keeps on screen, in reference units, when it is less than the whole reference area
    /// (a canvas of windows needs only its largest window in view); zero means the reference area.
    /// </summary>
    public System.Numerics.Vector2 FitArea { get; set; }

    /// <summary>Canvases draw in increasing order; later ones are on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        float scale = ScaleFactor(screenWidth, screenHeight, ReferenceWidth, ReferenceHeight, MatchWidthOrHeight);
        if (!FitInside || screenWidth <= 0 || screenHeight <= 0) return scale;
        float fitWidth = FitArea.X > 0 ? FitArea.X : ReferenceWidth, fitHeight = FitArea.Y > 0 ? FitArea.Y : ReferenceHeight;
        return MathF.Min(scale, MathF.Min(screenWidth / fitWidth, screenHeight / fitHeight));
    }

    /// <summary>The scale of a canvas with these settings; for things placed beside widgets that are not widgets.</summary>
    public static float ScaleFactor(int screenWidth, int screenHeight, float referenceWidth, float referenceHeight, float matchWidthOrHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1;
        float lw = MathF.Log2(screenWidth / referenceWidth);
        float lh = MathF.Log2(screenHeight / referenceHeight);
        float m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    internal override void EngineAttached() => Engine.Current.Widgets.AddCanvas(this);
}
