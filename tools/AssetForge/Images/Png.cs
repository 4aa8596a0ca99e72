/*
 * Turns drawing code into PNG bytes with SkiaSharp. Render is the full path: it makes a
 * transparent surface, lets the caller draw on its canvas, flushes and encodes. The surface and
 * bitmap overloads of Encode both end in the pixmap one, so the same options apply to all three.
 * Fill and Stroke return new paints, which the caller has to dispose.
 */
using SkiaSharp;

namespace AssetForge.Images;

/// <summary>Raster surfaces and the one PNG setting every image is written with.</summary>
public static class Png
{
    // Fixed filters and zlib level: the encoder then depends on nothing but the pixels.
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 9);

    public static SKSurface NewSurface(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Create signals failure, for example on a zero width, by returning null, so that becomes
        // an exception naming the size.
        var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"Cannot create a {width}x{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    public static byte[] Encode(SKSurface surface)
    {
        // The pixmap is a view of the surface's own pixels, so the surface must stay alive until
        // encoding is done.
        using var pixmap = surface.PeekPixels();
        return Encode(pixmap);
    }

    public static byte[] Encode(SKPixmap pixmap)
    {
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        return Encode(pixmap);
    }

    /// <summary>Draws with <paramref name="draw"/> on a fresh transparent surface and returns the PNG.</summary>
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = NewSurface(width, height);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        return Encode(surface);
    }

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Channels must lie in 0 to 1, as nothing clamps them before the byte cast; 0.5 gives 127.5,
    /// which rounds to 128.
    /// </summary>
    public static SKColor Rgb(double r, double g, double b, double a = 1.0) =>
        new((byte)Math.Round(r * 255), (byte)Math.Round(g * 255), (byte)Math.Round(b * 255), (byte)Math.Round(a * 255));
}
