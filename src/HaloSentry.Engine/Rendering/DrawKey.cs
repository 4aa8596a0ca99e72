using System.Runtime.CompilerServices;

namespace HaloSentry.Engine;

/// <summary>
/// Where a draw goes in the back-to-front order, and the rectangle it is clipped to. Draws sort by sorting
/// layer, then order in the layer, then group (a renderer's object, or a canvas and the subtree that sorts
/// with it), then index within the group (hierarchy order under a canvas).
/// </summary>
public readonly struct DrawKey
{
    public readonly int Layer;
    public readonly int Order;
    public readonly long Group;
    public readonly int Index;

    /// <summary>The world rectangle the draw is clipped to (by masks); null draws unclipped.</summary>
    public readonly Rect? Clip;

    public DrawKey(int layer, int order, long group, int index = 0, Rect? clip = null)
    {
        Layer = layer; Order = order; Group = group; Index = index; Clip = clip;
    }

    /// <summary>Back to front: negative when this draw goes behind <paramref name="other"/>.</summary>
    // Inlined into the draw list's sort, which calls it thousands of times a frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CompareTo(in DrawKey other)
    {
        int c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        c = Group.CompareTo(other.Group);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
}
