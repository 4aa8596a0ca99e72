using FontStashSharp.Interfaces;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// A face of the chain behind the first one, read from its file when the first glyph is asked of it. The
/// font system asks it only for characters the faces before it lack, so a game that shows no Chinese
/// never reads the (large) Chinese font at all. A face that turns out unreadable then logs one warning
/// and has no glyphs.
/// </summary>
public sealed class DeferredFontSource(FontFace face, EmMatchedFontLoader loader) : IFontSource
{
    IFontSource? real;
    bool failed;

    public bool Loaded => real != null;

    IFontSource? Real()
    {
        if (real != null || failed) return real;
        try
        {
            real = loader.Load(FontFiles.FaceBytes(face));
            Log.Info($"Font \"{face}\" read for the first text that needs it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
                                      or IndexOutOfRangeException)
        {
            failed = true;
            Log.Warning($"Font \"{face}\" cannot be used: {e.Message}");
        }
        return real;
    }

    (int ascender, int descender, int lineGap)? header;
    bool headerRead;

    /// <summary>
    /// Asked of every face for every size laid out, and remembered by the font system, so it must not
    /// read the face yet and must already be what the face will say once read: it is worked out from the
    /// face's horizontal header alone, as the rasteriser does (the glyphs' baseline hangs on the ascent).
    /// </summary>
    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        if (real != null)
        {
            real.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
            return;
        }
        if (!headerRead)
        {
            headerRead = true;
            header = FontFiles.VerticalMetrics(face);
        }
        if (header is not var (a, d, gap) || a - d <= 0)
        {
            (ascent, descent, lineHeight) = (0, 0, 0);
            return;
        }
        float scale = fontSize / (a - d);
        ascent = (int)(a * scale + 0.5f);
        descent = (int)(d * scale - 0.5f);
        lineHeight = (int)((a - d + gap) * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint) => Real()?.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        if (Real() is { } r) r.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        else (advance, x0, y0, x1, y1) = (0, 0, 0, 0, 0);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        Real()?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        Real()?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

    public void Dispose() => real?.Dispose();
}
