using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>An axis-aligned box; rotations of its object are ignored.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; Invalidate(); }
    }
}
