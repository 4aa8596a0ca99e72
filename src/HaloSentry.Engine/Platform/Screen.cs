/*
 * Reads the current runtime's host on every access and keeps no copy.
 */
namespace HaloSentry.Engine;

/// <summary>The screen in pixels.</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.Host.ScreenWidth;
    public static int Height => GameRuntime.Current.Host.ScreenHeight;
    public static Rect SafeArea => GameRuntime.Current.Host.SafeArea;
}
