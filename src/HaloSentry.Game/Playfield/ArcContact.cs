using System.Numerics;

namespace HaloSentry.Playfield;

/// <summary>Where an arrow's collider is in one frame: an oriented box in play-field units.</summary>
public readonly record struct ArrowBox(Vector2 Center, float RotationDegrees, float HalfLength, float HalfWidth = 1f)
{
    /// <summary>The same box made <paramref name="by"/> units larger on every side.</summary>
    public ArrowBox Grown(float by) => this with { HalfLength = HalfLength + by, HalfWidth = HalfWidth + by };
}

/// <summary>
/// Which turns of an arc touch an arrow. The arc is hit along its trigger line, the 101 points of its
/// centre line (a circle of radius <c>radius</c> about the origin) from its start angle clockwise through
/// its length; an arc turned by φ degrees from where it began covers the angles [s0 + φ − α, s0 + φ].
///
/// The answers are worked out on the true circle, with every box grown by <see cref="Margin"/>: the
/// trigger line's chords lie inside the circle by at most r·(1 − cos(α/200)), 0.0154 units for the half
/// ring of radius 125, and every point of a chord is that close to a point of the circle within the arc's
/// span, so a turn at which the line touches a box is always one at which the circle touches the grown box.
/// What is left over (0.0046 units) covers the rounding of the engine's single-precision transforms.
/// </summary>
public static class ArcContact
{
    /// <summary>The arc's radius on the 1334 × 750 screen: one sixth of its height.</summary>
    public const float Radius = 125f;

    /// <summary>How much every box is grown by, in units: more than the trigger line's chords lie inside the circle.</summary>
    public const float Margin = 0.02f;

    /// <summary>
    /// The angles (degrees, as pieces in [0, 360]) of the points of the circle of radius
    /// <paramref name="radius"/> that lie in the closed box, or none when the box is nowhere near it.
    /// </summary>
    public static void CircleInside(ArrowBox box, double radius, List<(double Lo, double Hi)> into)
    {
        double cx = box.Center.X, cy = box.Center.Y;
        double reach = box.HalfLength + box.HalfWidth;
        double dist = Math.Sqrt(cx * cx + cy * cy);
        if (dist - reach > radius || dist + reach < radius) return;

        double rho = box.RotationDegrees * Math.PI / 180;
        double ux = Math.Cos(rho), uy = Math.Sin(rho);
        double cu = cx * ux + cy * uy, cv = -cx * uy + cy * ux;
        // Along the length: R cos(θ − ρ) within c·u ± L/2; across it: R cos(θ − ρ − 90°) within c·v ± W/2.
        Span<(double, double)> a = stackalloc (double, double)[4];
        Span<(double, double)> b = stackalloc (double, double)[4];
        int na = CosBand(rho, (cu - box.HalfLength) / radius, (cu + box.HalfLength) / radius, a);
        if (na == 0) return;
        int nb = CosBand(rho + Math.PI / 2, (cv - box.HalfWidth) / radius, (cv + box.HalfWidth) / radius, b);
        for (int i = 0; i < na; i++)
            for (int j = 0; j < nb; j++)
            {
                double lo = Math.Max(a[i].Item1, b[j].Item1), hi = Math.Min(a[i].Item2, b[j].Item2);
                if (lo <= hi) into.Add((lo, hi));
            }
    }

    /// <summary>
    /// The angles θ in degrees (as pieces within [0, 360]) with cos(θ − <paramref name="phase"/>) in
    /// [<paramref name="lo"/>, <paramref name="hi"/>]; <paramref name="phase"/> in radians.
    /// </summary>
    static int CosBand(double phase, double lo, double hi, Span<(double, double)> into)
    {
        if (lo > 1 || hi < -1) return 0;
        double a = Math.Acos(Math.Min(1, hi)), b = Math.Acos(Math.Max(-1, lo));
        double p = phase * 180 / Math.PI, da = a * 180 / Math.PI, db = b * 180 / Math.PI;
        Span<(double Lo, double Hi)> pieces = stackalloc (double, double)[4];
        int n = AngleSet.AddPieces(pieces, 0, p + da, p + db);
        n = AngleSet.AddPieces(pieces, n, p - db, p - da);
        for (int i = 0; i < n; i++) into[i] = pieces[i];
        return n;
    }

    /// <summary>
    /// The turns φ (degrees, as pieces in [0, 360]) of an arc of radius <paramref name="radius"/> that began
    /// at <paramref name="startDegrees"/> and is <paramref name="lengthDegrees"/> long at which its trigger
    /// line touches the box (grown by <paramref name="grow"/>, <see cref="Margin"/> unless said otherwise), each
    /// widened by <paramref name="clearance"/> degrees on both sides.
    /// </summary>
    public static void ForbiddenTurns(ArrowBox box, double radius, double startDegrees, double lengthDegrees, double clearance,
        List<(double Lo, double Hi)> into, List<(double Lo, double Hi)> scratch, float grow = Margin)
    {
        scratch.Clear();
        CircleInside(grow > 0 ? box.Grown(grow) : box, radius, scratch);
        foreach (var (lo, hi) in scratch)
            AngleSet.AddPieces(into, lo - startDegrees - clearance, hi + lengthDegrees - startDegrees + clearance);
    }

    /// <summary>Whether the box can touch the circle of radius <paramref name="radius"/> at all (cheaply, from its reach).</summary>
    public static bool Near(ArrowBox box, double radius)
    {
        double reach = box.HalfLength + box.HalfWidth + Margin;
        double dist = box.Center.Length();
        return dist - reach <= radius && dist + reach >= radius;
    }
}
