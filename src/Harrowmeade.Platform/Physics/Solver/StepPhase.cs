namespace Harrowmeade.Platform.Solver;

/// <summary>The parts of a step the benchmarks time (<see cref="PhysicsWorld.PhaseTicks"/>).</summary>
internal enum StepPhase
{
    Integrate,
    Collect,
    Grid,
    CoarseGrid,
    Link,
    Detect,
    DetectLarge,
    Pairs,
    Solve,
    Final,
    Events,
    Count,
}
