namespace HaloSentry.Engine;

/// <summary>
/// How far apart two colours look, as the ratio of their relative luminances (sRGB, each taken with 0.05 of
/// flare): 1 for the same colour, 21 for black on white. 3 is the least at which a shape stands out from
/// what lies behind it.
/// </summary>
public static class Contrast
{
    /// <summary>The relative luminance of a colour's red, green and blue (its alpha is not read).</summary>
    public static float Luminance(Color c) =>
        0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(float channel)
    {
        float v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>The contrast ratio of two colours, at least 1.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return la >= lb ? (la + 0.05f) / (lb + 0.05f) : (lb + 0.05f) / (la + 0.05f);
    }

    /// <summary>
    /// <paramref name="color"/> as it must be drawn over <paramref name="background"/> to stand out by at
    /// least <paramref name="ratio"/>: unchanged when it does already; otherwise brightened keeping its hue,
    /// first by raising all three channels together (so its saturation stays) and then, if that is not
    /// enough, by taking it towards white. Over a background too light for any colour to stand out above it,
    /// it is darkened instead, towards black. Alpha is kept.
    /// </summary>
    public static Color AtLeast(Color color, Color background, float ratio)
    {
        if (!(ratio > 1f) || Ratio(color, background) >= ratio) return color;
        float lb = Luminance(background);
        float needed = ratio * (lb + 0.05f) - 0.05f;
        if (needed > 1f)
        {
            // Nothing brighter will do: the darker side, keeping the hue.
            float darkest = (lb + 0.05f) / ratio - 0.05f;
            return Search(color, darkest, static (c, t) => c * (1f - t), keepAlpha: color.A);
        }
        return Search(color, needed, Brighten, keepAlpha: color.A);
    }

    /// <summary>
    /// Along a path from the colour (t = 0) that changes its luminance steadily, the first point whose
    /// luminance reaches <paramref name="target"/> (from above or below, as the path goes).
    /// </summary>
    static Color Search(Color color, float target, Func<Color, float, Color> along, float keepAlpha)
    {
        float lo = 0f, hi = 1f;
        bool rising = Luminance(along(color, 1f)) >= Luminance(color);
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) / 2f;
            float l = Luminance(along(color, mid));
            if (rising ? l >= target : l <= target) hi = mid; else lo = mid;
        }
        var c = along(color, hi);
        c.A = keepAlpha;
        return c;
    }

    /// <summary>
    /// The first half of the way raises the channels in proportion up to the brightest the hue has (its
    /// largest channel at 1); the second half takes that towards white.
    /// </summary>
    static Color Brighten(Color c, float t)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var full = max > 0f ? new Color(c.R / max, c.G / max, c.B / max, c.A) : new Color(0, 0, 0, c.A);
        if (t <= 0.5f) return Color.LerpUnclamped(c, full, t * 2f);
        return Color.LerpUnclamped(full, new Color(1, 1, 1, c.A), (t - 0.5f) * 2f);
    }
}
