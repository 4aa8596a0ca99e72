namespace HaloSentry.Engine;

/// <summary>
/// Rebuilds UI layout (layout groups, content-size fitters) for rectangles marked dirty, once per frame
/// (frame step 9), and never when nothing changed.
///
/// A rebuild resolves a whole subtree in one go, axis by axis (widths first, because a wrapped text's
/// height depends on its width):
/// <list type="number">
/// <item>bottom-up, children first: every layout group reads its children's sizes, then the object's
/// content-size fitter sizes it, so a parent sees its children's final sizes;</item>
/// <item>top-down: each object's fitter, then its group, sizes and places the children, so a child lays out
/// its own children inside the size its parent gave it.</item>
/// </list>
/// What a rebuild sets on rectangles would mark them dirty again; marking is suspended while it runs.
/// </summary>
public sealed class LayoutSystem
{
    readonly List<RectTransform> dirtyRoots = new();
    bool allDirty;
    int rebuilding;

    public bool IsDirty => allDirty || dirtyRoots.Count > 0;

    /// <summary>How many times a rebuild has run (for tests and diagnostics).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>
    /// A rectangle's size, anchors or layout settings changed. Only changes that a layout can see count:
    /// the object must drive a layout (group or fitter) or sit in a layout group.
    /// </summary>
    public void MarkDirty(RectTransform rt)
    {
        if (rebuilding > 0 || allDirty || rt.SceneObject == null) return;
        var root = FindLayoutRoot(rt);
        if (root == null) return;
        for (int i = 0; i < dirtyRoots.Count; i++)
            if (dirtyRoots[i] == root) return;
        dirtyRoots.Add(root);
    }

    /// <summary>Objects were attached, detached, shown or hidden somewhere: everything is laid out again.</summary>
    public void MarkHierarchyDirty()
    {
        if (rebuilding > 0) return;
        allDirty = true;
        dirtyRoots.Clear();
    }

    /// <summary>
    /// The topmost rectangle whose layout a change of <paramref name="rt"/> can affect: up through the
    /// chain of layout groups that contain it. Null when no layout depends on it.
    /// </summary>
    static RectTransform? FindLayoutRoot(RectTransform rt)
    {
        RectTransform? root = DrivesLayout(rt.SceneObject) ? rt : null;
        for (var p = rt.Parent as RectTransform; p != null && HasGroup(p.SceneObject); p = p.Parent as RectTransform)
            root = p;
        return root;
    }

    static bool HasGroup(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup && !comps[i].IsDestroyed) return true;
        return false;
    }

    static bool DrivesLayout(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup or ContentSizeFitter && !comps[i].IsDestroyed) return true;
        return false;
    }

    internal void RebuildDirty(GameRuntime rt)
    {
        if (!IsDirty) return;
        RebuildCount++;
        if (allDirty)
        {
            allDirty = false;
            dirtyRoots.Clear();
            var canvases = rt.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsDestroyed || !c.IsRootCanvas || c.SceneObject.RectTransform is not { } croot) continue;
                Rebuild(croot);
            }
            return;
        }
        for (int i = 0; i < dirtyRoots.Count; i++)
        {
            var root = dirtyRoots[i];
            if (root.SceneObject.IsDestroyed || InsideOtherRoot(root, i)) continue;
            Rebuild(root);
        }
        dirtyRoots.Clear();
    }

    bool InsideOtherRoot(RectTransform root, int self)
    {
        for (int j = 0; j < dirtyRoots.Count; j++)
        {
            if (j == self) continue;
            for (var p = root.Parent; p != null; p = p.Parent)
                if (p == dirtyRoots[j]) return true;
        }
        return false;
    }

    /// <summary>Lays out <paramref name="root"/> and everything under it now (for code that must read sizes before the frame's rebuild).</summary>
    public void ForceRebuild(RectTransform root) => Rebuild(root);

    void Rebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy) return;
        rebuilding++;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                CalculateInputs(root, axis);
                Control(root, axis);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Layout of \"{root.SceneObject.Name}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally { rebuilding--; }
    }

    static void CalculateInputs(Transform t, int axis)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CalculateInputs(children[i], axis);
        if (t is not RectTransform) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
        ApplyFitters(o, axis);
    }

    static void Control(Transform t, int axis)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (t is RectTransform)
        {
            ApplyFitters(o, axis);
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) g.SetLayout(axis);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Control(children[i], axis);
    }

    static void ApplyFitters(SceneObject o, int axis)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled && !f.IsDestroyed) f.SetLayout(axis);
    }
}
