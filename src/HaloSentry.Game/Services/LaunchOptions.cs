namespace HaloSentry.Services;

/// <summary>What the command line asked of the game itself, kept for the scenes that read it.</summary>
public static class LaunchOptions
{
    /// <summary>The game mode named by --mode, for the game scene; null when not given.</summary>
    public static string? Mode { get; set; }

    /// <summary>The scene named by --start; null when the game opens on its first scene.</summary>
    public static string? StartScene { get; set; }
}
