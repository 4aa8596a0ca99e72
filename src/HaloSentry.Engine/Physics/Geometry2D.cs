/*
 * Stateless overlap tests for segments, boxes and convex quads, in which shapes that merely touch
 * count as overlapping.
 */
using System.Numerics;

namespace HaloSentry.Engine;

public static class Geometry2D
{
    /// <summary>Segment a-b against the axis-aligned box [-half, half] (Liang–Barsky clipping).</summary>
    public static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 half)
    {
        // The part of the segment still inside, as fractions from a to b; each Clip call narrows
        // it for one box side.
        float t0 = 0, t1 = 1;
        var d = b - a;
        return Clip(-d.X, a.X + half.X, ref t0, ref t1) && Clip(d.X, half.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + half.Y, ref t0, ref t1) && Clip(d.Y, half.Y - a.Y, ref t0, ref t1);
    }

    /// <summary>
    /// Keeps the t where p * t &lt;= q. For x from -2 to 2 and half 1, the left side raises t0 to
    /// 0.25 and the right lowers t1 to 0.75.
    /// </summary>
    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        // Parallel to this side: the segment is wholly inside or outside it, and dividing is
        // impossible.
        if (p == 0) return q >= 0;
        float r = q / p;
        if (p < 0)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    /// <summary>Separating-axis test of two convex quads given by their corners in order.</summary>
    public static bool QuadsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            // The normal needs no unit length, since both quads are projected onto the same one.
            var n = new Vector2(-e.Y, e.X);
            float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
            foreach (var p in a) { float v = Vector2.Dot(p, n); amin = MathF.Min(amin, v); amax = MathF.Max(amax, v); }
            foreach (var p in b) { float v = Vector2.Dot(p, n); bmin = MathF.Min(bmin, v); bmax = MathF.Max(bmax, v); }
            if (amax < bmin || bmax < amin) return true;
        }
        return false;
    }
}
