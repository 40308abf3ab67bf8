namespace Harrowmeade.Platform;

/// <summary>Frame and physics timing of one engine. Game code reads it through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game clock accepts; a stall beyond it is treated as this long.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;

    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }

    /// <summary>The time scale this frame began with (a window may change it in the middle of the frame).</summary>
    public float FrameTimeScale { get; private set; } = 1f;
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal float Accumulator;

    /// <summary>Scaled time not yet stepped by physics; a recording keeps it at a match's start and a playback restores it.</summary>
    public float StepTimeOwed { get => Accumulator; set => Accumulator = float.IsFinite(value) ? Math.Clamp(value, 0, FixedDeltaTime) : 0; }
    internal bool InPhysicsStep;

    /// <summary>Scaled time of the current step: the fixed step inside physics steps, the frame's time otherwise.</summary>
    public float DeltaTime => InPhysicsStep ? (TimeScale > 0 ? FixedDeltaTime : 0) : FrameDeltaTime;

    internal void BeginFrame(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        UnscaledDeltaTime = MathF.Min(unscaled, MaxDeltaTime);
        FrameTimeScale = TimeScale;
        FrameDeltaTime = UnscaledDeltaTime * MathF.Max(TimeScale, 0);
        UnscaledTime += UnscaledDeltaTime;
    }

    internal void EndFrame()
    {
        GameTime += FrameDeltaTime;
        FrameCount++;
    }
}
