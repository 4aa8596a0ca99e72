/*
 * Forwards calls to a wrapped font source, multiplying the size by a fixed factor for glyph boxes,
 * bitmaps and kerning, but not for line metrics.
 */
using FontStashSharp.Interfaces;

namespace HaloSentry.Desktop;

/// <summary>A face whose glyphs are drawn <see cref="Scale"/> times the asked size, inside the asked size's line box.</summary>
public sealed class ScaledFontSource(IFontSource inner, float scale) : IFontSource
{
    public float Scale => scale;

    /// <summary>
    /// The size passes unscaled: with scale 1.25 and size 16, glyphs are drawn at 20 inside the
    /// line height of 16.
    /// </summary>
    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        inner.GetGlyphMetrics(glyphId, fontSize * scale, out advance, out x0, out y0, out x1, out y1);

    /// <summary>
    /// Needs the same scaled size as GetGlyphMetrics, or the bitmap would not match the box
    /// measured there.
    /// </summary>
    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        inner.RasterizeGlyphBitmap(glyphId, fontSize * scale, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * scale);

    /// <summary>
    /// Disposes the wrapped source too, so it must not be used afterwards.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
