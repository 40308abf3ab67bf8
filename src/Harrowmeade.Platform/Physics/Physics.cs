namespace Harrowmeade.Platform;

/// <summary>Game-code view of the physics world.</summary>
public static class Physics
{
    /// <summary>Decides whether volumes on the two layers meet at all (contacts and triggers alike).</summary>
    public static void SetLayersCollide(int layerA, int layerB, bool collide) =>
        Engine.Current.PhysicsScene.World.SetLayersCollide(layerA, layerB, collide);

    /// <summary>First collider along the ray within the distance; triggers count unless <paramref name="hitTriggers"/> is false.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true, uint layerMask = uint.MaxValue) =>
        Engine.Current.PhysicsScene.Raycast(ray, out hit, maxDistance, hitTriggers, layerMask);
}
