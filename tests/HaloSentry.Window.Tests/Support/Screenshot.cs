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

    /// <summary>Pixels of the rectangle from (x0, y0) to (x1, y1), ends excluded and cut to the picture, that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(float r, float g, float b), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>The pixel at a point given in pixels from the window's centre, y up.</summary>
    public (float r, float g, float b) FromCentre(float dx, float dyUp) =>
        Pixel((int)MathF.Floor(Width / 2f + dx), (int)MathF.Floor(Height / 2f - dyUp));
}
