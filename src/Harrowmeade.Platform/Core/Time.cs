namespace Harrowmeade.Platform;

/// <summary>Game-code view of the running engine's clock.</summary>
public static class Time
{
    private static GameClock Clock => Engine.Current.Clock;

    /// <summary>Scaled seconds of this frame, or of this physics step inside a physics step.</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
    public static double GameTime => Clock.GameTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;
}
