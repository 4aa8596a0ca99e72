namespace HaloSentry.Engine;

/// <summary>Draws a sprite centred on the object, one local unit per pixel.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    internal override void Emit(DrawList list)
    {
        var s = Sprite;
        if (s == null || Color.A <= 0f) return;
        var size = s.Size;
        var r = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        list.AddSprite(s.Texture, s.Rect, r, Transform.WorldMatrix, Color, DrawKey, SceneObject);
    }
}
