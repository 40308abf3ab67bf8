using Harrowmeade.Game;
using Harrowmeade.Platform;
using Raylib_cs;
using Color = Harrowmeade.Platform.Color;

namespace Harrowmeade.Rendering;

/// <summary>
/// The game's icon, drawn from its own look: four armies' balls, shaded as on the field, in the standard palette's
/// red, green, blue and yellow, meeting on a platform of the menu's dark panel colour. Drawn at any size from the
/// same shapes, so the 16-pixel icon is as sharp as the 256-pixel one.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop asks for, from a title bar's to an application menu's.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Color Tile = new(0.13f, 0.16f, 0.22f);
    private static readonly Color Rim = new(0.30f, 0.34f, 0.42f);

    /// <summary>Samples per pixel side: 4 x 4 smooths the round edges at every size.</summary>
    private const int Oversample = 4;

    /// <summary>The icon as RGBA bytes, row by row from the top.</summary>
    public static byte[] Render(int size)
    {
        var balls = new (float X, float Y, Color Colour)[]
        {
            (0.35f, 0.35f, Hex(Fractions.Red)),
            (0.65f, 0.35f, Hex(Fractions.Green)),
            (0.35f, 0.65f, Hex(Fractions.Blue)),
            (0.65f, 0.65f, Hex(Fractions.Yellow)),
        };
        const float radius = 0.145f;
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Oversample; sy++)
                {
                    for (int sx = 0; sx < Oversample; sx++)
                    {
                        float u = (px + (sx + 0.5f) / Oversample) / size;
                        float v = (py + (sy + 0.5f) / Oversample) / size;
                        if (Sample(u, v, balls, radius) is not { } c) continue;
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                }
                int at = (py * size + px) * 4;
                if (a > 0)
                {
                    pixels[at] = Byte(r / a);
                    pixels[at + 1] = Byte(g / a);
                    pixels[at + 2] = Byte(b / a);
                }
                pixels[at + 3] = Byte(a / (Oversample * Oversample));
            }
        }
        return pixels;
    }

    /// <summary>The colour at one point of the unit square; null outside the rounded tile.</summary>
    private static Color? Sample(float u, float v, (float X, float Y, Color Colour)[] balls, float radius)
    {
        float edge = RoundedSquare(u, v, 0.04f, 0.2f);
        if (edge > 0) return null;
        // A lighter rim, as the platforms' edges catch the light on the field.
        var colour = edge > -0.035f ? Rim : Color.Lerp(Tile, Tile.Scaled(0.8f), v);
        foreach (var (x, y, ball) in balls)
        {
            float dx = (u - x) / radius, dy = (v - y) / radius;
            float d2 = dx * dx + dy * dy;
            if (d2 > 1) continue;
            // A sphere lit from the upper left: its normal's z, a soft diffuse term and a small highlight.
            float nz = MathF.Sqrt(1 - d2);
            float diffuse = Math.Clamp((-dx * 0.45f - dy * 0.55f + nz * 0.7f), 0, 1);
            var lit = ball.Scaled(0.35f + 0.75f * diffuse);
            float hx = dx + 0.38f, hy = dy + 0.42f;
            float highlight = MathF.Max(0, 1 - (hx * hx + hy * hy) / 0.09f);
            colour = Color.Lerp(lit, Color.White, highlight * 0.8f);
        }
        return colour;
    }

    /// <summary>Signed distance to a square inset by <paramref name="inset"/> with corners of radius <paramref name="corner"/>.</summary>
    private static float RoundedSquare(float u, float v, float inset, float corner)
    {
        float half = 0.5f - inset - corner;
        float qx = MathF.Abs(u - 0.5f) - half, qy = MathF.Abs(v - 0.5f) - half;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - corner;
    }

    private static Color Hex(Fractions f) => Color.FromHex(BattlePalette.StandardHex(f)) ?? Color.White;

    private static byte Byte(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255), 0, 255);

    /// <summary>Gives the open window the icon at every size, so the desktop picks the one it shows best.</summary>
    public static unsafe void SetOnWindow()
    {
        var all = Sizes.Select(Render).ToArray();
        var handles = all.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[all.Length];
            for (int i = 0; i < all.Length; i++) images[i] = ImageOf(handles[i].AddrOfPinnedObject(), Sizes[i]);
            // The window library copies the pixels; they need not outlive the call.
            Raylib.SetWindowIcons(images, all.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>Writes icon-SIZE.png for every size into the folder; false with the reason when one could not be written.</summary>
    public static unsafe bool WritePngs(string folder, out string? problem)
    {
        problem = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
        foreach (int size in Sizes)
        {
            var path = Path.Combine(Path.GetFullPath(folder), "icon-" + size + ".png");
            fixed (byte* p = Render(size))
            {
                if (!Raylib.ExportImage(ImageOf((IntPtr)p, size), path))
                {
                    problem = "could not write " + path;
                    return false;
                }
            }
        }
        return true;
    }

    private static unsafe Image ImageOf(IntPtr pixels, int size) => new()
    {
        Data = (void*)pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
