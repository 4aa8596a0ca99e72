/*
 * Holds hand-set sizes that compete by priority with those of the object's other layout elements
 * when LayoutUtility reads them. Each setter calls SetLayoutDirty, even if the value is unchanged.
 */
namespace HaloSentry.Engine;

/// <summary>
/// Overrides the sizes that a layout group reads for its object (values below 0 are unset), or takes the
/// object out of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool ignoreLayout;
    /// <summary>
    /// Zero is a real override; only a negative value lets another element's size through.
    /// </summary>
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Outranks the 0 of a LayoutGroup on the same object, so sizes set here replace the group's
    /// computed ones.
    /// </summary>
    int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; SetLayoutDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; SetLayoutDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; SetLayoutDirty(); } }
    public int LayoutPriority { get => layoutPriority; set { layoutPriority = value; SetLayoutDirty(); } }

    /// <summary>
    /// Nothing to compute: the sizes are set directly, not derived from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        SetLayoutDirty();
    }
}
