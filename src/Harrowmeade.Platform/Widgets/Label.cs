namespace Harrowmeade.Platform.Widgets;

/// <summary>Text in a rectangle, with the short colour markup, alignment, wrapping and clipping.</summary>
public sealed class Label : Widget
{
    private string text = string.Empty;
    private readonly List<TextRun> runs = new();
    private int parsedVersion;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            // Counters and clocks are set every frame, mostly to the text they already show: only a real change
            // is parsed and laid out again.
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>Moves on whenever <see cref="Text"/> changes, so a painter can keep its layout of the runs until then.</summary>
    public int TextVersion { get; private set; }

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

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (parsedVersion != TextVersion)
            {
                RichText.ParseInto(text, runs);
                parsedVersion = TextVersion;
            }
            return runs;
        }
    }
}
