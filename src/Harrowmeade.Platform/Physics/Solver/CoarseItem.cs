namespace Harrowmeade.Platform.Solver;

/// <summary>A static or large collider registered in one cell of the coarse ground-plane grid.</summary>
internal struct CoarseItem
{
    public int Collider;
    /// <summary>Entry index of a large body collider, or -1 for a static collider.</summary>
    public int Entry;
    public int CellX;
    public int CellZ;
}
