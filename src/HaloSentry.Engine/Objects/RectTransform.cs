using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>An axis-aligned rectangle: position and size, in logical units.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The smallest rectangle holding every point (points that are not numbers are passed over).</summary>
    public static Rect Enclosing(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"Rect({X}, {Y}, {Width}, {Height})";
}

/// <summary>
/// A transform with a rectangle: anchors in the parent's rectangle, a pivot, a size delta and an anchored
/// position. A fresh rectangle has its anchors and pivot at the centre, so it sits centred on its parent
/// and its local position equals its anchored position.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100);
    Vector2 anchoredPosition;
    float z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; OnChanged(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; OnChanged(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; OnChanged(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; OnChanged(); } }
    // Moving a rectangle changes no layout (sizes, anchors and pivots do), so a scrolled list or a tweened
    // widget does not make the layout rebuild every frame.
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    Vector2 ParentSize => (parent as RectTransform)?.Rect.Size ?? Vector2.Zero;

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = sizeDelta + (anchorMax - anchorMin) * ParentSize;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Where anchored position zero lies in the parent's local space.</summary>
    Vector2 AnchorReference
    {
        get
        {
            if (parent is not RectTransform prt) return Vector2.Zero;
            var pr = prt.Rect;
            var ps = pr.Size;
            return pr.Min + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
        }
    }

    public override Vector3 LocalPosition
    {
        get => new(anchoredPosition + AnchorReference, z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            z = value.Z;
        }
    }

    /// <summary>Sets the size along one axis as the layout sees it, measured against the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        var d = sizeDelta;
        if (axis == 0) d.X = size - (anchorMax.X - anchorMin.X) * ps.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The world-space bounding rectangle of this rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Rect.Enclosing(c);
        }
    }

    protected override void OnChanged() => GameRuntime.CurrentOrNull?.Layout.MarkDirty(this);
}
