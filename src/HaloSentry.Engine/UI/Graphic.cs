using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>A UI element that draws and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    Color tint = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>
    /// A multiplier that widgets such as a button's press highlight lay over <see cref="Color"/>, so the
    /// colour that the game set is never overwritten and reads back unchanged.
    /// </summary>
    public Color Tint { get => tint; set => tint = value; }

    /// <summary>The colour the graphic is drawn in: its colour times the tint.</summary>
    public Color DrawColor => color * tint;

    /// <summary>Whether the pointer stops at this graphic. On by default: a full-screen image blocks what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        SetLayoutDirty();
    }

    /// <summary>Puts this graphic's triangles or text into the draw list, sorted and clipped by <paramref name="key"/>.</summary>
    public abstract void Populate(DrawList list, in DrawKey key);

    /// <summary>Whether a world point lies on this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return RectTransform.Rect.Contains(local);
    }
}
