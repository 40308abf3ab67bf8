using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// Makes its object a physical body. Dynamic bodies are moved by the solver; kinematic ones follow their transform.
/// Colliders on the same object belong to the body.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int Handle = -1;

    /// <summary>The solver that holds <see cref="Handle"/>; kept so that setting a velocity needs no lookup.</summary>
    internal Solver.PhysicsWorld? World;
    private Vector3 velocity;
    private bool useGravity = true;
    private float drag;

    /// <summary>Set at build time: a kinematic body is moved only by its transform and pushes without being pushed.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Handle >= 0) Scene.World.SetUseGravity(Handle, value); }
    }

    /// <summary>
    /// Linear drag per second: every step divides the velocity by 1 + drag·dt, so a body that nothing drives slows
    /// down and stops; 0 (the default) keeps it going for ever.
    /// </summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must not be negative.");
            drag = value;
            if (Handle >= 0) Scene.World.SetDrag(Handle, value);
        }
    }

    public Vector3 Velocity
    {
        get => Handle >= 0 ? World!.GetVelocity(Handle) : velocity;
        set { velocity = value; if (Handle >= 0) World!.SetVelocityOfLiveBody(Handle, value); }
    }

    internal Vector3 InitialVelocity => velocity;

    private static PhysicsScene Scene => Engine.Current.PhysicsScene;

    internal override void EngineAttached() => Scene.Added(this);
    internal override void EngineActiveChanged(bool active) => Scene.ActiveChanged(this, active);
    internal override void EngineRemoved() => Scene.Removed(this);
}
