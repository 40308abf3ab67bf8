using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;
using Raylib_cs;
using Camera = Harrowmeade.Platform.Camera;
using Color = Harrowmeade.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Harrowmeade.Rendering;

/// <summary>
/// Draws one engine frame into the window: every active camera in depth order (framed ones through an
/// offscreen picture with a border), then the widgets, the overlay labels and the frame-rate readout.
/// Needs a window with a GL context.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Color FrameColor = new(0.92f, 0.93f, 0.96f, 0.95f);
    private static readonly Color EmptyBackground = new(0.08f, 0.09f, 0.12f);

    private readonly SpriteTextures sprites;
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<Camera, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Camera, StaticField> fields = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> staleTargets = new();
    private readonly char[] fpsText = new char[48];
    private float smoothedFrame = 1f / 60;

    public FontAtlas Font { get; }
    public WorldPainter World { get; }
    public WidgetPainter Widgets { get; }

    /// <summary>Show the frame-time readout in the upper right quarter.</summary>
    public bool ShowFps { get; set; }

    public FrameRenderer(string assetsDir)
    {
        Font = new FontAtlas(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"));
        sprites = new SpriteTextures();
        World = new WorldPainter(sprites, Font);
        Widgets = new WidgetPainter(sprites, Font);
    }

    /// <summary>The folder with the game's fonts, next to the executable.</summary>
    public static string DefaultAssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Draws the frame between BeginDrawing and EndDrawing; <paramref name="frameSeconds"/> feeds the readout.</summary>
    public void Draw(Engine engine, int screenWidth, int screenHeight, float frameSeconds)
    {
        Raylib.ClearBackground(FontAtlas.ToRaylib(EmptyBackground));
        var registry = engine.Renderers;
        if (World.MaterialCount > 128) World.ForgetMaterials();
        World.Gather(registry);
        registry.ActiveCameras(cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            var rect = cam.PixelRect(screenWidth, screenHeight);
            if (rect.Width < 2 || rect.Height < 2) continue;
            if (!cam.Framed)
            {
                World.DrawCamera(cam, registry, rect, screenWidth, screenHeight);
                continue;
            }
            int w = (int)rect.Width, h = (int)rect.Height;
            // A framed camera (the minimap) keeps what stands still in a picture and redraws only what moves.
            var field = Field(cam);
            World.UpdateStaticField(cam, field, w, h);
            var target = Target(cam, w, h);
            Raylib.BeginTextureMode(target);
            World.DrawCamera(cam, registry, new RectF(0, 0, w, h), w, h, field);
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up; a negative source height turns them upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(rect.X, rect.Y, w, h), Vector2.Zero, 0, RlColor.White);
            float border = MathF.Max(2, MathF.Round(screenHeight / 240f));
            Raylib.DrawRectangleLinesEx(new Rectangle(rect.X - border, rect.Y - border, w + 2 * border, h + 2 * border), border, FontAtlas.ToRaylib(FrameColor));
        }
        DropUnusedTargets();

        Widgets.Draw(engine.Widgets.DrawList);

        var labels = engine.OverlayCommands.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            Font.Draw(l.Text, l.Position, l.FontSize, FontAtlas.ToRaylib(l.Color));
        }

        if (ShowFps) DrawFps(screenWidth, screenHeight, frameSeconds);
    }

    private RenderTexture2D Target(Camera cam, int w, int h)
    {
        if (targets.TryGetValue(cam, out var t))
        {
            if (t.Texture.Width == w && t.Texture.Height == h) return t;
            Raylib.UnloadRenderTexture(t);
        }
        t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[cam] = t;
        return t;
    }

    private StaticField Field(Camera cam)
    {
        if (!fields.TryGetValue(cam, out var f))
        {
            f = new StaticField();
            fields[cam] = f;
        }
        return f;
    }

    /// <summary>The still-mesh picture of a framed camera, if it has one yet (for tests and the benchmark).</summary>
    public StaticField? FieldOf(Camera cam) => fields.GetValueOrDefault(cam);

    private void DropUnusedTargets()
    {
        if (targets.Count == 0) return;
        staleTargets.Clear();
        foreach (var cam in targets.Keys) if (cam.IsRemoved) staleTargets.Add(cam);
        foreach (var cam in staleTargets)
        {
            Raylib.UnloadRenderTexture(targets[cam]);
            targets.Remove(cam);
            if (fields.Remove(cam, out var f)) f.Dispose();
        }
    }

    private void DrawFps(int screenWidth, int screenHeight, float frameSeconds)
    {
        if (frameSeconds > 0) smoothedFrame += (frameSeconds - smoothedFrame) * 0.1f;
        float size = MathF.Max(14, 2 * screenHeight / 100f);
        float fps = smoothedFrame > 0 ? 1 / smoothedFrame : 0;
        fpsText.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{smoothedFrame * 1000:0.0} ms ({fps:0.} fps)", out int n);
        var text = new ReadOnlySpan<char>(fpsText, 0, n);
        float w = Font.Measure(text, size);
        var pos = new Vector2(screenWidth / 2, 0);
        // A light plate keeps the dark blue readout legible over the dark field.
        Raylib.DrawRectangleRec(new Rectangle(pos.X - 6, 0, w + 12, size * 1.25f), new RlColor((byte)235, (byte)238, (byte)245, (byte)200));
        Font.Draw(text, pos + new Vector2(0, size * 0.1f), size, new RlColor((byte)0, (byte)0, (byte)128, (byte)255));
    }

    /// <summary>Saves what has been drawn so far this frame (call before EndDrawing).</summary>
    public static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Whatever is still queued in raylib's batch is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        // The framebuffer's alpha is whatever blending left there; a screenshot is opaque.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        foreach (var f in fields.Values) f.Dispose();
        fields.Clear();
        World.Dispose();
        sprites.Dispose();
        Font.Dispose();
    }
}
