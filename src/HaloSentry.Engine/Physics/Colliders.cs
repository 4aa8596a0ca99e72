using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>Marks an object as taking part in contacts. No gravity: it moves only with its transform.</summary>
public sealed class Rigidbody2D : Component
{
    public bool IsKinematic { get; set; } = true;
}

/// <summary>A 2D collider in world space; contacts are reported as trigger enters.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    internal override void Attach(GameRuntime rt) => rt.Physics.Add(this);
    internal override void Detach(GameRuntime rt) => rt.Physics.Remove(this);

    internal int id;

    // The contact sweep's bookkeeping: the frame this collider was last live in, its rank among the live
    // colliders then, and the frame it was last put in the sweep (so it goes in once).
    internal int sweepFrame, sweepRank, sweepQueued;

    /// <summary>World-space bounding box, refreshed by <see cref="Refresh"/>.</summary>
    internal Rect bounds;
    internal abstract void Refresh();
}

/// <summary>An open polyline (no thickness, not closed).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };
    internal Vector2[] world = new Vector2[2];

    /// <summary>The polyline in local coordinates; setting it copies the points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = value is { Length: >= 2 } ? (Vector2[])value.Clone() : new[] { Vector2.Zero, Vector2.Zero };
            if (world.Length != points.Length) world = new Vector2[points.Length];
        }
    }

    public int PointCount => points.Length;

    internal override void Refresh()
    {
        var m = Transform.WorldMatrix;
        for (int i = 0; i < points.Length; i++) world[i] = Vector2.Transform(points[i], m);
        bounds = Rect.Enclosing(world);
    }
}

/// <summary>An oriented rectangle that turns and scales with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    internal Matrix3x2 toLocal;
    internal readonly Vector2[] corners = new Vector2[4];

    /// <summary>Scaled to nothing along an axis: it covers no area and touches nothing.</summary>
    internal bool degenerate;

    internal override void Refresh()
    {
        var m = Transform.WorldMatrix;
        // A non-invertible matrix leaves NaNs, and NaN comparisons would make the segment test pass.
        degenerate = !Matrix3x2.Invert(m, out toLocal) || Size.X <= 0 || Size.Y <= 0;
        var h = Size / 2;
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
        bounds = Rect.Enclosing(corners);
    }

    /// <summary>Does the world segment a-b touch this box?</summary>
    internal bool Intersects(Vector2 a, Vector2 b)
    {
        if (degenerate) return false;
        var la = Vector2.Transform(a, toLocal) - Offset;
        var lb = Vector2.Transform(b, toLocal) - Offset;
        return Geometry2D.SegmentTouchesBox(la, lb, Size / 2);
    }
}

public static class Geometry2D
{
    /// <summary>Segment a-b against the axis-aligned box [-half, half] (Liang–Barsky clipping).</summary>
    public static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        return Clip(-d.X, a.X + half.X, ref t0, ref t1) && Clip(d.X, half.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + half.Y, ref t0, ref t1) && Clip(d.Y, half.Y - a.Y, ref t0, ref t1);
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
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
            var n = new Vector2(-e.Y, e.X);
            float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
            foreach (var p in a) { float v = Vector2.Dot(p, n); amin = MathF.Min(amin, v); amax = MathF.Max(amax, v); }
            foreach (var p in b) { float v = Vector2.Dot(p, n); bmin = MathF.Min(bmin, v); bmax = MathF.Max(bmax, v); }
            if (amax < bmin || bmax < amin) return true;
        }
        return false;
    }
}
