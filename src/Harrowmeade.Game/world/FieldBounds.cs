using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The scene's "Finish" volumes — a slab under the field and four walls around it — fitted to the world being
/// generated, so a ball that falls off leaves play on a 1 x 1 field as on a 20 x 20 one.
/// </summary>
public sealed class FieldBounds : Component, IOnCreate
{
    public static FieldBounds? instance;

    /// <summary>How far beyond the outermost platform centres the walls stand, in world units.</summary>
    public float Margin = 60f;
    public BoxCollider? Floor, West, East, South, North;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    /// <summary>Places the volumes around a square field of <paramref name="worldSize"/> platforms <paramref name="platformsSize"/> apart.</summary>
    public void Fit(int worldSize, int platformsSize)
    {
        float fieldSize = Math.Max(worldSize, 1) * platformsSize;
        float span = fieldSize + 2 * Margin;
        float mid = fieldSize * 0.5f - platformsSize * 0.5f;
        Place(Floor, new Vector3(mid, -8f, mid), new Vector3(span, 2f, span));
        Place(West, new Vector3(mid - span * 0.5f, 20f, mid), new Vector3(2f, 60f, span));
        Place(East, new Vector3(mid + span * 0.5f, 20f, mid), new Vector3(2f, 60f, span));
        Place(South, new Vector3(mid, 20f, mid - span * 0.5f), new Vector3(span, 60f, 2f));
        Place(North, new Vector3(mid, 20f, mid + span * 0.5f), new Vector3(span, 60f, 2f));
    }

    private static void Place(BoxCollider? box, Vector3 at, Vector3 size)
    {
        if (box is null) return;
        box.Size = size;
        box.Transform.Position = at;
    }
}
