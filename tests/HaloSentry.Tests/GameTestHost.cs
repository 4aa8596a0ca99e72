using HaloSentry.Engine;

namespace HaloSentry.Tests;

/// <summary>A headless host with the game's scenes and resources, as the window would run them.</summary>
public static class GameTestHost
{
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public static HeadlessHost Create(int width = 1334, int height = 750, RuntimePlatform platform = RuntimePlatform.Other,
        IFontBackend? fonts = null)
    {
        Log.Clear();
        var host = new HeadlessHost(width, height, fonts, AssetRoot, platform);
        GameApp.RegisterScenes(host.Runtime);
        return host;
    }
}
