using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>A body collider taking part in this step, in world space, laid out in grid-cell order.</summary>
internal struct GridEntry
{
    public Vector3 Center;
    public Vector3 Half;
    public Vector3 Local;
    public float Radius;
    public int Collider;
    /// <summary>The collider's stamp this step, taken along so pair records need not look it up.</summary>
    public int Stamp;
    public int Body;
    public int Layer;
    public int CellX;
    public int CellY;
    public int CellZ;
    public ColliderShape Shape;
    public bool Trigger;
    public bool Dynamic;
}
