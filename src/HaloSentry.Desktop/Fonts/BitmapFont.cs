using System.Numerics;
using FontStashSharp;

namespace HaloSentry.Desktop;

/// <summary>A BMFont bitmap font, scaled from the size it was drawn at. Its page textures arrive with the window.</summary>
public sealed class BitmapFont : Engine.Font
{
    readonly string name;

    public BitmapFont(string name, StaticSpriteFont font, IReadOnlyList<string> pageFiles)
    {
        this.name = name;
        Sprite = font;
        PageFiles = pageFiles;
        BackendHandle = font;
    }

    public StaticSpriteFont Sprite { get; }

    /// <summary>The page images, by page number.</summary>
    public IReadOnlyList<string> PageFiles { get; }

    /// <summary>Glyph pages per glyph (page number), so the window can hand each glyph its texture.</summary>
    internal Dictionary<int, int> GlyphPages { get; } = new();

    internal bool TexturesBound { get; set; }

    public override string Name => name;
    public float NativeSize => Sprite.FontSize;

    public float ScaleFor(float size) => size > 0 && NativeSize > 0 ? size / NativeSize : 1f;

    public override Vector2 Measure(string text, float size)
    {
        float k = ScaleFor(size);
        if (string.IsNullOrEmpty(text)) return new Vector2(0, Sprite.LineHeight * k);
        var m = Sprite.MeasureString(text);
        return new Vector2(m.X * k, MathF.Max(Sprite.LineHeight, m.Y) * k);
    }

    public override float LineHeight(float size) => Sprite.LineHeight * ScaleFor(size);
}
