using System.Numerics;
using FontStashSharp;

namespace HaloSentry.Desktop;

/// <summary>A chain of TrueType/OpenType faces in one FontStashSharp font system: the first face that has a glyph draws it.</summary>
public sealed class SystemFont : Engine.Font
{
    readonly string name;

    public SystemFont(string name, FontSystem system)
    {
        this.name = name;
        System = system;
        BackendHandle = system;
    }

    public FontSystem System { get; }
    public override string Name => name;

    public DynamicSpriteFont At(float size) => System.GetFont(size > 0 ? size : 1);

    public override Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        var font = At(size);
        var m = font.MeasureString(text);
        return new Vector2(m.X, MathF.Max(font.LineHeight, m.Y));
    }

    public override float LineHeight(float size) => At(size).LineHeight;
}
