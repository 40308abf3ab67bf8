/*
 * Turns a shape into a square alpha mask by measuring, at each pixel centre, the distance to the
 * shape's edge: negative inside, positive outside. Rasterize asks Distance for the shape's
 * function once, then calls it for every pixel. Those functions combine a few primitives (Circle,
 * Ellipse, Box, Segment, Poly) with Min and Max, the larger icons in methods of their own. The
 * corner tables are only read, so a call depends on nothing but its arguments.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Rendering;

/// <summary>
/// Draws the engine's sprite shapes as coverage masks from signed distances, so every icon is
/// anti-aliased at any size without image files. Shapes live in -1..1 with y up.
/// </summary>
public static class SpriteShapes
{
    /// <summary>Coverage 0..255 per pixel, rows from the top.</summary>
    public static byte[] Rasterize(SpriteShape shape, int size)
    {
        var mask = new byte[size * size];
        Func<Vector2, float> sdf = Distance(shape);
        // Width of one pixel in shape units: 2 / 128 = 0.015625 at size 128.
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre and flips y, so row 0 is the top: at size 4 the first
                // pixel is (-0.75, 0.75).
                var p = new Vector2(-1 + (x + 0.5f) * pixel, 1 - (y + 0.5f) * pixel);
                float d = sdf(p);
                // The edge is a ramp one pixel wide: half a pixel inside gives 1, on the edge 0.5
                // (stored as 128), half a pixel outside 0. Only distances near the edge matter, so
                // the functions may be inexact further away.
                float coverage = Math.Clamp(0.5f - d / pixel, 0, 1);
                mask[y * size + x] = (byte)MathF.Round(coverage * 255);
            }
        }
        return mask;
    }

    /// <summary>
    /// Min joins two shapes, Max keeps their overlap, and Max with a negated shape cuts it out.
    /// Subtracting a number grows a shape and rounds its outer corners: the rounded square is a box
    /// of 0.66 grown by 0.3, so it reaches 0.96. Abs of a distance, less a number, leaves a band
    /// along the edge: Ring covers radii 0.64 to 0.96. Order matters: a cut made before a Min
    /// leaves the part joined later whole. A value with no case of its own gives the full square.
    /// </summary>
    private static Func<Vector2, float> Distance(SpriteShape shape) => shape switch
    {
        SpriteShape.Square => p => Box(p, new(0.96f, 0.96f)),
        SpriteShape.RoundedSquare => p => Box(p, new(0.66f, 0.66f)) - 0.3f,
        SpriteShape.Circle => p => Circle(p, 0.96f),
        SpriteShape.Ring => p => MathF.Abs(Circle(p, 0.8f)) - 0.16f,
        SpriteShape.Triangle => p => Poly(p, Triangle),
        SpriteShape.Diamond => p => Poly(p, Diamond),
        SpriteShape.Star => p => Poly(p, Star) - 0.02f,
        SpriteShape.Shield => p => Poly(p, Shield) - 0.06f,
        SpriteShape.Flag => p => MathF.Min(Segment(p, new(-0.7f, -0.86f), new(-0.7f, 0.86f)) - 0.08f, Poly(p, FlagCloth)),
        SpriteShape.Crown => p => MathF.Min(Poly(p, Crown), Box(p - new Vector2(0, -0.75f), new(0.9f, 0.13f))),
        SpriteShape.Coin => p => MathF.Max(Circle(p, 0.96f), -(MathF.Abs(Circle(p, 0.68f)) - 0.07f)),
        SpriteShape.Arrow => p => MathF.Min(Box(p - new Vector2(-0.3f, 0), new(0.6f, 0.2f)), Poly(p, ArrowHead)),
        SpriteShape.Cross => p => MathF.Min(Segment(p, new(-0.7f, -0.7f), new(0.7f, 0.7f)), Segment(p, new(-0.7f, 0.7f), new(0.7f, -0.7f))) - 0.17f,
        SpriteShape.Check => p => MathF.Min(Segment(p, new(-0.75f, 0.05f), new(-0.25f, -0.5f)), Segment(p, new(-0.25f, -0.5f), new(0.78f, 0.62f))) - 0.16f,
        SpriteShape.Sound => SoundIcon,
        SpriteShape.Music => MusicIcon,
        SpriteShape.Pause => p => MathF.Min(Box(p - new Vector2(-0.38f, 0), new(0.2f, 0.8f)), Box(p - new Vector2(0.38f, 0), new(0.2f, 0.8f))) - 0.04f,
        SpriteShape.Play => p => Poly(p, PlayTriangle) - 0.05f,
        SpriteShape.Home => p => MathF.Max(MathF.Min(Poly(p, Roof), Box(p - new Vector2(0, -0.45f), new(0.62f, 0.5f))), -Box(p - new Vector2(0, -0.6f), new(0.18f, 0.36f))),
        SpriteShape.Retry => RetryIcon,
        SpriteShape.Next => p => MathF.Min(Poly(p - new Vector2(-0.42f, 0), NextTriangle), Poly(p - new Vector2(0.42f, 0), NextTriangle)) - 0.03f,
        SpriteShape.Lock => p => MathF.Min(Box(p - new Vector2(0, -0.35f), new(0.62f, 0.5f)) - 0.08f, MathF.Max(MathF.Abs(Circle(p - new Vector2(0, 0.3f), 0.45f)) - 0.12f, -p.Y + 0.15f)),
        SpriteShape.Gift => GiftIcon,
        SpriteShape.Lightning => p => Poly(p, Bolt),
        SpriteShape.Hourglass => p => MathF.Min(MathF.Min(Poly(p, GlassTop), Poly(p, GlassBottom)), MathF.Min(Box(p - new Vector2(0, 0.88f), new(0.72f, 0.08f)), Box(p - new Vector2(0, -0.88f), new(0.72f, 0.08f)))),
        SpriteShape.Speed => SpeedIcon,
        SpriteShape.Trophy => TrophyIcon,
        SpriteShape.Chart => p => MathF.Min(MathF.Min(Box(p - new Vector2(-0.6f, -0.55f), new(0.2f, 0.3f)), Box(p - new Vector2(0, -0.3f), new(0.2f, 0.55f))), Box(p - new Vector2(0.6f, -0.02f), new(0.2f, 0.83f))) - 0.03f,
        SpriteShape.Mail => p => MathF.Max(Box(p, new(0.9f, 0.62f)) - 0.04f, -(MathF.Min(Segment(p, new(-0.9f, 0.62f), new(0, -0.05f)), Segment(p, new(0, -0.05f), new(0.9f, 0.62f))) - 0.06f)),
        SpriteShape.Info => p => MathF.Max(Circle(p, 0.96f), -MathF.Min(Circle(p - new Vector2(0, 0.45f), 0.13f), Box(p - new Vector2(0, -0.2f), new(0.11f, 0.42f)))),
        SpriteShape.Plus => p => MathF.Min(Box(p, new(0.8f, 0.18f)), Box(p, new(0.18f, 0.8f))) - 0.02f,
        SpriteShape.Minus => p => Box(p, new(0.8f, 0.18f)) - 0.02f,
        SpriteShape.Cursor => p => Poly(p, CursorArrow) - 0.02f,
        SpriteShape.Eye => EyeIcon,
        _ => p => Box(p, new(0.96f, 0.96f)),
    };

    // The desktop's mouse pointer: the tip at the upper left, the tail to the lower right.
    private static readonly Vector2[] CursorArrow = [new(-0.55f, 0.95f), new(-0.55f, -0.5f), new(-0.22f, -0.2f), new(0.02f, -0.85f), new(0.27f, -0.74f), new(0.04f, -0.1f), new(0.48f, -0.1f)];
    /// <summary>
    /// Corners follow the outline in order, and Poly joins the last to the first. Either direction
    /// works, but corners out of order make edges cross and turn parts of the shape inside out.
    /// </summary>
    private static readonly Vector2[] Triangle = [new(0, 0.9f), new(0.95f, -0.8f), new(-0.95f, -0.8f)];
    private static readonly Vector2[] Diamond = [new(0, 0.96f), new(0.72f, 0), new(0, -0.96f), new(-0.72f, 0)];
    private static readonly Vector2[] Star = StarPoints(0.96f, 0.42f);
    private static readonly Vector2[] Shield = [new(-0.78f, 0.82f), new(0.78f, 0.82f), new(0.78f, 0.12f), new(0, -0.9f), new(-0.78f, 0.12f)];
    private static readonly Vector2[] FlagCloth = [new(-0.62f, 0.88f), new(0.85f, 0.52f), new(-0.62f, 0.12f)];
    private static readonly Vector2[] Crown = [new(-0.9f, -0.62f), new(0.9f, -0.62f), new(0.9f, 0.55f), new(0.45f, 0.05f), new(0, 0.72f), new(-0.45f, 0.05f), new(-0.9f, 0.55f)];
    private static readonly Vector2[] ArrowHead = [new(0.25f, 0.6f), new(0.95f, 0), new(0.25f, -0.6f)];
    private static readonly Vector2[] PlayTriangle = [new(-0.55f, 0.8f), new(0.8f, 0), new(-0.55f, -0.8f)];
    private static readonly Vector2[] NextTriangle = [new(-0.45f, 0.7f), new(0.45f, 0), new(-0.45f, -0.7f)];
    private static readonly Vector2[] Roof = [new(0, 0.92f), new(0.95f, 0.02f), new(-0.95f, 0.02f)];
    private static readonly Vector2[] Bolt = [new(0.25f, 0.96f), new(-0.55f, -0.08f), new(-0.05f, -0.08f), new(-0.25f, -0.96f), new(0.6f, 0.15f), new(0.08f, 0.15f)];
    /// <summary>
    /// The two halves share the short edge at y = 0, which makes a neck 0.12 wide.
    /// </summary>
    private static readonly Vector2[] GlassTop = [new(-0.62f, 0.82f), new(0.62f, 0.82f), new(0.06f, 0), new(-0.06f, 0)];
    private static readonly Vector2[] GlassBottom = [new(-0.06f, 0), new(0.06f, 0), new(0.62f, -0.82f), new(-0.62f, -0.82f)];
    private static readonly Vector2[] Speaker = [new(-0.85f, 0.28f), new(-0.5f, 0.28f), new(-0.05f, 0.7f), new(-0.05f, -0.7f), new(-0.5f, -0.28f), new(-0.85f, -0.28f)];

    private static float SoundIcon(Vector2 p)
    {
        float body = Poly(p, Speaker);
        float wave1 = MathF.Max(MathF.Abs(Circle(p - new Vector2(-0.1f, 0), 0.42f)) - 0.07f, 0.12f - p.X);
        float wave2 = MathF.Max(MathF.Abs(Circle(p - new Vector2(-0.1f, 0), 0.75f)) - 0.07f, 0.12f - p.X);
        // A wedge opening to the right from x = 0.05 that trims both waves: at x = 0.55 it keeps
        // |y| below 0.55. The speaker body is joined afterwards and stays whole.
        float cone = MathF.Abs(p.Y) - (p.X - 0.05f) * 1.1f;
        return MathF.Min(body, MathF.Max(MathF.Min(wave1, wave2), cone));
    }

    private static float MusicIcon(Vector2 p)
    {
        float head1 = Ellipse(p - new Vector2(-0.45f, -0.6f), new(0.3f, 0.22f));
        float head2 = Ellipse(p - new Vector2(0.5f, -0.45f), new(0.3f, 0.22f));
        float stem1 = Box(p - new Vector2(-0.2f, 0.12f), new(0.07f, 0.72f));
        float stem2 = Box(p - new Vector2(0.75f, 0.25f), new(0.07f, 0.72f));
        // The beam's ends match the outer sides and tops of the stems, (-0.27, 0.84) and (0.82,
        // 0.97), so moving a stem means moving these corners too.
        float beam = Poly(p, [new(-0.27f, 0.84f), new(0.82f, 0.97f), new(0.82f, 0.72f), new(-0.27f, 0.59f)]);
        return MathF.Min(MathF.Min(MathF.Min(head1, head2), MathF.Min(stem1, stem2)), beam);
    }

    private static float EyeIcon(Vector2 p)
    {
        // An almond from two overlapping circles, with the iris cut out and the pupil left in it.
        float lens = MathF.Max(Circle(p - new Vector2(0, -0.62f), 1.1f), Circle(p - new Vector2(0, 0.62f), 1.1f));
        // The almond is 0.48 high either side of the middle, so an iris of 0.42 leaves a rim of
        // 0.06 above and below it.
        return MathF.Min(MathF.Max(lens, -Circle(p, 0.42f)), Circle(p, 0.24f));
    }

    private static float RetryIcon(Vector2 p)
    {
        float ring = MathF.Abs(Circle(p, 0.62f)) - 0.14f;
        // A gap at the upper right where the arrow head sits.
        float gap = MathF.Max(p.X - 0.0f, -p.Y);
        float head = Poly(p, [new(0.1f, 0.98f), new(0.1f, 0.26f), new(0.62f, 0.62f)]);
        // The gap is negative only where x < 0 and y > 0, so that quarter is taken out of the
        // ring. The head is joined after the cut and is not affected by it.
        return MathF.Min(MathF.Max(ring, -gap), head);
    }

    private static float GiftIcon(Vector2 p)
    {
        float body = Box(p - new Vector2(0, -0.38f), new(0.72f, 0.52f));
        float lid = Box(p - new Vector2(0, 0.28f), new(0.86f, 0.16f));
        float box = MathF.Min(body, lid);
        // One upright ribbon, and one slit from y = 0.04 to 0.12 that parts the body from the lid
        // above it. The bow is joined after this cut, so the ribbon does not split it.
        float gaps = MathF.Min(Box(p - new Vector2(0, -0.3f), new(0.06f, 0.8f)), Box(p - new Vector2(0, 0.08f), new(0.9f, 0.04f)));
        float bow = MathF.Min(Ellipse(p - new Vector2(-0.28f, 0.62f), new(0.3f, 0.16f)), Ellipse(p - new Vector2(0.28f, 0.62f), new(0.3f, 0.16f)));
        return MathF.Min(MathF.Max(box, -gaps), bow);
    }

    private static float SpeedIcon(Vector2 p)
    {
        // Moves the origin to the dial's centre, so arc, needle and hub all turn about one point.
        var q = p - new Vector2(0, -0.35f);
        float arc = MathF.Max(MathF.Abs(Circle(q, 0.8f)) - 0.13f, -q.Y - 0.05f);
        float needle = Segment(q, Vector2.Zero, new(0.45f, 0.5f)) - 0.1f;
        float hub = Circle(q, 0.17f);
        return MathF.Min(arc, MathF.Min(needle, hub));
    }

    private static float TrophyIcon(Vector2 p)
    {
        float cup = MathF.Max(Circle(p - new Vector2(0, 0.35f), 0.62f), p.Y - 0.9f);
        cup = MathF.Max(cup, -(p.Y - 0.35f) - 0.62f);
        float top = Box(p - new Vector2(0, 0.78f), new(0.62f, 0.12f));
        float handles = MathF.Max(MathF.Min(MathF.Abs(Circle(p - new Vector2(-0.6f, 0.45f), 0.28f)), MathF.Abs(Circle(p - new Vector2(0.6f, 0.45f), 0.28f))) - 0.07f, MathF.Abs(p.X) - 0.95f);
        // The stem spans y from -0.75 to -0.15, running into both the cup (bottom at -0.27) and
        // the foot (top at -0.70), so no seam shows.
        float stem = Box(p - new Vector2(0, -0.45f), new(0.11f, 0.3f));
        float foot = Box(p - new Vector2(0, -0.82f), new(0.5f, 0.12f));
        return MathF.Min(MathF.Min(MathF.Min(cup, top), handles), MathF.Min(stem, foot));
    }

    private static Vector2[] StarPoints(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step, with tips at even steps and notches
            // at odd ones.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            // A five-pointed star reaches further up than down, 0.96 against about 0.78; the shift
            // makes that 0.91 and 0.83, nearer the middle of the square.
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        return pts;
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Ellipse(Vector2 p, Vector2 r)
    {
        // Good enough away from very flat ellipses, which the icons do not use.
        float k = (p / r).Length();
        // Exact along the short radius, too small along the long one: with radii (0.3, 0.16), the
        // point (0.6, 0) gives 0.16 where the true distance is 0.3. The edge there is a little
        // softer. Neither radius may be zero.
        return (k - 1) * MathF.Min(r.X, r.Y);
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // The first term is the distance outside, the second the depth inside, and one of them is
        // always zero. With half sizes (0.9, 0.13), the point (1.2, 0.53) gives 0.5 and the centre
        // gives -0.13.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the ends gives round caps once a caller subtracts the half width; the
        // distance itself is never negative. The two ends must differ, or this divides zero by
        // zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (negative inside), by edge distance and crossing parity.</summary>
    private static float Poly(Vector2 p, Vector2[] v)
    {
        // Kept squared through the loop, so one root at the end is enough. The polygon needs at
        // least one corner.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i and starts at the last corner, so the closing edge is covered too.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // From the nearest point of the edge to p. Neighbouring corners must differ, as an
            // edge of no length gives NaN, which then spreads to the result.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // An edge counts when p.Y lies between its ends, the lower included and the upper not,
            // so a ray through a corner is not counted twice and level edges never count. For the
            // triangle and p = (0, 0), only the right-hand edge flips the parity, so the point is
            // inside.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
