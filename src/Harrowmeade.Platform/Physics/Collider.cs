using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// A collision or trigger volume attached to its object and following its transform and scale.
/// Which other volumes it meets at all is decided by its layer (see <see cref="Physics.SetLayersCollide"/>).
/// </summary>
public abstract class Collider : Component
{
    internal int Handle = -1;
    internal Rigidbody? Body;
    private bool enabled = true;
    private Vector3 center;

    public bool IsTrigger { get; set; }
    public int Layer { get; set; }

    /// <summary>Centre in the object's own frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Invalidate(); }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene.EnabledChanged(this);
        }
    }

    internal bool Participates => enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal void Invalidate()
    {
        if (Handle >= 0) Transform.MarkPhysicsDirty(withChildren: false);
    }

    private protected static PhysicsScene Scene => Engine.Current.PhysicsScene;

    internal override void EngineAttached() => Scene.Added(this);
    internal override void EngineActiveChanged(bool active) => Scene.EnabledChanged(this);
    internal override void EngineRemoved() => Scene.Removed(this);
}
