namespace Harrowmeade.Platform.Widgets;

/// <summary>A stretch of text in one colour; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// The short colour markup of labels: "&lt;#RRGGBB&gt;" opens a colour, "&lt;/color&gt;" closes the innermost one.
/// A closing tag with no colour open is dropped; anything else in angle brackets is plain text.
/// </summary>
public static class RichText
{
    private const string Close = "</color>";

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new List<Color>();
        var sb = new System.Text.StringBuilder();
        Color? Current() => stack.Count > 0 ? stack[^1] : null;
        void FlushRun()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), Current()));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                if (i + 9 <= text.Length && text[i + 1] == '#' && text[i + 8] == '>' && Color.FromHex(text.Substring(i + 1, 7)) is Color open)
                {
                    FlushRun();
                    stack.Add(open);
                    i += 9;
                    continue;
                }
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    FlushRun();
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        FlushRun();
        return runs;
    }

    /// <summary>The text a player reads, without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}
