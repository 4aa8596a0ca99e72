using System.Globalization;
using System.Diagnostics;
using System.Text;

namespace HaloSentry.Window.Tests;

/// <summary>
/// The real game running in a window on a test's <see cref="VirtualDisplay"/>, with a data folder of its
/// own: what it says is read as it is written (<see cref="Log"/>, with --verbose so it names what it does),
/// it is driven from outside with real X input (<see cref="XDo"/>), and its window is shot with ImageMagick's
/// import once the game has said that the state to be seen is there.
/// </summary>
public sealed class LiveGame : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();
    readonly string dir;
    int streamsOpen = 2, shots;

    public VirtualDisplay Desk { get; }
    public XDo XDo { get; }
    public GameLog Log { get; } = new();
    /// <summary>The folder the game keeps its progress in (--data-dir).</summary>
    public string DataDir { get; }
    /// <summary>The window's X id, once <see cref="Start"/> has seen it.</summary>
    public string Window { get; private set; } = "";

    LiveGame(VirtualDisplay desk, Process process, string dir)
    {
        Desk = desk;
        this.process = process;
        this.dir = dir;
        DataDir = Path.Combine(dir, "data");
        XDo = XDo.Require(desk.Display);
    }

    /// <summary>What the game says once its first frame is on the screen: the first scene's clock starts then.</summary>
    public const string FirstFrameLine = "[info] First frame: ";

    /// <summary>
    /// Starts the game (muted, --verbose, with its own data folder filled first by <paramref name="prepareData"/>
    /// and a limit of a minute of frames unless <paramref name="args"/> give --frames) and, unless
    /// <paramref name="waitForWindow"/> is false, waits until its window shows its first frame.
    /// </summary>
    public static LiveGame Start(VirtualDisplay desk, IEnumerable<string> args, Action<string>? prepareData = null,
        IDictionary<string, string?>? env = null, bool waitForWindow = true)
    {
        var dir = Directory.CreateTempSubdirectory("halo-window-").FullName;
        var data = Path.Combine(dir, "data");
        if (prepareData != null)
        {
            Directory.CreateDirectory(data);
            prepareData(data);
        }
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var all = args.ToList();
        foreach (var a in new[] { "exec", GameProcess.Dll, "--mute", "--verbose", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (!all.Contains("--frames")) all.AddRange(new[] { "--frames", "3600" });
        foreach (var a in all) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desk.Display;
        psi.Environment.Remove("SDL_VIDEODRIVER");
        // Share writes its picture under the cache folder: one of the test's own.
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        // The window, sound and language it remembers: the test's own, so no run inherits another's window.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var game = new LiveGame(desk, p, dir);
        p.OutputDataReceived += (_, e) => game.Heard(e.Data, game.stdout);
        p.ErrorDataReceived += (_, e) => game.Heard(e.Data, game.stderr);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (waitForWindow)
        {
            try { game.WaitForWindow(); }
            catch
            {
                game.Dispose();
                throw;
            }
        }
        return game;
    }

    void Heard(string? line, StringBuilder into)
    {
        if (line == null)
        {
            if (Interlocked.Decrement(ref streamsOpen) == 0) Log.End();
            return;
        }
        lock (into) into.Append(line).Append('\n');
        Log.Add(line);
    }

    void WaitForWindow()
    {
        var id = XDo.WaitForWindow(HaloSentry.Program.Definition.Title);
        if (id == null) throw new Xunit.Sdk.XunitException($"the game's window never showed:\n{Log.Text}");
        Window = id;
        Log.WaitFor(FirstFrameLine, timeoutSeconds: 60);
        // The window may still be moved once the window manager has framed it: input waits until it is in place.
        Log.WaitFor(PlacedLine, timeoutSeconds: 60);
    }

    /// <summary>What the game says once its window is where it stays (framed, on the screen).</summary>
    public const string PlacedLine = "Window placed: ";

    public bool Exited => process.HasExited;

    /// <summary>The game's process id, for a signal sent as a desktop sends it.</summary>
    public int ProcessId => process.Id;
    public string Output => Log.Text;

    /// <summary>
    /// Waits until frames after <paramref name="from"/> have taken <paramref name="notches"/> wheel notches between
    /// them (the game says each frame's, "Wheel turned: 2 notches"); returns the mark past the last.
    /// </summary>
    public int WaitForNotches(int notches, int from)
    {
        float seen = 0;
        while (MathF.Abs(seen) < Math.Abs(notches))
        {
            from = WaitFor("Wheel turned: ", from);
            var line = Log.Line(from - 1);
            var number = line[(line.IndexOf("Wheel turned: ", StringComparison.Ordinal) + 14)..].Split(' ')[0];
            seen += float.Parse(number, CultureInfo.InvariantCulture);
        }
        return from;
    }

    /// <summary>A mark in the log: <c>WaitFor(line, mark)</c> then waits only for what comes after it.</summary>
    public int Mark => Log.Count;

    /// <summary>Waits until the game says <paramref name="line"/> (after <paramref name="from"/>); returns the mark past it.</summary>
    public int WaitFor(string line, int from = 0, int timeoutSeconds = 30) => Log.WaitFor(line, from, timeoutSeconds);

    /// <summary>
    /// Waits until what the game said by <paramref name="at"/> is on the screen: a tap of Shift (which nothing in
    /// the menus answers) is told once it is let go, frames after the one the game spoke in, which has been drawn
    /// by then. Returns the mark past that line.
    /// </summary>
    public int Drawn(int at)
    {
        Press("shift");
        return WaitFor("Key let go: LeftShift", at);
    }

    /// <summary>Runs xdotool on the game's display.</summary>
    public string X(params string[] args) => XDo.Run(60, args);

    public void Activate() => X("windowactivate", "--sync", Window);

    /// <summary>Moves the real pointer to a pixel of the window's client area (from its top-left).</summary>
    public void MoveTo(int x, int y) => X("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>A click held a little, as a hand does.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        X("mousedown", "1");
        Thread.Sleep(150);
        X("mouseup", "1");
    }

    public void Press(string key) => XDo.Press(key);

    /// <summary>Closes the window as its close button does, through the window manager.</summary>
    public void Close() => XDo.Close(Window);

    /// <summary>
    /// The window's content as it is on the screen now (ImageMagick's import); take it once the game has
    /// said that what is to be seen is there. <paramref name="keepAs"/> names the copy kept in the folder
    /// HALO_WINDOW_SHOTS names, when it is set.
    /// </summary>
    public Screenshot Shot(string? keepAs = null)
    {
        Assert.False(process.HasExited, $"the game ended before the screenshot:\n{Output}");
        var file = Path.Combine(dir, $"shot{++shots:00}.png");
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-window", Window, file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Desk.Display;
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000)) p.Kill(entireProcessTree: true);
        }
        Assert.True(File.Exists(file), "import took no screenshot");
        var keep = Environment.GetEnvironmentVariable("HALO_WINDOW_SHOTS");
        if (!string.IsNullOrEmpty(keep) && keepAs != null)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, keepAs + ".png"), true);
        }
        return new Screenshot(file);
    }

    /// <summary>Waits for the game to end by itself (its --frames, or a close) and returns what it said.</summary>
    public ProcessResult WaitForExit(int timeoutSeconds = 90)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            Kill();
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s:\n{Output}");
        }
        process.WaitForExit();
        string o, e;
        lock (stdout) o = stdout.ToString();
        lock (stderr) e = stderr.ToString();
        return new ProcessResult(process.ExitCode, o, e);
    }

    void Kill()
    {
        try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
