using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>White-on-transparent textures of the sprite shapes, made on first use and tinted when drawn.</summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    public const int Size = 128;

    private readonly Texture2D?[] shapes = new Texture2D?[Enum.GetValues<SpriteShape>().Length];

    // Every shape again in one picture, so marks and world sprites of different shapes share one texture and
    // go out in one draw call. A gutter round each shape keeps neighbours from bleeding into each other's mipmaps.
    // With a gutter of half a shape, cells stay whole and apart down to the mipmap where a shape is two texels wide.
    private const int Gutter = Size / 2, Cell = Size + 2 * Gutter;
    private Texture2D atlas;
    private int atlasColumns;

    public Texture2D Solid { get; }

    public SpriteTextures()
    {
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        Solid = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The picture holding every shape (and, last, a white square for untextured quads).</summary>
    public Texture2D Atlas
    {
        get
        {
            if (atlas.Id == 0) BuildAtlas();
            return atlas;
        }
    }

    /// <summary>
    /// The texture and source rectangle to draw a shape with: the atlas, except for the square, whose edge a
    /// stretched bar shows at every mipmap; only a texture of its own, clamped, keeps that edge hard.
    /// </summary>
    public (Texture2D Texture, Rectangle Source) Region(SpriteShape shape)
    {
        if (shape == SpriteShape.Square)
        {
            var own = Get(shape);
            return (own, new Rectangle(0, 0, own.Width, own.Height));
        }
        return (Atlas, AtlasRect(shape));
    }

    /// <summary>Where a shape lies in <see cref="Atlas"/>, in texels.</summary>
    public Rectangle AtlasRect(SpriteShape shape)
    {
        if (atlas.Id == 0) BuildAtlas();
        int i = (uint)shape < (uint)shapes.Length ? (int)shape : shapes.Length;
        return new Rectangle(i % atlasColumns * Cell + Gutter, i / atlasColumns * Cell + Gutter, Size, Size);
    }

    /// <summary>
    /// The very middle of the atlas's white square, as a rectangle of no size: every pixel of an untextured quad
    /// samples that one texel at full detail, so thin bars keep their hard edges.
    /// </summary>
    public Rectangle AtlasSolidRect
    {
        get
        {
            var r = AtlasRect((SpriteShape)shapes.Length);
            return new Rectangle(r.X + Size / 2, r.Y + Size / 2, 0, 0);
        }
    }

    private void BuildAtlas()
    {
        int count = shapes.Length + 1;
        atlasColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        int rows = (count + atlasColumns - 1) / atlasColumns;
        var img = Raylib.GenImageColor(atlasColumns * Cell, rows * Cell, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)img.Data;
        for (int i = 0; i < count; i++)
        {
            byte[]? mask = i < shapes.Length ? SpriteShapes.Rasterize((SpriteShape)i, Size) : null;
            int x0 = i % atlasColumns * Cell, y0 = i / atlasColumns * Cell;
            // The gutter repeats the shape's edge, as a texture of its own would when clamped, so a shape that
            // fills its square (a bar) keeps hard edges in the small mipmaps too.
            for (int y = 0; y < Cell; y++)
            {
                int sy = Math.Clamp(y - Gutter, 0, Size - 1);
                for (int x = 0; x < Cell; x++)
                {
                    int sx = Math.Clamp(x - Gutter, 0, Size - 1);
                    px[((y0 + y) * img.Width + x0 + x) * 4 + 3] = mask is null ? (byte)255 : mask[sy * Size + sx];
                }
            }
        }
        atlas = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref atlas);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
    }

    public Texture2D Get(SpriteShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= shapes.Length) return Solid;
        if (shapes[i] is Texture2D t) return t;
        var mask = SpriteShapes.Rasterize(shape, Size);
        var img = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)img.Data;
        for (int p = 0; p < mask.Length; p++)
        {
            // Premultiplied edges would darken on tinting; keep white and let alpha carry the coverage.
            px[p * 4 + 3] = mask[p];
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        shapes[i] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in shapes) if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        Raylib.UnloadTexture(Solid);
        if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
    }
}
