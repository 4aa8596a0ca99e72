/*
 * Turns linear progress into eased progress with stateless polynomials, clamping input outside [0,
 * 1] to the end values.
 */
namespace HaloSentry.Engine;

public static class Easing
{
    /// <summary>Overshoot of the back easing.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress t in [0, 1] through the curve; every curve maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            // Leaves [0, 1] on purpose: t = 0.25 gives about -0.1 and t = 0.75 about 1.1, so the
            // caller's interpolation must not clamp.
            case Ease.InOutBack:
                {
                    const float s = BackOvershoot * 1.525f;
                    float x = t * 2f;
                    if (x < 1f) return 0.5f * (x * x * ((s + 1f) * x - s));
                    // Shifts the second half to run from -1 to 0, mirroring the first.
                    x -= 2f;
                    return 0.5f * (x * x * ((s + 1f) * x + s) + 2f);
                }
            default: return t;
        }
    }
}
