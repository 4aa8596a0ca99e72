using System.Diagnostics;

namespace HaloSentry.Window.Tests;

/// <summary>
/// The X display of one window test: an Xvfb of its own, on a display number Xvfb picks itself
/// (-displayfd), with the openbox window manager on it as a desktop has one; both end with it, with any
/// other program's window opened on it. Tests run side by side, so none shares a display with another.
/// Without Xvfb the session's own DISPLAY is used, one test at a time. The test is skipped with a message
/// when there is neither.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>Held while a test uses the session's own display: windows of the same title must not meet there.</summary>
    static readonly SemaphoreSlim sessionDisplay = new(1, 1);

    readonly Process? xvfb, wm;
    readonly List<Process> others = new();
    bool holdsSession;

    public string Display { get; }

    /// <summary>Whether a window manager handles the windows (always assumed of the session's own display).</summary>
    public bool HasWindowManager { get; }

    VirtualDisplay(string display, Process? xvfb, Process? wm, bool session)
    {
        Display = display;
        this.xvfb = xvfb;
        this.wm = wm;
        holdsSession = session;
        HasWindowManager = session || wm != null;
    }

    /// <summary>A display for one test, of the given screen size ("1920x1080x24").</summary>
    public static VirtualDisplay Start(string screen = "1920x1080x24")
    {
        if (OperatingSystem.IsLinux() && XProcesses.Find("Xvfb") != null)
        {
            var x = XProcesses.StartXvfb(screen);
            Skip.If(x == null, "No window test: Xvfb could not be started.");
            var (xvfb, display) = x!.Value;
            var said = new System.Text.StringBuilder();
            var wm = XProcesses.StartWindowManager(display, said);
            if (wm == null && XProcesses.Find("openbox") != null)
            {
                // Installed but not managing the screen: the tests that need it would skip unseen.
                bool xvfbGone = xvfb.HasExited;
                XProcesses.Stop(xvfb);
                throw new Xunit.Sdk.XunitException($"openbox did not start on the test's display {display}" +
                    $"{(xvfbGone ? " (Xvfb had ended)" : "")}: {said}");
            }
            return new VirtualDisplay(display, xvfb, wm, session: false);
        }
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(own), OperatingSystem.IsLinux()
            ? "No window test: no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)."
            : "No window test: no DISPLAY is set and Xvfb is only started on Linux.");
        sessionDisplay.Wait();
        return new VirtualDisplay(own!, null, null, session: true);
    }

    /// <summary>A small window of another program, mapped in front; it closes when disposed.</summary>
    public IDisposable OtherWindow()
    {
        var p = XProcesses.Spawn(XProcesses.Find("xmessage") ?? "xmessage", Display, "-geometry", "300x120+1500+100", "another window");
        lock (others) others.Add(p);
        return new Closer(() =>
        {
            lock (others) others.Remove(p);
            XProcesses.Stop(p);
        });
    }

    sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }

    public void Dispose()
    {
        try
        {
            Process[] rest;
            lock (others) rest = others.ToArray();
            foreach (var p in rest) XProcesses.Stop(p);
            // The window manager first, then the display it runs on.
            XProcesses.Stop(wm);
            XProcesses.Stop(xvfb);
        }
        finally
        {
            if (holdsSession)
            {
                holdsSession = false;
                sessionDisplay.Release();
            }
        }
    }
}
