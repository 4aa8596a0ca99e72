/*
 * Carries a circle's centre and radius into the crossing calculations of CommonGeometry.
 */
using System.Globalization;

namespace HaloSentry.Playfield;

/// <summary>The circle (x − A)² + (y − B)² = R².</summary>
public struct CircleEquation
{
    public float A;
    public float B;
    /// <summary>
    /// The radius itself, not its square: the crossing code compares it directly with distances.
    /// </summary>
    public float R;

    public CircleEquation(float a, float b, float r)
    {
        A = a; B = b; R = r;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Circle (x - {0})^2 + (y - {1})^2 = {2}^2", A, B, R);
}
