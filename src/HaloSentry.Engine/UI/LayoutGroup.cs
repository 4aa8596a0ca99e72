using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Base of the components that arrange their children. A group reads its children's sizes in the
/// bottom-up pass and places them in the top-down pass of <see cref="LayoutSystem"/>; it never runs on its own.
/// Inactive children and children whose <see cref="LayoutElement.IgnoreLayout"/> is set are left alone.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    RectOffset padding = new();
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    /// <summary>The children this group arranges, refreshed by each horizontal pass.</summary>
    private protected readonly List<RectTransform> rectChildren = new();

    protected LayoutGroup() => padding.Owner = this;

    public RectOffset Padding
    {
        get => padding;
        set
        {
            if (padding.Owner == this) padding.Owner = null;
            padding = value ?? new RectOffset();
            padding.Owner = this;
            SetLayoutDirty();
        }
    }

    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetLayoutDirty(); } }

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    public int LayoutPriority => 0;

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        SetLayoutDirty();
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var o = child.SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed || IgnoresLayout(o)) continue;
            rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    /// <summary>Places (and, where it controls them, sizes) the children along one axis.</summary>
    public abstract void SetLayout(int axis);

    static bool IgnoresLayout(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IgnoreLayout: true } le && le.Enabled && !le.IsDestroyed) return true;
        return false;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min; totalPreferred[axis] = preferred; totalFlexible[axis] = flexible;
    }

    /// <summary>0 = start (left or top), 0.5 = centre, 1 = end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Where a block of the given size starts so that it sits aligned inside the padded rectangle.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Puts a child at <paramref name="pos"/> from the group's left (x) or top (y) edge. Children are
    /// pinned to the group's top-left corner, so their placement no longer depends on their old anchors.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        float currentSize = axis == 0 ? child.Rect.Width : child.Rect.Height;
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
        {
            // Keep the size the child had when its anchors stretched it.
            var r = child.Rect;
            child.AnchorMin = topLeft;
            child.AnchorMax = topLeft;
            child.SizeDelta = r.Size;
            currentSize = axis == 0 ? r.Width : r.Height;
        }
        float s = size ?? currentSize;
        if (size is { } sz)
        {
            var d = child.SizeDelta;
            if (axis == 0) d.X = sz; else d.Y = sz;
            if (d != child.SizeDelta) child.SizeDelta = d;
        }
        var ap = child.AnchoredPosition;
        if (axis == 0) ap.X = pos + s * child.Pivot.X;
        else ap.Y = -pos - s * (1 - child.Pivot.Y);
        if (ap != child.AnchoredPosition) child.AnchoredPosition = ap;
    }
}
