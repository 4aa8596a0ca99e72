/*
 * Stores four integer edge margins; each edge setter writes its field and then tells the owning
 * layout group, if there is one, that its layout is dirty.
 */
using System.Globalization;
namespace HaloSentry.Engine;

/// <summary>Inner margins of a layout group, in logical units.</summary>
public sealed class RectOffset
{
    int left, right, top, bottom;
    /// <summary>
    /// While this is null, edits only change the stored numbers and no layout is marked dirty.
    /// </summary>
    internal LayoutGroup? Owner;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    /// <summary>
    /// There is no equality check, so assigning the same value still dirties the owner's layout.
    /// </summary>
    public int Left { get => left; set { left = value; Owner?.SetLayoutDirty(); } }
    public int Right { get => right; set { right = value; Owner?.SetLayoutDirty(); } }
    public int Top { get => top; set { top = value; Owner?.SetLayoutDirty(); } }
    public int Bottom { get => bottom; set { bottom = value; Owner?.SetLayoutDirty(); } }

    public int Horizontal => left + right;
    public int Vertical => top + bottom;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RectOffset(l {left}, r {right}, t {top}, b {bottom})");
}
