using System.Numerics;
using Harrowmeade.Platform;
using Raylib_cs;
using Camera = Harrowmeade.Platform.Camera;
using Color = Harrowmeade.Platform.Color;
using Material = Harrowmeade.Platform.Material;
using RlColor = Raylib_cs.Color;

namespace Harrowmeade.Rendering;

/// <summary>
/// Draws the world as one camera sees it: meshes with the lit or unlit shader, spheres and particles as
/// instanced impostors, sprites, and text labels facing the camera. The camera's own matrices are used,
/// so what is drawn lines up with what the camera's rays pick.
/// </summary>
public sealed unsafe class WorldPainter : IDisposable
{
    /// <summary>The sun, shining down and a little from the front left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>
    /// The engine's projections put depth in 0..1; OpenGL clips depth in -1..1. This maps one onto the other
    /// (z' = 2z - w) so the near plane clips where picking expects it.
    /// </summary>
    private static readonly Matrix4x4 DepthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private static readonly Color DefaultColor = new(0.7f, 0.7f, 0.72f);

    private readonly MeshLibrary meshes = new();
    private readonly SpriteTextures sprites;
    private readonly FontAtlas font;
    private readonly Shader litShader, unlitShader, sphereShader;
    private readonly Raylib_cs.Material litMaterial, unlitMaterial;
    private readonly int sphereView, sphereProj, sphereOrtho, sphereColor, sphereLight, sphereLit;

    private readonly Dictionary<Material, SphereBatch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<SphereBatch> batchList = new();
    private readonly SphereBatch defaultBatch = new() { Color = DefaultColor };
    private Material? lastMaterial;
    private SphereBatch? lastBatch;

