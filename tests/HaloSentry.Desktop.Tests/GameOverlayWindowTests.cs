using System.Globalization;
using System.Collections.Concurrent;
using System.Diagnostics;
using static HaloSentry.Desktop.Tests.Colours;
using HaloSentry.Gameplay;

namespace HaloSentry.Desktop.Tests;

/// <summary>What lies over the play field in the real window: the score, the pause button, the help tip.</summary>
public class GameOverlayWindowTests
{
    static readonly (float r, float g, float b) ScoreGrey = (0.5f, 0.5f, 0.5f);

    /// <summary>Pixels a logical unit: the logical screen is 1334 wide, or 750 high, whichever fits.</summary>
    static float PixelsPerUnit(int width, int height) =>
        (float)width / height > 1334f / 750f ? width / 1334f : height / 750f;

    [SkippableTheory]
    [InlineData(1334, 750)]
    [InlineData(2340, 1080)]
    public void TheScoreAndThePauseButtonSitInTheCornersOfTheSafeArea(int width, int height)
    {
        // Five seconds in: play runs, nothing has scored yet.
        var (shot, run) = WindowRun.Shoot(300, "--start", "GameScene", "--mode", "endless", "--size", $"{width}x{height}");
        Assert.True((shot.Width, shot.Height) == (width, height), $"window {shot.Width}x{shot.Height}: {run}");
        float u = PixelsPerUnit(width, height);

        // "0000" in grey, its top-left corner 10 units in (the digits' own side bearing adds a little).
        var score = Pixels.Extent(shot, ScoreGrey, 0, 0, (int)(200 * u), (int)(80 * u));
        Assert.True(score.count > 100, $"only {score.count} pixels of the score");
        Assert.InRange(score.left / u, 9f, 16f);
        Assert.InRange(score.top / u, 9f, 16f);
        Assert.InRange((score.right - score.left) / u, 50f, 120f);

        // The pause button in white, its centre 40 units in from the top-right corner.
        var pause = Pixels.Extent(shot, White, width - (int)(100 * u), 0, width, (int)(100 * u));
        Assert.True(pause.count > 200, $"only {pause.count} pixels of the pause button");
        float cx = (pause.left + pause.right) / 2f, cy = (pause.top + pause.bottom) / 2f;
        Assert.InRange((width - cx) / u, 36f, 44f);
        Assert.InRange(cy / u, 36f, 44f);
        Assert.True(pause.right < width && pause.top > 0, "the pause button touches the edge");
    }

    [SkippableFact]
    public void TheHelpTipShowsAsAToastInTheMiddleOnTheFirstVisit()
    {
        // Four seconds in: the tip came at 3 s and has slid into place.
        var (shot, _) = WindowRun.Shoot(245, "--start", "GameScene", "--mode", "endless");
        int black = 0, white = 0;
        for (int dy = -20; dy <= 20; dy++)
            for (int dx = -150; dx <= 150; dx++)
            {
                var p = shot.FromCentre(dx, dy);
                if (Close(Black, p, 0.02f)) black++;
                else if (Close(White, p, 0.1f)) white++;
            }
        Assert.True(black > 301 * 41 * 0.6, $"only {black} black pixels of the toast's box");
        Assert.True(white > 300, $"only {white} white pixels of its text");
        // The box ends a little beyond its text: background again 200 pixels out.
        AssertColour(Background, shot.FromCentre(-230, 0), "left of the toast");
        AssertColour(Background, shot.FromCentre(230, 0), "right of the toast");
    }

    [SkippableFact]
    public void FocusTakenAwayDuringPlayOpensThePauseDialog()
    {
        var (shot, run) = WindowRun.ShootWhile(720, (xdo, window) =>
        {
            // Play starts 4 s after start-up. A focus change during a hit only logs, so there are three tries.
            Thread.Sleep(4500);
            for (int i = 0; i < 3; i++)
            {
                xdo.Run("windowfocus", window);
                Thread.Sleep(300);
                xdo.Run("windowfocus", "0");
                Thread.Sleep(700);
            }
        }, "--start", "GameScene", "--mode", "endless");

        Assert.Contains("Application paused: True\n[info] Playing", run.Stdout.Replace("\r", ""));
        PauseDialog.AssertOpen(shot);
    }
}

