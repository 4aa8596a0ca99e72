using System.Diagnostics;

namespace HaloSentry.Window.Tests;

/// <summary>
/// The X programs the window tests start themselves: a virtual display, its window manager, small windows
/// of other programs. One way to find, start and end them, for the shared display and the private ones.
/// </summary>
public static class XProcesses
{
    public static string? Find(string name) =>
        new[] { $"/usr/bin/{name}", $"/usr/local/bin/{name}" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a program whose output nobody reads (it is drained so it never blocks), on a display when given one.</summary>
    public static Process Spawn(string exe, string? display, params string[] args) => Spawn(exe, display, null, args);

    /// <summary>The same, with what it prints kept in <paramref name="said"/> when given.</summary>
    public static Process Spawn(string exe, string? display, System.Text.StringBuilder? said, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        void Heard(string? line)
        {
            if (said == null || line == null) return;
            lock (said) said.Append(line).Append('\n');
        }
        p.ErrorDataReceived += (_, e) => Heard(e.Data);
        p.OutputDataReceived += (_, e) => Heard(e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>
    /// Starts an Xvfb of the given screen size ("1920x1080x24") on the first free display number, which
    /// Xvfb picks itself (-displayfd) so runs side by side never share one and stale lock files never leave
    /// none free. Null when it could not be started, three tries over.
    /// </summary>
    public static (Process xvfb, string display)? StartXvfb(string screen)
    {
        var exe = Find("Xvfb");
        if (exe == null) return null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n)) return (p, $":{n}");
            Stop(p);
        }
        return null;
    }

    /// <summary>Starts openbox on the display and waits until it manages the screen; null when it is not installed or did not start.</summary>
    public static Process? StartWindowManager(string display) => StartWindowManager(display, null);

    /// <summary>The same, with what openbox says kept in <paramref name="said"/>.</summary>
    public static Process? StartWindowManager(string display, System.Text.StringBuilder? said)
    {
        var exe = Find("openbox");
        if (exe == null) return null;
        var until = DateTime.UtcNow.AddSeconds(30);
        // On a busy machine a display that has just said its number now and then turns a first client
        // away: openbox then ends at once, and is started again while there is time.
        while (DateTime.UtcNow < until)
        {
            var p = Spawn(exe, display, said);
            // A window manager says it is there with a property on the root window.
            while (DateTime.UtcNow < until && !p.HasExited && !ManagerRunning(display)) Thread.Sleep(50);
            if (!p.HasExited) return p;
            Stop(p);
            Thread.Sleep(200);
        }
        return null;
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

    public static void Stop(Process? p)
    {
        if (p == null) return;
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        p.Dispose();
    }
}
