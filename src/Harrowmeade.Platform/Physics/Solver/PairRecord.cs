namespace Harrowmeade.Platform.Solver;

/// <summary>A pair that was touching at the end of a step, kept by its owning collider.</summary>
internal readonly record struct PairRecord(int Other, int OtherStamp, bool Trigger);