static class Pixels
{
    /// <summary>The bounding box (pixels from the top-left) of the columns and rows with at least three pixels of a colour.</summary>
    public static (int left, int top, int right, int bottom, int count) Extent(Screenshot shot, (float, float, float) colour,
        int x0, int y0, int x1, int y1, float tolerance = 0.06f)
    {
        var cols = new int[x1 - x0];
        var rows = new int[y1 - y0];
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Close(colour, shot.Pixel(x, y), tolerance)) { cols[x - x0]++; rows[y - y0]++; count++; }
        int left = Array.FindIndex(cols, c => c >= 3), right = Array.FindLastIndex(cols, c => c >= 3);
        int top = Array.FindIndex(rows, c => c >= 3), bottom = Array.FindLastIndex(rows, c => c >= 3);
        return (x0 + left, y0 + top, x0 + right, y0 + bottom, count);
    }
}

/// <summary>How the open and the closed pause dialog look at 1334 x 750.</summary>
static class PauseDialog
{
    /// <summary>Black pixels of the panel (240 x 140 at the top centre) and white ones of its two icons.</summary>
    public static (int black, int white) Count(Screenshot shot)
    {
        int black = 0, white = 0;
        for (int y = 2; y < 138; y++)
            for (int x = shot.Width / 2 - 118; x < shot.Width / 2 + 118; x++)
            {
                var p = shot.Pixel(x, y);
                if (Close(Black, p, 0.02f)) black++;
                else if (Close(White, p, 0.1f)) white++;
            }
        return (black, white);
    }

    public static void AssertOpen(Screenshot shot)
    {
        var (black, white) = Count(shot);
        Assert.True(black > 236 * 136 * 0.6, $"the pause dialog is not open: {black} black pixels at the top");
        Assert.True(white > 300, $"the dialog's buttons are missing: {white} white pixels");
        // "Continue" (a play triangle) 50 units right of the centre, "Exit" (a cross) 50 left, both 70 down.
        AssertColour(White, shot.Pixel(shot.Width / 2 + 50, 70), "the middle of the play icon");
        AssertColour(White, shot.Pixel(shot.Width / 2 - 50, 70), "the middle of the cross");
        // The play field lies dimmed under the backdrop.
        var field = shot.FromCentre(300, -200);
        Assert.True(field.r < Background.r * 0.75f, $"the backdrop does not dim the field: {field}");
    }

    public static void AssertClosed(Screenshot shot)
    {
        var (black, _) = Count(shot);
        Assert.True(black < 236 * 136 * 0.1, $"the pause dialog is still there: {black} black pixels at the top");
        AssertColour(Background, shot.FromCentre(300, -200), "the play field, no longer dimmed");
    }
}

/// <summary>
/// The game in a window of its own X display with a window manager (openbox), played by a real mouse and
/// keyboard through xdotool, with screenshots of the window taken while it runs.
/// </summary>
public class GameRealInputWindowTests
{
    const string Game = "--start GameScene --mode endless";

    [SkippableFact]
    public void TheRealMouseAndEscapePauseAndContinue()
    {
        using var desk = PrivateDesktop.Start();
        using var game = LiveGame.Start(desk, Game);
        game.WaitForPlay();

        // The mouse: move onto the pause button, click it, then "Continue".
        game.Attempt("the pause button opens the dialog", () =>
        {
            game.Click(1334 - 40, 40);
            Thread.Sleep(700);
            return game.Shot();
        }, PauseDialog.AssertOpen);
        game.Click(667 + 50, 70);
        Thread.Sleep(800);
        var closed = game.Shot();
        PauseDialog.AssertClosed(closed);
        var button = Pixels.Extent(closed, White, 1334 - 100, 0, 1334, 100);
        Assert.True(button.count > 200, $"the pause button is not back after Continue: {button.count} white pixels");

        // Escape pauses, and in the dialog does what "Continue" does.
        game.Attempt("Escape opens the dialog", () =>
        {
            game.Press("Escape");
            Thread.Sleep(700);
            return game.Shot();
        }, PauseDialog.AssertOpen);
        game.Press("Escape");
        Thread.Sleep(800);
        PauseDialog.AssertClosed(game.Shot());
        Assert.False(game.Exited, game.Output);
    }

    [SkippableFact]
    public void AnotherWindowTakingTheFocusDuringPlayOpensThePauseDialog()
    {
        using var desk = PrivateDesktop.Start();
        using var game = LiveGame.Start(desk, Game);
        game.WaitForPlay();
        game.Attempt("a window in front opens the dialog", () =>
        {
            game.Activate();
            Thread.Sleep(300);
            using var other = desk.OtherWindow();
            Thread.Sleep(800);
            return game.Shot();
        }, PauseDialog.AssertOpen);
        Assert.Contains("Application paused: True", game.Output);
    }

