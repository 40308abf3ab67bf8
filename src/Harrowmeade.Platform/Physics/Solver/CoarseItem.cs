using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>A static or large collider registered in one cell of the coarse ground-plane grid.</summary>
internal struct CoarseItem
{
    /// <summary>Its bounds, carried along so most items are ruled out without reading the collider.</summary>
    public Vector3 Center;
    public Vector3 Half;
    /// <summary>How near a solver body's bounds must come for a closer look: far for solid statics, which join the solver early.</summary>
    public float SolverReach;
    public int Collider;
    /// <summary>Entry index of a large body collider, or -1 for a static collider.</summary>
    public int Entry;
    public int CellX;
    public int CellZ;
    /// <summary>Its layer, so what a small collider's layer never meets is passed over with the distant ones.</summary>
    public int Layer;
}
