/*
 * Pairs an origin with a direction, compared by value, for raycasts.
 */
using System.Numerics;

namespace Harrowmeade.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
}
