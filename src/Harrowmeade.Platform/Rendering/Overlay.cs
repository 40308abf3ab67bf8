using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>Immediate-mode drawing: components add labels in their overlay step; the backend draws them on top of everything.</summary>
public sealed class Overlay
{
    /// <summary>A label; a <see cref="Plate"/> with alpha above 0 is drawn as a rectangle behind the text.</summary>
    public readonly record struct LabelCommand(Vector2 Position, string Text, float FontSize, Color Color, Color Plate);

    private readonly List<LabelCommand> labels = new();

    public IReadOnlyList<LabelCommand> Labels => labels;

    /// <summary>A label with its top-left corner at the screen point, in pixels.</summary>
    public void Label(Vector2 screenPosition, string text, float fontSize, Color color, Color plate = default) =>
        labels.Add(new LabelCommand(screenPosition, text, fontSize, color, plate));

    internal void Clear() => labels.Clear();
}
