namespace Harrowmeade.Game;

/// <summary>What a recorded input does to the match.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The steering took a point of the field (a press, a drag, the minimap): <see cref="ReplayEvent.Point"/>.</summary>
    SteerPoint = 1,
    /// <summary>The steering's button and touch state: <see cref="ReplayEvent.Flags"/> (1 held, 2 touch ended).</summary>
    SteerState = 2,
    /// <summary>The camera was asked for a zoom (the wheel): <see cref="ReplayEvent.Value"/>.</summary>
    Zoom = 3,
    /// <summary>
    /// The player stopped or restarted time or changed the game speed (<see cref="ReplayEvent.Flags"/>: 0 pause,
    /// 1 resume, 2 + the speed step), from a button before the frame's steps (<see cref="ReplayEvent.Count"/> 0) or
    /// from a key in the match keys' step (1). Rules that read the time scale in the middle of a frame (capture)
    /// see the change at the same moment in playback.
    /// </summary>
    TimeControl = 4,
}
