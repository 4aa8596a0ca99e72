using HaloSentry.Desktop;
using HaloSentry.Engine;

namespace HaloSentry.Tests;

/// <summary>A headless host with the game's scenes and resources, as the window would run them.</summary>
public static class GameTestHost
{
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The window's own fonts (found on this system), so text measures as it does on screen. Built once.</summary>
    static readonly Lazy<IFontBackend> desktopFonts = new(() => DesktopFonts.Create(resourceRoot: AssetRoot));

    public static IFontBackend DefaultFonts => desktopFonts.Value;

    public static HeadlessHost Create(int width = 1334, int height = 750, RuntimePlatform platform = RuntimePlatform.Other,
        IFontBackend? fonts = null)
    {
        fonts ??= DefaultFonts;
        Log.Clear();
        var host = new HeadlessHost(width, height, fonts, AssetRoot, platform);
        GameApp.RegisterScenes(host.Runtime);
        return host;
    }
}
