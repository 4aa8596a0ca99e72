using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// Where the window opens under a window manager that frames it (openbox): where the last run left it, start
/// after start, and always whole on the screen, frame and all.
/// </summary>
public partial class WindowPlaceTests
{
    [GeneratedRegex(@"Absolute upper-left X:\s+(-?\d+)[\s\S]*Absolute upper-left Y:\s+(-?\d+)[\s\S]*Width:\s+(\d+)[\s\S]*Height:\s+(\d+)")]
    private static partial Regex Geometry();

    [GeneratedRegex(@"_NET_FRAME_EXTENTS\(CARDINAL\) = (\d+), (\d+), (\d+), (\d+)")]
    private static partial Regex Extents();

    static string Tool(string name, string display, params string[] args)
    {
        var path = XProcesses.Find(name);
        Skip.If(path == null, $"{name} is not installed (apt-get install x11-utils)");
        var psi = new ProcessStartInfo(path!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>The client area on the screen as the X server has it (xdotool's own figure counts a frame twice), and the frame.</summary>
    static ((int x, int y, int w, int h) client, (int left, int right, int top, int bottom) frame) Where(LiveGame game)
    {
        var g = Geometry().Match(Tool("xwininfo", game.Desk.Display, "-id", game.Window));
        Assert.True(g.Success, "xwininfo said nothing of the window");
        var e = Extents().Match(Tool("xprop", game.Desk.Display, "-id", game.Window, "_NET_FRAME_EXTENTS"));
        var frame = e.Success ? (Int(e.Groups[1]), Int(e.Groups[2]), Int(e.Groups[3]), Int(e.Groups[4])) : (0, 0, 0, 0);
        return ((Int(g.Groups[1]), Int(g.Groups[2]), Int(g.Groups[3]), Int(g.Groups[4])), frame);
    }

    [GeneratedRegex(@"Window placed: .*, moves: (\d+)")]
    private static partial Regex Placed();

    /// <summary>One start and a close: where the window was, and how often the game had to move it once framed.</summary>
    static ((int x, int y, int w, int h) client, int moves) OneStart(VirtualDisplay desk, string config, string cache, int run)
    {
        using var game = LiveGame.Start(desk, new[] { "--config-dir", config }, env: new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache });
        game.WaitFor("Window placed: ");
        var moves = Placed().Match(game.Output);
        Assert.True(moves.Success, game.Output);
        var (client, _) = Where(game);
        game.Close();
        var exit = game.WaitForExit();
        Assert.True(exit.ExitCode == 0, $"start {run} ended with {exit.ExitCode}:\n{game.Output}");
        return (client, Int(moves.Groups[1]));
    }

    [SkippableFact]
    public void TenStartsInARowLeaveTheWindowWhereItWas()
    {
        using var desk = VirtualDisplay.Start("1600x900x24");
        Skip.IfNot(desk.HasWindowManager, "the creep comes from a window manager's frame");
        var config = Directory.CreateTempSubdirectory("halo-place-").FullName;
        try
        {
            // Somewhere the game would not put a first window, so "stays put" is not "centred every time".
            File.WriteAllText(Path.Combine(config, "settings.json"),
                "{\"window\": {\"width\": 1000, \"height\": 600, \"x\": 300, \"y\": 200}}\n");
            var cache = Path.Combine(config, "cache");
            var starts = Enumerable.Range(1, 10).Select(i => OneStart(desk, config, cache, i)).ToList();
            foreach (var ((p, moves), i) in starts.Select((s, i) => (s, i + 1)))
            {
                Assert.True(Math.Abs(p.x - 300) <= 1 && Math.Abs(p.y - 200) <= 1 && (p.w, p.h) == (1000, 600),
                    $"start {i} opened at {p.x},{p.y} {p.w}x{p.h}, not at 300,200 1000x600 (all: {string.Join("; ", starts)})");
                // The first start learns the frame; the others open in place and are never moved.
                if (i > 1) Assert.True(moves == 0, $"start {i} had to be moved {moves} times once framed");
            }
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    public static TheoryData<string, string> OffScreen => new()
    {
        // the place remembered, the screen
        { "\"x\": 99999, \"y\": -99999", "1600x900x24" },
        { "\"x\": 2000, \"y\": 1200", "1600x900x24" },
        { "\"x\": -1300, \"y\": 850", "1600x900x24" },
        // The default window on a screen of its own size, at a remembered place and at none (the first
        // start): the frame needs room too.
        { "\"x\": 0, \"y\": 0", "1334x750x24" },
        { "\"fullscreen\": false", "1334x750x24" },
    };

    [SkippableTheory]
    [MemberData(nameof(OffScreen))]
    public void ARememberedPlaceOffTheScreenOpensWhollyOnIt(string place, string screen)
    {
        using var desk = VirtualDisplay.Start(screen);
        var config = Directory.CreateTempSubdirectory("halo-place-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"window\": {{\"width\": 1334, \"height\": 750, {place}}}}}\n");
            using var game = LiveGame.Start(desk, new[] { "--config-dir", config });
            game.WaitFor("Window placed: ");
            var (c, f) = Where(game);
            var (sw, sh) = game.XDo.DisplaySize();
            Assert.True(c.x - f.left >= 0 && c.y - f.top >= 0 && c.x + c.w + f.right <= sw && c.y + c.h + f.bottom <= sh,
                $"the window (client {c}, frame {f}) is not wholly on the {sw}x{sh} screen");
            Assert.True(c.w >= 640 && c.h >= 360, $"the window shrank to {c.w}x{c.h}");
            game.Close();
            game.WaitForExit();
            // What is remembered now is the place it opened at, on the screen, frame and all.
            var saved = File.ReadAllText(Path.Combine(config, "settings.json"));
            Assert.Contains($"\"x\": {c.x}", saved);
            Assert.Contains($"\"y\": {c.y}", saved);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    /// <summary>A logout, a plain kill or Ctrl+C (SIGHUP, SIGTERM, SIGINT) a moment after a resize: the game quits as its own quit does, the new size remembered.</summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void ASignalJustAfterAResizeEndsTheGameAsAQuitAndKeepsTheSize(string signal)
    {
        using var desk = VirtualDisplay.Start();
        var config = Directory.CreateTempSubdirectory("halo-place-").FullName;
        try
        {
            using var game = LiveGame.Start(desk, new[] { "--config-dir", config });
            int at = game.WaitFor("Window placed: ");
            game.XDo.Run("windowsize", game.Window, "1000", "600");
            game.WaitFor("Window resized: 1000x600", at);
            // Well inside the half second a size must last before it is written on its own.
            Tool("kill", desk.Display, $"-{signal}", game.ProcessId.ToString(CultureInfo.InvariantCulture));
            var exit = game.WaitForExit();
            Assert.True(exit.ExitCode == 0, $"the game ended with {exit.ExitCode}:\n{game.Output}");
            var saved = File.ReadAllText(Path.Combine(config, "settings.json"));
            Assert.Contains("\"width\": 1000", saved);
            Assert.Contains("\"height\": 600", saved);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    /// <summary>The window cannot be made smaller than the size at which its texts stay readable.</summary>
    [SkippableFact]
    public void TheWindowCannotBeShrunkBelowItsSmallestSize()
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, Array.Empty<string>());
        int at = game.WaitFor("Window placed: ");
        game.XDo.Run("windowsize", game.Window, "200", "100");
        game.WaitFor("Window resized: 640x360", at);
        var (c, _) = Where(game);
        Assert.Equal((640, 360), (c.w, c.h));
    }
}