    [SkippableFact]
    public void WheelNotchesAndAHeldWTurnTheArc()
    {
        using var desk = PrivateDesktop.Start();
        using var game = LiveGame.Start(desk, Game);
        game.WaitForPlay();

        // Three notches up: 10 degrees each, counter-clockwise.
        game.Attempt("three wheel notches turn the arc by 30 degrees", () => game.Turning(() =>
        {
            game.MoveTo(300, 600);
            for (int i = 0; i < 3; i++)
            {
                game.X("click", "4");
                Thread.Sleep(60);
            }
        }), t => Assert.InRange(t.degrees, 27f, 33f));

        // W held: 3 degrees a frame clockwise, at 60 frames a second.
        game.Attempt("a held W turns the arc clockwise by 3 degrees a frame", () => game.Turning(() =>
        {
            game.X("keydown", "w");
            Thread.Sleep(400);
            game.X("keyup", "w");
        }), t => Assert.InRange(-t.degrees, 180 * t.seconds * 0.5f, 180 * t.seconds * 1.3f));
        Assert.False(game.Exited, game.Output);
    }

    [SkippableFact]
    public void ALeftButtonDragTurnsTheArc()
    {
        using var desk = PrivateDesktop.Start();
        using var game = LiveGame.Start(desk, Game);
        game.WaitForPlay();

        // A drag 80 pixels up on the left half: half a degree a pixel, clockwise.
        game.Attempt("a left-button drag turns the arc by 40 degrees", () => game.Turning(() =>
        {
            game.MoveTo(300, 500);
            game.X("mousedown", "1");
            for (int i = 1; i <= 10; i++)
            {
                Thread.Sleep(40);
                game.MoveTo(300, 500 - 8 * i);
            }
            Thread.Sleep(80);
            game.X("mouseup", "1");
        }), t => Assert.InRange(t.degrees, -44f, -36f));
        Assert.False(game.Exited, game.Output);
    }
}

/// <summary>An Xvfb display of our own with openbox on it, ended with everything it started.</summary>
sealed class PrivateDesktop : IDisposable
{
    public string Display { get; }
    readonly Process xvfb, wm;
    readonly List<Process> others = new();

    PrivateDesktop(string display, Process xvfb, Process wm)
    {
        Display = display;
        this.xvfb = xvfb;
        this.wm = wm;
    }

    public static PrivateDesktop Start()
    {
        Skip.If(!OperatingSystem.IsLinux(), "No real-input window test: it runs its own X display, on Linux only.");
        Skip.If(new[] { "Xvfb", "openbox", "xdotool", "import", "xmessage" }.Any(t => XProcesses.Find(t) == null),
            "No real-input window test: it needs Xvfb, openbox, xdotool, imagemagick (import) and xmessage.");
        var x = XProcesses.StartXvfb("1920x1080x24");
        Skip.If(x == null, "No real-input window test: Xvfb could not be started.");
        var (xvfb, display) = x!.Value;
        var wm = XProcesses.StartWindowManager(display);
        if (wm == null)
        {
            XProcesses.Stop(xvfb);
            Skip.If(true, "No real-input window test: openbox did not start.");
        }
        return new PrivateDesktop(display, xvfb, wm!);
    }

    /// <summary>A small window of another program, mapped in front; it closes when disposed.</summary>
    public IDisposable OtherWindow()
    {
        var p = XProcesses.Spawn(XProcesses.Find("xmessage") ?? "xmessage", Display, "-geometry", "300x120+1500+100", "another window");
        others.Add(p);
        return new Closer(() =>
        {
            others.Remove(p);
            Stop(p);
        });
    }

    sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }

    static void Stop(Process p) => XProcesses.Stop(p);

    public void Dispose()
    {
        try
        {
            foreach (var p in others.ToArray()) Stop(p);
            Stop(wm);
        }
        finally { Stop(xvfb); }
    }
}

/// <summary>The game running on a <see cref="PrivateDesktop"/>, its log read as it is written.</summary>
sealed class LiveGame : IDisposable
{
    readonly PrivateDesktop desk;
    readonly Process process;
    readonly ConcurrentQueue<string> lines = new();
    readonly string dataDir, shotDir;
    string window = "";
    int shots;

    LiveGame(PrivateDesktop desk, Process process, string dataDir, string shotDir)
    {
        this.desk = desk;
        this.process = process;
        this.dataDir = dataDir;
        this.shotDir = shotDir;
    }

