using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>Player steering: the mouse or a touch sets the move target of the steered army. (Input handling follows with the match flow.)</summary>
public sealed class Interaction : Component, IOnCreate
{
    public static Interaction? instance;

    public GameObject? CursorMoveBalls;
    public bool MouseIsDown;
    public bool IsEndedTouch;
    public Vector3 PositionEndedTouch;
    public bool IsMobilePlatform;

    public void OnCreate() => instance = this;

    /// <summary>Places the cursor and sends the steered army toward the point.</summary>
    public void MovingPlayerBalls(Vector3 PositionMove)
    {
        if (CursorMoveBalls is not null) CursorMoveBalls.Transform.Position = PositionMove + new Vector3(0, 0.1f, 0);
    }
}
