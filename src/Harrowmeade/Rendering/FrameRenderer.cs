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
/// offscreen picture with a border), then the widgets and the overlay labels (among them the frame-rate readout).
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

    public FontAtlas Font { get; }

    /// <summary>Where the last frame's drawing went, part by part.</summary>
    public FrameParts Parts { get; } = new();
    public WorldPainter World { get; }
    public WidgetPainter Widgets { get; }

    public FrameRenderer(string assetsDir)
    {
        Font = new FontAtlas(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"));
        sprites = new SpriteTextures();
        World = new WorldPainter(sprites, Font);
        Widgets = new WidgetPainter(sprites, Font);
        // Text and widgets are drawn through raylib's own batch; they are counted with the rest for the probe.
        Font.Counts = World.Counts;
        Widgets.Counts = World.Counts;
    }

    /// <summary>The folder with the game's fonts, next to the executable.</summary>
    public static string DefaultAssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Draws the frame between BeginDrawing and EndDrawing; <paramref name="frameSeconds"/> feeds the readout.</summary>
    public void Draw(Engine engine, int screenWidth, int screenHeight, float frameSeconds)
    {
        Parts.Begin();
        Raylib.ClearBackground(FontAtlas.ToRaylib(EmptyBackground));
        World.Counts.Reset();
        var registry = engine.Renderers;
        if (World.MaterialCount > 128) World.ForgetMaterials();
        World.Gather(registry);
        registry.ActiveCameras(cameras);
        Parts.EndGather();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            var rect = cam.PixelRect(screenWidth, screenHeight);
            if (rect.Width < 2 || rect.Height < 2) continue;
            if (!cam.Framed)
            {
                World.DrawCamera(cam, registry, rect, screenWidth, screenHeight);
                Parts.EndMainCamera();
                continue;
            }
            // A framed camera (the minimap) is drawn into its picture after the views below it, then laid in: the
            // software renderer starts on the window's pixels when the target changes and works on them while the
            // picture is drawn. Drawn ahead of them, the picture's laying-in made the main thread wait for every
            // pixel of the main view instead. The pixels come out the same either way.
            int w = (int)rect.Width, h = (int)rect.Height;
            // A framed camera keeps what stands still in a picture and redraws only what moves.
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
            // The picture laid in is the probe's own pass; its frame is four bars.
            World.Counts.ImmediateQuads(Rlgl.GetTextureIdDefault(), 4);
            Parts.EndMinimap();
        }
        DropUnusedTargets();

        DrawMarks(engine.OverlayCommands.Marks);
        Widgets.Draw(engine.Widgets.DrawList);

        var labels = engine.OverlayCommands.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.Plate.A > 0)
            {
                float pad = MathF.Max(2, l.FontSize * 0.3f);
                float w = Font.Measure(l.Text, l.FontSize);
                Raylib.DrawRectangleRec(new Rectangle(l.Position.X - pad, l.Position.Y, w + 2 * pad, l.FontSize * 1.2f), FontAtlas.ToRaylib(l.Plate));
                World.Counts.ImmediateQuad(Rlgl.GetTextureIdDefault());
            }
            Font.Draw(l.Text, l.Position, l.FontSize, FontAtlas.ToRaylib(l.Color));
        }
        Parts.EndOverlay();
    }

    private void DrawMarks(IReadOnlyList<Overlay.MarkCommand> marks)
    {
        // The shapes share one atlas and a clip changes only between runs of marks, so a minimap full of badges
        // goes out in a few draw calls instead of two or three per mark.
        RectF? scissor = null;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (m.Color.A <= 0) continue;
            if (m.Clip is RectF clip && (clip.Width < 1 || clip.Height < 1)) continue;
            if (m.Clip != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                World.Counts.ImmediateBreak();
                scissor = m.Clip;
                if (scissor is RectF c)
                    Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            var color = FontAtlas.ToRaylib(m.Color);
            if (m.Shape is SpriteShape shape)
            {
                var r = m.Rect;
                var dest = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
                var (tex, source) = sprites.Region(shape);
                Raylib.DrawTexturePro(tex, source, dest, new Vector2(r.Width / 2, r.Height / 2), m.Angle * 180 / MathF.PI, color);
                World.Counts.ImmediateQuad(tex.Id);
            }
            else
            {
                Raylib.DrawLineEx(m.From, m.To, MathF.Max(1, m.Width), color);
                World.Counts.ImmediateQuad(Rlgl.GetTextureIdDefault());
            }
        }
        if (scissor is not null) Raylib.EndScissorMode();
        World.Counts.ImmediateBreak();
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
