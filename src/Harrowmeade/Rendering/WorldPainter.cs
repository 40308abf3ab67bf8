using System.Numerics;
using System.Runtime.InteropServices;
using Harrowmeade.Platform;
using Raylib_cs;
using Camera = Harrowmeade.Platform.Camera;
using Color = Harrowmeade.Platform.Color;
using Material = Harrowmeade.Platform.Material;
using RlColor = Raylib_cs.Color;

namespace Harrowmeade.Rendering;

/// <summary>
/// Draws the world as one camera sees it: meshes instanced by kind and shading with what the camera cannot
/// see left out, spheres and particles as instanced impostors, sprites, and text labels facing the camera.
/// The camera's own matrices are used, so what is drawn lines up with what the camera's rays pick. A framed
/// camera may keep the meshes that stand still in a <see cref="StaticField"/> and draw only what moves.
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

    // A mesh that has not moved for this many frames joins the still meshes a framed camera keeps in a picture;
    // one that moves leaves them at once. Long enough that an animation's pauses do not redraw the picture.
    private const int FramesToStandStill = 30;

    // Each time a mesh leaves the still ones it must stand still twice as long to join them again, up to this many
    // times: a spawn marker that pulses every few seconds then stays with what moves, instead of making the
    // picture be drawn again twice a pulse (hundreds of markers in a big world kept it redrawing every few frames).
    private const int MaxStillWaitDoublings = 7;

    private enum MeshPass { All, Moving, Still }

    private const int CullFront = 0, CullBack = 1;

    private struct MeshInstance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector3 Center;
        public float Radius, Across;
        public int Kind;
        public int Batch;
        public bool Still;
    }

    /// <summary>What a mesh's transform gave when its stamp was last read, and how long it has stood still.</summary>
    private struct StillState
    {
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius, Across;
        public long Stamp;
        public bool Mirrored;
        public ulong Id;
        public int StillFrames;
        public int SeenFrame;

        /// <summary>How often the mesh has left the still ones (up to <see cref="MaxStillWaitDoublings"/>).</summary>
        public int Leaves;
    }

    private readonly MeshLibrary meshes = new();
    private readonly SpriteTextures sprites;
    private readonly FontAtlas font;
    private readonly Shader sphereShader, instancedLit, instancedUnlit, spriteShader, fieldCopy;
    private readonly int fieldColorLoc, fieldDepthLoc;
    private readonly int spriteViewProj;
    private readonly SpriteBatch spriteBatch = new();

    private struct SpriteItem
    {
        public Vector3 Position, Right, Forward;
        public Vector2 Pivot;
        public Vector4 Uv;
        public Color Color;
        public float Width, Height;
        public uint Texture;
        public bool Billboard;
    }

    private SpriteItem[] spriteItems = new SpriteItem[64];
    private int spriteCount;

    /// <summary>A sprite a camera shows, with its quad as that camera sees it.</summary>
    private struct ShownSprite
    {
        public Vector3 Origin, Ax, Ay;
        public int Item;
    }

    /// <summary>Where a sprite's transform put it when its stamp was last read.</summary>
    private struct SpritePlace
    {
        public Vector3 Position, Scale, Right, Forward;
        public long Stamp;
        public int SeenFrame;
    }

    private readonly Dictionary<SpriteRenderer, SpritePlace> spritePlaces = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> goneSprites = new();
    private int spriteFrame;

    private ShownSprite[] shownSprites = new ShownSprite[64];
    private readonly SpriteOrder spriteOrder = new();
    private readonly int sphereView, sphereProj, sphereOrtho, sphereColor, sphereLight, sphereHalf, sphereLit;
    private readonly int instancedLitViewProj, instancedUnlitViewProj;

    // By kind, then mirrored, unlit and transparent: [kind * 8 + (mirrored ? 4 : 0) + (unlit ? 2 : 0) +
    // (transparent ? 1 : 0)], the full meshes first, then each level of detail with fewer sides (see
    // MeshLibrary.MaxPixelsAcross). A mirrored copy (an odd number of negative scales) shows its outside with the other winding.
    private readonly MeshBatch[] meshBatches;
    private readonly int detailStride;
    // [level * kinds + kind]: how many pixels across the kind's circle may be at that level of detail.
    private readonly float[] maxPixels;
    private readonly int kindCount;
    private MeshInstance[] instances = new MeshInstance[256];
    private int instanceCount;
    private readonly Dictionary<MeshRenderer, StillState> stillStates = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> forgotten = new();
    private ulong nextStillId;
    private int gatherFrame;
    private readonly Vector4[] planes = new Vector4[6];

    private readonly Dictionary<Material, SphereBatch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<SphereBatch> batchList = new();
    private readonly SphereBatch defaultBatch = new() { Color = DefaultColor };
    private Material? lastMaterial;
    private SphereBatch? lastBatch;

    public WorldPainter(SpriteTextures sprites, FontAtlas font)
    {
        this.sprites = sprites;
        this.font = font;
        sphereShader = Raylib.LoadShaderFromMemory(Shaders.SphereVertex, Shaders.SphereFragment);
        sphereView = Raylib.GetShaderLocation(sphereShader, "view");
        sphereProj = Raylib.GetShaderLocation(sphereShader, "proj");
        sphereOrtho = Raylib.GetShaderLocation(sphereShader, "ortho");
        sphereColor = Raylib.GetShaderLocation(sphereShader, "color");
        sphereLight = Raylib.GetShaderLocation(sphereShader, "lightDirView");
        sphereHalf = Raylib.GetShaderLocation(sphereShader, "halfView");
        sphereLit = Raylib.GetShaderLocation(sphereShader, "lit");
        batchList.Add(defaultBatch);
        fieldCopy = Raylib.LoadShaderFromMemory(Shaders.FieldCopyVertex, Shaders.FieldCopyFragment);
        fieldColorLoc = Raylib.GetShaderLocation(fieldCopy, "fieldColor");
        fieldDepthLoc = Raylib.GetShaderLocation(fieldCopy, "fieldDepth");
        spriteShader = Raylib.LoadShaderFromMemory(Shaders.SpriteVertex, Shaders.SpriteFragment);
        spriteViewProj = Raylib.GetShaderLocation(spriteShader, "viewProj");
        instancedLit = Raylib.LoadShaderFromMemory(Shaders.MeshVertexLit, Shaders.MeshFragment);
        instancedUnlit = Raylib.LoadShaderFromMemory(Shaders.MeshVertexUnlit, Shaders.MeshFragment);
        Raylib.SetShaderValue(instancedLit, Raylib.GetShaderLocation(instancedLit, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        instancedLitViewProj = Raylib.GetShaderLocation(instancedLit, "viewProj");
        instancedUnlitViewProj = Raylib.GetShaderLocation(instancedUnlit, "viewProj");
        var kinds = Enum.GetValues<MeshKind>();
        detailStride = kinds.Length * 8;
        kindCount = kinds.Length;
        maxPixels = new float[MeshLibrary.Levels * kindCount];
        for (int d = 0; d < MeshLibrary.Levels; d++)
            foreach (var kind in kinds) maxPixels[d * kindCount + (int)kind] = MeshLibrary.MaxPixelsAcross(kind, d);
        meshBatches = new MeshBatch[detailStride * MeshLibrary.Levels];
        for (int i = 0; i < meshBatches.Length; i++)
        {
            var kind = (MeshKind)(i % detailStride / 8);
            var mesh = meshes.Get(kind, i / detailStride);
            meshBatches[i] = new MeshBatch(mesh, lit: (i & 2) == 0, transparent: (i & 1) != 0);
        }
    }

    /// <summary>Mesh instance calls issued by the last camera drawn (for the benchmark and tests).</summary>
    public int LastMeshCalls { get; private set; }

    /// <summary>
    /// Changes whenever a mesh joins or leaves the still ones, or a still one changes colour or shading; a framed camera's
    /// picture of them is good while this and the camera stay the same.
    /// </summary>
    public ulong StillSignature { get; private set; }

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

    /// <summary>Collects this frame's meshes, sprites, spheres and particles once; every camera then draws from them.</summary>
    public void Gather(RenderRegistry registry)
    {
        GatherMeshes(registry);
        GatherSprites(registry);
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

    /// <summary>This frame's meshes with their matrices, colours and bounds, and which of them stand still.</summary>
    private void GatherMeshes(RenderRegistry registry)
    {
        gatherFrame++;
        instanceCount = 0;
        ulong signature = 0;
        int still = 0;
        var list = registry.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.Mesh == MeshKind.Sphere || !m.IsDrawn) continue;
            var mat = m.Material;
            var c = mat?.Color ?? DefaultColor;
            var color = new Vector4(c.R, c.G, c.B, c.A);
            bool unlit = mat is { Shading: Shading.Unlit };
            bool transparent = color.W < 0.999f;

            // Bases, platforms and their posts stand still nearly always: their matrices are worked out again only
            // once their transforms say they may have moved.
            var t = m.Transform;
            long stamp = t.WorldStamp;
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(stillStates, m, out bool known);
            if (known && state.Stamp == stamp)
            {
                state.StillFrames++;
            }
            else
            {
                var scale = t.LossyScale;
                var position = t.Position;
                var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(position);
                if (!known) state.Id = ++nextStillId;
                else if (state.Model == model) state.StillFrames++;
                else
                {
                    if (state.StillFrames >= FramesToStandStill << state.Leaves && state.Leaves < MaxStillWaitDoublings) state.Leaves++;
                    state.StillFrames = 0;
                }
                state.Model = model;
                state.Stamp = stamp;
                state.Center = position;
                // The unit meshes fit in a sphere of radius 0.5 around their centre.
                state.Radius = 0.5f * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)).Length();
                // The round meshes' circles lie in their x-z plane, one unit across.
                state.Across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                state.Mirrored = scale.X * scale.Y * scale.Z < 0;
            }
            state.SeenFrame = gatherFrame;
            bool isStill = known && state.StillFrames >= FramesToStandStill << state.Leaves;
            if (isStill)
            {
                // A recoloured base stays still; only the picture is drawn again.
                signature += Mix(state.Id ^ ((ulong)(uint)color.GetHashCode() << 32) ^ (unlit ? 1UL << 31 : 0));
                still++;
            }

            if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
            ref var inst = ref instances[instanceCount++];
            inst.Model = state.Model;
            inst.Color = color;
            inst.Center = state.Center;
            inst.Radius = state.Radius;
            inst.Across = state.Across;
            inst.Kind = (int)m.Mesh;
            inst.Batch = (int)m.Mesh * 8 + (state.Mirrored ? 4 : 0) + (unlit ? 2 : 0) + (transparent ? 1 : 0);
            inst.Still = isStill;
        }
        StillSignature = signature ^ Mix((ulong)still + 0x9E3779B97F4A7C15UL);
        if (stillStates.Count > instanceCount + 256) ForgetGoneMeshes();
    }

    /// <summary>A well-spread 64-bit hash, so sums of several stay distinct.</summary>
    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private void ForgetGoneMeshes()
    {
        forgotten.Clear();
        foreach (var (m, state) in stillStates)
            if (state.SeenFrame != gatherFrame) forgotten.Add(m);
        foreach (var m in forgotten) stillStates.Remove(m);
        forgotten.Clear();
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

    /// <summary>What the cameras sent since the counts were last reset (the benchmarks' probe draws as much).</summary>
    public FrameCounts Counts { get; } = new();

    /// <summary>
    /// Draws the camera into a rectangle of the current target (the window or a render texture), in pixels
    /// from the target's top-left corner.
    /// </summary>
    /// <summary>
    /// Draws the camera into a rectangle of the current target (the window or a render texture), in pixels
    /// from the target's top-left corner. With <paramref name="field"/> (brought up to date by
    /// <see cref="UpdateStaticField"/> for a target of exactly this size) the still meshes come from its picture.
    /// </summary>
    public void DrawCamera(Camera cam, RenderRegistry registry, RectF rect, int targetWidth, int targetHeight, StaticField? field = null)
    {
        if (rect.Width < 1 || rect.Height < 1) return;
        int vx = (int)rect.X, vw = (int)rect.Width, vh = (int)rect.Height;
        int vy = targetHeight - (int)rect.Y - vh;

        Rlgl.DrawRenderBatchActive();
        Counts.ImmediateBreak();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Raylib.ClearBackground(FontAtlas.ToRaylib(cam.Background));
        if (field is not null) CopyField(field, vw, vh);
        Rlgl.Viewport(vx, vy, vw, vh);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(rect.Width / rect.Height) * DepthToGl;
        Begin3D(view, proj);
        // The meshes and the sprites leave out what this camera cannot see.
        SetFrustum(view * proj);
        DrawMeshes(cam, view * proj, rect.Height, field is null ? MeshPass.All : MeshPass.Moving);
        DrawSpheres(cam, view, proj);
        DrawSprites(cam, view * proj, vw, vh);

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Counts.ImmediateBreak();
        DrawTexts(cam, registry, rect, targetWidth, targetHeight);
        Rlgl.DrawRenderBatchActive();
        Counts.ImmediateBreak();
        Rlgl.DisableScissorTest();
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Sprites and labels are seen from both sides; the meshes choose their own culling.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Draws the still meshes as the framed camera sees them into its picture, unless the picture already shows
    /// them; call outside any texture mode, with the size the camera's own target will have.
    /// </summary>
    public void UpdateStaticField(Camera cam, StaticField field, int width, int height)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(width / (float)height) * DepthToGl;
        if (field.Matches(view, proj, cam.Background, width, height, StillSignature)) return;
        Raylib.BeginTextureMode(field.Begin(width, height));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, width, height);
        Raylib.ClearBackground(FontAtlas.ToRaylib(cam.Background));
        Rlgl.Viewport(0, 0, width, height);
        Begin3D(view, proj);
        SetFrustum(view * proj);
        DrawMeshes(cam, view * proj, height, MeshPass.Still);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        field.Done(view, proj, cam.Background, StillSignature);
    }

    /// <summary>
    /// Lays the picture and its depth into the current target (cleared to the camera's background), so what moves
    /// still hides behind what stands. A shader reads the two textures: a framebuffer copy would make the software
    /// renderer finish every pixel of the frame before it, the main view's among them.
    /// </summary>
    private void CopyField(StaticField field, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The texels as they are, alpha included, as a copy would leave them.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(fieldCopy);
        Raylib.SetShaderValueTexture(fieldCopy, fieldColorLoc, field.Texture.Texture);
        Raylib.SetShaderValueTexture(fieldCopy, fieldDepthLoc, field.Texture.Depth);
        Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    private void DrawMeshes(Camera cam, Matrix4x4 viewProj, float pixelHeight, MeshPass pass)
    {
        for (int i = 0; i < meshBatches.Length; i++) meshBatches[i].Clear();
        // Pixels per world unit: at unit distance in front of a perspective camera, everywhere for an orthographic one.
        bool perspective = cam.Projection == Projection.Perspective;
        float pixelsPerUnit = perspective
            ? pixelHeight / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360f)
            : pixelHeight / (2 * MathF.Max(cam.OrthographicSize, 1e-4f));
        var ct = cam.Transform;
        Vector3 eye = ct.Position, forward = ct.Forward;
        for (int i = 0; i < instanceCount; i++)
        {
            ref var inst = ref instances[i];
            if (pass == MeshPass.Moving && inst.Still) continue;
            if (pass == MeshPass.Still && !inst.Still) continue;
            if (!InFrustum(inst.Center, inst.Radius)) continue;
            float across = inst.Across * pixelsPerUnit;
            if (perspective) across /= MathF.Max(Vector3.Dot(inst.Center - eye, forward), 1e-3f);
            // The coarsest level that still looks round at this size.
            int detail = MeshLibrary.Levels - 1;
            while (detail > 0 && across > maxPixels[detail * kindCount + inst.Kind]) detail--;
            meshBatches[detail * detailStride + inst.Batch].Add(inst.Model, inst.Color);
        }
        Rlgl.DrawRenderBatchActive();
        var vp = Matrix4x4.Transpose(viewProj);
        int calls = 0;
        // Opaque first, so what shows through a transparent mesh is already there. The kinds go last to first,
        // so the ground's boxes come after what stands on them and the pixels those cover are never shaded.
        for (int transparent = 0; transparent < 2; transparent++)
        {
            for (int unlit = 0; unlit < 2; unlit++)
            {
                var shader = unlit == 0 ? instancedLit : instancedUnlit;
                bool enabled = false;
                for (int i = meshBatches.Length - 4 + unlit * 2 + transparent; i >= 0; i -= 4)
                {
                    var batch = meshBatches[i];
                    if (batch.Count == 0) continue;
                    var kind = (MeshKind)(i % detailStride / 8);
                    // The closed meshes hide their far side, so it is not drawn at all; the world is left-handed,
                    // so their outside faces turn clockwise on screen (counter-clockwise when mirrored). What
                    // shows through a transparent mesh includes its far side, and a quad is seen from both sides.
                    if (transparent == 0 && kind != MeshKind.Quad)
                    {
                        Rlgl.SetCullFace((i & 4) != 0 ? CullBack : CullFront);
                        Rlgl.EnableBackfaceCulling();
                    }
                    else
                    {
                        Rlgl.DisableBackfaceCulling();
                    }
                    if (!enabled)
                    {
                        Rlgl.EnableShader(shader.Id);
                        Rlgl.SetUniformMatrix(unlit == 0 ? instancedLitViewProj : instancedUnlitViewProj, vp);
                        enabled = true;
                    }
                    batch.Draw();
                    Counts.Triangles += batch.Triangles;
                    Counts.MeshCalls++;
                    calls++;
                }
                if (enabled) Rlgl.DisableShader();
            }
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        LastMeshCalls = calls;
    }

    /// <summary>The six clip planes of <paramref name="viewProj"/> (depth already in OpenGL's -w..w), inward.</summary>
    private void SetFrustum(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0) planes[i] = p / len;
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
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
        var halfView = Vector3.Normalize(-lightView - Vector3.UnitZ);
        Rlgl.SetUniform(sphereHalf, &halfView, (int)ShaderUniformDataType.Vec3, 1);
        for (int i = 0; i < batchList.Count; i++)
        {
            if (batchList[i].Count == 0) continue;
            Counts.Quads += batchList[i].Count;
            Counts.QuadCalls++;
            batchList[i].Draw(sphereColor, sphereLit);
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// This frame's sprites in world terms, worked out once for every camera: where each stands costs a walk up
    /// its parents, and a big world has hundreds of sprites.
    /// </summary>
    private void GatherSprites(RenderRegistry registry)
    {
        spriteCount = 0;
        var list = registry.Sprites;
        if (list.Count == 0) return;
        // Nearly every shape lies in one atlas, so the sprites go out in one draw call or a few.
        var atlas = sprites.Atlas;
        var solid = sprites.AtlasSolidRect;
        spriteFrame++;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsDrawn) continue;
            // Badges, symbols and bars mostly stand still: where they stand is looked up again only once their
            // transforms say they may have moved.
            var t = s.Transform;
            long stamp = t.WorldStamp;
            ref var placed = ref CollectionsMarshal.GetValueRefOrAddDefault(spritePlaces, s, out bool known);
            if (!known || placed.Stamp != stamp)
            {
                placed.Stamp = stamp;
                placed.Position = t.Position;
                placed.Scale = t.LossyScale;
                var rotation = t.Rotation;
                placed.Right = Vector3.Transform(Vector3.UnitX, rotation);
                placed.Forward = Vector3.Transform(Vector3.UnitZ, rotation);
            }
            placed.SeenFrame = spriteFrame;
            var scale = placed.Scale;
            if (spriteCount == spriteItems.Length) Array.Resize(ref spriteItems, spriteItems.Length * 2);
            ref var item = ref spriteItems[spriteCount++];
            item.Position = placed.Position;
            item.Billboard = s.Billboard;
            item.Width = s.Size.X * scale.X;
            if (s.Billboard)
            {
                item.Height = s.Size.Y * scale.Y;
            }
            else
            {
                item.Right = placed.Right;
                item.Forward = placed.Forward;
                item.Height = s.Size.Y * scale.Z;
            }
            item.Pivot = s.Pivot;
            var (tex, uv) = s.Sprite is null ? (atlas, solid) : sprites.Region(s.Sprite.Shape);
            item.Texture = tex.Id;
            item.Uv = new Vector4(uv.X / tex.Width, uv.Y / tex.Height, (uv.X + uv.Width) / tex.Width, (uv.Y + uv.Height) / tex.Height);
            item.Color = s.Sprite is null ? s.Color : Multiply(s.Color, s.Sprite.Color);
        }
        if (spritePlaces.Count > spriteCount + 256) ForgetGoneSprites();
    }

    private void ForgetGoneSprites()
    {
        goneSprites.Clear();
        foreach (var (s, placed) in spritePlaces)
            if (placed.SeenFrame != spriteFrame) goneSprites.Add(s);
        foreach (var s in goneSprites) spritePlaces.Remove(s);
        goneSprites.Clear();
    }

    private void DrawSprites(Camera cam, in Matrix4x4 viewProj, float viewWidth, float viewHeight)
    {
        if (spriteCount == 0) return;
        var ct = cam.Transform;
        var camRight = ct.Right;
        var camUp = ct.Up;
        spriteOrder.Begin(viewWidth, viewHeight);
        if (shownSprites.Length < spriteCount) Array.Resize(ref shownSprites, spriteItems.Length);
        int shown = 0;
        for (int i = 0; i < spriteCount; i++)
        {
            ref readonly var s = ref spriteItems[i];
            Vector3 ax, ay;
            if (s.Billboard)
            {
                ax = camRight * s.Width;
                ay = camUp * s.Height;
            }
            else
            {
                ax = s.Right * s.Width;
                ay = s.Forward * s.Height;
            }
            var origin = s.Position - ax * s.Pivot.X - ay * s.Pivot.Y;
            // Half the two sides together reach past every corner from the middle.
            if (!InFrustum(origin + (ax + ay) * 0.5f, 0.5f * (ax.Length() + ay.Length()))) continue;
            ref var q = ref shownSprites[shown++];
            q.Item = i;
            q.Origin = origin;
            q.Ax = ax;
            q.Ay = ay;
            AddBounds(s.Texture, origin, ax, ay, viewProj);
        }
        if (shown == 0) return;
        spriteBatch.Clear();
        foreach (int k in spriteOrder.Order())
        {
            ref readonly var q = ref shownSprites[k];
            ref readonly var s = ref spriteItems[q.Item];
            var c = s.Color;
            spriteBatch.Add(s.Texture, q.Origin, q.Ax, q.Ay, s.Uv.X, s.Uv.Y, s.Uv.Z, s.Uv.W, c.R8, c.G8, c.B8, c.A8);
        }
        Rlgl.DrawRenderBatchActive();
        // Transparent edges must not hide what lies behind them.
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(spriteShader.Id);
        Rlgl.SetUniformMatrix(spriteViewProj, Matrix4x4.Transpose(viewProj));
        spriteBatch.Draw();
        Counts.Quads += spriteBatch.Count;
        Counts.QuadCalls += spriteBatch.Runs;
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Where a sprite's quad lies on the view, in 0..1 from its bottom-left corner, for <see cref="spriteOrder"/>.</summary>
    private void AddBounds(uint texture, Vector3 origin, Vector3 ax, Vector3 ay, in Matrix4x4 viewProj)
    {
        var a = Vector4.Transform(new Vector4(origin, 1), viewProj);
        var b = Vector4.Transform(new Vector4(origin + ax, 1), viewProj);
        var c = Vector4.Transform(new Vector4(origin + ax + ay, 1), viewProj);
        var d = Vector4.Transform(new Vector4(origin + ay, 1), viewProj);
        // A corner at or behind the eye has no place on the view; the sprite may then cover any of it.
        if (a.W <= 1e-6f || b.W <= 1e-6f || c.W <= 1e-6f || d.W <= 1e-6f)
        {
            spriteOrder.Add(texture, 0, 0, 1, 1);
            return;
        }
        float ax0 = a.X / a.W, bx = b.X / b.W, cx = c.X / c.W, dx = d.X / d.W;
        float ay0 = a.Y / a.W, by = b.Y / b.W, cy = c.Y / c.W, dy = d.Y / d.W;
        float minX = MathF.Min(MathF.Min(ax0, bx), MathF.Min(cx, dx)), maxX = MathF.Max(MathF.Max(ax0, bx), MathF.Max(cx, dx));
        float minY = MathF.Min(MathF.Min(ay0, by), MathF.Min(cy, dy)), maxY = MathF.Max(MathF.Max(ay0, by), MathF.Max(cy, dy));
        spriteOrder.Add(texture, (minX + 1) * 0.5f, (minY + 1) * 0.5f, (maxX + 1) * 0.5f, (maxY + 1) * 0.5f);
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
        Raylib.UnloadShader(sphereShader);
        Raylib.UnloadShader(spriteShader);
        Raylib.UnloadShader(fieldCopy);
        spriteBatch.Dispose();
        Raylib.UnloadShader(instancedLit);
        Raylib.UnloadShader(instancedUnlit);
        foreach (var b in meshBatches) b.Dispose();
    }
}
