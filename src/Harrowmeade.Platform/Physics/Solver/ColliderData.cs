using System.Numerics;

namespace Harrowmeade.Platform.Solver;

/// <summary>
/// One collider slot. <see cref="Center"/> is relative to the body, or in world space for a body-less collider.
/// <see cref="Stamp"/> changes whenever the collider stops taking part (disabled, body deactivated, destroyed,
/// slot reused), so pair state recorded against an older stamp is recognised as stale and dropped silently.
/// </summary>
internal struct ColliderData
{
    public Vector3 Center;
    public Vector3 Half;
    public float Radius;
    public int Body;
    public int NextOnBody;
    public int Layer;
    public ColliderShape Shape;
    public bool Trigger;
    public bool Enabled;
    public bool Alive;
    public bool Large;
    /// <summary>Its body was destroyed first; inert until the collider itself is destroyed.</summary>
    public bool Orphaned;
}
