using System.Text.RegularExpressions;

namespace HaloSentry.Desktop;

/// <summary>
/// What stopped a window from opening, in words a player can act on. The graphics library only says that no
/// graphics device could be made, and SDL's own error is gone by then, so on Linux the pieces a window needs
/// are tried one by one (the bundled SDL, the window system's client library, the display, the OpenGL
/// library) and the first that fails is named.
/// </summary>
public static partial class WindowFailure
{
    /// <summary>What was found of each piece: a loader's error for a library, or whether the display answered.</summary>
    public sealed record Probe
    {
        /// <summary>"x11" or "wayland": the window system SDL was told to use.</summary>
        public string Driver { get; init; } = "x11";
        public string? Display { get; init; }
        public string? SdlLoadError { get; init; }
        public string? ClientLoadError { get; init; }
        public bool DisplayAnswers { get; init; } = true;
        public string? GlLoadError { get; init; }
        /// <summary>False when the X display has no OpenGL (GLX) at all; null when not asked.</summary>
        public bool? DisplayHasGl { get; init; }
    }

    /// <summary>Why the window failed to open, from what the pieces say; <paramref name="fallback"/> is the graphics library's own message.</summary>
    public static string Describe(Probe p, string fallback)
    {
        if (p.SdlLoadError is { } sdl) return Library(sdl);
        if (p.ClientLoadError is { } client) return Library(client);
        var where = p.Driver == "wayland" ? $"no Wayland display at '{p.Display}'" : $"no display at '{p.Display}'";
        if (!p.DisplayAnswers) return $"{where} (nothing answers there)";
        if (p.GlLoadError is { } gl) return $"no OpenGL driver: {Library(gl)}";
        if (p.DisplayHasGl == false) return $"no OpenGL driver: the display at '{p.Display}' offers no OpenGL (GLX)";
        return $"the OpenGL driver could not make a window ({fallback})";
    }

    /// <summary>A loader's error as "a system library is missing / too old", naming the library.</summary>
    public static string Library(string loaderError)
    {
        var tooOld = TooOld().Match(loaderError);
        if (tooOld.Success)
        {
            // The loader names the first version missing, not the newest one needed: the system is older than the game's minimum.
            var version = tooOld.Groups["version"].Value;
            return $"a system library is too old: {Path.GetFileName(tooOld.Groups["by"].Value)} needs {version} of {Path.GetFileName(tooOld.Groups["lib"].Value)}, " +
                "which is older than the game's minimum system";
        }
        var missing = Missing().Match(loaderError);
        if (missing.Success) return $"a system library is missing: {Path.GetFileName(missing.Groups["lib"].Value)}";
        return $"a system library cannot be loaded: {loaderError}";
    }

    [GeneratedRegex(@"(?<lib>\S+?): version `(?<version>[^']+)' not found \(required by (?<by>[^)]+)\)")]
    private static partial Regex TooOld();

    [GeneratedRegex(@"(?<lib>[^\s:]+): cannot open shared object file")]
    private static partial Regex Missing();

    /// <summary>Tries the pieces a Linux window needs, in the order SDL needs them.</summary>
    public static Probe ProbeLinux(string driver, string? display, string? sdlFile)
    {
        var p = new Probe { Driver = driver, Display = display, SdlLoadError = sdlFile == null ? null : Libc.LoadError(sdlFile) };
        if (p.SdlLoadError != null) return p;
        if (driver == "wayland")
        {
            p = p with { ClientLoadError = Libc.LoadError("libwayland-client.so.0") };
            if (p.ClientLoadError != null) return p;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            var socket = Path.IsPathRooted(display) ? display : Path.Combine(runtime ?? "/nonexistent", display ?? "wayland-0");
            p = p with { DisplayAnswers = File.Exists(socket) };
            if (!p.DisplayAnswers) return p;
            return p with { GlLoadError = Libc.LoadError("libEGL.so.1") };
        }
        p = p with { ClientLoadError = Libc.LoadError("libX11.so.6") };
        if (p.ClientLoadError != null) return p;
        var x = IntPtr.Zero;
        try { x = X11.OpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (x == IntPtr.Zero) return p with { DisplayAnswers = false };
        try
        {
            p = p with { GlLoadError = Libc.LoadError("libGL.so.1") };
            if (p.GlLoadError != null) return p;
            try { return p with { DisplayHasGl = X11.GlxQueryExtension(x, out _, out _) != 0 }; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return p; }
        }
        finally
        {
            _ = X11.CloseDisplay(x);
        }
    }
}
