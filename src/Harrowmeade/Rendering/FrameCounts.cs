namespace Harrowmeade.Rendering;

/// <summary>
/// What a frame's cameras and marks sent to the GL: mesh triangles and their instanced calls, quads (balls,
/// sprites, marks) and their calls. The benchmarks' probe draws as much with nothing else around it.
/// </summary>
public sealed class FrameCounts
{
    public int Triangles { get; set; }
    public int MeshCalls { get; set; }
    public int Quads { get; set; }
    public int QuadCalls { get; set; }
    public int Calls => MeshCalls + QuadCalls;

    public void Reset() => Triangles = MeshCalls = Quads = QuadCalls = 0;
}
