using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The game in a window of its own display (an Xvfb that picks its own number, with openbox on it), its own
/// data and cache folders, driven from outside with xdotool as a player would. Every line the game writes is
/// kept, so a test waits for what the game says (a scene opening) and shoots the window to see the rest.
/// </summary>
public sealed class PlayedWindow : IDisposable
{
    public const int Width = 1334, Height = 750;

    readonly Process? xvfb, windowManager;
    readonly Process game;
    readonly XDo xdo;
    readonly string dir;
    readonly List<string> lines = new();
    public string Display { get; }
    public string Window { get; }

    public PlayedWindow(params string[] extra)
    {
        Skip.If(XProcesses.Find("Xvfb") == null, "No window test with real input: Xvfb is not installed (apt-get install xvfb).");
        Skip.If(XProcesses.Find("openbox") == null, "No window test with real input: openbox is not installed (apt-get install openbox).");
        Skip.If(XProcesses.Find("import") == null, "No window test with real input: ImageMagick's import is not installed (apt-get install imagemagick).");
        var x = XProcesses.StartXvfb("1920x1080x24") ?? throw new Xunit.Sdk.XunitException("Xvfb could not be started");
        (xvfb, Display) = x;
        xdo = XDo.Require(Display);
        windowManager = XProcesses.StartWindowManager(Display);
        dir = Directory.CreateTempSubdirectory("halo-played-").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "exec", GameProcess.Dll, "--mute", "--seed", "5", "--size", $"{Width}x{Height}",
                     "--data-dir", Path.Combine(dir, "data"), "--lang", "en" }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("SDL_VIDEODRIVER");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        game = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Window = xdo.WaitForWindow(HaloSentry.Program.Definition.Title) ?? throw new Xunit.Sdk.XunitException($"the window never showed:\n{Output}");
        xdo.Run("windowactivate", "--sync", Window);
    }

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    int Count(string line)
    {
        lock (lines) return lines.Count(l => l.Contains(line, StringComparison.Ordinal));
    }

    /// <summary>Waits until the game has written a line containing <paramref name="line"/> <paramref name="times"/> times.</summary>
    public void WaitForLine(string line, int times = 1, int timeoutSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (Count(line) < times)
        {
            Assert.False(game.HasExited, $"the game ended while waiting for \"{line}\":\n{Output}");
            if (DateTime.UtcNow > until) Assert.Fail($"the game never said \"{line}\" ({times} times):\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Runs <paramref name="act"/>, then waits until the game has said <paramref name="line"/> once more.</summary>
    public void AndWaitFor(string line, Action act)
    {
        int before = Count(line);
        act();
        WaitForLine(line, before + 1);
    }

    /// <summary>A key tapped on the focused window, held as a finger holds it.</summary>
    public void Key(string key)
    {
        xdo.Run("windowfocus", "--sync", Window);
        xdo.Press(key);
    }

    public Screenshot Shoot(string name)
    {
        Assert.False(game.HasExited, $"the game ended before \"{name}\":\n{Output}");
        var file = Path.Combine(dir, $"{Directory.GetFiles(dir, "*.png").Length:00}-{name}.png");
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", Window, file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using (var p = Process.Start(psi)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit(20000);
        }
        Assert.True(File.Exists(file), $"no screenshot of \"{name}\"");
        var keep = Environment.GetEnvironmentVariable("HALO_WALK_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
        var shot = new Screenshot(file);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Shoots the window until <paramref name="check"/> finds nothing wrong (the frame showing what the last
    /// input did), failing with what is wrong after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public void Expect(string name, Func<Screenshot, string?> check, int timeoutSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            var wrong = check(Shoot(name));
            if (wrong == null) return;
            if (DateTime.UtcNow > until) Assert.Fail($"{name}: {wrong}\n{Output}");
            Thread.Sleep(200);
        }
    }

    public void Dispose()
    {
        XProcesses.Stop(game);
        XProcesses.Stop(windowManager);
        XProcesses.Stop(xvfb);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
