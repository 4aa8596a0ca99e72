using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using HaloSentry.Engine;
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
    readonly Dictionary<byte[], FontFace> deferred = new(ReferenceEqualityComparer.Instance);
    float? firstEm;

    /// <summary>
    /// A stand-in for a face that is read from its file only when a glyph is first asked of it: hand the
    /// result to the font system's AddFont like the bytes of a face.
    /// </summary>
    public byte[] Defer(FontFace face)
    {
        var token = new byte[1];
        deferred[token] = face;
        return token;
    }

    public IFontSource Load(byte[] data)
    {
        if (deferred.Remove(data, out var face)) return new DeferredFontSource(face, this);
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
