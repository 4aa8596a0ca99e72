using System.Globalization;

namespace HaloSentry.Desktop;

/// <summary>
/// The size of the frame the window manager drew around the window last time, kept in the cache folder
/// ("window-frame"): the next window is then placed, frame and all, before the frame is drawn, and does not
/// have to move once it is. Nothing is lost without it but that first move.
/// </summary>
public static class WindowFrames
{
    public const string FileName = "window-frame";

    public static WindowFrame Read(string cacheFolder)
    {
        if (string.IsNullOrEmpty(cacheFolder)) return default;
        var bytes = PlayerFiles.ReadRegular(Path.Combine(cacheFolder, FileName), 64, out _);
        if (bytes == null) return default;
        var parts = System.Text.Encoding.ASCII.GetString(bytes).Trim().Split(',');
        var n = new int[4];
        if (parts.Length != 4) return default;
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]) || n[i] > 500) return default;
        return new WindowFrame(n[0], n[1], n[2], n[3]);
    }

    public static void Write(string cacheFolder, WindowFrame frame)
    {
        if (string.IsNullOrEmpty(cacheFolder) || !Directory.Exists(cacheFolder)) return;
        try
        {
            PlayerFiles.ReplaceDurably(Path.Combine(cacheFolder, FileName),
                System.Text.Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{frame.Top},{frame.Left},{frame.Bottom},{frame.Right}\n")),
                "." + FileName + ".");
        }
        // Only the next start's first move depends on it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
