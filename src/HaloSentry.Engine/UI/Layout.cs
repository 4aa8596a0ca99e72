using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>Where content sits inside a rectangle: three rows (upper, middle, lower) of three columns.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins of a layout group, in logical units.</summary>
public sealed class RectOffset
{
    int left, right, top, bottom;
    internal LayoutGroup? Owner;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int Left { get => left; set { left = value; Owner?.SetLayoutDirty(); } }
    public int Right { get => right; set { right = value; Owner?.SetLayoutDirty(); } }
    public int Top { get => top; set { top = value; Owner?.SetLayoutDirty(); } }
    public int Bottom { get => bottom; set { bottom = value; Owner?.SetLayoutDirty(); } }

    public int Horizontal => left + right;
    public int Vertical => top + bottom;

    public override string ToString() => $"RectOffset(l {left}, r {right}, t {top}, b {bottom})";
}

/// <summary>
/// Something with a say in its object's size: minimum, preferred and flexible sizes per axis. A value
/// below 0 means "no opinion". Among the elements of one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Called bottom-up, children first, before anything reads the horizontal sizes.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up after every horizontal size has been set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>The sizes the layout reads from an object's layout elements.</summary>
public static class LayoutUtility
{
    const int Min = 0, Preferred = 1, Flexible = 2;

    public static float GetMinSize(RectTransform rt, int axis) => GetProperty(rt, axis, Min, 0);

    /// <summary>Never less than the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetProperty(rt, axis, Min, 0), GetProperty(rt, axis, Preferred, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => GetProperty(rt, axis, Flexible, 0);

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    static float GetProperty(RectTransform rt, int axis, int which, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        var comps = rt.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            int priority = e.LayoutPriority;
            if (priority < best) continue;
            float v = (axis, which) switch
            {
                (0, Min) => e.MinWidth,
                (0, Preferred) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, Min) => e.MinHeight,
                (_, Preferred) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0) continue;
            if (priority > best) { result = v; best = priority; }
            else if (v > result) result = v;
        }
        return result;
    }
}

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

/// <summary>
/// A row (horizontal) or column (vertical) of children with spacing and inner margins. By default the
/// group only places its children and leaves their sizes alone; a group that controls sizes gives each
/// child its layout size, shared-out spare room included where children are (or are forced) flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    bool childControlWidth, childControlHeight;
    bool childForceExpandWidth = true, childForceExpandHeight = true;

    public float Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }

    /// <summary>Whether the group sets its children's widths (from their layout sizes) or leaves them as they are.</summary>
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SetLayoutDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SetLayoutDirty(); } }

    /// <summary>Whether children share out spare room as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetLayoutDirty(); } }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayout(int axis) => SetChildrenAlongAxis(axis);

    /// <summary>Lower bound first: a minimum larger than the maximum wins (Math.Clamp would throw).</summary>
    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);

        if (alongOtherAxis)
        {
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float required = Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, null);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);

        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, null);
            }
            pos += childSize + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own object to the minimum or preferred size of that object's layout elements.</summary>
public sealed class ContentSizeFitter : Component
{
    FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; SetLayoutDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; SetLayoutDirty(); } }

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        SetLayoutDirty();
    }

    internal void SetLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (current != size) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>
/// Overrides the sizes that a layout group reads for its object (values below 0 are unset), or takes the
/// object out of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool ignoreLayout;
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; SetLayoutDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; SetLayoutDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; SetLayoutDirty(); } }
    public int LayoutPriority { get => layoutPriority; set { layoutPriority = value; SetLayoutDirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        SetLayoutDirty();
    }
}
