namespace HaloSentry.Engine;

/// <summary>
/// Walks every root canvas depth-first, in hierarchy order, so UI draws (and is hit) in the order a
/// player expects: later siblings in front, nested canvases with their own sorting where they ask for it.
/// </summary>
public static class CanvasWalker
{
    static readonly List<Canvas> canvases = new();

    internal static void Register(Canvas c) => canvases.Add(c);
    internal static void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases of the running scene, in creation order.</summary>
    public static IEnumerable<Canvas> Roots
    {
        get
        {
            foreach (var c in canvases)
                if (!c.IsDestroyed && c.IsRootCanvas) yield return c;
        }
    }

    internal static void EmitAll(GameRuntime rt, DrawList list)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !c.IsRootCanvas) continue;
            int index = 0;
            Visit(c.SceneObject, list, c.SortingLayer, c.SortingOrder, c.SceneObject.CreationOrder, null, ref index, true);
        }
    }

    static void Visit(SceneObject o, DrawList list, int layer, int order, long group, Rect? clip, ref int index, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (!isRoot && o.GetComponent<Canvas>() is { OverrideSorting: true } nested)
        {
            layer = nested.SortingLayer; order = nested.SortingOrder; group = o.CreationOrder;
        }
        var comps = o.Components;
        Rect? childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IClipper { IsClipping: true } clipper && !comps[i].IsDestroyed && comps[i].Enabled)
            {
                var r = clipper.WorldClipRect;
                childClip = childClip is { } cc ? Rect.Intersect(cc, r) : r;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                g.Populate(list, new UiDrawContext(layer, order, group, index++, clip));
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, list, layer, order, group, childClip, ref index, false);
    }

    /// <summary>
    /// Graphics in drawing order (back to front) with their sorting, for pointer routing: the topmost
    /// raycast target under the pointer is the last hit in this order.
    /// </summary>
    public static void CollectGraphics(List<(Graphic graphic, int layer, int order, long group, int index, Rect? clip)> into)
    {
        into.Clear();
        foreach (var c in canvases)
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !c.IsRootCanvas) continue;
            int index = 0;
            Collect(c.SceneObject, into, c.SortingLayer, c.SortingOrder, c.SceneObject.CreationOrder, null, ref index, true);
        }
        into.Sort(static (a, b) =>
        {
            int k = a.layer.CompareTo(b.layer);
            if (k != 0) return k;
            k = a.order.CompareTo(b.order);
            if (k != 0) return k;
            k = a.group.CompareTo(b.group);
            return k != 0 ? k : a.index.CompareTo(b.index);
        });
    }

    static void Collect(SceneObject o, List<(Graphic, int, int, long, int, Rect?)> into, int layer, int order, long group,
        Rect? clip, ref int index, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (!isRoot && o.GetComponent<Canvas>() is { OverrideSorting: true } nested)
        {
            layer = nested.SortingLayer; order = nested.SortingOrder; group = o.CreationOrder;
        }
        Rect? childClip = clip;
        foreach (var comp in o.Components)
            if (comp is IClipper { IsClipping: true } clipper && comp.Enabled && !comp.IsDestroyed)
                childClip = childClip is { } cc ? Rect.Intersect(cc, clipper.WorldClipRect) : clipper.WorldClipRect;
        foreach (var comp in o.Components)
            if (comp is Graphic g && g.Enabled && !g.IsDestroyed)
                into.Add((g, layer, order, group, index++, clip));
        foreach (var child in o.Transform.children)
            Collect(child.SceneObject, into, layer, order, group, childClip, ref index, false);
    }

    internal static void Reset() => canvases.Clear();
}
