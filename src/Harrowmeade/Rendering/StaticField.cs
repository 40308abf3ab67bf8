using System.Numerics;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// What one framed camera (the minimap) sees of the meshes that stand still, kept in a picture with its depth,
/// so each frame only copies it and draws the moving things over it. It is drawn again whenever the camera's
/// view, projection, picture size or background change, or any still mesh moves, recolours, appears or goes.
/// </summary>
public sealed class StaticField : IDisposable
{
    private RenderTexture2D texture;
    private Matrix4x4 view, projection;
    private Platform.Color background;
    private ulong signature;
    private bool valid;

    /// <summary>How often the picture was drawn (for tests and the benchmark).</summary>
    public int Redraws { get; private set; }

    public RenderTexture2D Texture => texture;

    /// <summary>True when the picture still shows this state of the camera and the still meshes.</summary>
    public bool Matches(in Matrix4x4 camView, in Matrix4x4 camProjection, Platform.Color camBackground, int width, int height, ulong stillSignature) =>
        valid && texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height
        && camView == view && camProjection == projection && camBackground == background && stillSignature == signature;

    /// <summary>A target of the size asked for, to draw the picture into.</summary>
    public RenderTexture2D Begin(int width, int height)
    {
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Load(width, height);
        }
        return texture;
    }

    /// <summary>
    /// A colour texture and a depth texture (not the depth buffer raylib's own targets get): both are read by a
    /// shader that lays the picture into the minimap, because copying a buffer makes the software renderer
    /// finish every pixel drawn so far in the frame first, the main view's among them.
    /// </summary>
    private static unsafe RenderTexture2D Load(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    /// <summary>Records what the picture now shows.</summary>
    public void Done(in Matrix4x4 camView, in Matrix4x4 camProjection, Platform.Color camBackground, ulong stillSignature)
    {
        view = camView;
        projection = camProjection;
        background = camBackground;
        signature = stillSignature;
        valid = true;
        Redraws++;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
        valid = false;
    }
}
