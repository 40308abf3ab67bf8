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

    /// <summary>Bumped on every change so that physics can tell moved colliders from still ones.</summary>
    internal long Version;

    public readonly GameObject GameObject;

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Sum of versions up the chain: changes whenever this or any ancestor moved.</summary>
    internal long WorldVersion
    {
        get
        {
            long v = Version;
            for (var p = parentTransform; p is not null; p = p.parentTransform) v += p.Version;
            return v;
        }
    }

    public Vector3 LocalPosition
    {
        get => lp;
        set { lp = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => lr;
        set { lr = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => ls;
        set { ls = value; Version++; }
    }

    public Vector3 Position
    {
        get => parentTransform is null ? lp : parentTransform.TransformPoint(lp);
        set { lp = parentTransform is null ? value : parentTransform.InverseTransformPoint(value); Version++; }
    }

    public Quaternion Rotation
    {
        get => parentTransform is null ? lr : Quaternion.Normalize(parentTransform.Rotation * lr);
        set
        {
            lr = parentTransform is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentTransform.Rotation) * value);
            Version++;
        }
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parentTransform is null ? ls : parentTransform.LossyScale * ls;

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

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        Rotation = worldRotation;
        Position = worldPosition;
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
        Version++;
        GameObject.RefreshHierarchyActive(newParent is null || newParent.GameObject.ActiveInHierarchy);
    }

    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>Physics writes solved positions back without marking the body as moved by code.</summary>
    internal void SetWorldPositionFromPhysics(Vector3 world)
    {
        lp = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
    }

    internal void DetachFromParentSilently()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
