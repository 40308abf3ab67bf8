using System.Numerics;

namespace Harrowmeade.Platform;

public enum Space { Self, World }

/// <summary>
/// Position, Rotation and scale of a scene object relative to its parent.
/// The world frame is y-up with +z forward and +x to the right of a viewer looking along +z.
/// </summary>
public sealed class Transform
{
    private Vector3 lp;
    private Quaternion lr = Quaternion.Identity;
    private Vector3 ls = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new(0);

    // Stamps come from one counter for every transform, so a new one is greater than any stamp read before it.
    private static long lastStamp;
    private long stamp;

    /// <summary>The rigid body and colliders of this object that the solver knows; null for most objects.</summary>
    internal List<Component>? PhysicsParts;

    /// <summary>Queued for the solver: moved by code since the last step.</summary>
    internal bool PhysicsDirty;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => lp;
        set { lp = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => lr;
        set { lr = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => ls;
        set { ls = value; Changed(); }
    }

    public Vector3 Position
    {
        get => ParentIsIdentity ? lp : parentTransform!.TransformPoint(lp);
        set { lp = ParentIsIdentity ? value : parentTransform!.InverseTransformPoint(value); Changed(); }
    }

    private bool IsIdentityLocal => lp == Vector3.Zero && lr == Quaternion.Identity && ls == Vector3.One;

    /// <summary>
    /// True when every ancestor sits at the origin unrotated and unscaled (pool folders, scene roots): world and local
    /// coordinates then agree, which spares thousands of balls a transform per read and write.
    /// </summary>
    private bool ParentIsIdentity
    {
        get
        {
            for (var p = parentTransform; p is not null; p = p.parentTransform)
                if (!p.IsIdentityLocal) return false;
            return true;
        }
    }

    public Quaternion Rotation
    {
        get => parentTransform is null ? lr : Quaternion.Normalize(parentTransform.Rotation * lr);
        set
        {
            lr = parentTransform is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentTransform.Rotation) * value);
            Changed();
        }
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parentTransform is null ? ls : parentTransform.LossyScale * ls;

    /// <summary>
    /// Changes whenever the object's place, turn or scale in the world may have changed, by code or by physics,
    /// its own or an ancestor's, or its parent changed: a renderer that kept what it worked out from the last
    /// value needs nothing new while it stays the same. Costs a walk up the parents, without any arithmetic.
    /// </summary>
    public long WorldStamp
    {
        get
        {
            long s = stamp;
            for (var p = parentTransform; p is not null; p = p.parentTransform)
                if (p.stamp > s) s = p.stamp;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Euler angles in degrees, applied roll (z), then pitch (x), then yaw (y).</summary>
    public Vector3 LocalEulerAngles
    {
        set => LocalRotation = Euler(value.X, value.Y, value.Z);
    }

    public static Quaternion Euler(float pitchDegrees, float yawDegrees, float rollDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * ls, lr) + lp;
        return parentTransform is null ? p : parentTransform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(p - lp, Quaternion.Inverse(lr));
        return new Vector3(
            ls.X == 0 ? 0 : unrotated.X / ls.X,
            ls.Y == 0 ? 0 : unrotated.Y / ls.Y,
            ls.Z == 0 ? 0 : unrotated.Z / ls.Z);
    }

    /// <summary>Turns the object so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var fwd = target - Position;
        if (fwd.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(fwd), worldUp);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotates about an axis by degrees, in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = lr * q;
        else Rotation = q * Rotation;
    }

    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        Changed();
        GameObject.RefreshHierarchyActive(newParent is null || newParent.GameObject.ActiveInHierarchy);
    }

    private void Changed()
    {
        stamp = Interlocked.Increment(ref lastStamp);
        MarkPhysicsDirty();
    }

    /// <summary>This object and every descendant with physics parts get their solver shapes refreshed before the next step.</summary>
    internal void MarkPhysicsDirty(bool withChildren = true)
    {
        if (PhysicsParts is not null && !PhysicsDirty)
        {
            PhysicsDirty = true;
            GameObject.Scene.Engine.PhysicsScene.Dirty(this);
        }
        if (!withChildren) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkPhysicsDirty();
    }

    /// <summary>A stamp greater than any handed out before, for a batch of changes made together.</summary>
    internal static long NextStamp() => Interlocked.Increment(ref lastStamp);

    /// <summary>
    /// Physics writes solved positions back without marking the body as moved by code; the whole write-back of a
    /// step shares one <paramref name="stepStamp"/>, which spares thousands of balls a locked increment each.
    /// </summary>
    internal void SetWorldPositionFromPhysics(Vector3 world, long stepStamp)
    {
        stamp = stepStamp;
        lp = ParentIsIdentity ? world : parentTransform!.InverseTransformPoint(world);
    }

    internal void DetachFromParentSilently()
    {
        stamp = Interlocked.Increment(ref lastStamp);
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