    public WorldPainter(SpriteTextures sprites, FontAtlas font)
    {
        this.sprites = sprites;
        this.font = font;
        litShader = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.LitFragment);
        unlitShader = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.UnlitFragment);
        sphereShader = Raylib.LoadShaderFromMemory(Shaders.SphereVertex, Shaders.SphereFragment);
        int lightLoc = Raylib.GetShaderLocation(litShader, "lightDir");
        Raylib.SetShaderValue(litShader, lightLoc, LightDirection, ShaderUniformDataType.Vec3);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        unlitMaterial = Raylib.LoadMaterialDefault();
        unlitMaterial.Shader = unlitShader;
        sphereView = Raylib.GetShaderLocation(sphereShader, "view");
        sphereProj = Raylib.GetShaderLocation(sphereShader, "proj");
        sphereOrtho = Raylib.GetShaderLocation(sphereShader, "ortho");
        sphereColor = Raylib.GetShaderLocation(sphereShader, "color");
        sphereLight = Raylib.GetShaderLocation(sphereShader, "lightDirView");
        sphereLit = Raylib.GetShaderLocation(sphereShader, "lit");
        batchList.Add(defaultBatch);
    }

    public bool ShadersReady => litShader.Id != Rlgl.GetShaderIdDefault() && sphereShader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Spheres and particles drawn this frame (for the benchmark and tests).</summary>
    public int SphereCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < batchList.Count; i++) n += batchList[i].Count;
            return n;
        }
    }

    /// <summary>Collects this frame's spheres and particles once; every camera then draws the same buffers.</summary>
    public void Gather(RenderRegistry registry)
    {
        for (int i = 0; i < batchList.Count; i++) batchList[i].Clear();
        var list = registry.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.Mesh != MeshKind.Sphere || !m.IsDrawn) continue;
            var t = m.Transform;
            var s = t.LossyScale;
            float radius = 0.5f * (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
            if (radius <= 0) continue;
            BatchFor(m.Material).Add(t.Position, radius);
        }
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsDrawn) continue;
            var batch = BatchFor(ps.Material);
            foreach (ref readonly var p in ps.Particles)
            {
                float life = p.Lifetime > 0 ? 1 - p.Age / p.Lifetime : 0;
                if (life <= 0) continue;
                batch.Add(p.Position, 0.5f * p.Size * MathF.Sqrt(life));
            }
        }
    }

    private SphereBatch BatchFor(Material? material)
    {
        if (material is null) return defaultBatch;
        if (ReferenceEquals(material, lastMaterial)) return lastBatch!;
        if (!batches.TryGetValue(material, out var b))
        {
            b = new SphereBatch();
            batches.Add(material, b);
            batchList.Add(b);
        }
        // Colours can change at run time (a base changing owner recolours shared materials).
        b.Color = material.Color;
        b.Lit = material.Shading == Shading.Lit;
        lastMaterial = material;
        lastBatch = b;
        return b;
    }

    /// <summary>Forgets materials of unloaded scenes.</summary>
    public void ForgetMaterials()
    {
        foreach (var b in batches.Values) b.Dispose();
        batches.Clear();
        batchList.Clear();
        batchList.Add(defaultBatch);
        lastMaterial = null;
        lastBatch = null;
    }

    public int MaterialCount => batches.Count;

    /// <summary>
    /// Draws the camera into a rectangle of the current target (the window or a render texture), in pixels
    /// from the target's top-left corner.
    /// </summary>
    public void DrawCamera(Camera cam, RenderRegistry registry, RectF rect, int targetWidth, int targetHeight)
    {
        if (rect.Width < 1 || rect.Height < 1) return;
        int vx = (int)rect.X, vw = (int)rect.Width, vh = (int)rect.Height;
        int vy = targetHeight - (int)rect.Y - vh;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Raylib.ClearBackground(FontAtlas.ToRaylib(cam.Background));
        Rlgl.Viewport(vx, vy, vw, vh);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(rect.Width / rect.Height) * DepthToGl;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The world is left-handed, so every mesh's winding is mirrored on screen; the meshes are closed
        // or meant to be seen from both sides, so culling buys little and is left off.
        Rlgl.DisableBackfaceCulling();

        DrawMeshes(registry);
        DrawSpheres(cam, view, proj);
        DrawSprites(cam, registry);

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        DrawTexts(cam, registry, rect, targetWidth, targetHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void DrawMeshes(RenderRegistry registry)
    {
        var list = registry.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.Mesh == MeshKind.Sphere || !m.IsDrawn) continue;
            var t = m.Transform;
            var model = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            var mat = m.Material;
            var rl = mat is { Shading: Shading.Unlit } ? unlitMaterial : litMaterial;
            rl.Maps[0].Color = FontAtlas.ToRaylib(mat?.Color ?? DefaultColor);
            Raylib.DrawMesh(meshes.Get(m.Mesh), rl, Matrix4x4.Transpose(model));
        }
    }

    private void DrawSpheres(Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(sphereShader.Id);
        Rlgl.SetUniformMatrix(sphereView, Matrix4x4.Transpose(view));
        Rlgl.SetUniformMatrix(sphereProj, Matrix4x4.Transpose(proj));
        int ortho = cam.Projection == Projection.Orthographic ? 1 : 0;
        Rlgl.SetUniform(sphereOrtho, &ortho, (int)ShaderUniformDataType.Int, 1);
        var lightView = Vector3.Normalize(Vector3.TransformNormal(LightDirection, view));
        Rlgl.SetUniform(sphereLight, &lightView, (int)ShaderUniformDataType.Vec3, 1);
        for (int i = 0; i < batchList.Count; i++) batchList[i].Draw(sphereColor, sphereLit);
        Rlgl.DisableShader();
    }

    private void DrawSprites(Camera cam, RenderRegistry registry)
    {
        var list = registry.Sprites;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Transparent edges must not hide what lies behind them.
        Rlgl.DisableDepthMask();
        var ct = cam.Transform;
        var camRight = ct.Right;
        var camUp = ct.Up;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsDrawn) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            Vector3 ax, ay;
            if (s.Billboard)
            {
                ax = camRight * (s.Size.X * scale.X);
                ay = camUp * (s.Size.Y * scale.Y);
            }
            else
            {
                ax = t.Right * (s.Size.X * scale.X);
                ay = t.Forward * (s.Size.Y * scale.Z);
            }
            var origin = t.Position - ax * s.Pivot.X - ay * s.Pivot.Y;
            var tex = s.Sprite is null ? sprites.Solid : sprites.Get(s.Sprite.Shape);
            var c = s.Sprite is null ? s.Color : Multiply(s.Color, s.Sprite.Color);
            // rlBegin with a new mode resets the texture, so the texture is set after it.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            Quad3(origin, ax, ay);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Quad3(Vector3 o, Vector3 ax, Vector3 ay)
    {
        Vertex(o, 0, 1);
        Vertex(o + ax, 1, 1);
        Vertex(o + ax + ay, 1, 0);
        Vertex(o + ay, 0, 0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawTexts(Camera cam, RenderRegistry registry, RectF rect, int targetWidth, int targetHeight)
    {
        var list = registry.Texts;
        if (list.Count == 0) return;
        var pixelRect = cam.PixelRect(targetWidth, targetHeight);
        float pxPerUnitAtOne = cam.Projection == Projection.Perspective
            ? rect.Height / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360f)
            : rect.Height / (2 * MathF.Max(cam.OrthographicSize, 1e-4f));
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsDrawn || w.Text.Length == 0) continue;
            var t = w.Transform;
            var sp = cam.WorldToScreenPoint(t.Position, targetWidth, targetHeight);
            if (sp.Z <= cam.NearPlane) continue;
            float x = sp.X - pixelRect.X + rect.X, y = sp.Y - pixelRect.Y + rect.Y;
            float size = w.Size * MathF.Abs(t.LossyScale.Y) * (cam.Projection == Projection.Perspective ? pxPerUnitAtOne / sp.Z : pxPerUnitAtOne);
            if (size < 6 || size > 400) continue;
            float width = font.Measure(w.Text, size);
            if (x + width / 2 < rect.X || x - width / 2 > rect.Right || y + size < rect.Y || y - size > rect.Bottom) continue;
            var pos = new Vector2(x - width / 2, y - size * 0.6f);
            float shadow = MathF.Max(1, size / 14);
            font.Draw(w.Text, pos + new Vector2(shadow, shadow), size, new RlColor((byte)0, (byte)0, (byte)0, (byte)(w.Color.A8 * 0.7f)));
            font.Draw(w.Text, pos, size, FontAtlas.ToRaylib(w.Color));
        }
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose()
    {
        ForgetMaterials();
        defaultBatch.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(unlitShader);
        Raylib.UnloadShader(sphereShader);
    }
}
