/*
 * Encodes packed RGB pixels as PNG: WriteRgb checks the buffer and creates the file, then Write
 * encodes into it.
 */
using StbImageWriteSharp;

namespace HaloSentry.Desktop;

/// <summary>Writes 8-bit RGB images as PNG files (screenshots), through stb_image_write.</summary>
public static class PngWriter
{
    public static void WriteRgb(string file, int width, int height, ReadOnlySpan<byte> rgb)
    {
        // Checked before File.Create, so a short buffer throws without truncating an existing
        // file.
        if (rgb.Length < width * height * 3) throw new ArgumentException("Not enough pixels for the image size.", nameof(rgb));
        using var fs = File.Create(file);
        Write(fs, width, height, rgb);
    }

    /// <summary>
    /// Bytes beyond the image are cut off; a short span throws at the slice.
    /// </summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb) =>
        new ImageWriter().WritePng(rgb[..(width * height * 3)].ToArray(), width, height, ColorComponents.RedGreenBlue, output);
}
