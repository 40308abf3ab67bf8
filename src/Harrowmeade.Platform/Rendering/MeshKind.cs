namespace Harrowmeade.Platform;

/// <summary>The shapes a mesh renderer can draw, each of unit size (a unit cube, a sphere of diameter 1, …) before the object's scale.</summary>
public enum MeshKind { Box, Sphere, Cylinder, Quad, Ring, CoinDisc, Cone }
