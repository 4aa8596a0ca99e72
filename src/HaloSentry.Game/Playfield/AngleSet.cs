namespace HaloSentry.Playfield;

/// <summary>
/// A set of angles on the circle, in degrees, as sorted disjoint closed intervals within [0, 360]. An
/// interval across 0 is kept as two pieces, one ending at 360 and one starting at 0.
/// </summary>
public sealed class AngleSet
{
    readonly List<(double Lo, double Hi)> parts = new();
    // Reused by the operations, so that a check of many frames makes no garbage of its own.
    readonly List<(double Lo, double Hi)> scratchA = new(), scratchB = new();

    public IReadOnlyList<(double Lo, double Hi)> Parts => parts;
    public bool IsEmpty => parts.Count == 0;
    public bool IsFull => parts.Count == 1 && parts[0].Lo <= 0 && parts[0].Hi >= 360;

    public static AngleSet Full() => new AngleSet().Set(0, 360);

    public static AngleSet Point(double a)
    {
        double n = Normalize(a);
        return new AngleSet().Set(n, n);
    }

    AngleSet Set(double lo, double hi)
    {
        parts.Clear();
        parts.Add((lo, hi));
        return this;
    }

    /// <summary>Makes this set the same as <paramref name="other"/>, without a new list.</summary>
    public void CopyFrom(AngleSet other)
    {
        parts.Clear();
        parts.AddRange(other.parts);
    }

    public AngleSet Clone()
    {
        var c = new AngleSet();
        c.parts.AddRange(parts);
        return c;
    }

    public static double Normalize(double a)
    {
        a %= 360;
        return a < 0 ? a + 360 : a;
    }

    /// <summary>Adds the closed interval from <paramref name="lo"/> to <paramref name="hi"/> (degrees, hi ≥ lo, any turn) to a list of pieces in [0, 360].</summary>
    public static void AddPieces(List<(double Lo, double Hi)> into, double lo, double hi)
    {
        if (hi - lo >= 360)
        {
            into.Add((0, 360));
            return;
        }
        double a = Normalize(lo), b = a + (hi - lo);
        if (a >= 360 - Joint) { a -= 360; b -= 360; }
        if (a < 0) a = 0;
        if (b <= 360) into.Add((a, b));
        else
        {
            into.Add((a, 360));
            into.Add((0, b - 360));
        }
    }

    /// <summary>As <see cref="AddPieces(List{ValueTuple{double, double}}, double, double)"/>, into <paramref name="into"/> from <paramref name="at"/>; returns the new count.</summary>
    public static int AddPieces(Span<(double Lo, double Hi)> into, int at, double lo, double hi)
    {
        if (hi - lo >= 360)
        {
            into[at] = (0, 360);
            return at + 1;
        }
        double a = Normalize(lo), b = a + (hi - lo);
        if (a >= 360 - Joint) { a -= 360; b -= 360; }
        if (a < 0) a = 0;
        if (b <= 360)
        {
            into[at] = (a, b);
            return at + 1;
        }
        into[at] = (a, 360);
        into[at + 1] = (0, b - 360);
        return at + 2;
    }

    /// <summary>Every angle within <paramref name="d"/> degrees of the set: where the arc can be a frame later.</summary>
    public void Dilate(double d)
    {
        if (parts.Count == 0 || d <= 0) return;
        var grown = scratchA;
        grown.Clear();
        foreach (var (lo, hi) in parts) AddPieces(grown, lo - d, hi + d);
        parts.Clear();
        MergeInto(parts, grown);
    }

    /// <summary>Removes the angles of <paramref name="forbidden"/> (pieces in [0, 360], in any order), keeping what touches them only at an open end.</summary>
    public void Subtract(List<(double Lo, double Hi)> forbidden)
    {
        if (parts.Count == 0 || forbidden.Count == 0) return;
        var cut = scratchA;
        cut.Clear();
        MergeInto(cut, forbidden);
        var result = scratchB;
        result.Clear();
        foreach (var (lo0, hi0) in parts)
        {
            double lo = lo0;
            bool alive = true, cutBefore = false;
            foreach (var (flo, fhi) in cut)
            {
                if (fhi < lo) continue;
                if (flo > hi0) break;
                // A touching arc is a hit, so what is left is open at the cut. Between two cuts a gap thinner
                // than the rounding of the angles that made them is no gap.
                if (flo > lo && (!cutBefore || flo - lo > Joint)) result.Add((lo, Math.BitDecrement(flo)));
                lo = Math.BitIncrement(fhi);
                cutBefore = true;
                if (lo > hi0) { alive = false; break; }
            }
            if (alive && lo <= hi0) result.Add((lo, hi0));
        }
        parts.Clear();
        parts.AddRange(result);
    }

    /// <summary>
    /// Keeps only the multiples of <paramref name="step"/> degrees (which must divide 360): the turns a device
    /// that turns by whole steps can be at. Each piece shrinks to the steps inside it.
    /// </summary>
    public void SnapTo(double step)
    {
        if (parts.Count == 0 || step <= 0) return;
        var result = new List<(double, double)>(parts.Count);
        foreach (var (lo, hi) in parts)
        {
            // A hair of slack, so that a step the sums of steps only just miss is still one.
            double a = Math.Ceiling(lo / step - 1e-9) * step, b = Math.Floor(hi / step + 1e-9) * step;
            if (a <= b) result.Add((a, b));
        }
        parts.Clear();
        parts.AddRange(result);
    }

    /// <summary>The angles of the set, shifted by <paramref name="by"/> degrees, added to it.</summary>
    public void UnionShifted(AngleSet other, double by)
    {
        var pieces = new List<(double, double)>(parts.Count + other.parts.Count * 2);
        pieces.AddRange(parts);
        foreach (var (lo, hi) in other.parts) AddPieces(pieces, lo + by, hi + by);
        parts.Clear();
        MergeInto(parts, pieces);
    }

    public bool Contains(double a)
    {
        a = Normalize(a);
        foreach (var (lo, hi) in parts)
            if (lo <= a && a <= hi) return true;
        // 0 and 360 are the same angle.
        return a == 0 && parts.Count > 0 && parts[^1].Hi >= 360;
    }

    /// <summary>The angle of the set nearest to <paramref name="a"/> along the circle, and how far it is (signed: positive is counter-clockwise).</summary>
    public bool Nearest(double a, out double offset)
    {
        offset = 0;
        if (parts.Count == 0) return false;
        a = Normalize(a);
        double best = double.MaxValue;
        foreach (var (lo, hi) in parts)
        {
            if (lo <= a && a <= hi) { offset = 0; return true; }
            foreach (var edge in new[] { lo, hi })
            {
                double d = Normalize(edge - a);
                if (d > 180) d -= 360;
                if (Math.Abs(d) < Math.Abs(best)) best = d;
            }
        }
        offset = best;
        return true;
    }

    /// <summary>Pieces closer than this (degrees) are one: the angles they come from are rounded far more coarsely.</summary>
    const double Joint = 1e-7;

    /// <summary>Sorts and joins overlapping or touching pieces.</summary>
    public static void MergeInto(List<(double Lo, double Hi)> into, List<(double Lo, double Hi)> pieces)
    {
        if (pieces.Count == 0) return;
        pieces.Sort((x, y) => x.Lo.CompareTo(y.Lo));
        var (lo, hi) = pieces[0];
        for (int i = 1; i < pieces.Count; i++)
        {
            var (l, h) = pieces[i];
            if (l <= hi + Joint) { if (h > hi) hi = h; continue; }
            into.Add((lo, hi));
            (lo, hi) = (l, h);
        }
        into.Add((lo, hi));
    }
}
