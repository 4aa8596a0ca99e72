namespace HaloSentry.Engine;

/// <summary>
/// The game's one shared random source. Integer draws are in [a, b); float draws in [a, b]
/// with both ends reachable. The host may seed it; nothing else makes its own generator.
/// </summary>
public static class Rand
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => FromStep(min, max, rng.Next(FloatSteps + 1));

    /// <summary>2^24 + 1 evenly spaced steps, so that both ends occur.</summary>
    internal const int FloatSteps = 1 << 24;

    /// <summary>
    /// Maps a step in [0, <see cref="FloatSteps"/>] onto [min, max]. The ends are returned as given: in float,
    /// min + (max - min) * 1 often rounds to just past max.
    /// </summary>
    internal static float FromStep(float min, float max, int step)
    {
        if (step <= 0) return min;
        if (step >= FloatSteps) return max;
        float v = min + (max - min) * (step / (float)FloatSteps);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
