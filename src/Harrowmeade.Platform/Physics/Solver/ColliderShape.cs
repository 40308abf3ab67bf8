/*
 * Selects the sphere or box formula in PhysicsGeometry.Gap.
 */
namespace Harrowmeade.Platform.Solver;

internal enum ColliderShape : byte { Sphere, Box }
