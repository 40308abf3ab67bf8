namespace Harrowmeade.Platform.Widgets;

/// <summary>
/// A stretch of text in one colour; a null colour means the label's own colour. It points into the text it came
/// from rather than holding a copy, so a label whose numbers change every few frames costs no garbage to parse.
/// </summary>
public readonly record struct TextRun
{
    public TextRun(string text, Color? color)
        : this(text, 0, text.Length, color)
    {
    }

    public TextRun(string source, int start, int length, Color? color)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + length, source.Length);
        Source = source;
        Start = start;
        Length = length;
        Color = color;
    }

    public string Source { get; }
    public int Start { get; }
    public int Length { get; }
    public Color? Color { get; }

    public ReadOnlySpan<char> Span => Source.AsSpan(Start, Length);

    /// <summary>The run's text as a string of its own (a copy unless the run is its whole source).</summary>
    public string Text => Start == 0 && Length == Source.Length ? Source : Source.Substring(Start, Length);
}

/// <summary>
/// The short colour markup of labels: "&lt;#RRGGBB&gt;" opens a colour, "&lt;/color&gt;" closes the innermost one.
/// A closing tag with no colour open is dropped; anything else in angle brackets is plain text.
/// </summary>
public static class RichText
{
    private const string Close = "</color>";

    // Labels are parsed on the thread that draws them; the open colours are kept here between parses.
    [ThreadStatic] private static List<Color>? openColours;

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        ParseInto(text, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="text"/>, each a slice of it: tags only ever stand between runs.</summary>
    public static void ParseInto(string text, List<TextRun> runs)
    {
        runs.Clear();
        var stack = openColours ??= new List<Color>();
        stack.Clear();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tag = text.IndexOf('<', i);
            if (tag < 0) break;
            i = tag;
            if (i + 9 <= text.Length && text[i + 1] == '#' && text[i + 8] == '>' && Color.FromHex(text.AsSpan(i + 1, 7)) is Color open)
            {
                Flush(text, runStart, i, stack, runs);
                stack.Add(open);
                i += 9;
                runStart = i;
                continue;
            }
            if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                Flush(text, runStart, i, stack, runs);
                if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                i += Close.Length;
                runStart = i;
                continue;
            }
            i++;
        }
        Flush(text, runStart, text.Length, stack, runs);
        stack.Clear();
    }

    private static void Flush(string text, int start, int end, List<Color> stack, List<TextRun> runs)
    {
        if (end > start) runs.Add(new TextRun(text, start, end - start, stack.Count > 0 ? stack[^1] : null));
    }

    /// <summary>The text a player reads, without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.Span);
        return sb.ToString();
    }
}
