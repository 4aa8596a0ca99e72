using StbImageSharp;

namespace HaloSentry.Window.Tests;

/// <summary>A decoded screenshot; pixels are addressed from the top-left, as in the file.</summary>
public sealed class Screenshot
{
    readonly byte[] rgba;
    public int Width { get; }
    public int Height { get; }

    public Screenshot(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Width = img.Width; Height = img.Height; rgba = img.Data;
    }

    public (float r, float g, float b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    }

    /// <summary>The pixel at a point given in pixels from the window's centre, y up.</summary>
    public (float r, float g, float b) FromCentre(float dx, float dyUp) =>
        Pixel((int)MathF.Floor(Width / 2f + dx), (int)MathF.Floor(Height / 2f - dyUp));
}
