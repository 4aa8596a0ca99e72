using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>What the command line asked of the desktop host.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1334;
    public int Height { get; init; } = 750;
    public bool Fullscreen { get; init; }

    /// <summary>"en" or "zh"; null follows the system.</summary>
    public string? Language { get; init; }

    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public string? StartScene { get; init; }
    public string? Mode { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>Samples per pixel of a multisampled frame; 0 draws straight to the window, edges smoothed in the meshes.</summary>
    public int Msaa { get; init; }

    /// <summary>The endless stage play starts at (1 is the first), for looking at a busy game straight away.</summary>
    public int? Stage { get; init; }

    /// <summary>Plays one sound resource without a window and quits (used to check the sound output).</summary>
    public string? PlayClip { get; init; }

    /// <summary>Also shows what the native libraries (sound, windowing) say on their own.</summary>
    public bool Verbose { get; init; }
}
