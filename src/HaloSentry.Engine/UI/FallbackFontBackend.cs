using System.Numerics;

namespace HaloSentry.Engine;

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
