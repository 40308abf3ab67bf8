using System.Numerics;

namespace Harrowmeade.Bench;

/// <summary>
/// The crowd scene both physics engines run: a 10 x 10 field of 10 x 10 platforms, one crowd per platform
/// marching at a fixed speed toward another platform's centre and piling up there, retargeted now and then.
/// Positions, targets and retargeting are fixed by a seed, so both engines see the same orders. Like the game's
/// field it has no rim: out-of-play volumes stand under and far around it, and a ball that reaches them leaves.
/// </summary>
public sealed class CrowdScene
{
    public const int PlatformsPerSide = 10;
    public const float PlatformSize = 10f;
    public const float FloorThickness = 1f;
    public const float BallRadius = 0.5f;
    public const float Speed = 10f;
    public const float StepTime = 0.02f;
    public const int RetargetSteps = 150;
    public const int Crowds = PlatformsPerSide * PlatformsPerSide;
    public const float BaseVolumeSize = 6f;
    public const float SensingBoxSize = 4f;
    public const float VisibilityRadius = 30f;
    /// <summary>How far beyond the field the out-of-play volumes reach, as the game's <c>FieldBounds</c> places them.</summary>
    public const float OutOfPlayMargin = 60f;

    private readonly Random _random = new(12345);

    public CrowdScene(int balls)
    {
        Balls = balls;
        CrowdOf = new int[balls];
        Spawn = new Vector3[balls];
        Targets = new Vector3[Crowds];
        FirstBall = new int[Crowds];
        Array.Fill(FirstBall, -1);
        int perCrowd = (balls + Crowds - 1) / Crowds;
        for (int i = 0; i < balls; i++)
        {
            int crowd = i / perCrowd;
            int k = i % perCrowd;
            CrowdOf[i] = crowd;
            if (FirstBall[crowd] < 0)
                FirstBall[crowd] = i;
            // 8 x 8 per layer, a little apart, stacked as needed.
            int layer = k / 64;
            int inLayer = k % 64;
            Vector3 c = PlatformCenter(crowd);
            Spawn[i] = new Vector3(c.X + (inLayer % 8 - 3.5f) * 1.1f, BallRadius + 0.05f + layer * 1.1f, c.Z + (inLayer / 8 - 3.5f) * 1.1f);
        }
        for (int c = 0; c < Crowds; c++)
            Targets[c] = PlatformCenter(PickTarget(c));

        OtherTriggers = new (Vector3 Center, Vector3 Size)[200];
        for (int t = 0; t < OtherTriggers.Length; t++)
        {
            Vector3 c = PlatformCenter(t % Crowds);
            float ox = (float)(_random.NextDouble() * 8 - 4);
            float oz = (float)(_random.NextDouble() * 8 - 4);
            OtherTriggers[t] = (new Vector3(c.X + ox, 0.75f, c.Z + oz), new Vector3(1.5f, 1.5f, 1.5f));
        }
    }

    public int Balls { get; }
    public int[] CrowdOf { get; }
    public Vector3[] Spawn { get; }
    public Vector3[] Targets { get; }
    public int[] FirstBall { get; }
    public (Vector3 Center, Vector3 Size)[] OtherTriggers { get; }

    public static Vector3 PlatformCenter(int platform)
    {
        int px = platform % PlatformsPerSide;
        int pz = platform / PlatformsPerSide;
        float half = PlatformsPerSide * PlatformSize * 0.5f;
        return new Vector3(px * PlatformSize + PlatformSize * 0.5f - half, 0, pz * PlatformSize + PlatformSize * 0.5f - half);
    }

    public static Vector3 FloorCenter(int platform) => PlatformCenter(platform) - new Vector3(0, FloorThickness * 0.5f, 0);

    public static Vector3 FloorSize => new(PlatformSize, FloorThickness, PlatformSize);

    /// <summary>Half the field's width: a ball whose centre is farther out on either axis is off the field.</summary>
    public const float FieldHalf = PlatformsPerSide * PlatformSize * 0.5f;

    /// <summary>
    /// The game's out-of-play ("Finish") volumes fitted to this field: a slab 7 to 9 below the floors' top and
    /// four walls, all reaching <see cref="OutOfPlayMargin"/> beyond the field.
    /// </summary>
    public static readonly (Vector3 Center, Vector3 Size)[] OutOfPlay = FitOutOfPlay();

    private static (Vector3 Center, Vector3 Size)[] FitOutOfPlay()
    {
        const float span = 2 * FieldHalf + 2 * OutOfPlayMargin;
        const float half = span * 0.5f;
        return
        [
            (new Vector3(0, -8f, 0), new Vector3(span, 2f, span)),
            (new Vector3(-half, 20f, 0), new Vector3(2f, 60f, span)),
            (new Vector3(half, 20f, 0), new Vector3(2f, 60f, span)),
            (new Vector3(0, 20f, -half), new Vector3(span, 60f, 2f)),
            (new Vector3(0, 20f, half), new Vector3(span, 60f, 2f)),
        ];
    }

    /// <summary>Whether a point lies inside one of the out-of-play volumes.</summary>
    public static bool IsOutOfPlay(Vector3 p)
    {
        foreach ((Vector3 c, Vector3 size) in OutOfPlay)
        {
            Vector3 d = Vector3.Abs(p - c) - size * 0.5f;
            if (d.X <= 0 && d.Y <= 0 && d.Z <= 0)
                return true;
        }
        return false;
    }

    private int PickTarget(int crowd)
    {
        int t = _random.Next(Crowds - 1);
        return t >= crowd ? t + 1 : t;
    }

    /// <summary>Called once per step before the physics step; retargets a few crowds now and then.</summary>
    public void BeginStep(int step)
    {
        if (step % RetargetSteps == 0 && step > 0)
        {
            for (int c = 0; c < Crowds; c++)
                Targets[c] = PlatformCenter(PickTarget(c));
        }
    }

    /// <summary>The velocity the game would give a ball this step: toward its crowd's target, keeping its fall.</summary>
    public Vector3 Order(int ball, Vector3 position, Vector3 velocity)
    {
        Vector3 d = Targets[CrowdOf[ball]] - position;
        d.Y = 0;
        float len = d.Length();
        Vector3 v = len > 0.25f ? d * (Speed / len) : Vector3.Zero;
        v.Y = velocity.Y;
        return v;
    }

    /// <summary>The camera's path over the field, for the visibility sphere.</summary>
    public static Vector3 CameraAt(int step)
    {
        float a = step * StepTime * 0.2f;
        return new Vector3(MathF.Cos(a) * 25f, 10f, MathF.Sin(a) * 25f);
    }
}
