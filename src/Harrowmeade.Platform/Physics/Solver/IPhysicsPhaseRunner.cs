namespace Harrowmeade.Platform.Solver;

/// <summary>Work that <see cref="PhysicsWorkers"/> hands out in chunks; implemented by the world itself so no delegate is allocated.</summary>
internal interface IPhysicsPhaseRunner
{
    void ExecuteChunk(int phase, int chunk, int worker);
}
