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
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps so that exactly 0 and exactly 1 both occur.
        const int steps = 1 << 24;
        float t = rng.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
