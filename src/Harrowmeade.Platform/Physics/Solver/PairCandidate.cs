namespace Harrowmeade.Platform.Solver;

/// <summary>A pair found touching (within margin) during this step's detection.</summary>
internal struct PairCandidate
{
    public int Other;
    public float Gap;
    public bool Trigger;
}
