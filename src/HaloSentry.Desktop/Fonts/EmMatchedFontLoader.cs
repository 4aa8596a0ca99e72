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
