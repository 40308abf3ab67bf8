using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>Where a ray first met a collider.</summary>
public struct RayHit
{
    public int Collider { get; set; }
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
}
