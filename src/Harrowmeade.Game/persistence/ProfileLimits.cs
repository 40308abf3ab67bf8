namespace Harrowmeade.Game;

/// <summary>
/// The bounds of what the game acts on from the profile. A damaged or hand-edited save, or a counter run to
/// its end, must not make a match build without bound, let time run as NaN or wrap a count to negative;
/// the stored file keeps whatever it holds until the next save writes the bounded values.
/// </summary>
public static class ProfileLimits
{
    /// <summary>Platforms per side the game builds, the sandbox slider's range: from one base to 400.</summary>
    public const int MinWorldSize = 1;
    public const int MaxWorldSize = 20;

    /// <summary>A faction's spawn weight counts at most this much (the weights fill a bag of that many draws).</summary>
    public const int MaxSpawnChance = 1000;

    // Sandbox ranges: a value outside its range, or not a number at all, reads as a new profile's value.
    public const float MaxProbalityOfEvents = 1f;
    public const float MaxBallSpeed = 100f;
    public const float MinTimeSpawnBalls = 0.1f;
    public const float MaxTimeSpawnBalls = 60f;
    public const float MaxTimeScale = 10f;

    public static int WorldSize(int size) => Math.Clamp(size, MinWorldSize, MaxWorldSize);

    public static int SpawnChance(int chance) => Math.Clamp(chance, 0, MaxSpawnChance);

    /// <summary>
    /// An upgrade level as the game acts on it: none below 0, and none above the upgrade's highest level. The profile
    /// keeps what it holds; every place that uses a level bounds it.
    /// </summary>
    public static int UpgradeLevel(int level, int maxLevel) => Math.Clamp(level, 0, maxLevel);

    /// <summary>One more, stopping at the largest integer instead of wrapping to the smallest.</summary>
    public static int Increment(int counter) => counter == int.MaxValue ? counter : counter + 1;

    public static float Setting(float value, float min, float max, float newProfileValue) =>
        float.IsFinite(value) && value >= min && value <= max ? value : newProfileValue;

    /// <summary>Bounds the loaded values in place; the new-profile values are those the profile writes for a new game.</summary>
    public static void Apply(SaveInfo p)
    {
        // Levels count from 1 and coins are never negative.
        p.LevelNumber = Math.Max(p.LevelNumber, 1);
        p.CoinsPlayerNumber = Math.Max(p.CoinsPlayerNumber, 0);
        p.ExperimentalProbalityOfEvents = Setting(p.ExperimentalProbalityOfEvents, 0f, MaxProbalityOfEvents, SaveInfo.NewProfileProbalityOfEvents);
        p.ExperimentalSpeedBalls = Setting(p.ExperimentalSpeedBalls, 0f, MaxBallSpeed, SaveInfo.NewProfileSpeedBalls);
        p.ExperimentalTimeSpawnBalls = Setting(p.ExperimentalTimeSpawnBalls, MinTimeSpawnBalls, MaxTimeSpawnBalls, SaveInfo.NewProfileTimeSpawnBalls);
        p.ExperimentalTimeScale = Setting(p.ExperimentalTimeScale, 0f, MaxTimeScale, SaveInfo.NewProfileTimeScale);
        p.ExperimentalEnemySpeed = Setting(p.ExperimentalEnemySpeed, 0f, MaxBallSpeed, SaveInfo.NewProfileEnemySpeed);
    }
}
