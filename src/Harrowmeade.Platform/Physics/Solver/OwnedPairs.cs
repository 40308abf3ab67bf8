namespace Harrowmeade.Platform.Solver;

/// <summary>
/// Where a collider's owned pairs of its last step are kept, and for which step and stamp of its own: the
/// four are read together for every owner, so they share a slot instead of living in four arrays.
/// </summary>
internal struct OwnedPairs
{
    public int Step;
    public int Stamp;
    public int Start;
    public int Count;
}
