using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// The one shared random generator. The game never seeds it; hosts may, for tests and reproducible runs.
/// </summary>
public static class GameRandom
{
    private static Random rng = new();

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>Uniform integer with min included and max excluded; min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float with both bounds included.</summary>
    public static float Range(float min, float max)
    {
        const int Steps = 1 << 24;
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
