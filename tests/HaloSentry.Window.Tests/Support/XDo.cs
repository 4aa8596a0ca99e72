using System.Globalization;
using System.Diagnostics;

namespace HaloSentry.Window.Tests;

/// <summary>
/// Plays the part of the player and the window manager through xdotool: focus, keys held like a finger
/// holds them, window sizes. Tests that need it are skipped with a message when it is not installed.
/// </summary>
public sealed class XDo
{
    readonly string display;

    XDo(string display) => this.display = display;

    /// <summary>The X display it acts on.</summary>
    public string Display => display;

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
        // xdotool's own wait (--sync) ends at once when it cannot talk to the display for a moment: look
        // again until the window shows or the time is up.
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            int left = Math.Max(1, (int)(until - DateTime.UtcNow).TotalSeconds);
            var id = Run(left, "search", "--sync", "--onlyvisible", "--name", $"^{title}$");
            if (id.Length > 0) return id.Split('\n')[0];
            if (DateTime.UtcNow >= until) return null;
            Thread.Sleep(100);
        }
    }

    public (int w, int h) DisplaySize()
    {
        var parts = Run("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Closes the window the way its close button does: through the window manager (openbox closes the
    /// active window on Alt+F4), which asks the program to quit.
    /// </summary>
    public void Close(string window) => Run("windowactivate", "--sync", window, "key", "--clearmodifiers", "alt+F4");

    /// <summary>
    /// A left-button drag inside the window from one pixel to another (window pixels, y down), in even
    /// steps a few milliseconds apart, as a hand moves a mouse. One xdotool run, so the steps keep time.
    /// </summary>
    public void Drag(string window, (int x, int y) from, (int x, int y) to, int steps = 20)
    {
        var args = new List<string> { "mousemove", "--window", window, $"{from.x}", $"{from.y}", "sleep", "0.1", "mousedown", "1" };
        for (int i = 1; i <= steps; i++)
        {
            int x = from.x + (to.x - from.x) * i / steps, y = from.y + (to.y - from.y) * i / steps;
            args.AddRange(new[] { "sleep", "0.015", "mousemove", "--window", window, $"{x}", $"{y}" });
        }
        args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
        Run(args.ToArray());
    }

    /// <summary>
    /// Moves the pointer into the window, rests it there for a moment as a hand does, then turns the wheel
    /// away from the user (up) or towards: <paramref name="groups"/> turns of <paramref name="notches"/>
    /// notches each, with no pause between the notches of a turn and 0.3 s between turns.
    /// </summary>
    public void Wheel(string window, (int x, int y) at, int notches, int groups = 1, bool up = true, double restSeconds = 1)
    {
        Run("mousemove", "--window", window, $"{at.x}", $"{at.y}");
        if (restSeconds > 0) Thread.Sleep(TimeSpan.FromSeconds(restSeconds));
        for (int g = 0; g < groups; g++)
        {
            if (g > 0) Thread.Sleep(300);
            Run("click", "--repeat", $"{notches}", "--delay", "0", up ? "4" : "5");
        }
    }

    /// <summary>Moves the pointer into the window and clicks the left button once, with no hold.</summary>
    public void Click(string window, (int x, int y) at) =>
        Run("mousemove", "--window", window, $"{at.x}", $"{at.y}", "click", "1");

    /// <summary>Holds the keys down for a few frames, as a press by hand does, and lets them go in reverse order.</summary>
    public void Press(params string[] keys)
    {
        // One xdotool for the whole press, so the hold is 150 ms however long a busy machine takes to start a
        // process: held much longer, a menu key would repeat.
        var args = new List<string>();
        foreach (var k in keys) args.AddRange(new[] { "keydown", k });
        args.AddRange(new[] { "sleep", "0.15" });
        foreach (var k in keys.Reverse()) args.AddRange(new[] { "keyup", k });
        Run(args.ToArray());
    }
}
