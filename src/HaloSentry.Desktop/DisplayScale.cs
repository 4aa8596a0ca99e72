using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>
/// The window's first size on a scaled Windows display. The game is DPI aware (its manifest and SDL's hint),
/// so Windows no longer stretches it, and sizes are real pixels: at 150 % the default 1334x750 would look two
/// thirds as large as the design means. A size of the player's own (--size, or the one the last run left)
/// is kept as it is.
/// </summary>
public static partial class DisplayScale
{
    /// <summary>The default window scaled by the system's DPI (96 is 100 %), kept within nine tenths of the screen, its shape kept.</summary>
    public static (int width, int height) Scaled(int width, int height, int dpi, int screenWidth, int screenHeight)
    {
        if (dpi <= 96) return (width, height);
        double scale = dpi / 96.0;
        if (screenWidth > 0 && screenHeight > 0)
            scale = Math.Min(scale, Math.Max(1, Math.Min(0.9 * screenWidth / width, 0.9 * screenHeight / height)));
        return ((int)Math.Round(width * scale), (int)Math.Round(height * scale));
    }

    /// <summary>The options with the default size scaled on Windows; as they are elsewhere and for a size the player chose.</summary>
    public static DesktopOptions Apply(DesktopOptions options)
    {
        if (!OperatingSystem.IsWindows() || options.SizeGiven || options.SizeFromSettings) return options;
        try
        {
            var (w, h) = Scaled(options.Width, options.Height, (int)GetDpiForSystem(), GetSystemMetrics(0), GetSystemMetrics(1));
            return options with { Width = w, Height = h };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return options; }
    }

    [LibraryImport("user32.dll")]
    private static partial uint GetDpiForSystem();

    [LibraryImport("user32.dll")]
    private static partial int GetSystemMetrics(int index);
}
