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
