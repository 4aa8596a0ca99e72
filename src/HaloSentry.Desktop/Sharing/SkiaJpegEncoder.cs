using HaloSentry.Engine;
using SkiaSharp;

namespace HaloSentry.Desktop;

/// <summary>
/// JPEG encoding through SkiaSharp. JPEG has no transparency, so the picture is laid on black first: what
/// would show through a transparent pixel on a screen that draws nothing behind it.
/// </summary>
public sealed class SkiaJpegEncoder : IImageEncoder
{
    /// <summary>The quality phones' engines encode at when a caller names none.</summary>
    public const int DefaultQuality = 75;

    public byte[] EncodeToJpeg(string imageFilePath)
    {
        using var source = SKBitmap.Decode(imageFilePath)
            ?? throw new InvalidDataException($"\"{imageFilePath}\" is not an image that can be read.");
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidDataException($"No surface of {source.Width} x {source.Height} for \"{imageFilePath}\".");
        surface.Canvas.Clear(SKColors.Black);
        surface.Canvas.DrawBitmap(source, 0, 0);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, DefaultQuality)
            ?? throw new InvalidDataException($"\"{imageFilePath}\" could not be encoded as JPEG.");
        return data.ToArray();
    }
}
