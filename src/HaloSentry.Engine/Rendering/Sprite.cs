using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>A rectangle of a texture, in pixels with y down from the top-left.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; } = 1f;

    public Sprite(string name, Texture texture, Rect rect, Vector4 border = default)
    {
        Name = name; Texture = texture; Rect = rect; Border = border;
    }

    /// <summary>Size in local units (pixels per unit is 1).</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    public bool HasBorder => Border != Vector4.Zero;
}
