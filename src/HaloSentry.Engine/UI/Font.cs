using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A font as the engine sees it: something that measures text. Fonts come from the host's
/// <see cref="IFontBackend"/> (FontStashSharp on every real host), so layout is the same in tests and
/// in the window.
/// </summary>
public abstract class Font
{
    public abstract string Name { get; }

    /// <summary>Width and height of a single line of text at the size, in font pixels (= logical units).</summary>
    public abstract Vector2 Measure(string text, float size);

    /// <summary>Distance between two baselines at the size.</summary>
    public abstract float LineHeight(float size);

    /// <summary>Backend data (the font system that draws it).</summary>
    public object? BackendHandle { get; set; }
}

public interface IFontBackend
{
    /// <summary>The default text font: a Latin sans-serif chained with a Chinese font where the system has one.</summary>
    Font DefaultFont { get; }

    /// <summary>A font file of the game's resources, e.g. a BMFont ".fnt".</summary>
    Font LoadFont(string resourcePath, string file);
}

/// <summary>
/// Measures every character as a fixed fraction of the size. Only for engine tests that have no font
/// system; game hosts always install a real backend.
/// </summary>
public sealed class FallbackFontBackend : IFontBackend
{
    sealed class FixedFont : Font
    {
        readonly string name;
        public FixedFont(string name) => this.name = name;
        public override string Name => name;
        public override Vector2 Measure(string text, float size) => new(text.Length * size * 0.5f, size * 1.2f);
        public override float LineHeight(float size) => size * 1.2f;
    }

    public Font DefaultFont { get; } = new FixedFont("fixed");
    public Font LoadFont(string resourcePath, string file) => new FixedFont(resourcePath);
}
