using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// The one shared random generator. The game never seeds it; hosts may, for tests and reproducible runs.
/// Its state is always a seed and the number of samples drawn since (<see cref="State"/>), so a recording can
/// note where a match began and a playback can return there.
/// </summary>
public static class GameRandom
{
    /// <summary>
    /// More samples than a restore will skip (a few seconds of work): a real session draws far fewer, and a state
    /// read from a file must not hold the process for ever.
    /// </summary>
    public const long MaxRestorableSamples = 1L << 30;

    // A seeded generator even when nobody seeds it: only the seeded kind repeats from a seed and a count.
    private static Random rng = null!;
    private static int seed;
    private static long samples;

    static GameRandom() => Seed(Random.Shared.Next());

    public static void Seed(int value)
    {
        rng = new Random(value);
        seed = value;
        samples = 0;
    }

    /// <summary>Where the generator stands: its seed and the samples drawn since.</summary>
    public static GameRandomState State => new(seed, samples);

    /// <summary>Puts the generator where <paramref name="state"/> says; false, unchanged, for a count out of range.</summary>
    public static bool Restore(GameRandomState state)
    {
        if (state.Samples < 0 || state.Samples > MaxRestorableSamples) return false;
        Seed(state.Seed);
        for (long i = 0; i < state.Samples; i++) rng.Next();
        samples = state.Samples;
        return true;
    }

    /// <summary>Uniform integer with min included and max excluded; min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples of the seeded generator, any other one.
        samples += (long)max - min > int.MaxValue ? 2 : 1;
        return rng.Next(min, max);
    }

    /// <summary>Uniform float with both bounds included.</summary>
    public static float Range(float min, float max)
    {
        const int Steps = 1 << 24;
        samples++;
        float u = rng.Next(Steps + 1) / (float)Steps;
        float v = min + (max - min) * u;
        if (max >= min) return Math.Clamp(v, min, max);
        return Math.Clamp(v, max, min);
    }

    /// <summary>Uniform point inside the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

}
