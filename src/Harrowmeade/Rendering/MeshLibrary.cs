using System.Numerics;
using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Rendering;

/// <summary>
/// GPU meshes for the engine's mesh kinds, all centred on the origin at unit size: a unit cube, a cylinder and
/// a cone of diameter 1 and height 1 along y, a flat 1 x 1 quad in the x-z plane, a flat ring of outer
/// diameter 1 lying on the x-z plane (open underneath), and a coin disc of diameter 1 lying in the x-z plane.
/// Spheres are drawn as impostors instead.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly Mesh[] medium = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly Mesh[] coarse = new Mesh[Enum.GetValues<MeshKind>().Length];
    private static readonly MeshKind[] Round = [MeshKind.Cylinder, MeshKind.Cone, MeshKind.Ring, MeshKind.CoinDisc];

    // Sides of the round meshes at each level of detail: full, fewer, fewest.
    private static readonly int[] CylinderSides = [32, 24, 12], RingSides = [48, 24, 16], CoinSides = [36, 24, 12];

    public MeshLibrary()
    {
        foreach (var kind in Round)
        {
            var sides = Sides(kind)!;
            for (int d = 0; d < 3; d++)
            {
                var mesh = kind switch
                {
                    MeshKind.Cylinder => Build(Cylinder(0.5f, 0.5f, 1f, sides[d])),
                    MeshKind.Cone => Build(Cylinder(0.5f, 0f, 1f, sides[d])),
                    MeshKind.Ring => Build(Ring(0.5f, 0.38f, 0.06f, sides[d], bottom: false)),
                    _ => Build(Coin(sides[d])),
                };
                (d == 0 ? meshes : d == 1 ? medium : coarse)[(int)kind] = mesh;
            }
        }
        meshes[(int)MeshKind.Box] = Build(Box());
        meshes[(int)MeshKind.Quad] = Build(Quad());
        meshes[(int)MeshKind.Sphere] = Build(Box()); // never drawn as a mesh
        foreach (var kind in new[] { MeshKind.Box, MeshKind.Quad, MeshKind.Sphere })
            medium[(int)kind] = coarse[(int)kind] = meshes[(int)kind];
    }

    private static int[]? Sides(MeshKind kind) => kind switch
    {
        MeshKind.Cylinder or MeshKind.Cone => CylinderSides,
        MeshKind.Ring => RingSides,
        MeshKind.CoinDisc => CoinSides,
        _ => null,
    };

    /// <summary>
    /// How many pixels across a round mesh's circle may be at a level of detail before its sides stray from the
    /// true circle by more than half a pixel (the software renderer pays for every triangle it sets up, so each
    /// circle gets the fewest sides that still look round); unlimited for the other kinds and the full level.
    /// </summary>
    public static float MaxPixelsAcross(MeshKind kind, int detail)
    {
        var sides = Sides(kind);
        if (sides is null || detail == 0) return float.PositiveInfinity;
        // A side of a circle D pixels across lies D/2 (1 - cos(pi/n)) inside it at its middle.
        return 1f / (1f - MathF.Cos(MathF.PI / sides[detail]));
    }

    public Mesh Get(MeshKind kind) => meshes[(int)kind];

    /// <summary>
    /// The kind at a level of detail: 0 full, 1 fewer sides, 2 fewest (see <see cref="MaxPixelsAcross"/>);
    /// boxes and quads are the same at every level.
    /// </summary>
    public Mesh Get(MeshKind kind, int detail) => detail switch { 0 => meshes[(int)kind], 1 => medium[(int)kind], _ => coarse[(int)kind] };

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();
        private readonly Dictionary<(Vector3, Vector3), int> known = new();

        /// <summary>
        /// A corner with this position and normal, shared with the faces that already have it: the software
        /// renderer shades each distinct vertex of a call once, so neighbouring slices share their edges.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n)
        {
            if (known.TryGetValue((p, n), out int i)) return i;
            Positions.Add(p);
            Normals.Add(n);
            known[(p, n)] = Positions.Count - 1;
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c) { Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c); }

        /// <summary>A quad with a normal for each corner.</summary>
        public void Quad(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc, Vector3 d, Vector3 nd)
        {
            int i = Vertex(a, na), j = Vertex(b, nb), k = Vertex(c, nc), l = Vertex(d, nd);
            Tri(i, j, k);
            Tri(i, k, l);
        }

        public void QuadFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Vertex(a, n), j = Vertex(b, n), k = Vertex(c, n), l = Vertex(d, n);
            Tri(i, j, k);
            Tri(i, k, l);
        }
    }

    private static Builder Box()
    {
        var b = new Builder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            b.QuadFace(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
        return b;
    }

    private static Builder Quad()
    {
        var b = new Builder();
        b.QuadFace(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b;
    }

    /// <summary>A frustum along y from -h/2 to h/2: equal radii make a cylinder, a zero top radius a cone.</summary>
    private static Builder Cylinder(float bottomRadius, float topRadius, float height, int slices, Builder? into = null)
    {
        var b = into ?? new Builder();
        float y0 = -height / 2, y1 = height / 2;
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int p0 = b.Vertex(d0 * bottomRadius + new Vector3(0, y0, 0), n0);
            int p1 = b.Vertex(d1 * bottomRadius + new Vector3(0, y0, 0), n1);
            int p2 = b.Vertex(d1 * topRadius + new Vector3(0, y1, 0), n1);
            int p3 = b.Vertex(d0 * topRadius + new Vector3(0, y1, 0), n0);
            b.Tri(p0, p1, p2);
            b.Tri(p0, p2, p3);
        }
        Cap(b, bottomRadius, y0, -Vector3.UnitY, slices);
        if (topRadius > 0) Cap(b, topRadius, y1, Vector3.UnitY, slices);
        return b;
    }

    private static void Cap(Builder b, float radius, float y, Vector3 n, int slices)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Positions.Count;
        for (int i = 0; i < slices; i++)
        {
            float a = i * MathF.Tau / slices;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int i = 0; i < slices; i++) b.Tri(centre, first + i, first + (i + 1) % slices);
    }

    /// <summary>
    /// A flat ring; without <paramref name="bottom"/> it has no underside, for rings that lie on the ground
    /// and are never seen from below (the renderer would shade its corners only to leave them out).
    /// </summary>
    private static Builder Ring(float outer, float inner, float height, int slices, bool bottom)
    {
        var b = new Builder();
        float y0 = -height / 2, y1 = height / 2;
        for (int i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = new Vector3(0, y1, 0);
            var down = new Vector3(0, y0, 0);
            b.QuadFace(d0 * inner + up, d1 * inner + up, d1 * outer + up, d0 * outer + up, Vector3.UnitY);
            if (bottom) b.QuadFace(d0 * inner + down, d0 * outer + down, d1 * outer + down, d1 * inner + down, -Vector3.UnitY);
            // The walls are a few pixels high at most; smooth normals let the slices share their corners.
            b.Quad(d0 * outer + down, d0, d1 * outer + down, d1, d1 * outer + up, d1, d0 * outer + up, d0);
            b.Quad(d0 * inner + down, -d0, d0 * inner + up, -d0, d1 * inner + up, -d1, d1 * inner + down, -d1);
        }
        return b;
    }

    /// <summary>A thin disc with a raised rim, so a coin catches the light at its edge.</summary>
    private static Builder Coin(int slices)
    {
        var b = Cylinder(0.5f, 0.5f, 0.12f, slices);
        var rim = Ring(0.5f, 0.4f, 0.16f, slices, bottom: true);
        int offset = b.Positions.Count;
        b.Positions.AddRange(rim.Positions);
        b.Normals.AddRange(rim.Normals);
        foreach (var i in rim.Indices) b.Indices.Add((ushort)(i + offset));
        return b;
    }

    private static Mesh Build(Builder b)
    {
        // Every triangle turns counter-clockwise seen from the side its normals point to, whatever order the
        // shapes above gave, so the renderer can leave out the faces that look away.
        for (int t = 0; t + 2 < b.Indices.Count; t += 3)
        {
            var p0 = b.Positions[b.Indices[t]];
            var face = Vector3.Cross(b.Positions[b.Indices[t + 1]] - p0, b.Positions[b.Indices[t + 2]] - p0);
            var n = b.Normals[b.Indices[t]] + b.Normals[b.Indices[t + 1]] + b.Normals[b.Indices[t + 2]];
            if (Vector3.Dot(face, n) < 0) (b.Indices[t + 1], b.Indices[t + 2]) = (b.Indices[t + 2], b.Indices[t + 1]);
        }
        var mesh = new Mesh
        {
            VertexCount = b.Positions.Count,
            TriangleCount = b.Indices.Count / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(b.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(b.Positions.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(b.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < b.Positions.Count; i++)
        {
            mesh.Vertices[i * 3] = b.Positions[i].X;
            mesh.Vertices[i * 3 + 1] = b.Positions[i].Y;
            mesh.Vertices[i * 3 + 2] = b.Positions[i].Z;
            mesh.Normals[i * 3] = b.Normals[i].X;
            mesh.Normals[i * 3 + 1] = b.Normals[i].Y;
            mesh.Normals[i * 3 + 2] = b.Normals[i].Z;
        }
        for (int i = 0; i < b.Indices.Count; i++) mesh.Indices[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        foreach (var kind in Round)
        {
            Raylib.UnloadMesh(medium[(int)kind]);
            Raylib.UnloadMesh(coarse[(int)kind]);
        }
    }
}
