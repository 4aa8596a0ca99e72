using System.Diagnostics;

namespace HaloSentry.Packaging.Tests;

/// <summary>An Xvfb of its own for one run, on the display number Xvfb picks itself.</summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process xvfb;
    public string Display { get; }

    VirtualScreen(Process xvfb, string display) { this.xvfb = xvfb; Display = display; }

    /// <summary>Skips the test when Xvfb is not installed; fails it when Xvfb does not start.</summary>
    public static VirtualScreen Start(string screen = "1334x750x24")
    {
        var exe = Tool.Require("Xvfb", "xvfb");
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out int n)) return new VirtualScreen(p, $":{n}");
        try { p.Kill(); } catch (InvalidOperationException) { }
        throw new InvalidOperationException("Xvfb did not say which display it opened");
    }

    public void Dispose()
    {
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
