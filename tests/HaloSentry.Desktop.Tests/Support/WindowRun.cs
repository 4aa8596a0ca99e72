using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace HaloSentry.Desktop.Tests;

/// <summary>A decoded screenshot; pixels are addressed from the top-left, as in the file.</summary>
public sealed class Screenshot
{
    readonly byte[] rgba;
    public int Width { get; }
    public int Height { get; }

    public Screenshot(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Width = img.Width; Height = img.Height; rgba = img.Data;
    }

    public (float r, float g, float b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    }

    /// <summary>The pixel at a point given in pixels from the window's centre, y up.</summary>
    public (float r, float g, float b) FromCentre(float dx, float dyUp) =>
        Pixel((int)MathF.Floor(Width / 2f + dx), (int)MathF.Floor(Height / 2f - dyUp));
}

/// <summary>Runs the game in a real window on the test display and takes its last frame.</summary>
public static class WindowRun
{
    /// <summary>Skips the calling test with a message when there is no display to open a window on.</summary>
    public static string RequireDisplay()
    {
        Skip.If(VirtualDisplay.Display == null, $"No window test: {VirtualDisplay.SkipReason}.");
        return VirtualDisplay.Display!;
    }

    /// <summary>
    /// Like <see cref="Shoot"/>, while <paramref name="drive"/> acts on the open window (given its id) from
    /// outside, as a player or the window manager would. The run must last long enough for it.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, Action<XDo, string> drive, params string[] extra) =>
        ShootWhile(frames, false, drive, extra);

    /// <summary>
    /// Like <see cref="ShootWhile(int, Action{XDo, string}, string[])"/>, and with <paramref name="close"/>
    /// the window is closed as a user closes it once <paramref name="drive"/> is done: the run ends then,
    /// with the screenshot of its last frame, and <paramref name="frames"/> is only a limit.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(int frames, bool close, Action<XDo, string> drive, params string[] extra) =>
        ShootWhile(null, frames, close, drive, extra);

    /// <summary>
    /// Like <see cref="ShootWhile(int, bool, Action{XDo, string}, string[])"/>, with the data folder filled
    /// first by <paramref name="prepareData"/> (given its path).
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWhile(Action<string>? prepareData, int frames, bool close, Action<XDo, string> drive, params string[] extra)
    {
        var xdo = XDo.Require(RequireDisplay());
        using var firstFrame = new ManualResetEventSlim();
        var game = Task.Run(() => Shoot(frames, extra, onLine: line =>
        {
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal)) firstFrame.Set();
        }, prepareData));
        var window = xdo.WaitForWindow(HaloSentry.Program.Definition.Title);
        if (window == null || !firstFrame.Wait(TimeSpan.FromSeconds(60)))
        {
            var (_, run) = game.GetAwaiter().GetResult();
            Assert.Fail($"the game's window never showed: {run}");
        }
        // Let the first scene start before the window is handled.
        Thread.Sleep(1000);
        drive(xdo, window!);
        if (close) xdo.Close(window!);
        return game.GetAwaiter().GetResult();
    }

    /// <summary>What the game says once its first frame is on the screen: the first scene's clock starts then.</summary>
    public const string FirstFrameLine = "[info] First frame: ";

    public static (Screenshot shot, ProcessResult run) Shoot(int frames = 150, params string[] extra) => Shoot(frames, extra, null, null);

    /// <summary>
    /// Like <see cref="Shoot(int, string[])"/>, with the data folder filled first by <paramref name="prepareData"/>
    /// (given its path), as a player's saved progress would be.
    /// </summary>
    public static (Screenshot shot, ProcessResult run) ShootWithData(Action<string>? prepareData, int frames, params string[] extra) =>
        Shoot(frames, extra, null, prepareData);

    static (Screenshot shot, ProcessResult run) Shoot(int frames, string[] extra, Action<string>? onLine, Action<string>? prepareData = null)
    {
        var display = RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("halo-window-");
        try
        {
            var file = Path.Combine(dir.FullName, "shot.png");
            var data = Path.Combine(dir.FullName, "data");
            if (prepareData != null)
            {
                Directory.CreateDirectory(data);
                prepareData(data);
            }
            var args = new List<string> { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", file, "--mute", "--data-dir", data };
            args.AddRange(extra);
            var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = null }, onLine: onLine);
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
