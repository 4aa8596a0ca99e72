/*
 * Resizes an object's own rectangle, one axis per SetLayout call, to the minimum or preferred size
 * that LayoutUtility reads from the components on that same object. Changing either fit mode marks
 * the layout dirty.
 */
namespace HaloSentry.Engine;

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
        // Writing only on a difference leaves a rectangle that already fits untouched.
        if (current != size) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
