/*
 * Collects the centres and radii of spheres in an array and draws them as instanced quads. Clear
 * starts a new set, Add appends to it, and the first Draw after that builds or enlarges the GPU
 * buffers if needed and uploads the data. Later draws of the same set reuse that upload. Add does
 * not ask for a new one, so a set must be complete before it is first drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// Spheres of one colour (balls, particles), drawn with one instanced call of camera-facing quads.
/// The instance data is world-space, so it is filled once per frame and drawn by every camera.
/// </summary>
public sealed unsafe class SphereBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// Two triangles over -1..1: the vertex shader scales each corner by the sphere's extent, and
    /// the fragment shader drops what falls outside the unit circle.
    /// </summary>
    private static readonly float[] Corners = [-1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1];

    private float[] data = new float[4 * 256];
    private int capacity;
    private uint vao, cornerVbo, instanceVbo;
    private bool uploaded;

    public int Count { get; private set; }
    public Platform.Color Color { get; set; }
    public bool Lit { get; set; } = true;

    public void Clear()
    {
        Count = 0;
        uploaded = false;
    }

    public void Add(Vector3 center, float radius)
    {
        if (Count * 4 + 4 > data.Length) Array.Resize(ref data, data.Length * 2);
        int i = Count * 4;
        data[i] = center.X;
        data[i + 1] = center.Y;
        data[i + 2] = center.Z;
        data[i + 3] = radius;
        Count++;
    }

    private void EnsureBuffers()
    {
        if (vao != 0 && capacity >= Count) return;
        if (vao != 0) Release();
        // Add keeps the array long enough for Count, so its length is enough here and leaves room
        // to grow: the 257th sphere doubles it to 2048 floats, which gives 512 places.
        capacity = Math.Max(256, data.Length / 4);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* c = Corners) cornerVbo = Rlgl.LoadVertexBuffer(c, Corners.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * sizeof(float), true);
        Rlgl.SetVertexAttribute(1, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        // Attribute 1 moves on once per instance, so all six corners see the same sphere.
        Rlgl.SetVertexAttributeDivisor(1, 1);
        Rlgl.DisableVertexArray();
        // The new instance buffer holds no spheres yet, so Draw has to fill it.
        uploaded = false;
    }

    /// <summary>Draws with the sphere shader already enabled and its camera uniforms set.</summary>
    public void Draw(int colorLoc, int litLoc)
    {
        if (Count == 0) return;
        EnsureBuffers();
        Rlgl.EnableVertexArray(vao);
        if (!uploaded)
        {
            fixed (float* d = data) Rlgl.UpdateVertexBuffer(instanceVbo, d, Count * 4 * sizeof(float), 0);
            uploaded = true;
        }
        var col = new Vector4(Color.R, Color.G, Color.B, Color.A);
        Rlgl.SetUniform(colorLoc, &col, (int)ShaderUniformDataType.Vec4, 1);
        int lit = Lit ? 1 : 0;
        Rlgl.SetUniform(litLoc, &lit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DrawVertexArrayInstanced(0, 6, Count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        Rlgl.UnloadVertexBuffer(cornerVbo);
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexArray(vao);
        vao = cornerVbo = instanceVbo = 0;
    }

    public void Dispose()
    {
        if (vao != 0) Release();
    }
}
