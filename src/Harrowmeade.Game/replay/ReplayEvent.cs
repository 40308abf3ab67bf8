using System.Numerics;

namespace Harrowmeade.Game;

/// <summary>One input of a recorded frame. Points are already on the recording's grid (<see cref="ReplayFile.PointQuantum"/>).</summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, Vector3 Point = default, float Value = 0, int Flags = 0, int Count = 0);
