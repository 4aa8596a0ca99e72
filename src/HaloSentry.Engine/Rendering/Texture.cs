using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>An image file; the backend decodes its pixels when it first draws it.</summary>
public sealed class Texture
{
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Backend data (a GPU texture); the engine never looks at it.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string path, int width, int height)
    {
        Path = path; Width = width; Height = height;
    }
}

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

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites;

    public SpriteAtlas(IEnumerable<Sprite> sprites) => this.sprites = sprites.ToDictionary(s => s.Name);

    public int SpriteCount => sprites.Count;
    public IEnumerable<string> Names => sprites.Keys;

    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var s) ? s : null;
}
