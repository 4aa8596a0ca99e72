using HaloSentry.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace HaloSentry.Desktop;

/// <summary>
/// JPEG encoding through stb_image_write. JPEG has no transparency, so the picture is laid on black first: what
/// would show through a transparent pixel on a screen that draws nothing behind it. Plain managed code with no
/// state of its own, so the same picture always gives the same bytes.
/// </summary>
public sealed class StbJpegEncoder : IImageEncoder
{
    /// <summary>The quality phones' engines encode at when a caller names none.</summary>
    public const int DefaultQuality = 75;

    public byte[] EncodeToJpeg(string imageFilePath)
    {
        ImageResult source;
        try
        {
            source = ImageResult.FromMemory(File.ReadAllBytes(imageFilePath), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"\"{imageFilePath}\" is not an image that can be read.", e);
        }
        var rgb = OnBlack(source.Data, source.Width * source.Height);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, source.Width, source.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, DefaultQuality);
        return jpeg.ToArray();
    }

    /// <summary>Straight RGBA over black: each channel scaled by its alpha, rounded to nearest.</summary>
    static byte[] OnBlack(byte[] rgba, int pixels)
    {
        var rgb = new byte[pixels * 3];
        for (int i = 0; i < pixels; i++)
        {
            int a = rgba[i * 4 + 3];
            for (int c = 0; c < 3; c++) rgb[i * 3 + c] = (byte)((rgba[i * 4 + c] * a + 127) / 255);
        }
        return rgb;
    }
}
