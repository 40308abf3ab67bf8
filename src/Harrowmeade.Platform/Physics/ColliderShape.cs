/*
 * Tells spheres from boxes in a single byte per value.
 */
namespace Harrowmeade.Platform.Physics;

internal enum ColliderShape : byte { Sphere, Box }
