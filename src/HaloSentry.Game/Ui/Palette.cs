using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>The colours every scene shares.</summary>
public static class Palette
{
    /// <summary>The dark background behind every scene.</summary>
    public static readonly Color Background = new(0.102f, 0.102f, 0.118f, 1f);
}
