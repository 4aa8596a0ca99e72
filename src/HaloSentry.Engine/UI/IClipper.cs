namespace HaloSentry.Engine;

/// <summary>Something that clips its children to a world rectangle (a mask).</summary>
public interface IClipper
{
    bool IsClipping { get; }
    Rect WorldClipRect { get; }
}
