using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>One body slot. Kept small and flat: the solver walks these by index every step.</summary>
internal struct BodyData
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float InvMass;
    public float Drag;
    public int FirstCollider;
    public BodyKind Kind;
    public bool Alive;
    public bool Active;
    public bool UseGravity;
}
