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
        if (XProcesses.Find("Xvfb") == null) return (null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)");
        if (XProcesses.StartXvfb("1920x1080x24") is not { } x) return (null, "no DISPLAY is set and Xvfb could not be started");
        var name = x.display;
        started.Add(x.xvfb);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        if (XProcesses.StartWindowManager(name) is { } wm)
        {
            started.Add(wm);
            OwnWindowManager = true;
        }
        return (name, "");
    }

    static void Stop()
    {
        // The window manager first, then the display it runs on.
        for (int i = started.Count - 1; i >= 0; i--) XProcesses.Stop(started[i]);
        started.Clear();
    }
}
