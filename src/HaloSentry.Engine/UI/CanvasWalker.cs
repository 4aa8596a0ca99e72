namespace HaloSentry.Engine;

/// <summary>
/// Walks every root canvas depth-first, in hierarchy order, so UI draws (and is hit) in the order a
/// player expects: later siblings in front, nested canvases with their own sorting where they ask for it.
/// Drawing and pointer routing take the same walk, so what is hit is what is seen. The walks run every
/// frame, so they loop by index and allocate nothing.
/// </summary>
public static class CanvasWalker
{
    /// <summary>What a walk does with each graphic it reaches, with the key the graphic draws under.</summary>
    interface IGraphicVisitor
    {
        void Visit(Graphic graphic, in DrawKey key, bool windowWide);
    }

    static readonly Comparison<(Graphic Graphic, DrawKey Key)> drawOrder = static (a, b) => a.Key.CompareTo(b.Key);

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
        var emitter = new Emitter(list);
        Walk(rt, ref emitter);
    }

    /// <summary>
    /// Graphics in drawing order (back to front) with their sorting, for pointer routing: the topmost
    /// raycast target under the pointer is the last hit in this order.
    /// </summary>
    public static void CollectGraphics(GameRuntime rt, List<(Graphic Graphic, DrawKey Key)> into)
    {
        into.Clear();
        var collector = new Collector(into);
        Walk(rt, ref collector);
        into.Sort(drawOrder);
    }

    readonly struct Emitter(DrawList list) : IGraphicVisitor
    {
        public void Visit(Graphic graphic, in DrawKey key, bool windowWide)
        {
            int first = list.Count;
            graphic.Populate(list, key);
            if (windowWide) list.MarkWindowWide(first);
        }
    }

    readonly struct Collector(List<(Graphic Graphic, DrawKey Key)> into) : IGraphicVisitor
    {
        public void Visit(Graphic graphic, in DrawKey key, bool windowWide) => into.Add((graphic, key));
    }

    // The visitor is a struct type parameter, so each walk is compiled for its visitor and nothing is boxed.
    static void Walk<TVisitor>(GameRuntime rt, ref TVisitor visitor) where TVisitor : struct, IGraphicVisitor
    {
        var canvases = rt.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsLiveRoot(c)) continue;
            int index = 0;
            Visit(c.SceneObject, ref visitor, c.SortingLayer, c.SortingOrder, c.SceneObject.CreationOrder, null, ref index, true,
                c.CoversWindow);
        }
    }

    static void Visit<TVisitor>(SceneObject o, ref TVisitor visitor, int layer, int order, long group, Rect? clip,
        ref int index, bool isRoot, bool windowWide) where TVisitor : struct, IGraphicVisitor
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        ApplyNestedSorting(o, isRoot, ref layer, ref order, ref group);
        var childClip = ClipForChildren(o, clip);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            // One graphic that fails to draw must not take the rest of the UI with it.
            try { visitor.Visit(g, new DrawKey(layer, order, group, index++, clip), windowWide); }
            catch (Exception e) { GameRuntime.ReportException(g, "Populate", e); }
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, ref visitor, layer, order, group, childClip, ref index, false, windowWide);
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
}
