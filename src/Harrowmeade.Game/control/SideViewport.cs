using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Keeps a camera's picture beside a column of the interface on the left, whatever the window's shape: the camera
/// draws right of the column, and in a narrow window it widens its view so the whole field still fits across.
/// </summary>
public sealed class SideViewport : Component, IOnStart, IOnFrame
{
    public Camera? Camera;

    /// <summary>The column's right edge in the units of a canvas of the reference size below.</summary>
    public float ColumnRight;
    public float ReferenceWidth = 1280, ReferenceHeight = 720, MatchWidthOrHeight = 0.5f;

    /// <summary>The column's canvas, when it shrinks to fit narrow windows: its own scale then places the edge.</summary>
    public Canvas? ColumnCanvas;

    /// <summary>The column's lowest edge in the same units; in a tall window the field goes below the column instead
    /// when that leaves it more room. Zero keeps it beside the column always.</summary>
    public float ColumnBottom;

    /// <summary>The horizontal view (degrees) the field needs; the vertical field of view never drops below the camera's own.</summary>
    public float HorizontalFieldOfView;

    private float baseFieldOfView;

    public void OnStart()
    {
        if (Camera is not null) baseFieldOfView = Camera.FieldOfView;
        OnFrame();
    }

    public void OnFrame()
    {
        if (Camera is null) return;
        int sw = Screen.Width, sh = Screen.Height;
        if (sw <= 0 || sh <= 0) return;
        float scale = ColumnCanvas?.ScaleFactor(sw, sh) ?? Canvas.ScaleFactor(sw, sh, ReferenceWidth, ReferenceHeight, MatchWidthOrHeight);
        float left = Math.Clamp(ColumnRight * scale / sw, 0, 0.8f);
        float top = Math.Clamp(ColumnBottom * scale / sh, 0, 0.8f);
        bool below = ColumnBottom > 0 && 1 - top > 1 - left;
        Camera.Viewport = below ? new RectF(0, top, 1, 1 - top) : new RectF(left, 0, 1 - left, 1);
        float aspect = below ? sw / ((1 - top) * sh) : (1 - left) * sw / sh;
        float needed = 2 * MathF.Atan(MathF.Tan(HorizontalFieldOfView * MathF.PI / 360f) / aspect) * 180f / MathF.PI;
        Camera.FieldOfView = MathF.Max(baseFieldOfView, needed);
    }
}
