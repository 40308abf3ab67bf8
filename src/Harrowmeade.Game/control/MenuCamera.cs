using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>Places the menu's camera once, in front of the backdrop world, keeping its height.</summary>
public sealed class MenuCamera : Component, IOnStart
{
    public void OnStart() => SetSettings();

    public void SetSettings()
    {
        var world = GenerateWorld.instance;
        if (world is null) return;
        int w = world.WorldSize, p = world.PlatformsSize;
        var y = Transform.Position.Y;
        Transform.Position = new Vector3(p * (w / 2) - p / 2, y, -(w / 8) * p);
    }
}
