using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// Mesa keeps the shaders it compiles in a file it maps into memory under the user's cache folder; on a
/// disk with no room left, touching that mapping kills the process with SIGBUS before a frame is drawn.
/// Before the window opens the cache is put in the game's own cache folder (so clearing the game's cache
/// clears Mesa's too), or, where that folder cannot take a few megabytes, turned off for the run with one
/// warning. What the user set for Mesa's cache is kept.
/// </summary>
public static class ShaderCache
{
    /// <summary>The room the cache must have: Mesa's file grows by a few megabytes.</summary>
    public const long NeededBytes = 16L << 20;

    /// <summary>The environment of Mesa's cache for the run: the variables to set, and a warning or null.</summary>
    public static (IReadOnlyList<(string name, string value)> set, string? warning) Decide(string cacheFolder, long? freeBytes,
        Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("MESA_SHADER_CACHE_DISABLE")) || !string.IsNullOrEmpty(environment("MESA_SHADER_CACHE_DIR")))
            return (Array.Empty<(string, string)>(), null);
        var dir = Path.Combine(cacheFolder, "mesa");
        if (freeBytes is long free && free < NeededBytes)
            return (new[] { ("MESA_SHADER_CACHE_DISABLE", "true"), ("MESA_GLSL_CACHE_DISABLE", "true") },
                $"The cache folder {cacheFolder} has {free / 1024} KiB free, less than the graphics driver's shader cache needs: " +
                "the shader cache is off for this run, and the game starts a little slower.");
        return (new[] { ("MESA_SHADER_CACHE_DIR", dir), ("MESA_GLSL_CACHE_DIR", dir) }, null);
    }

    /// <summary>Sets Mesa's cache up for this run (Linux only, before the window or the graphics driver is loaded).</summary>
    public static void Configure(string cacheFolder)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(cacheFolder)) return;
        var (set, warning) = Decide(cacheFolder, FreeBytes(cacheFolder), Environment.GetEnvironmentVariable);
        if (warning != null) Log.Warning(warning);
        foreach (var (name, value) in set) Libc.SetEnvironment(name, value, overwrite: false);
    }

    /// <summary>The room left on the disk of <paramref name="folder"/> (or of its nearest existing parent), or null when it cannot be told.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(folder);
            while (dir != null && !dir.Exists) dir = dir.Parent;
            if (dir == null) return null;
            return new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}
