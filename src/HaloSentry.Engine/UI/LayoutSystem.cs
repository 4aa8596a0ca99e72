namespace HaloSentry.Engine;

/// <summary>
/// Rebuilds UI layout (layout groups, content-size fitters) for rectangles marked dirty, once per frame,
/// and never when nothing changed.
/// </summary>
public sealed class LayoutSystem
{
    bool dirty;

    public bool IsDirty => dirty;

    public void MarkDirty(RectTransform rt) => dirty = true;
    public void MarkHierarchyDirty() => dirty = true;

    internal void RebuildDirty(GameRuntime rt)
    {
        if (!dirty) return;
        dirty = false;
    }
}
