/*
 * Checks how text is broken into lines and where those lines are placed in a box. Each test parses
 * rich text into runs, builds a TextLayout from them with a size, a width limit and a character
 * width function, and only then reads lines, colours or positions. A fixed-width measure replaces
 * a real font, so every expected number can be worked out by hand.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;
using Harrowmeade.Rendering;

namespace Harrowmeade.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is one unit wide at size 1, so widths count characters.
    private static readonly Func<int, float> Mono = _ => 1f;

    /// <summary>
    /// Rebuilds each line's text from its Start and Count in the layout's shared list of code
    /// points, so the tests compare what a reader would see. Code points are ints and may need two
    /// chars, hence the conversion.
    /// </summary>
    private static List<string> Lines(string text, float width, float size = 1)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text), size, width, Mono);
        var lines = new List<string>();
        foreach (var l in layout.Lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = l.Start; i < l.Start + l.Count; i++) sb.Append(char.ConvertFromUtf32(layout.Codepoints[i]));
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Widths are in characters here. At 8, "one two" takes 7 and the next word moves down; at 3,
    /// "three" fits no line and is cut into "thr" and "ee". "Ёлка №5 —" is exactly 9, so a line may
    /// fill its width, and the space at a break is dropped.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, new[] { "one two three" })]
    [InlineData("one two three", 8, new[] { "one two", "three" })]
    [InlineData("one two three", 3, new[] { "one", "two", "thr", "ee" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("line\n- next", 100, new[] { "line", "- next" })]
    [InlineData("Ёлка №5 — «тест»", 9, new[] { "Ёлка №5 —", "«тест»" })]
    public void Text_breaks_at_spaces_newlines_and_inside_overlong_words(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_a_paragraph_stays_on_one_line() =>
        Assert.Equal(["a long line that would wrap"], Lines("a long line that would wrap", float.PositiveInfinity));

    [Fact]
    public void Colour_runs_keep_their_colour_through_the_line_breaks()
    {
        var layout = new TextLayout();
        var runs = RichText.Parse("ab <#E91300>X Y</color> Z");
        // Width 4 breaks the text into "ab X" and "Y Z", inside the coloured run.
        layout.Build(runs, 1, 4, Mono);
        var colours = new List<Color?>();
        for (int i = 0; i < layout.Codepoints.Count; i++)
            if (layout.Codepoints[i] is 'X' or 'Y' or 'Z') colours.Add(runs[layout.RunOf[i]].Color);
        Assert.Equal([Color.FromHex("#E91300"), Color.FromHex("#E91300"), null], colours);
        Assert.Equal(2, layout.Lines.Count);
    }

    [Theory]
    // 3 lines of height 12 (size 10): 36 high in a 100-high box at y 0.
    [InlineData(TextAlignment.TopLeft, false, 0)]
    [InlineData(TextAlignment.Center, false, 32)]
    [InlineData(TextAlignment.Bottom, false, 64)]
    [InlineData(TextAlignment.TopLeft, true, 0)]
    public void Text_that_fits_is_placed_by_its_vertical_alignment(TextAlignment alignment, bool showNewest, float expectedTop)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse("a\nb\nc"), 10, 1000, Mono);
        // The box leaves 100 - 36 = 64 free: none of it goes above the text at the top, half (32)
        // at the centre and all of it at the bottom. Showing the newest lines changes nothing
        // while the text fits.
        Assert.Equal(expectedTop, layout.FirstLineY(new RectF(0, 0, 200, 100), alignment, showNewest), 3);
    }

    /// <summary>
    /// Four lines of 12 make 48 in a box 30 high. Showing the newest puts the top at 30 - 48 = -18,
    /// so the last line ends at the box's lower edge. Otherwise the text starts at 0, although
    /// plain centring would give -9.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 30 - 48)]
    public void A_log_taller_than_its_box_shows_its_newest_lines(bool showNewest, float expectedTop)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse("1\n2\n3\n4"), 10, 1000, Mono);
        Assert.Equal(expectedTop, layout.FirstLineY(new RectF(0, 0, 200, 30), TextAlignment.Center, showNewest), 3);
    }

    /// <summary>
    /// At size 10 the three letters are 30 wide and the three trailing spaces are not counted, so
    /// in a box from 10 to 110 the line starts at 10, 45 or 80.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 10)]
    [InlineData(TextAlignment.Center, 10 + (100 - 30) / 2f)]
    [InlineData(TextAlignment.BottomRight, 110 - 30)]
    public void Lines_are_placed_by_their_horizontal_alignment_without_trailing_spaces(TextAlignment alignment, float expectedX)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse("abc   "), 10, 1000, Mono);
        Assert.Equal(expectedX, layout.LineX(0, new RectF(10, 0, 100, 50), alignment), 3);
    }
}
