using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, else an Xvfb started here
/// once for the whole test run, with the openbox window manager on it as a desktop has one (both ended
/// when the run ends). Xvfb picks a free display number itself, so test runs side by side on one machine
/// each get their own. Null, with the reason, when neither exists.
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<(string? display, string reason)> display = new(Start);
    static readonly List<Process> started = new();

    public static string? Display => display.Value.display;
    public static string SkipReason => display.Value.reason;

    /// <summary>Whether a window manager was started here (false on the session's own display).</summary>
    public static bool OwnWindowManager { get; private set; }

    static (string?, string) Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, "");
        if (!OperatingSystem.IsLinux()) return (null, "no DISPLAY is set and Xvfb is only started on Linux");
        var exe = Find("Xvfb");
        if (exe == null) return (null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)");

        for (int attempt = 0; attempt < 3; attempt++)
        {
            // -displayfd 1: Xvfb takes the first free display number and writes it on its standard output.
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int n))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            started.Add(p);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            StartWindowManager($":{n}");
            return ($":{n}", "");
        }
        return (null, "no DISPLAY is set and Xvfb could not be started");
    }

    static string? Find(string name) =>
        new[] { $"/usr/bin/{name}", $"/usr/local/bin/{name}" }.FirstOrDefault(File.Exists);

    /// <summary>Starts openbox on the display and waits until it manages the screen; without it the tests run bare.</summary>
    static void StartWindowManager(string display)
    {
        var exe = Find("openbox");
        if (exe == null) return;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi);
        if (p == null) return;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        started.Add(p);
        OwnWindowManager = true;
        // A window manager says it is there with a property on the root window.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !p.HasExited && !ManagerRunning(display)) Thread.Sleep(50);
    }

    static bool ManagerRunning(string display)
    {
        var xprop = Find("xprop");
        if (xprop == null) { Thread.Sleep(1000); return true; }
        var psi = new ProcessStartInfo(xprop) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-root", "_NET_SUPPORTING_WM_CHECK" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var q = Process.Start(psi);
        if (q == null) return false;
        var text = q.StandardOutput.ReadToEnd();
        q.WaitForExit();
        return text.Contains("window id", StringComparison.Ordinal);
    }

    static void Stop()
    {
        // The window manager first, then the display it runs on.
        for (int i = started.Count - 1; i >= 0; i--)
        {
            var p = started[i];
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        started.Clear();
    }
}
