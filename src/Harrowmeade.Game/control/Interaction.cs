using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Player steering: a held touch, or the left mouse button held over the field, casts a ray from the game camera;
/// where it lands becomes the move target of the steered army. After release the army keeps heading for the last target.
/// On the desktop the minimap steers too: over it the ray comes from the mini camera, so the army heads for the point
/// of the field under the pointer there.
/// </summary>
public sealed class Interaction : Component, IOnCreate, IOnStart, IOnFrame, IOnPhysicsStep
{
    public static Interaction? instance;

    /// <summary>The mouse reaches this far at the scene's camera offset; the game camera's height keeps the whole
    /// visible field inside it. Zooming scales the reach with the view, so what is on screen stays in reach.</summary>
    public const float MouseRayDistance = 100f;

    public GameObject? CursorMoveBalls;
    public Camera? cam;
    public bool MouseIsDown;
    public BallController? BallController;
    public bool IsEndedTouch;
    public Vector3 PositionEndedTouch;
    public bool IsMobilePlatform;
    /// <summary>The computer's decision step drives the steered army (set from the run's options).</summary>
    public bool Autoplay;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        cam = GetComponent<Camera>();
        BallController = BallController.instance;
        IsMobilePlatform = Application.IsMobilePlatform;
    }

    public void OnFrame()
    {
        if (ReplayPlayback.IsActive) PlayRecorded();
        else
        {
            TouchHandler();
            ReplayRecorder.SteerState(MouseIsDown, IsEndedTouch);
        }
        HoldTarget();
    }

    /// <summary>A replay being watched steers as the recording did, frame by frame; the pointer moves the view instead.</summary>
    private void PlayRecorded()
    {
        foreach (var e in ReplayPlayback.CurrentEvents)
        {
            switch (e.Kind)
            {
                case ReplayEventKind.SteerPoint:
                    Steer(e.Point);
                    break;
                case ReplayEventKind.SteerState:
                    MouseIsDown = (e.Flags & 1) != 0;
                    IsEndedTouch = (e.Flags & 2) != 0;
                    break;
            }
        }
    }

    public void OnPhysicsStep() => HoldTarget();

    private void HoldTarget()
    {
        if (IsEndedTouch || !MouseIsDown) MovingPlayerBalls(PositionEndedTouch);
    }

    public void TouchHandler()
    {
        if (cam is null) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Moved or TouchPhase.Stationary:
                    IsEndedTouch = false;
                    if (Cast(touch.Position, float.PositiveInfinity, out var hit)) InteractionObject(hit);
                    break;
                case TouchPhase.Ended:
                    IsEndedTouch = true;
                    break;
            }
        }

        if ((!IsMobilePlatform && Input.GetMouseButtonDown(0) && !Engine.Current.Widgets.IsPointerOverWidget()) || MouseIsDown)
        {
            MouseIsDown = true;
            var pointer = Input.MousePosition;
            var mini = MiniMapUnder(pointer);
            float reach = MouseRayDistance * (CameraControl.instance?.Zoom ?? 1);
            if (mini is not null ? CastFrom(mini, pointer, MouseRayDistance, out var hit) : Cast(pointer, reach, out hit)) InteractionObject(hit);
        }

        if (!IsMobilePlatform && Input.GetMouseButtonUp(0)) MouseIsDown = false;
    }

    /// <summary>Trigger volumes (bases, visibility, out-of-play) are not ground: the ray passes through them.</summary>
    private bool Cast(Vector2 screenPoint, float distance, out RaycastHit hit) => CastFrom(cam!, screenPoint, distance, out hit);

    private static bool CastFrom(Camera camera, Vector2 screenPoint, float distance, out RaycastHit hit) =>
        Physics.Raycast(camera.ScreenPointToRay(screenPoint), out hit, distance, hitTriggers: false);

    /// <summary>The mini camera when the screen point lies on its picture (the camera's own viewport decides).</summary>
    public static Camera? MiniMapUnder(Vector2 screenPoint)
    {
        var mini = CameraControl.instance?.MiniCamera;
        if (mini is null || mini.IsRemoved || !mini.Enabled || !mini.GameObject.ActiveInHierarchy) return null;
        return mini.PixelRect().Contains(screenPoint) ? mini : null;
    }

    public void InteractionObject(RaycastHit raycastHit)
    {
        // The steering sits on the camera object, which is never a ball; kept so that a ball could not steer itself.
        if (GameObject.CompareTag(Ball.BallTag)) return;
        // The point goes on the replay's grid first, so the recording holds exactly the point that was played.
        var point = ReplayFile.QuantisePoint(raycastHit.Point);
        ReplayRecorder.SteerPoint(point);
        Steer(point);
    }

    private void Steer(Vector3 point)
    {
        BallController = BallController.instance;
        PositionEndedTouch = point;
        MovingPlayerBalls(point);
    }

    public void MovingPlayerBalls(Vector3 PositionMove)
    {
        if (CursorMoveBalls is not null) CursorMoveBalls.Transform.Position = PositionMove + new Vector3(0, 0.1f, 0);
        // In autoplay the computer's decision step drives the steered army; the cursor still shows the target.
        if (Autoplay) return;
        var controller = BallController ?? BallController.instance;
        if (controller is null || controller.PlayerBalls.Count == 0) return;
        var army = controller.PlayerBalls[0].CurrentThrongle;
        if (army is not null) controller.MoveAllBalls(PositionMove, army);
    }
}
