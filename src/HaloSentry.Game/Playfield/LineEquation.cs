/*
 * Stores a line's coefficients as given, unscaled, so (1, 2, 3) and (2, 4, 6) describe one line
 * but differ as values.
 */
using System.Globalization;

namespace HaloSentry.Playfield;

/// <summary>The line A·x + B·y + C = 0.</summary>
public struct LineEquation
{
    public float A;
    public float B;
    public float C;

    public LineEquation(float a, float b, float c)
    {
        A = a; B = b; C = c;
    }

    /// <summary>
    /// The invariant culture fixes the decimal point; a negative B of -2 prints as "+ -2y".
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Line {0}x + {1}y + {2} = 0", A, B, C);
}
