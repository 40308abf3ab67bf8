namespace Harrowmeade.Platform;

/// <summary>A point in the shared generator's sequence: its seed and the samples drawn since.</summary>
public readonly record struct GameRandomState(int Seed, long Samples);
