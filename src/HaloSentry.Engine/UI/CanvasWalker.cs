namespace HaloSentry.Engine;

/// <summary>
/// Walks every root canvas depth-first, in hierarchy order, so UI draws (and is hit) in the order a
/// player expects: later siblings in front, nested canvases with their own sorting where they ask for it.
/// The walks run every frame, so they loop by index and allocate nothing.
/// </summary>
public static class CanvasWalker
{
    static readonly Comparison<(Graphic graphic, int layer, int order, long group, int index, Rect? clip)> drawOrder =
        static (a, b) =>
        {
            int k = a.layer.CompareTo(b.layer);
            if (k != 0) return k;
            k = a.order.CompareTo(b.order);
            if (k != 0) return k;
            k = a.group.CompareTo(b.group);
            return k != 0 ? k : a.index.CompareTo(b.index);
        };

    /// <summary>Root canvases of the runtime's scene, in creation order.</summary>
    public static IEnumerable<Canvas> Roots(GameRuntime rt)
    {
        // Each runtime keeps its own canvases, so a second host does not empty the first one's UI.
        foreach (var c in rt.Canvases.ToArray())
            if (!c.IsDestroyed && c.IsRootCanvas) yield return c;
    }

    static bool IsLiveRoot(Canvas c) =>
        !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && c.IsRootCanvas;

    internal static void EmitAll(GameRuntime rt, DrawList list)
    {
        var canvases = rt.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsLiveRoot(c)) continue;
            int index = 0;
            Visit(c.SceneObject, list, c.SortingLayer, c.SortingOrder, c.SceneObject.CreationOrder, null, ref index, true);
        }
    }

    /// <summary>A nested canvas that sorts on its own starts a new layer, order and group for its subtree.</summary>
    static void ApplyNestedSorting(SceneObject o, bool isRoot, ref int layer, ref int order, ref long group)
    {
        if (isRoot) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas { OverrideSorting: true } nested && !nested.IsDestroyed)
            {
                layer = nested.SortingLayer; order = nested.SortingOrder; group = o.CreationOrder;
                return;
            }
        }
    }

    static Rect? ClipForChildren(SceneObject o, Rect? clip)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IClipper { IsClipping: true } clipper && !comps[i].IsDestroyed && comps[i].Enabled)
            {
                var r = clipper.WorldClipRect;
                clip = clip is { } cc ? Rect.Intersect(cc, r) : r;
            }
        }
        return clip;
    }

    static void Visit(SceneObject o, DrawList list, int layer, int order, long group, Rect? clip, ref int index, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        ApplyNestedSorting(o, isRoot, ref layer, ref order, ref group);
        var childClip = ClipForChildren(o, clip);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                try { g.Populate(list, new UiDrawContext(layer, order, group, index++, clip)); }
                catch (Exception e) { GameRuntime.ReportException(g, "Populate", e); }
            }
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, list, layer, order, group, childClip, ref index, false);
    }

    /// <summary>
    /// Graphics in drawing order (back to front) with their sorting, for pointer routing: the topmost
    /// raycast target under the pointer is the last hit in this order.
    /// </summary>
    public static void CollectGraphics(GameRuntime rt, List<(Graphic graphic, int layer, int order, long group, int index, Rect? clip)> into)
    {
        into.Clear();
        var canvases = rt.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsLiveRoot(c)) continue;
            int index = 0;
            Collect(c.SceneObject, into, c.SortingLayer, c.SortingOrder, c.SceneObject.CreationOrder, null, ref index, true);
        }
        into.Sort(drawOrder);
    }

    static void Collect(SceneObject o, List<(Graphic, int, int, long, int, Rect?)> into, int layer, int order, long group,
        Rect? clip, ref int index, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        ApplyNestedSorting(o, isRoot, ref layer, ref order, ref group);
        var childClip = ClipForChildren(o, clip);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                into.Add((g, layer, order, group, index++, clip));
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, into, layer, order, group, childClip, ref index, false);
    }

}
