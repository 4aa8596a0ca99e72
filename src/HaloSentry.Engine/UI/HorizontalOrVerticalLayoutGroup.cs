/*
 * Lays out a row or column in two phases. The CalculateLayoutInput methods total the children's
 * minimum, preferred and flexible sizes per axis, and SetLayout reads those totals back to place
 * the children, so an axis must be calculated before it is set. The horizontal calculation has to
 * come first of all, because its base call rebuilds rectChildren, which the other steps reuse.
 * IsVertical decides whether an axis stacks the children one after another or fits each of them
 * across it separately.
 */
namespace HaloSentry.Engine;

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
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // its layout elements have no say here.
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
        // This applies to uncontrolled children too: such a child is given a larger slot but keeps
        // its own size inside it.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: axis 0 of a column or axis 1 of a
        // row.
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Across the stack the largest child decides, so sizes are compared and not added
                // up.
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
            // The loop added spacing after the last child as well. Three children of 10 with
            // spacing 5 reach 45, and taking one spacing back gives 40, plus padding.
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
                // With an inner size of 100, a minimum of 20 and a preferred size of 60, a
                // flexible child gets 100 and any other gets 60. A minimum above the inner size
                // wins, and the child overflows.
                float required = Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // The child keeps its size and is aligned within its slot: a slot of 100, an
                    // own size of 40 and alignment 0.5 shift it by 30.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, null);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        // The preferred total already includes padding and spacing, so it is compared with the
        // full size, not innerSize.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nobody to take the spare room, the whole block moves by the alignment. Padding
            // is subtracted first because GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Between the two totals, children grow from minimum to preferred by one shared fraction:
        // totals of 100 and 200 in a size of 150 give 0.5. Equal totals would divide by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);

        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // Spare room is shared by weight: a surplus of 60 over weights 1 and 2 gives a
            // multiplier of 20, so the children gain 20 and 40.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, null);
            }
            // Advancing by the slot, not the child's own size, keeps uncontrolled children in step
            // with the calculated totals.
            pos += childSize + spacing;
        }
    }
}
