using System.Numerics;
using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// The game's one typeface, rasterised once at a large size and drawn scaled (mipmapped, so small text stays smooth).
/// The codepoint list covers every character the game's Russian and English texts use.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<int, (int Index, float Advance)> glyphs = new();
    private readonly float fallbackAdvance;

    public Font Font { get; }

    /// <summary>Where the glyphs drawn are counted, if anywhere.</summary>
    public FrameCounts? Counts { get; set; }

    /// <summary>Advance of a codepoint at size 1; one delegate for the layout, so using it allocates nothing.</summary>
    public Func<int, float> Advance { get; }

    public FontAtlas(string path)
    {
        int[] cps = Codepoints();
        Font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        var tex = Font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var f = Font;
        f.Texture = tex;
        Font = f;
        float space = 0;
        for (int i = 0; i < Font.GlyphCount; i++)
            if (Font.Glyphs[i].Value == ' ') space = Font.Glyphs[i].AdvanceX;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            glyphs[g.Value] = (i, SizeOneAdvance(g.Value, g.AdvanceX, Font.Recs[i].Width, space, Font.BaseSize));
        }
        fallbackAdvance = glyphs.TryGetValue('?', out var q) ? q.Advance : 0.5f;
        Advance = cp => glyphs.TryGetValue(cp, out var g) ? g.Advance : fallbackAdvance;
    }

    /// <summary>
    /// A glyph's advance at size 1 from raylib's glyph data. raylib gives no advance to a blank glyph other than the
    /// space, so the no-break space of Russian digit groups ("1 234") and of "её взяли" would close the gap; it takes
    /// the space's width.
    /// </summary>
    public static float SizeOneAdvance(int codepoint, float advanceX, float width, float spaceAdvanceX, int baseSize)
    {
        float adv = advanceX != 0 ? advanceX : width;
        if (adv == 0 && codepoint == NoBreakSpace) adv = spaceAdvanceX;
        return adv / baseSize;
    }

    private const int NoBreakSpace = 0xA0;

    public bool IsLoaded => Font.GlyphCount > 0 && Font.Texture.Id != 0;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);          // Basic Latin
        Range(0xA0, 0xFF);          // Latin-1: « » © ° × ·
        Range(0x400, 0x45F);        // Cyrillic with Ё ё
        Range(0x2010, 0x2015);      // hyphens and dashes
        Range(0x2018, 0x201E);      // quotes
        list.AddRange([0x2022, 0x2026, 0x2116, 0x20AC, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2716]);
        Range(0x25A0, 0x25CF);      // geometric shapes: ▲ ▶ ● ◀
        return list.ToArray();
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value);
        return w * fontSize;
    }

    /// <summary>Draws plain text on one line with its top-left at the point; no allocation.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        float x = topLeft.X;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp != ' ')
            {
                Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, topLeft.Y), fontSize, color);
                Counts?.ImmediateQuad(Font.Texture.Id);
            }
            x += Advance(cp) * fontSize;
        }
    }

    public void DrawCodepoint(int codepoint, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        if (codepoint == ' ') return;
        Raylib.DrawTextCodepoint(Font, codepoint, topLeft, fontSize, color);
        Counts?.ImmediateQuad(Font.Texture.Id);
    }

    public void Dispose() => Raylib.UnloadFont(Font);

    public static Raylib_cs.Color ToRaylib(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
