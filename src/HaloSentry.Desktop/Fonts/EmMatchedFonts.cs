using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using StbTrueTypeSharp;

namespace HaloSentry.Desktop;

/// <summary>
/// Loads the faces of one font chain so that every face's em square is as large as the first face's.
/// FontStashSharp sizes a face by its full ascent-to-descent height, and Chinese fonts reserve far more
/// of that height than Latin ones do: at the same size their characters came out a fifth smaller than
/// the text around them. The faces after the first are therefore rasterized at a larger size, while
/// the line box (ascent, descent, line height) stays the one the asked size gives, so labels keep
/// their height and baseline whatever language they show.
/// </summary>
public sealed class EmMatchedFontLoader : IFontLoader
{
    readonly StbTrueTypeSharpLoader inner = new(new StbTrueTypeSharpSettings());
    float? firstEm;

    public IFontSource Load(byte[] data)
    {
        var source = inner.Load(data);
        float em = EmPerSize(data);
        firstEm ??= em;
        float scale = firstEm.Value / em;
        return MathF.Abs(scale - 1f) < 0.001f ? source : new ScaledFontSource(source, scale);
    }

    /// <summary>The em square in pixels for a FontStashSharp size of one pixel: units per em over ascent minus descent.</summary>
    public static float EmPerSize(byte[] data)
    {
        var info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("not a font file");
        try
        {
            float byHeight = StbTrueType.stbtt_ScaleForPixelHeight(info, 1f);
            float byEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
            return byEm > 0 && byHeight > 0 ? byHeight / byEm : 1f;
        }
        finally
        {
            info.Dispose();
        }
    }
}

/// <summary>A face whose glyphs are drawn <see cref="Scale"/> times the asked size, inside the asked size's line box.</summary>
public sealed class ScaledFontSource(IFontSource inner, float scale) : IFontSource
{
    public float Scale => scale;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        inner.GetGlyphMetrics(glyphId, fontSize * scale, out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        inner.RasterizeGlyphBitmap(glyphId, fontSize * scale, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * scale);

    public void Dispose() => inner.Dispose();
}
