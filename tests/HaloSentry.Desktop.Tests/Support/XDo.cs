using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// Plays the part of the player and the window manager through xdotool: focus, keys held like a finger
/// holds them, window sizes. Tests that need it are skipped with a message when it is not installed.
/// </summary>
public sealed class XDo
{
    readonly string display;

    XDo(string display) => this.display = display;

    public static XDo Require(string display)
    {
        var exe = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(exe == null, "No window event test: xdotool is not installed (apt-get install xdotool).");
        return new XDo(display);
    }

    /// <summary>Runs xdotool; its error output is ignored (it complains about a focus of "none", which is the point).</summary>
    public string Run(int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill();
            p.WaitForExit();
        }
        _ = stderr.Result;
        return stdout.Result.Trim();
    }

    public string Run(params string[] args) => Run(10, args);

    /// <summary>The id of the game's window once it is mapped, or null if it never shows.</summary>
    public string? WaitForWindow(string title, int timeoutSeconds = 60)
    {
        var id = Run(timeoutSeconds, "search", "--sync", "--onlyvisible", "--name", $"^{title}$");
        return id.Length == 0 ? null : id.Split('\n')[0];
    }

    public (int w, int h) DisplaySize()
    {
        var parts = Run("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Holds the keys down for a few frames, as a press by hand does, and lets them go in reverse order.</summary>
    public void Press(params string[] keys)
    {
        foreach (var k in keys) Run("keydown", k);
        Thread.Sleep(150);
        foreach (var k in keys.Reverse()) Run("keyup", k);
    }
}
