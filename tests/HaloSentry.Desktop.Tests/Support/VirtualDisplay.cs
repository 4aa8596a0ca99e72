using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, else an Xvfb started here
/// once for the whole test run (and ended when the run ends). Null, with the reason, when neither exists.
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<(string? display, string reason)> display = new(Start);
    static Process? xvfb;

    public static string? Display => display.Value.display;
    public static string SkipReason => display.Value.reason;

    static (string?, string) Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, "");
        if (!OperatingSystem.IsLinux()) return (null, "no DISPLAY is set and Xvfb is only started on Linux");
        var exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (exe == null) return (null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)");

        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) { p.Dispose(); continue; }
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); p.Dispose(); continue; }
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", "");
        }
        return (null, "no DISPLAY is set and Xvfb could not be started");
    }

    static void Stop()
    {
        var p = xvfb;
        xvfb = null;
        if (p == null) return;
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); } }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
