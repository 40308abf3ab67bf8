using System.Numerics;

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
    /// <summary>The match keys' game speed step and pause count: <see cref="ReplayEvent.Flags"/> and <see cref="ReplayEvent.Count"/>.</summary>
    Keys = 4,
}

/// <summary>One input of a recorded frame. Points are already on the recording's grid (<see cref="ReplayFile.PointQuantum"/>).</summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, Vector3 Point = default, float Value = 0, int Flags = 0, int Count = 0);
