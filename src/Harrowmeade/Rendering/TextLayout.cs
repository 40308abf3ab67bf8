using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Rendering;

/// <summary>
/// Breaks coloured runs into lines that fit a width (at spaces, or inside a word longer than the line)
/// and places them in a rectangle. Kept apart from drawing so the rules can be tested without a window.
/// The buffers are reused, so laying out the same label again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int Count, float Width);

    /// <summary>Line distance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<int> codepoints = new();
    private readonly List<int> runOf = new();
    private readonly List<float> advances = new();
    private readonly List<Line> lines = new();

    public IReadOnlyList<int> Codepoints => codepoints;

    /// <summary>Index of the run each codepoint came from (its colour).</summary>
    public IReadOnlyList<int> RunOf => runOf;
    public IReadOnlyList<float> Advances => advances;
    public IReadOnlyList<Line> Lines => lines;
    public float FontSize { get; private set; }
    public float LineHeight => FontSize * LineSpacing;
    public float Height => lines.Count * LineHeight;

    /// <param name="advance">Horizontal advance of a codepoint at font size 1.</param>
    /// <param name="maxWidth">Wrap width in pixels; infinity keeps every paragraph on one line.</param>
    public void Build(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, Func<int, float> advance)
    {
        codepoints.Clear();
        runOf.Clear();
        advances.Clear();
        lines.Clear();
        FontSize = fontSize;
        for (int r = 0; r < runs.Count; r++)
        {
            foreach (var rune in runs[r].Span.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                codepoints.Add(cp);
                runOf.Add(r);
                advances.Add(cp == '\n' ? 0 : advance(cp) * fontSize);
            }
        }

        int lineStart = 0;
        int breakAt = -1; // first glyph after the last space on this line
        float x = 0;
        for (int i = 0; i < codepoints.Count; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                EndLine(lineStart, i);
                lineStart = i + 1;
                breakAt = -1;
                x = 0;
                continue;
            }
            float a = advances[i];
            if (cp != ' ' && x + a > maxWidth && i > lineStart)
            {
                int cut = breakAt > lineStart ? breakAt : i;
                EndLine(lineStart, cut);
                lineStart = cut;
                breakAt = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += advances[k];
            }
            x += a;
            if (cp == ' ') breakAt = i + 1;
        }
        EndLine(lineStart, codepoints.Count);
    }

    private void EndLine(int start, int end)
    {
        int last = end;
        while (last > start && codepoints[last - 1] == ' ') last--;
        float w = 0;
        for (int k = start; k < last; k++) w += advances[k];
        lines.Add(new Line(start, last - start, w));
    }

    /// <summary>
    /// Top of the first line. Text taller than the rectangle starts at its top, or, for a log that
    /// shows its newest lines, ends at its bottom; otherwise the vertical alignment places it.
    /// </summary>
    public float FirstLineY(RectF rect, TextAlignment alignment, bool showNewest)
    {
        float h = Height;
        if (h > rect.Height) return showNewest ? rect.Bottom - h : rect.Y;
        return Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - h) / 2,
            _ => rect.Bottom - h,
        };
    }

    public float LineX(int line, RectF rect, TextAlignment alignment)
    {
        float w = lines[line].Width;
        return Horizontal(alignment) switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - w) / 2,
            _ => rect.Right - w,
        };
    }

    private static int Vertical(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 1,
        _ => 2,
    };

    private static int Horizontal(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 1,
        _ => 2,
    };
}
