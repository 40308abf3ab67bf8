using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Drives the game camera (gliding after the steered army at a fixed height and rotation), sizes the mini camera
/// to the field, shrinks the visibility sphere to its working radius, and colours and sizes the player cursor.
/// </summary>
public sealed class CameraControl : Component, IOnCreate, IOnStart, IOnPhysicsStep
{
    public static CameraControl? instance;

    public Camera? MiniCamera;
    public GameObject? PlayerCursor;

    /// <summary>Share of the remaining distance covered per 1/30 s, 0 to 1.</summary>
    public float FollowSharpness;

    /// <summary>Offset along z between the followed army and the camera's target point.</summary>
    public float AdvanceTouchZ;

    /// <summary>Final radius of the visibility sphere.</summary>
    public float RadiusOcclusion;

    public GameObject? OcclusionColliderObject;
    public bool IsOptimized;
    public WorldController? WorldController;
    public BallController? BallController;

    private SphereCollider? occlusionCollider;

    public void OnCreate() => instance = this;

    public void OnStart() => occlusionCollider = OcclusionColliderObject?.GetComponent<SphereCollider>();

    public void OnPhysicsStep()
    {
        if (!IsOptimized) Optimization();
        MoveCamera();
    }

    public void Optimization()
    {
        if (occlusionCollider is null) return;
        occlusionCollider.Radius -= 1;
        if (occlusionCollider.Radius <= RadiusOcclusion) IsOptimized = true;
    }

    public void MoveCamera()
    {
        BallController = BallController.instance;
        WorldController = WorldController.instance;
        Transform? followed = null;
        if (BallController is { PlayerBalls.Count: > 0 } balls) followed = balls.PlayerBalls[0].Transform;
        else if (WorldController?.PlayerBaseCapture is { } home && !home.IsRemoved) followed = home.Transform;
        if (followed is null) return;

        float t = 1 - MathF.Pow(1 - FollowSharpness, 30 * Time.DeltaTime);
        t = Math.Clamp(t, 0, 1);
        var current = Transform.Position;
        var f = followed.Position;
        var target = new Vector3(f.X, current.Y, f.Z + AdvanceTouchZ);
        Transform.Position = current + (target - current) * t;
    }

    public void SetMiniCameraSettings()
    {
        var world = GenerateWorld.instance;
        if (world is null) return;
        int w = world.WorldSize, p = world.PlatformsSize;
        if (MiniCamera is not null)
        {
            MiniCamera.OrthographicSize = w * (p / 2);
            float centre = w * p / 2 - p / 2;
            MiniCamera.Transform.Position = new Vector3(centre, w * p / 2, centre);
        }
        if (PlayerCursor is not null)
        {
            var local = PlayerCursor.Transform.LocalPosition;
            PlayerCursor.Transform.LocalPosition = new Vector3(local.X, local.Y, -AdvanceTouchZ);
            PlayerCursor.Transform.LocalScale = new Vector3(1.5f * w);
        }
    }

    public void SetColorPlayerCursor()
    {
        if (GenerateWorld.instance is not { IsGame: true }) return;
        var renderer = PlayerCursor?.GetComponentInChildren<Renderer>();
        var fraction = WorldController.instance?.PlayerFraction ?? Fractions.NoBody;
        ColorsFraction.instance?.ChangeColorObject(renderer, fraction);
    }
}
