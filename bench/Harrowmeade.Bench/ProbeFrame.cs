using System.Diagnostics;
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Rendering;
using Raylib_cs;

namespace Harrowmeade.Bench;

/// <summary>
/// What the GL work of a game frame costs with nothing of the game around it: in the same window, a ground
/// quad over the whole window, as many mesh triangles (instanced boxes in a grid) in as many instanced calls,
/// and as many small quads (balls, sprites, marks, text glyphs, widget shapes) in as many of raylib's batches as
/// the game's frames sent; with a minimap, a picture of its size drawn first (cleared and a full-size textured
/// quad laid in, as the game lays in its still picture) and laid over the window in its place. No engine step,
/// no gathering, no culling, no layout: the game's frame against this one is what our own code adds.
/// </summary>
public sealed class ProbeFrame : IDisposable
{
    private const int WarmFrames = 30;
    private const int Frames = 240;
    // About what a platform's post or a ball covers in the level-60 view.
    private const float BoxPixels = 14f;
    private const int QuadPixels = 10;

    private readonly MeshLibrary meshes = new();
    private readonly MeshBatch[] batches;
    private readonly Shader shader;
    private readonly int viewProjLoc;
    private readonly int quads, quadCalls;
    private readonly RectF? framed;
    private RenderTexture2D picture, still;

    public ProbeFrame(int triangles, int meshCalls, int quads, int quadCalls, int width, int height, RectF? framed = null)
    {
        this.quads = quads;
        if (framed is RectF f && f.Width >= 2 && f.Height >= 2)
        {
            this.framed = f;
            picture = Raylib.LoadRenderTexture((int)f.Width, (int)f.Height);
            still = Raylib.LoadRenderTexture((int)f.Width, (int)f.Height);
        }
        this.quadCalls = Math.Max(1, quadCalls);
        shader = Raylib.LoadShaderFromMemory(Shaders.MeshVertexUnlit, Shaders.MeshFragment);
        viewProjLoc = Raylib.GetShaderLocation(shader, "viewProj");
        var box = meshes.Get(MeshKind.Box);
        int boxes = Math.Max(1, (triangles + box.TriangleCount - 1) / box.TriangleCount);
        batches = new MeshBatch[Math.Max(1, meshCalls)];
        int perCall = (boxes + batches.Length - 1) / batches.Length;
        int columns = Math.Max(1, (int)(width / (BoxPixels * 1.5f)));
        int n = 0;
        for (int b = 0; b < batches.Length; b++)
        {
            batches[b] = new MeshBatch(box, lit: false, transparent: false);
            for (int i = 0; i < perCall && n < boxes; i++, n++)
            {
                float x = (n % columns + 0.5f) * BoxPixels * 1.5f;
                float y = (n / columns % (int)(height / (BoxPixels * 1.5f)) + 0.5f) * BoxPixels * 1.5f;
                var model = Matrix4x4.CreateScale(BoxPixels) * Matrix4x4.CreateTranslation(x, y, 0);
                batches[b].Add(model, new Vector4(0.3f + 0.5f * (b % 2), 0.6f, 0.4f, 1f));
            }
        }
    }

    /// <summary>Median milliseconds of a whole probe frame, presenting included.</summary>
    public double Measure()
    {
        Raylib.SetTargetFPS(0);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // y up, so the boxes' faces turn the way the game's do towards its cameras (the picture is a mirror; no matter).
        var viewProj = Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1000, 1000));
        var times = new List<double>(Frames);
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < WarmFrames + Frames; f++)
        {
            Raylib.BeginDrawing();
            if (framed is not null)
            {
                int fw = picture.Texture.Width, fh = picture.Texture.Height;
                Raylib.BeginTextureMode(picture);
                Raylib.ClearBackground(new Raylib_cs.Color((byte)30, (byte)40, (byte)50, (byte)255));
                Raylib.DrawTexturePro(still.Texture, new Rectangle(0, 0, fw, -fh), new Rectangle(0, 0, fw, fh), Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(new Raylib_cs.Color((byte)20, (byte)23, (byte)31, (byte)255));
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color((byte)40, (byte)90, (byte)140, (byte)255));
            Rlgl.DrawRenderBatchActive();
            // The faces that look away are left out, as the game's closed meshes are.
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjLoc, viewProj);
            foreach (var b in batches) b.Draw();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            int perCall = (quads + quadCalls - 1) / quadCalls;
            for (int q = 0; q < quads; q++)
            {
                int x = q * 7 % Math.Max(1, w - QuadPixels), y = q * 13 % Math.Max(1, h - QuadPixels);
                Raylib.DrawRectangle(x, y, QuadPixels, QuadPixels, new Raylib_cs.Color((byte)200, (byte)220, (byte)255, (byte)255));
                if ((q + 1) % perCall == 0) Rlgl.DrawRenderBatchActive();
            }
            if (framed is RectF r)
            {
                int fw = picture.Texture.Width, fh = picture.Texture.Height;
                Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, fw, -fh), new Rectangle(r.X, r.Y, fw, fh), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (f >= WarmFrames) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        times.Sort();
        return times[times.Count / 2];
    }

    public void Dispose()
    {
        if (framed is not null)
        {
            Raylib.UnloadRenderTexture(picture);
            Raylib.UnloadRenderTexture(still);
        }
        foreach (var b in batches) b.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(shader);
    }
}
