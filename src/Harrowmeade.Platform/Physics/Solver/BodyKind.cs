namespace Harrowmeade.Platform.Solver;

/// <summary>What moves a body: the solver (dynamic) or its owner's transform (kinematic).</summary>
public enum BodyKind { Dynamic, Kinematic }
