namespace Harrowmeade.Platform.Solver;

/// <summary>
/// A small neighbour of an entry and the entry's share of its push, side by side: every pass reads both
/// for each neighbour, so one cache line serves a whole ball's list instead of two.
/// </summary>
internal struct SmallNeighbour
{
    /// <summary>The neighbour's entry index, or its complement when either side is not a sphere.</summary>
    public int Entry;
    public float Share;
}
