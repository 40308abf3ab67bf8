/*
 * Decodes a PNG file into a plain array of RGB bytes and offers measurements on it for tests that
 * look at screenshots. Load walks the chunks, joins the compressed image data, inflates it, undoes
 * the per-row filters and drops any alpha before it calls the private constructor. The indexer,
 * the colour count and the centroid then read that one array, which nothing here changes after
 * loading.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Harrowmeade.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game writes, enough to look at their pixels.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgb;

    private PngImage(int w, int h, byte[] rgb)
    {
        Width = w;
        Height = h;
        this.rgb = rgb;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row, three bytes each: in a picture 10 wide, x 2, y 1 starts at
            // (10 + 2) * 3 = 36.
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // The filter code below relies on one byte per channel and on rows in plain order,
                // so other depths, palettes, greyscale and interlacing are refused here.
                if (body[8] != 8 || (body[9] != 2 && body[9] != 6) || body[12] != 0) throw new InvalidDataException("only 8-bit RGB/RGBA without interlace");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Steps over the length, type and CRC fields, four bytes each, plus the body.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each inflated row starts with one filter byte, hence stride + 1; ReadExactly throws if
        // the data ends early.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var pixels = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // The neighbours a (left), b (above) and c (above left) come from bytes already
                // restored, so rows and bytes must be handled in increasing order. Left means the
                // same channel one pixel back, and neighbours outside the picture count as 0.
                int a = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast keeps the sum modulo 256, as the filters require: a raw 250 with a left
                // neighbour of 10 under filter 1 gives 260, stored as 4.
                pixels[y * stride + x] = (byte)v;
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
        {
            rgb[i * 3] = pixels[i * bpp];
            rgb[i * 3 + 1] = pixels[i * bpp + 1];
            rgb[i * 3 + 2] = pixels[i * bpp + 2];
        }
        return new PngImage(w, h, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a 10, b 20,
        // c 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture has (a blank or uniform picture has one).</summary>
    public int DistinctColors(int cap = 10_000)
    {
        var seen = new HashSet<int>();
        // Packs each colour into one int for the set and stops at the cap, so a result equal to
        // the cap means at least that many.
        for (int i = 0; i < Width * Height && seen.Count < cap; i++)
            seen.Add(rgb[i * 3] << 16 | rgb[i * 3 + 1] << 8 | rgb[i * 3 + 2]);
        return seen.Count;
    }

    /// <summary>Centre of the pixels that pass the test inside a rectangle, or null when there are none.</summary>
    public (double X, double Y, int Count)? Centroid(Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        double sx = 0, sy = 0;
        int n = 0;
        // The rectangle is clipped to the picture, and its right and bottom limits are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (!match(this[x, y])) continue;
                // Adding a half measures from pixel centres: a single match at (3, 4) gives (3.5,
                // 4.5).
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        }
        return n == 0 ? null : (sx / n, sy / n, n);
    }
}
