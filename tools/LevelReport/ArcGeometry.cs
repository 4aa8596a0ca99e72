using System.Numerics;

namespace LevelReport;

/// <summary>Where an arrow's collider is in one frame: an oriented box in play-field units.</summary>
public readonly record struct ArrowBox(Vector2 Center, float RotationDegrees, float HalfLength, float HalfWidth = 1f);

/// <summary>
/// Which turns of the arc touch an arrow. The arc is hit along its centre line, a circle of radius
/// <see cref="Radius"/> about the origin, from its start angle clockwise through its length; an arc turned
/// by φ degrees from where it began covers the angles [s0 + φ − α, s0 + φ].
/// </summary>
public static class ArcGeometry
{
    /// <summary>The arc's radius on the 1334 × 750 screen: one sixth of its height.</summary>
    public const float Radius = 125f;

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
        var pieces = new List<(double Lo, double Hi)>(4);
        AngleSet.AddPieces(pieces, p + da, p + db);
        AngleSet.AddPieces(pieces, p - db, p - da);
        int n = 0;
        foreach (var piece in pieces) into[n++] = piece;
        return n;
    }

    /// <summary>
    /// The turns φ (degrees, as pieces in [0, 360]) of an arc that began at <paramref name="startDegrees"/>
    /// and is <paramref name="lengthDegrees"/> long at which it touches the box, each widened by
    /// <paramref name="margin"/> degrees on both sides.
    /// </summary>
    public static void ForbiddenTurns(ArrowBox box, double startDegrees, double lengthDegrees, double margin,
        List<(double Lo, double Hi)> into, List<(double Lo, double Hi)> scratch)
    {
        scratch.Clear();
        CircleInside(box, Radius, scratch);
        foreach (var (lo, hi) in scratch)
            AngleSet.AddPieces(into, lo - startDegrees - margin, hi + lengthDegrees - startDegrees + margin);
    }
}
