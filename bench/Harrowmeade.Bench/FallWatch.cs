using System.Numerics;

namespace Harrowmeade.Bench;

/// <summary>
/// Tells, for each ball of the crowd scene, how it left the floors if it did: the first time its centre is seen
/// below the floors' top it either was over the field (it went through a floor: a physics fault) or beyond the
/// field's outer edge (it was pushed off the side, and the out-of-play volumes take it, as in the game).
/// </summary>
public sealed class FallWatch(int balls)
{
    private readonly bool[] _down = new bool[balls];

    public int ThroughFloor { get; private set; }
    public int LeftField { get; private set; }

    /// <summary>Looks at one ball's position between two steps.</summary>
    public void See(int ball, Vector3 p)
    {
        if (!(p.Y < 0f) || _down[ball])
            return;
        _down[ball] = true;
        if (MathF.Abs(p.X) < CrowdScene.FieldHalf && MathF.Abs(p.Z) < CrowdScene.FieldHalf)
            ThroughFloor++;
        else
            LeftField++;
    }
}
