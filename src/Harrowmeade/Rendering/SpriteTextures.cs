using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>White-on-transparent textures of the sprite shapes, made on first use and tinted when drawn.</summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    public const int Size = 128;

    private readonly Texture2D?[] shapes = new Texture2D?[Enum.GetValues<SpriteShape>().Length];

    public Texture2D Solid { get; }

    public SpriteTextures()
    {
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        Solid = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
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
    }
}
