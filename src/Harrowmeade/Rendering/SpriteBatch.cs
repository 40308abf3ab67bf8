using System.Numerics;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// One camera's textured quads (world sprites), written into one vertex buffer and drawn with an indexed call
/// per run of quads sharing a texture, in the order they were added. Raylib's immediate mode makes several
/// native calls per corner; a minimap over a big world holds hundreds of sprites, so that was most of their cost.
/// </summary>
public sealed unsafe class SpriteBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>Corners per draw call at most: the indices are 16-bit.</summary>
    private const int QuadsPerChunk = 65536 / 4;

    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    private struct Run
    {
        public uint Texture;
        public int First, Count;
    }

    private Vertex[] vertices = new Vertex[4 * 256];
    private Run[] runs = new Run[16];
    private int runCount;
    private int capacity;
    private uint vao, vertexVbo, indexVbo;

    /// <summary>Quads added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls the quads go out in: one per run of one texture within a buffer's reach.</summary>
    public int Runs => runCount;

    public void Clear()
    {
        Count = 0;
        runCount = 0;
    }

    /// <summary>
    /// A quad from <paramref name="origin"/> along <paramref name="ax"/> and <paramref name="ay"/>, with the texture
    /// rectangle u0..u1, v0..v1 (v0 at the <paramref name="ay"/> end) and a colour as R, G, B, A bytes.
    /// </summary>
    public void Add(uint texture, Vector3 origin, Vector3 ax, Vector3 ay, float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        if ((Count + 1) * 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (runCount == 0 || runs[runCount - 1].Texture != texture || (Count % QuadsPerChunk) == 0)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { Texture = texture, First = Count };
        }
        runs[runCount - 1].Count++;
        uint color = r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
        var quad = vertices.AsSpan(Count * 4, 4);
        quad[0] = new Vertex { Position = origin, Uv = new Vector2(u0, v1), Color = color };
        quad[1] = new Vertex { Position = origin + ax, Uv = new Vector2(u1, v1), Color = color };
        quad[2] = new Vertex { Position = origin + ax + ay, Uv = new Vector2(u1, v0), Color = color };
        quad[3] = new Vertex { Position = origin + ay, Uv = new Vector2(u0, v0), Color = color };
        Count++;
    }

    private void EnsureBuffers()
    {
        if (vao != 0 && capacity >= Count) return;
        if (vao != 0) Release();
        capacity = Math.Max(256, vertices.Length / 4);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vertexVbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * sizeof(Vertex), true);
        BindChunk(0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(2);
        // Two triangles a quad, the same split raylib makes of its quads: (0 1 2) (0 2 3).
        int quads = Math.Min(capacity, QuadsPerChunk);
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int i = q * 6, c = q * 4;
            indices[i] = (ushort)c;
            indices[i + 1] = (ushort)(c + 1);
            indices[i + 2] = (ushort)(c + 2);
            indices[i + 3] = (ushort)c;
            indices[i + 4] = (ushort)(c + 2);
            indices[i + 5] = (ushort)(c + 3);
        }
        fixed (ushort* p = indices) indexVbo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the attributes at the chunk of quads starting at <paramref name="firstQuad"/>, so 16-bit indices reach it.</summary>
    private static void BindChunk(int firstQuad)
    {
        int stride = sizeof(Vertex);
        int offset = firstQuad * 4 * stride;
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, offset);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, offset + 12);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, stride, offset + 20);
    }

    /// <summary>Draws every quad with the sprite shader already enabled and its camera uniform set.</summary>
    public void Draw()
    {
        if (Count == 0) return;
        EnsureBuffers();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vertexVbo, v, Count * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        int chunk = 0;
        for (int i = 0; i < runCount; i++)
        {
            var run = runs[i];
            int runChunk = run.First / QuadsPerChunk;
            if (runChunk != chunk)
            {
                Rlgl.EnableVertexBuffer(vertexVbo);
                BindChunk(runChunk * QuadsPerChunk);
                chunk = runChunk;
            }
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements((run.First - chunk * QuadsPerChunk) * 6, run.Count * 6, null);
        }
        if (chunk != 0)
        {
            Rlgl.EnableVertexBuffer(vertexVbo);
            BindChunk(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        Rlgl.UnloadVertexBuffer(vertexVbo);
        Rlgl.UnloadVertexBuffer(indexVbo);
        Rlgl.UnloadVertexArray(vao);
        vao = vertexVbo = indexVbo = 0;
    }

    public void Dispose()
    {
        if (vao != 0) Release();
    }
}
