using System.Numerics;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

// Path planning: where on the screen border an arrow starts and ends, so that its path crosses the centre
// circle; pure geometry on the screen size, apart from the archer's scheduling.
public partial class Archer
{
    /// <summary>A planned path: its ends on the screen border, and the parts of the flight before and inside the centre circle.</summary>
    internal readonly record struct PathPlan(Vector2 Start, Vector2 End, Vector2 Center, bool Clockwise, float G, float H);

    /// <summary>The four edges of the screen: top, bottom, left, right.</summary>
    internal static LineEquation Border(int edge, float w, float h) => edge switch
    {
        0 => new LineEquation(0, 1, -h / 2),
        1 => new LineEquation(0, 1, h / 2),
        2 => new LineEquation(1, 0, w / 2),
        _ => new LineEquation(1, 0, -w / 2),
    };

    /// <summary>Whether a point found on an edge lies on the screen border. Infinities and NaNs never do.</summary>
    internal static bool OnBorder(int edge, Vector2 q, float w, float h)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return false;
        return edge <= 1 ? -w / 2 <= q.X && q.X <= w / 2 : -h / 2 <= q.Y && q.Y <= h / 2;
    }

    /// <summary>A straight flight along <paramref name="line"/>, entering at the end that <paramref name="pickStart"/> chooses (0 or 1).</summary>
    internal static PathPlan PlanLine(LineEquation line, float w, float h, float r, int pickStart)
    {
        Vector2 e0 = default, e1 = default;
        int found = 0;
        for (int edge = 0; edge < 4 && found < 2; edge++)
        {
            var pts = Common.CrossPointOfTwoLines(line, Border(edge, w, h));
            if (pts.Count == 0 || !OnBorder(edge, pts[0], w, h)) continue;
            if (found == 0) { e0 = pts[0]; found = 1; }
            else if (pts[0] != e0) { e1 = pts[0]; found = 2; }
        }
        if (found < 2) throw new PathPlanningException("No screen border cross point.");

        var x = Finite(Common.CrossPointsOfLineCircle(line, new CircleEquation(0, 0, r)));
        float len = Common.DistanceOfPoints(e0, e1);
        if (x.Count == 0) throw new PathPlanningException("No circle cross point.");

        bool fromFirst = pickStart == 0;
        var start = fromFirst ? e0 : e1;
        var end = fromFirst ? e1 : e0;

        float d0 = Common.DistanceOfPoints(start, x[0]);
        float g, hh;
        if (x.Count == 1)
        {
            // A tangent: a window of ten units centred on the touching point.
            hh = 10f / len;
            g = (d0 - 5f) / len;
        }
        else
        {
            float d1 = Common.DistanceOfPoints(start, x[1]);
            hh = MathF.Abs(d0 - d1) / len;
            g = MathF.Min(d0, d1) / len;
        }
        return new PathPlan(start, end, Vector2.Zero, true, g, hh);
    }

    /// <summary>
    /// A flight along the circle of radius <paramref name="rho"/> through <paramref name="anchor"/>, its centre
    /// on <paramref name="line"/> (the one that <paramref name="pickCenter"/> chooses), over the stretch of the
    /// circle that is on the screen and crosses the centre circle; <paramref name="pickDirection"/> 0 flies
    /// counter-clockwise, anything else clockwise.
    /// </summary>
    internal static PathPlan PlanCircle(Vector2 anchor, LineEquation line, float w, float h, float r, float rho, int pickCenter,
        int pickDirection)
    {
        var centers = Common.CrossPointsOfLineCircle(line, new CircleEquation(anchor.X, anchor.Y, rho));
        if (centers.Count == 0) throw new PathPlanningException("No cross point within center circle.");
        var c = centers[Math.Min(pickCenter, centers.Count - 1)];
        var path = new CircleEquation(c.X, c.Y, rho);

        var q = new List<Vector2>(8);
        for (int edge = 0; edge < 4; edge++)
        {
            foreach (var pt in Common.CrossPointsOfLineCircle(Border(edge, w, h), path))
                if (OnBorder(edge, pt, w, h) && !q.Contains(pt)) q.Add(pt);
        }
        q.Sort((a, b) => Common.Vector2Radian(a - c).CompareTo(Common.Vector2Radian(b - c)));

        var x = Finite(Common.CrossPointsOfTwoCircles(path, new CircleEquation(0, 0, r)));
        if (x.Count == 0) throw new PathPlanningException("No cross point within center circle.");
        if (q.Count < 2) throw new PathPlanningException("No screen border cross point.");

        float f = Common.Vector2Radian(x[0] - c);
        Vector2 first = q[^1], second = q[0];
        for (int j = 0; j + 1 < q.Count; j++)
        {
            if (Common.Vector2Radian(q[j] - c) < f && f < Common.Vector2Radian(q[j + 1] - c))
            {
                first = q[j];
                second = q[j + 1];
                break;
            }
        }

        bool clockwise = pickDirection != 0;
        var start = clockwise ? second : first;
        var end = clockwise ? first : second;

        float @as = Common.Vector2Radian(start - c);
        float ae = Common.Vector2Radian(end - c);
        float k = x.Count == 2 ? Common.Vector2Radian(x[1] - c) : f;
        ae = Common.Along(ae, @as, clockwise);
        f = Common.Along(f, @as, clockwise);
        k = Common.Along(k, @as, clockwise);

        float sweep = MathF.Abs(ae - @as);
        float g = MathF.Min(MathF.Abs(@as - k), MathF.Abs(@as - f)) / sweep;
        float hh = MathF.Abs(k - f) / sweep;
        return new PathPlan(start, end, c, clockwise, g, hh);
    }

    /// <summary>
    /// Drops NaN crossings, which only degenerate input gives: timed by them an arrow would be fired at once
    /// after its predecessor, and a circular one could be sent the long way round, off the screen. Without
    /// them the plan has missed.
    /// </summary>
    static List<Vector2> Finite(List<Vector2> points)
    {
        points.RemoveAll(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y));
        return points;
    }
}
