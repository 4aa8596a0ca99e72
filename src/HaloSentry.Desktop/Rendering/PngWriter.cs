using StbImageWriteSharp;

namespace HaloSentry.Desktop;

/// <summary>Writes 8-bit RGB images as PNG files (screenshots), through stb_image_write.</summary>
public static class PngWriter
{
    /// <summary>
    /// Writes the picture to <paramref name="file"/> as a new file beside it (never through a link planted
    /// at its name), renamed over whatever was there: a link at the name is replaced, not written through.
    /// </summary>
    public static void WriteRgb(string file, int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length < width * height * 3) throw new ArgumentException("Not enough pixels for the image size.", nameof(rgb));
        using var buffer = new MemoryStream();
        Write(buffer, width, height, rgb);
        PlayerFiles.ReplaceDurably(file, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), "." + Path.GetFileName(file) + ".");
    }

    /// <summary>
    /// Bytes beyond the image are cut off; a short span throws at the slice.
    /// </summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb) =>
        new ImageWriter().WritePng(rgb[..(width * height * 3)].ToArray(), width, height, ColorComponents.RedGreenBlue, output);
}
