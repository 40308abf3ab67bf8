using System.Numerics;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// Every drawn copy of one mesh kind with one shading, as one instanced call: each instance carries its model
/// matrix and colour, so a world of hundreds of platforms costs a handful of draw calls per camera.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>Floats per instance: the model matrix (row-major, as System.Numerics keeps it) and the colour.</summary>
    public const int Stride = 20;

    private readonly Mesh mesh;
    private float[] data = new float[Stride * 64];
    private int capacity;
    private uint vao, positionVbo, normalVbo, indexVbo, instanceVbo;

    public MeshBatch(Mesh mesh, bool lit, bool transparent)
    {
        this.mesh = mesh;
        Lit = lit;
        Transparent = transparent;
    }

    public bool Lit { get; }
    public bool Transparent { get; }
    public int Count { get; private set; }

    /// <summary>Triangles the next <see cref="Draw"/> sends.</summary>
    public int Triangles => mesh.TriangleCount * Count;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 color)
    {
        if ((Count + 1) * Stride > data.Length) Array.Resize(ref data, data.Length * 2);
        fixed (float* d = &data[Count * Stride])
        {
            *(Matrix4x4*)d = model;
            *(Vector4*)(d + 16) = color;
        }
        Count++;
    }

    private void EnsureBuffers()
    {
        if (vao != 0 && capacity >= Count) return;
        if (vao != 0) Release();
        capacity = Math.Max(64, data.Length / Stride);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positionVbo = Rlgl.LoadVertexBuffer(mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        normalVbo = Rlgl.LoadVertexBuffer(mesh.Normals, mesh.VertexCount * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * Stride * sizeof(float), true);
        // A mat4 attribute takes four locations, one row of the row-major matrix each.
        for (uint r = 0; r < 5; r++)
        {
            Rlgl.SetVertexAttribute(2 + r, 4, GlFloat, false, Stride * sizeof(float), (int)(r * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(2 + r);
            Rlgl.SetVertexAttributeDivisor(2 + r, 1);
        }
        indexVbo = Rlgl.LoadVertexBufferElement(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws with the instanced mesh shader already enabled and its camera uniform set.</summary>
    public void Draw()
    {
        if (Count == 0) return;
        EnsureBuffers();
        Rlgl.EnableVertexArray(vao);
        fixed (float* d = data) Rlgl.UpdateVertexBuffer(instanceVbo, d, Count * Stride * sizeof(float), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, Count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        Rlgl.UnloadVertexBuffer(positionVbo);
        Rlgl.UnloadVertexBuffer(normalVbo);
        Rlgl.UnloadVertexBuffer(indexVbo);
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexArray(vao);
        vao = positionVbo = normalVbo = indexVbo = instanceVbo = 0;
    }

    public void Dispose()
    {
        if (vao != 0) Release();
    }
}
