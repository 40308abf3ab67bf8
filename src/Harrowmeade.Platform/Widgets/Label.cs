namespace Harrowmeade.Platform.Widgets;

/// <summary>Text in a rectangle, with the short colour markup, alignment, wrapping and clipping.</summary>
public sealed class Label : Widget
{
    private string text = string.Empty;
    private List<TextRun>? runs;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set { text = value ?? string.Empty; runs = null; }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Draw the text smaller, never larger, when it would not fit on one line: for numbers that may grow past what the
    /// box was drawn for (a coin count), where losing a digit would be worse than a smaller size.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>When the text is taller than the rectangle, show its last lines (a log that grows) instead of its first.</summary>
    public bool ShowNewest { get; set; }

    /// <summary>
    /// Draw each coloured run on a small opaque plate, black or white as <see cref="Contrast.Plate"/> picks: for names
    /// in their own colour over panels and a field whose shades no panel can hide well enough.
    /// </summary>
    public bool PlateColourRuns { get; set; }

    public IReadOnlyList<TextRun> Runs => runs ??= RichText.Parse(text);
}
