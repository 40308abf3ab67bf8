namespace Harrowmeade.Platform;

/// <summary>A sphere; its world radius is the radius times the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; Invalidate(); }
    }
}
