namespace Harrowmeade.Platform.Widgets;

/// <summary>
/// Something drawn on a canvas. Its rectangle comes from the <see cref="RectTransform"/> on its object, moved by the
/// object's local position (canvas units, y down), so sliding a widget is a matter of setting its transform.
/// </summary>
public abstract class Widget : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes touches and clicks: the pointer over it is "over the interface" and does not steer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Screen rectangle in pixels, as laid out in the last processed frame.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Canvas scale of the last layout: font sizes and borders are multiplied by it.</summary>
    public float Scale { get; internal set; } = 1;
}
