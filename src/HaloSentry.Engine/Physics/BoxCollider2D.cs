using System.Numerics;

namespace HaloSentry.Engine;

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
