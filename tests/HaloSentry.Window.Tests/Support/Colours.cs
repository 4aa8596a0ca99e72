using HaloSentry.Engine;
using HaloSentry.Ui;
namespace HaloSentry.Window.Tests;

/// <summary>The colours the window tests look for in a screenshot, and how near a pixel must come to one.</summary>
public static class Colours
{
    public static readonly (float r, float g, float b) FirstPlayer = (0.8f, 0.451f, 0.318f);
    public static readonly (float r, float g, float b) SecondPlayer = (0.247f, 0.447f, 0.686f);
    public static readonly (float r, float g, float b) Black = (0, 0, 0), White = (1, 1, 1);
    public static (float r, float g, float b) Background => (Palette.Background.R, Palette.Background.G, Palette.Background.B);
    public static (float r, float g, float b) Ring => (UiFocus.RingColor.R, UiFocus.RingColor.G, UiFocus.RingColor.B);

    /// <summary>How far a channel may stray from the colour asked for (8-bit rounding and blending).</summary>
    public const float Tolerance = 0.04f;

    public static bool Close((float r, float g, float b) a, (float r, float g, float b) b, float tolerance = Tolerance) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance;

    public static void AssertColour((float r, float g, float b) expected, (float r, float g, float b) actual, string where) =>
        Assert.True(Close(expected, actual), $"{where}: expected {expected}, got {actual}");

    public static void AssertNotColour((float r, float g, float b) unexpected, (float r, float g, float b) actual, string where) =>
        Assert.False(Close(unexpected, actual), $"{where}: expected anything but {unexpected}");

    /// <summary>
    /// Pixels of the first player's colour on the circle of <paramref name="radius"/> pixels about the
    /// window's centre, sampled every degree. The home scene's arc swings on its own, so where on that circle
    /// it is depends on the moment; that it is on it does not.
    /// </summary>
    public static int ArcPixelsOnRing(Screenshot shot, float radius)
    {
        int hits = 0;
        for (int deg = 0; deg < 360; deg++)
        {
            float a = deg * MathF.PI / 180;
            if (Close(FirstPlayer, shot.FromCentre(radius * MathF.Cos(a), radius * MathF.Sin(a)))) hits++;
        }
        return hits;
    }
}
