using System.Numerics;

namespace Harrowmeade.Platform.Physics;

/// <summary>What moves a body: the solver (dynamic) or its owner's transform (kinematic).</summary>
public enum BodyKind { Dynamic, Kinematic }

public enum PhysicsEventKind { ContactBegin, TriggerEnter, TriggerExit }

/// <summary>One contact change found by a step, between two colliders.</summary>
public readonly record struct PhysicsEvent(PhysicsEventKind Kind, int ColliderA, int ColliderB);

public struct RayHit
{
    public int Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>
/// Purpose-built rigid-body world for crowds of spheres on static boxes.
/// Bodies and colliders are addressed by integer handles; the component layer maps them to scene objects.
/// </summary>
public sealed class PhysicsWorld
{
    public const int MaxLayers = 32;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void SetLayersCollide(int layerA, int layerB, bool collide) => throw new NotImplementedException();
    public bool LayersCollide(int layerA, int layerB) => throw new NotImplementedException();

    public int CreateBody(BodyKind kind, Vector3 position) => throw new NotImplementedException();
    public void DestroyBody(int body) => throw new NotImplementedException();
    public void SetBodyActive(int body, bool active) => throw new NotImplementedException();
    public Vector3 GetPosition(int body) => throw new NotImplementedException();
    public void SetPosition(int body, Vector3 position) => throw new NotImplementedException();
    public Vector3 GetVelocity(int body) => throw new NotImplementedException();
    public void SetVelocity(int body, Vector3 velocity) => throw new NotImplementedException();
    public void SetUseGravity(int body, bool useGravity) => throw new NotImplementedException();

    public int CreateSphere(int body, Vector3 center, float radius, bool isTrigger, int layer) => throw new NotImplementedException();
    public int CreateBox(int body, Vector3 center, Vector3 size, bool isTrigger, int layer) => throw new NotImplementedException();
    public void DestroyCollider(int collider) => throw new NotImplementedException();
    public void SetColliderEnabled(int collider, bool enabled) => throw new NotImplementedException();
    public void SetSphere(int collider, Vector3 center, float radius) => throw new NotImplementedException();
    public void SetBox(int collider, Vector3 center, Vector3 size) => throw new NotImplementedException();
    public int GetColliderBody(int collider) => throw new NotImplementedException();

    public void Step(float dt) => throw new NotImplementedException();
    public ReadOnlySpan<PhysicsEvent> Events => throw new NotImplementedException();

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, uint layerMask, out RayHit hit)
        => throw new NotImplementedException();
}
