using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>What the command line asked of the desktop host.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1334;
    public int Height { get; init; } = 750;

    /// <summary>--size was given (it wins over the remembered size).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The size is the one remembered from the last run: it is made to fit the screen.</summary>
    public bool SizeFromSettings { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>"en" or "zh"; null follows the system.</summary>
    public string? Language { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Where settings.json and controls.json are (default: the player's config folder).</summary>
    public string? ConfigDir { get; init; }

    /// <summary>Print the key bindings in effect as JSON and quit.</summary>
    public bool PrintControls { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public string? StartScene { get; init; }
    public string? Mode { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>Samples per pixel of a multisampled frame; 0 draws straight to the window, edges smoothed in the meshes.</summary>
    public int Msaa { get; init; }

    /// <summary>
    /// Pictures a second: null draws at the display's refresh rate. The game steps 60 times a second
    /// whatever this is; the pictures between two steps are blended.
    /// </summary>
    public int? Refresh { get; init; }

    /// <summary>Whether each picture waits for the display's refresh before it is shown (on by default).</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>The endless stage play starts at (1 is the first), for looking at a busy game straight away.</summary>
    public int? Stage { get; init; }

    /// <summary>Plays one sound resource without a window and quits (used to check the sound output).</summary>
    public string? PlayClip { get; init; }

    /// <summary>Also shows what the native libraries (sound, windowing) say on their own.</summary>
    public bool Verbose { get; init; }
}
