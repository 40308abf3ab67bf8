using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>
/// A body collider taking part in this step, in world space, laid out in grid-cell order: what detection reads
/// of a neighbour, two to a cache line. The rest, which only a few places read, is its <see cref="EntryExtent"/>
/// under the same index.
/// </summary>
internal struct GridEntry
{
    public Vector3 Center;
    public float Radius;
    public int Collider;
    /// <summary>The collider's stamp this step, taken along so pair records need not look it up.</summary>
    public int Stamp;
    public int Body;
    public byte Layer;
    public ColliderShape Shape;
    public bool Trigger;
    public bool Dynamic;
}
