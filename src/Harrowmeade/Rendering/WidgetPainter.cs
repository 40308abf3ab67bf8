/*
 * Paints a frame's widgets with raylib calls, in the order of the list handed to Draw, which sends
 * each visible widget to the method for its kind. Boxes, buttons and sliders are built from
 * RoundedRect, circles and sprite quads; labels go glyph by glyph through the font atlas. Next to
 * the drawing, shapes and batch breaks are reported to Counts, so a change to what is drawn needs
 * the same change in what is counted. Label layouts are kept between frames and rebuilt when their
 * inputs change; a periodic sweep drops those of removed labels.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;
using Raylib_cs;
using Color = Harrowmeade.Platform.Color;
using Image = Harrowmeade.Platform.Widgets.Image;
using RlColor = Raylib_cs.Color;

namespace Harrowmeade.Rendering;

/// <summary>Draws the engine's laid-out widgets, back to front, in their screen rectangles.</summary>
public sealed class WidgetPainter
{
    private readonly SpriteTextures sprites;
    private readonly FontAtlas font;
    /// <summary>
    /// Keyed by the label object itself, not by equality. An entry lives until Sweep finds its
    /// label removed.
    /// </summary>
    private readonly Dictionary<Label, CachedLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> stale = new();
    /// <summary>
    /// Counts calls of Draw, so a sweep comes on the 301st call since the last.
    /// </summary>
    private int framesSinceSweep;

    /// <summary>
    /// A layout with the inputs it was built from; DrawLabel rebuilds it when one of them differs.
    /// </summary>
    private sealed class CachedLayout
    {
        public readonly TextLayout Layout = new();
        /// <summary>
        /// With Size still 0, which no drawn label has, a new entry fails its first comparison and
        /// gets built.
        /// </summary>
        public int TextVersion = -1;
        public float Size;
        public float Width;
    }

    // What raylib makes of its rounded rectangles (ten sides a corner) and circles, in quads' worth of triangles.
    private const int RoundedRectQuads = 25, CircleQuads = 18;

    public WidgetPainter(SpriteTextures sprites, FontAtlas font)
    {
        this.sprites = sprites;
        this.font = font;
    }

    /// <summary>Where the shapes drawn are counted, if anywhere (the glyphs count through the font).</summary>
    public FrameCounts? Counts { get; set; }

    /// <summary>
    /// The default of one quad fits a sprite drawn with a single DrawTexturePro.
    /// </summary>
    private void Shape(uint texture, int quads = 1) => Counts?.ImmediateQuads(texture, quads);

    /// <summary>
    /// Raylib's plain shapes are drawn with its default texture, so neighbouring ones can share a
    /// batch and are counted under that id.
    /// </summary>
    private void Untextured(int quads) => Counts?.ImmediateQuads(Rlgl.GetTextureIdDefault(), quads);

    /// <summary>
    /// Raylib flushes its batch before setting the scissor, hence the break in the counts. Clips do
    /// not nest: Unclip switches clipping off altogether, so each Clip needs its Unclip before the
    /// next.
    /// </summary>
    private void Clip(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        Counts?.ImmediateBreak();
    }

    /// <summary>
    /// The flush here happens while the scissor is still set, so the queued shapes are cut by it
    /// and later ones are not.
    /// </summary>
    private void Unclip()
    {
        Raylib.EndScissorMode();
        Counts?.ImmediateBreak();
    }

    public void Draw(IReadOnlyList<Widget> drawList)
    {
        for (int i = 0; i < drawList.Count; i++)
        {
            var w = drawList[i];
            if (w.IsRemoved || !w.GameObject.ActiveInHierarchy) continue;
            var r = w.ScreenRect;
            // Besides saving work, this protects the divisions by width and height further down,
            // in DrawImage and Vertex2.
            if (r.Width <= 0 || r.Height <= 0) continue;
            switch (w)
            {
                case Image img: DrawImage(img); break;
                case Button b: DrawButton(b); break;
                case Slider s: DrawSlider(s); break;
                case Label l: DrawLabel(l); break;
            }
        }
        if (++framesSinceSweep > 300) Sweep();
    }

    /// <summary>
    /// Collects first and removes afterwards, so the dictionary is not changed while its keys are
    /// being walked.
    /// </summary>
    private void Sweep()
    {
        framesSinceSweep = 0;
        stale.Clear();
        foreach (var l in layouts.Keys) if (l.IsRemoved) stale.Add(l);
        foreach (var l in stale) layouts.Remove(l);
    }

    private void DrawImage(Image img)
    {
        var r = img.ScreenRect;
        var tint = img.Sprite is null ? img.Color : WorldPainter.Multiply(img.Color, img.Sprite.Color);
        if (tint.A <= 0) return;
        // The fill amount counts only when there is a fill method; otherwise the image is drawn
        // whole.
        float f = img.FillMethod == FillMethod.None ? 1 : img.FillAmount;
        if (f <= 0) return;
        // A radial fill without a sprite skips this branch and uses the solid texture below,
        // without rounded corners.
        if (img.Sprite is null && img.FillMethod != FillMethod.Radial)
        {
            float radius = img.CornerRadius * img.Scale;
            if (f >= 1) { RoundedRect(r, radius, tint); return; }
            var part = FillPart(r, img.FillMethod, f, img.FillClockwise);
            // The whole rectangle is drawn and cut by the scissor, so a half-full bar keeps its
            // rounded start and ends in a straight edge. Rounding a narrower rectangle would move
            // the corners along with the fill.
            Clip((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
            RoundedRect(r, radius, tint);
            Unclip();
            return;
        }
        // Shapes come from the shared atlas, so a row of icons goes out in one draw call.
        var (tex, region) = img.Sprite is null ? (sprites.Solid, new Rectangle(0, 0, sprites.Solid.Width, sprites.Solid.Height)) : sprites.Region(img.Sprite.Shape);
        // A full radial fill is the whole picture, so it falls through to the cheaper single quad.
        if (img.FillMethod == FillMethod.Radial && f < 1) { RadialFill(tex, region, r, f, img.FillClockwise, tint); return; }
        var dest = f >= 1 ? r : FillPart(r, img.FillMethod, f, img.FillClockwise);
        // The source shrinks with the destination, so a fill uncovers the picture instead of
        // squeezing it. For a 200 wide image filled 0.25 from the right, dest starts 150 in, u0 is
        // 0.75 and the source is the region's last quarter.
        float u0 = (dest.X - r.X) / r.Width, v0 = (dest.Y - r.Y) / r.Height;
        var src = new Rectangle(region.X + u0 * region.Width, region.Y + v0 * region.Height, dest.Width / r.Width * region.Width, dest.Height / r.Height * region.Height);
        Raylib.DrawTexturePro(tex, src, Rect(dest), Vector2.Zero, 0, Rl(tint));
        Shape(tex.Id);
    }

    /// <summary>The filled part of a rectangle: horizontal fills grow from the left (or right), vertical ones from the bottom (or top).</summary>
    public static RectF FillPart(RectF r, FillMethod method, float f, bool clockwise) => method switch
    {
        FillMethod.Horizontal => clockwise ? r with { Width = r.Width * f } : new RectF(r.Right - r.Width * f, r.Y, r.Width * f, r.Height),
        FillMethod.Vertical => clockwise ? new RectF(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f) : r with { Height = r.Height * f },
        _ => r,
    };

    /// <summary>A pie from twelve o'clock, clockwise or not, textured with the sprite's part <paramref name="region"/> of <paramref name="tex"/>.</summary>
    private void RadialFill(Texture2D tex, Rectangle region, RectF r, float f, bool clockwise, Color tint)
    {
        // Slices in a full turn. A fill of 0.3 covers 19.2 of them: 19 whole triangles and a
        // narrower last one.
        const int Steps = 64;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float total = f * MathF.Tau;
        float step = MathF.Tau / Steps;
        // Culling applies when a batch is drawn, not when its vertices are queued, so earlier
        // shapes go out before the switch. It is off because an anticlockwise pie winds its
        // triangles the other way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // rlBegin with a new mode resets the texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        float a0 = 0;
        while (a0 < total)
        {
            // Holding the last slice to total ends the pie at the exact angle, and makes a0 reach
            // total so the loop stops.
            float a1 = MathF.Min(a0 + step, total);
            var p0 = Boundary(r, c, clockwise ? a0 : -a0);
            var p1 = Boundary(r, c, clockwise ? a1 : -a1);
            Vertex2(tex, region, r, c);
            Vertex2(tex, region, r, p0);
            Vertex2(tex, region, r, p1);
            a0 = a1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The pie must go out before culling comes back on, or one of the two directions would
        // vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Counts?.ImmediateBreak();
        // Two triangles make a quad, so this counts a full turn whatever the fill. The breaks on
        // either side mirror the two flushes above.
        Shape(tex.Id, Steps / 2);
        Counts?.ImmediateBreak();
    }

    /// <summary>
    /// Where a ray from the centre leaves the rectangle; angle 0 points up, as y grows downwards.
    /// The nearer of the side and the top or bottom wins: in a 200 by 100 rectangle at 45 degrees
    /// the distances are 141.4 and 70.7, giving the point 50 right and 50 up. An axis the ray
    /// barely moves along gets a huge distance instead of a division by almost zero.
    /// </summary>
    private static Vector2 Boundary(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Maps a point of the rectangle to the same place in the region, then to 0..1 of the whole
    /// texture. The coordinate comes first because a vertex takes the one current when it is
    /// issued.
    /// </summary>
    private static void Vertex2(Texture2D tex, Rectangle region, RectF r, Vector2 p)
    {
        Rlgl.TexCoord2f((region.X + (p.X - r.X) / r.Width * region.Width) / tex.Width, (region.Y + (p.Y - r.Y) / r.Height * region.Height) / tex.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawButton(Button b)
    {
        var r = b.ScreenRect;
        var col = b.Color;
        // Disabled wins over pressed, and pressed over hovered. Colours are squeezed towards grey:
        // 1 becomes 0.75 and 0 becomes 0.2.
        if (!b.Interactable) col = new Color(col.R * 0.55f + 0.2f, col.G * 0.55f + 0.2f, col.B * 0.55f + 0.2f, col.A * 0.7f);
        else if (b.IsPressed) col = Tint(col, b.PressedTint);
        else if (b.IsHovered) col = Tint(col, b.HoverTint);
        if (col.A <= 0) return;
        float radius = b.CornerRadius * b.Scale;
        // How far the shadow sits below the button. When pressed, both shadow and face are one
        // pixel down, so the face covers the shadow and the button looks pushed in.
        float lift = b.IsPressed ? 1 : MathF.Max(2, 4 * b.Scale);
        if (b.Sprite is null)
        {
            RoundedRect(new RectF(r.X, r.Y + lift, r.Width, r.Height), radius, new Color(0, 0, 0, 0.28f * col.A));
            var face = b.IsPressed ? new RectF(r.X, r.Y + 1, r.Width, r.Height) : r;
            RoundedRect(face, radius, col);
            // A lighter upper half gives the button a soft bevel.
            RoundedRect(new RectF(face.X + radius * 0.3f, face.Y + 2, face.Width - radius * 0.6f, face.Height * 0.42f), radius * 0.8f, new Color(1, 1, 1, 0.10f * col.A));
        }
        else
        {
            // A sprite button has no shadow or bevel; its state shows only through the tint.
            var (tex, region) = sprites.Region(b.Sprite.Shape);
            var tint = WorldPainter.Multiply(col, b.Sprite.Color);
            Raylib.DrawTexturePro(tex, region, Rect(r), Vector2.Zero, 0, Rl(tint));
            Shape(tex.Id);
        }
    }

    /// <summary>
    /// Channels stop at 1, so a tint above 1 can lighten a colour without overflowing it.
    /// </summary>
    private static Color Tint(Color c, Color t) =>
        new(MathF.Min(1, c.R * t.R), MathF.Min(1, c.G * t.G), MathF.Min(1, c.B * t.B), c.A * t.A);

    private void DrawSlider(Slider s)
    {
        var r = s.ScreenRect;
        // Goes into every part's colour, so a disabled slider fades as a whole.
        float alpha = s.Interactable ? s.Color.A : s.Color.A * 0.6f;
        var trackColor = new Color(0.2f * s.Color.R, 0.22f * s.Color.G, 0.27f * s.Color.B, 0.95f * alpha);
        var knobColor = new Color(0.97f, 0.97f, 0.98f, alpha);
        var shadow = new Color(0, 0, 0, 0.3f * alpha);
        if (s.IsSwitch)
        {
            // A pill with its knob on the right when on.
            bool on = s.Value > s.MinValue;
            // Keeps the pill between 1.6 and 2 times as wide as high, centred in the rectangle:
            // 100 by 40 gives 80 by 40, and 60 by 40 gives 60 by 37.5.
            float h = MathF.Min(r.Height, r.Width / 1.6f);
            float w = MathF.Min(r.Width, h * 2f);
            var pill = new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
            var offColor = new Color(0.42f * s.Color.R, 0.44f * s.Color.G, 0.5f * s.Color.B, 0.95f * alpha);
            RoundedRect(pill, h / 2, on ? s.FillColor.WithAlpha(s.FillColor.A * alpha) : offColor);
            float kr = h / 2 - MathF.Max(2, h * 0.1f);
            // Half a height from the end is the centre of the pill's round cap, so the knob's
            // margin is even all round.
            var kc = new Vector2(on ? pill.Right - h / 2 : pill.X + h / 2, pill.Y + h / 2);
            Raylib.DrawCircleV(kc + new Vector2(0, 1.5f), kr, Rl(shadow));
            Raylib.DrawCircleV(kc, kr, Rl(knobColor));
            Untextured(2 * CircleQuads);
            return;
        }
        float t = s.NormalizedValue;
        float trackH = MathF.Max(4, r.Height * 0.32f);
        var track = new RectF(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        RoundedRect(track, trackH / 2, trackColor);
        // The fill is at least as wide as the track is high, so its ends stay round at small
        // values: 2% of a 200 wide, 10 high track draws 10 pixels, not 4.
        if (t > 0) RoundedRect(track with { Width = MathF.Max(trackH, track.Width * t) }, trackH / 2, s.FillColor.WithAlpha(s.FillColor.A * alpha));
        if (!s.ShowHandle) return;
        float knobR = MathF.Max(trackH, r.Height * 0.45f);
        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        Raylib.DrawCircleV(knob + new Vector2(0, 2), knobR, Rl(shadow));
        Raylib.DrawCircleV(knob, knobR, Rl(knobColor));
        Raylib.DrawCircleV(knob, knobR * 0.45f, Rl(s.FillColor.WithAlpha(s.FillColor.A * alpha)));
        Untextured(3 * CircleQuads);
    }

    private void DrawLabel(Label l)
    {
        if (l.Color.A <= 0 || l.Text.Length == 0) return;
        var r = l.ScreenRect;
        float size = l.FontSize * l.Scale;
        if (size < 1) return;
        // A label that shrinks to fit is not wrapped as well; its size is reduced instead.
        float width = l.Wrap && !l.ShrinkToFit ? r.Width : float.PositiveInfinity;
        var runs = l.Runs;
        if (l.ShrinkToFit) size = FittedSize(runs, size, r.Width);
        if (!layouts.TryGetValue(l, out var cache))
        {
            cache = new CachedLayout();
            layouts.Add(l, cache);
        }
        // Exact comparison is meant: unchanged inputs give the same floats, and the infinite width
        // of an unwrapped label equals itself.
        if (cache.TextVersion != l.TextVersion || cache.Size != size || cache.Width != width)
        {
            cache.Layout.Build(runs, size, width, font.Advance);
            cache.TextVersion = l.TextVersion;
            cache.Size = size;
            cache.Width = width;
        }
        var layout = cache.Layout;
        // The half pixel absorbs rounding, so text shrunk to exactly the width is not clipped,
        // which would cost a batch break.
        bool clip = layout.Height > r.Height + 0.5f;
        for (int i = 0; i < layout.Lines.Count && !clip; i++) clip = layout.Lines[i].Width > r.Width + 0.5f;
        if (clip) Clip((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

        float y = layout.FirstLineY(r, l.Alignment, l.ShowNewest);
        // Half the extra line spacing goes above the letters: at size 20 a line is 24 high and the
        // letters start 2 down.
        float pad = (TextLayout.LineSpacing - 1) * size / 2;
        for (int li = 0; li < layout.Lines.Count; li++, y += layout.LineHeight)
        {
            if (y + layout.LineHeight < r.Y || y > r.Bottom) continue;
            // An overflowing text shows whole lines only (losing no more than the space around the letters),
            // so a growing log does not show half a line at its top.
            float slack = 0.3f * layout.LineHeight;
            // Lines taller than the rectangle are exempt, or a low label would show nothing at
            // all.
            if (clip && layout.LineHeight <= r.Height && (y < r.Y - slack || y + layout.LineHeight > r.Bottom + slack)) continue;
            var line = layout.Lines[li];
            float x = layout.LineX(li, r, l.Alignment);
            // Plates go down before the line's glyphs, which would otherwise be covered.
            if (l.PlateColourRuns) DrawRunPlates(layout, runs, line, x, y + pad, size, l.Color.A);
            for (int g = line.Start; g < line.Start + line.Count; g++)
            {
                var c = runs[layout.RunOf[g]].Color ?? l.Color;
                // A run's own colour still fades with the label; the label's colour already
                // carries that alpha.
                if (runs[layout.RunOf[g]].Color is not null) c = c.WithAlpha(c.A * l.Color.A);
                font.DrawCodepoint(layout.Codepoints[g], new Vector2(x, y + pad), size, Rl(c));
                x += layout.Advances[g];
            }
        }
        if (clip) Unclip();
    }

    /// <summary>One plate under each stretch of a line that keeps one coloured run, a little wider than its letters.</summary>
    private void DrawRunPlates(TextLayout layout, IReadOnlyList<TextRun> runs, TextLayout.Line line, float x, float top, float size, float alpha)
    {
        int end = line.Start + line.Count;
        for (int g = line.Start; g < end;)
        {
            int run = layout.RunOf[g];
            float from = x;
            // Takes at least the glyph at g, so the outer loop moves on. x advances for uncoloured
            // runs too, keeping later plates in place.
            for (; g < end && layout.RunOf[g] == run; g++) x += layout.Advances[g];
            if (runs[run].Color is not { } c || x <= from) continue;
            float margin = size * 0.12f;
            var plate = new RectF(from - margin, top - size * 0.02f, x - from + 2 * margin, size * 1.08f);
            RoundedRect(plate, size * 0.2f, Contrast.Plate(c).WithAlpha(alpha));
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the runs fit <paramref name="width"/> on one line.</summary>
    private float FittedSize(IReadOnlyList<TextRun> runs, float size, float width)
    {
        float natural = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            foreach (var rune in runs[i].Span.EnumerateRunes()) natural += font.Advance(rune.Value);
        }
        // Advances grow in step with the size, so one division finds the fit: a natural width of
        // 12 at size 20 needs 240, and in 180 pixels the size becomes 15. Text without width keeps
        // its size.
        return natural * size <= width || natural <= 0 ? size : width / natural;
    }

    private void RoundedRect(RectF r, float radius, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        float m = MathF.Min(r.Width, r.Height);
        // Too small for a visible curve, so one plain quad does.
        if (radius < 0.5f || m < 2)
        {
            Raylib.DrawRectangleRec(Rect(r), Rl(c));
            Untextured(1);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a side of 40
        // gives 0.5, and 1 makes the ends half circles. The ten segments belong with
        // RoundedRectQuads; change them together.
        Raylib.DrawRectangleRounded(Rect(r), MathF.Min(1, 2 * radius / m), 10, Rl(c));
        Untextured(RoundedRectQuads);
    }

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);
    private static RlColor Rl(Color c) => FontAtlas.ToRaylib(c);
}
