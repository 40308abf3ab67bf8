namespace Harrowmeade.Platform.Solver;

/// <summary>A pair found within margin during this step's detection, offered to the collider that owns it.</summary>
internal struct PairCandidate
{
    public int Other;
    public int OtherStamp;
    public float Gap;
    public bool Trigger;
}
