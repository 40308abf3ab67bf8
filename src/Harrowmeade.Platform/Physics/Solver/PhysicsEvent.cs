namespace Harrowmeade.Platform.Solver;

/// <summary>One contact change found by a step, between two colliders.</summary>
public readonly record struct PhysicsEvent(PhysicsEventKind Kind, int ColliderA, int ColliderB);
