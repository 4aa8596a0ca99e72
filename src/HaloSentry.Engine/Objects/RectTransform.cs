using System.Numerics;

namespace HaloSentry.Engine;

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
