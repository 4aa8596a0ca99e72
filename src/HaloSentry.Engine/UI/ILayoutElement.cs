namespace HaloSentry.Engine;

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
