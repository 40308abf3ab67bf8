namespace Harrowmeade.Platform.Widgets;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A sprite (or a plain rectangle when none) tinted with the colour, optionally filled only in part.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounded corners in canvas units, for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0, 1);
    }
}
