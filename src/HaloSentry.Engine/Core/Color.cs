/*
 * Holds a colour as four floats and scales, blends, compares and prints it; no operation clamps,
 * so results can leave 0..1.
 */
using System.Globalization;

namespace HaloSentry.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f gives 0.5 in all four channels.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Unclamped linear interpolation, so overshooting easings overshoot colours too.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>HSV (all in 0..1) to RGB, alpha 1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps the hue, so 1.25 and -0.75 both become 0.25; s and v are used as given.
        h = h - MathF.Floor(h);
        float h6 = h * 6f;
        // A tiny negative hue can round to exactly 1 above, making h6 6; the remainder brings that
        // back to sector 0.
        int i = (int)MathF.Floor(h6) % 6;
        float f = h6 - MathF.Floor(h6);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Example: h = 0.5, s = v = 1 gives sector 3, f = 0, p = 0, q = 1, so (0, 1, 1).
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Exact comparison without tolerance; a NaN channel makes a colour unequal even to itself.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// The invariant culture keeps decimal points distinct from the separating commas.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", R, G, B, A);
}
