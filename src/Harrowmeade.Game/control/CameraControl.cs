using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Drives the game camera (gliding after the steered army at a fixed height and rotation), sizes the mini camera
/// to the field, shrinks the visibility sphere to its working radius, and colours and sizes the player cursor.
/// The mouse wheel zooms: the game camera slides along its view direction, so the followed army stays where it was
/// on screen and a new match starts at the scene's own offset. The point the camera glides to is kept where the field
/// fills the view (see <see cref="KeepFieldInView"/>); the cursor still marks the army.
/// </summary>
public sealed class CameraControl : Component, IOnCreate, IOnStart, IOnFrame, IOnPhysicsStep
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

    /// <summary>The camera that zooms: a child of this object whose view passes through the followed point.</summary>
    public Camera? GameCamera;

    /// <summary>Zoom limits as multiples of the scene's camera offset, and the change per wheel notch.</summary>
    public float MinZoom = 1, MaxZoom = 1, ZoomStep = 0.1f;

    /// <summary>How fast the camera glides to a new zoom: the share of the way covered per second is 1 - e^-ZoomSharpness.</summary>
    public float ZoomSharpness = 14f;

    /// <summary>The zoom the wheel asked for, and the one the camera stands at while it glides there.</summary>
    public float TargetZoom { get; private set; } = 1;
    public float Zoom { get; private set; } = 1;

    private SphereCollider? occlusionCollider;
    private Vector3 cameraHome;
    private float viewDistance;
    private readonly Vector3[] view = new Vector3[4];

    /// <summary>How far (x, z) the cursor stands from the focus: the distance the field's edge held the camera back by.</summary>
    private Vector2 cursorShift;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        occlusionCollider = OcclusionColliderObject?.GetComponent<SphereCollider>();
        if (GameCamera is null) return;
        cameraHome = GameCamera.Transform.LocalPosition;
        // The rig stands AdvanceTouchZ behind and its height above the followed point, and the camera looks at it.
        viewDistance = new Vector2(Transform.Position.Y + cameraHome.Y, AdvanceTouchZ).Length();
    }

    public void OnFrame()
    {
        if (ReplayPlayback.IsActive)
        {
            // The zoom the recording asked for: it sizes the visibility sphere, which decides what is seen (and so
            // which fights show explosions). The watcher's own wheel moves the view only (ViewZoom).
            foreach (var e in ReplayPlayback.CurrentEvents)
                if (e.Kind == ReplayEventKind.Zoom) SetZoom(e.Value);
        }
        else
        {
            float wheel = Input.MouseWheel;
            // Windows stop time and take the pointer; the view behind them stays as it was.
            if (wheel != 0 && Time.TimeScale > 0 && !Engine.Current.Widgets.IsPointerOverWidget())
            {
                float before = TargetZoom;
                SetZoom(TargetZoom * MathF.Pow(1 + ZoomStep, -wheel));
                if (TargetZoom != before) ReplayRecorder.Zoom(TargetZoom);
            }
        }
        if (Zoom != TargetZoom)
        {
            float t = 1 - MathF.Exp(-ZoomSharpness * Time.UnscaledDeltaTime);
            Zoom = MathF.Abs(TargetZoom - Zoom) < 0.002f ? TargetZoom : Zoom + (TargetZoom - Zoom) * t;
            PlaceGameCamera();
        }
    }

    /// <summary>Asks for a zoom (1 is the scene's offset), kept within the limits.</summary>
    public void SetZoom(float zoom) => TargetZoom = Math.Clamp(zoom, MathF.Min(MinZoom, MaxZoom), MathF.Max(MinZoom, MaxZoom));

    /// <summary>Jumps to the asked zoom at once (tests, scene setup).</summary>
    public void SnapZoom()
    {
        Zoom = TargetZoom;
        PlaceGameCamera();
    }

    /// <summary>
    /// The free camera of a replay being watched: an offset on the ground from the followed point and a zoom of its
    /// own. They move only the picture, never the rig with the visibility sphere, so watching cannot change play.
    /// </summary>
    public Vector3 ViewPan { get; private set; }
    public float ViewZoom { get; private set; } = 1;

    public void SetView(Vector3 pan, float zoom)
    {
        ViewPan = new Vector3(pan.X, 0, pan.Z);
        ViewZoom = Math.Clamp(zoom, 0.25f, 4f);
        PlaceGameCamera();
    }

    private void PlaceGameCamera()
    {
        if (GameCamera is null) return;
        var forward = Vector3.Transform(Vector3.UnitZ, GameCamera.Transform.LocalRotation);
        GameCamera.Transform.LocalPosition = cameraHome - forward * (viewDistance * (Zoom * ViewZoom - 1)) + ViewPan;
        // Zoomed out, the ground in view reaches farther from the focus by the same factor; the visibility
        // sphere follows once it has shrunk, so nothing on screen is left undrawn.
        if (IsOptimized && occlusionCollider is not null) occlusionCollider.Radius = RadiusOcclusion * MathF.Max(1, Zoom);
    }

    public void OnPhysicsStep()
    {
        if (!IsOptimized) Optimization();
        MoveCamera();
    }

    public void Optimization()
    {
        if (occlusionCollider is null) return;
        occlusionCollider.Radius -= 1;
        if (occlusionCollider.Radius > RadiusOcclusion) return;
        IsOptimized = true;
        if (Zoom > 1) occlusionCollider.Radius = RadiusOcclusion * Zoom;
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
        var kept = KeepFieldInView(target, f);
        Transform.Position = current + (kept - current) * t;
        ShiftCursor(new Vector2(target.X - kept.X, target.Z - kept.Z));
    }

    /// <summary>
    /// The camera's target point, moved on each axis just far enough that the ground in view stays on the field, or
    /// onto the field's middle on an axis where the field is smaller than the view. Along z the view runs from the
    /// screen's bottom edge to its top; across, it is the row of ground through the followed army, so the army is on
    /// screen wherever it stands on the field (the rows above it, wider, may still show a corner beyond the edge).
    /// That row is never taken nearer the screen's bottom than half a platform: an army hugging the field's near
    /// corner would otherwise let the far rows show over a tenth of background.
    /// </summary>
    public Vector3 KeepFieldInView(Vector3 target, Vector3 followed)
    {
        var world = GenerateWorld.instance;
        if (GameCamera is null || world is null || world.PlatformsSize <= 0) return target;
        if (!MiniMapMarks.ViewOnGround(GameCamera, Screen.Width, Screen.Height, view)) return target;
        var rig = Transform.Position;
        float half = world.PlatformsSize / 2f;
        float fieldMin = -half, fieldMax = Math.Max(world.WorldSize, 1) * world.PlatformsSize - half;
        // The view's corners, top-left, top-right, bottom-right, bottom-left, relative to the rig.
        float farZ = (view[0].Z + view[1].Z) / 2 - rig.Z, nearZ = (view[2].Z + view[3].Z) / 2 - rig.Z;
        float z = Fit(target.Z, fieldMin - nearZ, fieldMax - farZ);
        // The ground's edges in view are straight lines from the bottom corners to the top ones.
        float share = farZ > nearZ ? Math.Clamp((MathF.Max(followed.Z - z, nearZ + half) - nearZ) / (farZ - nearZ), 0, 1) : 0;
        float left = view[3].X + (view[0].X - view[3].X) * share - rig.X;
        float right = view[2].X + (view[1].X - view[2].X) * share - rig.X;
        float x = Fit(target.X, fieldMin - left, fieldMax - right);
        return new Vector3(x, target.Y, z);
    }

    private static float Fit(float value, float low, float high) => low <= high ? Math.Clamp(value, low, high) : (low + high) / 2;

    /// <summary>The cursor marks the army, not the focus, where the field's edge holds the camera back.</summary>
    private void ShiftCursor(Vector2 shift)
    {
        if (PlayerCursor is null || shift == cursorShift) return;
        var change = shift - cursorShift;
        PlayerCursor.Transform.LocalPosition += new Vector3(change.X, 0, change.Y);
        cursorShift = shift;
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
            PlayerCursor.Transform.LocalPosition = new Vector3(local.X, local.Y, -AdvanceTouchZ + cursorShift.Y);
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
