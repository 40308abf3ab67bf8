using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>A static collider's bounds and layer, kept together so a look along all of them reads little.</summary>
internal readonly record struct StaticBounds(Vector3 Center, Vector3 Half, int Layer);
