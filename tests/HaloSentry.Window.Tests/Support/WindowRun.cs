using System.Globalization;
using System.Text.RegularExpressions;

namespace HaloSentry.Window.Tests;

/// <summary>
/// Runs the game in a real window on a display of the test's own (<see cref="VirtualDisplay"/>) and takes
/// its last frame, which the game writes itself (--screenshot) after the given number of frames, or when
/// the window is closed. The frames are the game's own clock (60 a second, whatever the machine's load), so
/// a shot after N frames shows the moment N / 60 s into the first scene.
/// </summary>
public static class WindowRun
{
    /// <summary>
    /// Like <see cref="Shoot"/>, while <paramref name="drive"/> acts on the open window from outside, as a
    /// player or the window manager would, waiting on what the game says. The run must last long enough for it.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, Action<LiveGame> drive, params string[] extra) =>
        ShootWhile(null, frames, false, drive, extra);

    /// <summary>
    /// Like <see cref="ShootWhile(int, Action{LiveGame}, string[])"/>, and with <paramref name="close"/> the
    /// window is closed as a user closes it once <paramref name="drive"/> is done: the run ends then, with
    /// the screenshot of its last frame, and <paramref name="frames"/> is only a limit.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, bool close, Action<LiveGame> drive, params string[] extra) =>
        ShootWhile(null, frames, close, drive, extra);

    /// <summary>The same, given xdotool and the window's id.</summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, Action<XDo, string> drive, params string[] extra) =>
        ShootWhile(null, frames, false, g => drive(g.XDo, g.Window), extra);

    /// <summary>The same, given xdotool and the window's id.</summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, bool close, Action<XDo, string> drive, params string[] extra) =>
        ShootWhile(null, frames, close, g => drive(g.XDo, g.Window), extra);

    /// <summary>
    /// Like <see cref="ShootWhile(int, bool, Action{LiveGame}, string[])"/>, with the data folder filled first
    /// by <paramref name="prepareData"/> (given its path).
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(Action<string>? prepareData, int frames, bool close, Action<LiveGame> drive, params string[] extra) =>
        Run(prepareData, frames, close, drive, extra);

    /// <summary>The same, given xdotool and the window's id.</summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(Action<string>? prepareData, int frames, bool close, Action<XDo, string> drive, params string[] extra) =>
        Run(prepareData, frames, close, g => drive(g.XDo, g.Window), extra);

    /// <summary>What the game says once its first frame is on the screen: the first scene's clock starts then.</summary>
    public const string FirstFrameLine = LiveGame.FirstFrameLine;

    public static (Screenshot shot, ProcessResult run) Shoot(int frames = 150, params string[] extra) => Run(null, frames, false, null, extra);

    /// <summary>
    /// Like <see cref="Shoot(int, string[])"/>, with the data folder filled first by <paramref name="prepareData"/>
    /// (given its path), as a player's saved progress would be.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWithData(Action<string>? prepareData, int frames, params string[] extra) =>
        Run(prepareData, frames, false, null, extra);

    /// <summary>The X screen a run needs: larger than the usual one when its window is.</summary>
    public static string ScreenFor(IReadOnlyList<string> args)
    {
        int i = args.ToList().IndexOf("--size");
        if (i >= 0 && i + 1 < args.Count && args[i + 1].Split('x') is [var w, var h] &&
            (int.Parse(w, CultureInfo.InvariantCulture) > 1920 || int.Parse(h, CultureInfo.InvariantCulture) > 1080))
            return "2560x1200x24";
        return "1920x1080x24";
    }

    static (Screenshot shot, ProcessResult run) Run(Action<string>? prepareData, int frames, bool close, Action<LiveGame>? drive, string[] extra)
    {
        using var desk = VirtualDisplay.Start(ScreenFor(extra));
        var dir = Directory.CreateTempSubdirectory("halo-shot-");
        try
        {
            var file = Path.Combine(dir.FullName, "shot.png");
            var args = new List<string> { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", file };
            args.AddRange(extra);
            using var game = LiveGame.Start(desk, args, prepareData, waitForWindow: drive != null);
            if (drive != null)
            {
                drive(game);
                if (close) game.Close();
            }
            var run = game.WaitForExit();
            Assert.True(run.ExitCode == 0, $"the game failed: {run}");
            Assert.True(File.Exists(file), $"no screenshot was written: {run}");
            return (new Screenshot(file), run);
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>The draw items and draw calls of the last frame, as the game logs them when it quits.</summary>
    public static (int items, int calls) LastFrame(ProcessResult run)
    {
        var m = Regex.Match(run.Stdout, @"Last frame: (\d+) items in (\d+) draw calls");
        Assert.True(m.Success, run.ToString());
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