    public static LiveGame Start(PrivateDesktop desk, string args)
    {
        var dataDir = Directory.CreateTempSubdirectory("halo-live-data-").FullName;
        var shotDir = Directory.CreateTempSubdirectory("halo-live-shots-").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameProcess.Dll);
        // A minute at most; the test ends it sooner.
        foreach (var a in $"--mute --frames 3600 --data-dir {dataDir} {args}".Split(' ')) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desk.Display;
        psi.Environment.Remove("SDL_VIDEODRIVER");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var game = new LiveGame(desk, p, dataDir, shotDir);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) game.lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) game.lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    public bool Exited => process.HasExited;
    public string Output => string.Join("\n", lines);

    /// <summary>Runs xdotool on the game's display.</summary>
    public string X(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desk.Display;
        using var x = Process.Start(psi)!;
        var output = x.StandardOutput.ReadToEndAsync();
        _ = x.StandardError.ReadToEndAsync();
        if (!x.WaitForExit(60_000)) x.Kill();
        return output.Result.Trim();
    }

    /// <summary>Waits for the window, gives it the focus and waits until play runs (4 s after start-up).</summary>
    public void WaitForPlay()
    {
        var id = X("search", "--sync", "--onlyvisible", "--name", $"^{HaloSentry.Program.Definition.Title}$");
        Assert.True(id.Length > 0, $"the game's window never showed: {Output}");
        window = id.Split('\n')[0];
        Activate();
        Thread.Sleep(5000);
    }

    public void Activate() => X("windowactivate", "--sync", window);

    /// <summary>Moves the real pointer to a pixel of the window's client area (from its top-left).</summary>
    public void MoveTo(int x, int y) => X("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>A click held a little, as a hand does.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        X("mousedown", "1");
        Thread.Sleep(150);
        X("mouseup", "1");
    }

    public void Press(string key)
    {
        X("keydown", key);
        Thread.Sleep(150);
        X("keyup", key);
    }

    /// <summary>The window's content now.</summary>
    public Screenshot Shot()
    {
        var file = Path.Combine(shotDir, $"shot{++shots}.png");
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desk.Display;
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit(20_000);
        }
        Assert.True(File.Exists(file), "import took no screenshot");
        return new Screenshot(file);
    }

    int Hits => lines.Count(l => l.Contains("endless score:", StringComparison.Ordinal));

    /// <summary>The arc's turn (degrees, counter-clockwise) made by <paramref name="act"/>, and how long the act took.</summary>
    public (float degrees, float seconds) Turning(Action act)
    {
        float before = ArcAngle(Shot());
        var t = Stopwatch.StartNew();
        act();
        float seconds = (float)t.Elapsed.TotalSeconds;
        Thread.Sleep(300);
        float d = ArcAngle(Shot()) - before;
        while (d > 180) d -= 360;
        while (d <= -180) d += 360;
        return (d, seconds);
    }

    /// <summary>The direction of the middle of the first player's arc, in degrees counter-clockwise from +x.</summary>
    public static float ArcAngle(Screenshot shot)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                float dx = x + 0.5f - shot.Width / 2f, dy = shot.Height / 2f - (y + 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < 100 || r > 150 || !Close(FirstPlayer, shot.Pixel(x, y))) continue;
                sx += dx / r;
                sy += dy / r;
                n++;
            }
        Assert.True(n > 200, $"no arc on the screenshot ({n} pixels)");
        return (float)(Math.Atan2(sy, sx) * 180 / Math.PI);
    }

    /// <summary>
    /// Runs <paramref name="act"/> and checks its result, up to four times. An arrow that hits the arc makes
    /// the game ignore the player for a moment (no input turns the arc, the pause button does nothing), and
    /// on a busy virtual display an act now and then lands while the window is not yet listening or an arrow
    /// of the arc's colour crosses the measured ring; so an act whose result is off is tried again, and only
    /// one that is off every time fails. A hit's notice comes when its burst is over, about two seconds later.
    /// </summary>
    public void Attempt<T>(string what, Func<T> act, Action<T> check)
    {
        string? last = null;
        for (int i = 0; i < 4; i++)
        {
            int hits = Hits;
            var result = act();
            Thread.Sleep(2500);
            if (Hits != hits)
            {
                last = "an arrow hit the arc";
                continue;
            }
            try
            {
                check(result);
                return;
            }
            catch (Xunit.Sdk.XunitException e)
            {
                last = e.Message;
            }
        }
        Assert.Fail($"{what}, four times over; the last time: {last}\n{Output}");
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dataDir, true); Directory.Delete(shotDir, true); } catch (IOException) { }
    }
}
