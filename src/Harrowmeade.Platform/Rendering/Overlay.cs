using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// Immediate-mode drawing: components add commands in their overlay step. Marks (lines and shapes) are drawn over
/// the cameras' pictures and under the widgets, so a window still covers them; labels go on top of everything.
/// </summary>
public sealed class Overlay
{
    /// <summary>A label; a <see cref="Plate"/> with alpha above 0 is drawn as a rectangle behind the text.</summary>
    public readonly record struct LabelCommand(Vector2 Position, string Text, float FontSize, Color Color, Color Plate);

    /// <summary>A line from <see cref="From"/> to <see cref="To"/> (when <see cref="Shape"/> is null), or a shape filling
    /// <see cref="Rect"/> turned by <see cref="Angle"/> radians clockwise; nothing is drawn outside <see cref="Clip"/>.</summary>
    public readonly record struct MarkCommand(SpriteShape? Shape, RectF Rect, Vector2 From, Vector2 To, float Width, float Angle, Color Color, RectF? Clip);

    private readonly List<LabelCommand> labels = new();
    private readonly List<MarkCommand> marks = new();

    public IReadOnlyList<LabelCommand> Labels => labels;
    public IReadOnlyList<MarkCommand> Marks => marks;

    /// <summary>A label with its top-left corner at the screen point, in pixels.</summary>
    public void Label(Vector2 screenPosition, string text, float fontSize, Color color, Color plate = default) =>
        labels.Add(new LabelCommand(screenPosition, text, fontSize, color, plate));

    /// <summary>A straight line between two screen points, in pixels.</summary>
    public void Line(Vector2 from, Vector2 to, float width, Color color, RectF? clip = null) =>
        marks.Add(new MarkCommand(null, default, from, to, width, 0, color, clip));

    /// <summary>A generated shape filling a screen rectangle, optionally turned about its centre.</summary>
    public void Shape(SpriteShape shape, RectF rect, Color color, float angle = 0, RectF? clip = null) =>
        marks.Add(new MarkCommand(shape, rect, default, default, 0, angle, color, clip));

    internal void Clear()
    {
        labels.Clear();
        marks.Clear();
    }
}
