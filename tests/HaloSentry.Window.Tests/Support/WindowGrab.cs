using System.Diagnostics;

namespace HaloSentry.Window.Tests;

/// <summary>Screenshots of a window taken from outside with ImageMagick's import.</summary>
public static class WindowGrab
{
    /// <summary>The window's content now, taken from outside; null when import fails or hangs.</summary>
    public static Screenshot? Grab(string display, string window, string file)
    {
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-window", window, file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi);
        if (p == null) return null;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        // import can hang on a window that goes away under it: never wait on it for ever.
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            return null;
        }
        return p.ExitCode == 0 && File.Exists(file) ? new Screenshot(file) : null;
    }
}
