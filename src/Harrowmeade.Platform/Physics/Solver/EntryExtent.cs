using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>The part of a grid entry read once per step or for shapes other than balls: its box, its place on its body and its cell.</summary>
internal struct EntryExtent
{
    public Vector3 Half;
    public Vector3 Local;
    public int CellX;
    public int CellY;
    public int CellZ;
}
