using System.Globalization;
using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The whole game in one process, with real input through xdotool under a window manager: home → level
/// selection → chapter 1 level 1 → pause → exit → level selection → back → home → settings → about →
/// back → back. Every screen is shot and checked by the pixels of the element that defines it.
/// </summary>
public class WalkWindowTests
{
    // The window is the reference size, so one logical unit is one pixel, the origin at the centre.
    const int Width = 1334, Height = 750;

    static (int x, int y) Px(float lx, float ly) => ((int)MathF.Round(Width / 2f + lx), (int)MathF.Round(Height / 2f - ly));

    sealed class Walk : IDisposable
    {
        readonly XDo xdo;
        readonly string display;
        readonly string dir;
        readonly Process game;
        readonly string window;
        readonly System.Text.StringBuilder output = new();
        public readonly List<string> Shots = new();

        public Walk(string display)
        {
            this.display = display;
            xdo = XDo.Require(display);
            Skip.If(XProcesses.Find("import") == null,
                "No walk through the game: ImageMagick's import is not installed (apt-get install imagemagick).");
            // Clicks and keys reach the window as on a desktop only under a window manager.
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !VirtualDisplay.OwnWindowManager,
                "No walk through the game: openbox is not installed (apt-get install openbox).");
            dir = Directory.CreateTempSubdirectory("halo-walk-").FullName;
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var a in new[] { "exec", GameProcess.Dll, "--mute", "--seed", "5", "--size", $"{Width}x{Height}",
                         "--data-dir", Path.Combine(dir, "data"), "--lang", "en", "--frames", "7200" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("SDL_VIDEODRIVER");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
            game = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            window = xdo.WaitForWindow(HaloSentry.Program.Definition.Title) ?? throw new Xunit.Sdk.XunitException($"the window never showed:\n{Output}");
            xdo.Run("windowactivate", "--sync", window);
        }

        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>A press with a short hold, as a hand makes it, at a logical point.</summary>
        public void Click(float lx, float ly)
        {
            var (x, y) = Px(lx, ly);
            xdo.Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(50);
            xdo.Run("mousedown", "1");
            Thread.Sleep(150);
            xdo.Run("mouseup", "1");
        }

        public void Key(string key)
        {
            xdo.Run("windowfocus", "--sync", window);
            xdo.Press(key);
        }

        public static void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

        /// <summary>
        /// Waits at least <paramref name="seconds"/> (what the screen's animations take), then shoots until
        /// <paramref name="check"/> finds nothing wrong, for a while longer on a busy machine.
        /// </summary>
        public void Expect(string name, Func<Screenshot, string?> check, double seconds)
        {
            Sleep(seconds);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (true)
            {
                var wrong = check(Shoot(name));
                if (wrong == null) return;
                if (DateTime.UtcNow > until) Assert.Fail($"{name}: {wrong}\n{Output}");
                Shots.RemoveAt(Shots.Count - 1);
                Sleep(0.4);
            }
        }

        public Screenshot Shoot(string name)
        {
            Assert.False(game.HasExited, $"the game ended before \"{name}\":\n{Output}");
            var file = Path.Combine(dir, $"{Shots.Count:00}-{name}.png");
            var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-window", window, file }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using (var p = Process.Start(psi)!)
            {
                p.StandardError.ReadToEnd();
                p.WaitForExit(20000);
            }
            Assert.True(File.Exists(file), $"no screenshot of \"{name}\"");
            Shots.Add(file);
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

        public void Dispose()
        {
            try { if (!game.HasExited) { game.Kill(); game.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            game.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Whether some pixel within <paramref name="radius"/> of a logical point passes the test.</summary>
    static bool Any(Screenshot s, float lx, float ly, int radius, Func<(float r, float g, float b), bool> test)
    {
        var (cx, cy) = Px(lx, ly);
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
                if (x >= 0 && y >= 0 && x < s.Width && y < s.Height && test(s.Pixel(x, y))) return true;
        return false;
    }

    static bool White((float r, float g, float b) p) => p.r > 0.85f && p.g > 0.85f && p.b > 0.85f;

    /// <summary>The first thing that is wrong with a screen, or null.</summary>
    static string? First(params (bool ok, string otherwise)[] checks) => checks.FirstOrDefault(c => !c.ok).otherwise;

    // The start icon below the arc, the settings and share icons in the top-right corner.
    static string? Home(Screenshot s) => First(
        (Any(s, 0, -250, 20, White), "no start icon"),
        (Any(s, 612, 320, 20, White), "no settings icon"),
        (Any(s, 532, 320, 20, White), "no share icon"));

    static string? NoHomeButtons(Screenshot s) => First(
        (!Any(s, 0, -250, 20, White), "the start icon is still there"),
        (!Any(s, 612, 320, 20, White), "the settings icon is still there"));

    static bool OpenLevel((float r, float g, float b) p) => MathF.Abs(p.r - 0.6f) < 0.05f && MathF.Abs(p.r - p.b) < 0.03f;

    // Chapter 1 level 1: the light grey box at the top left of the page; level 2 is dark (locked).
    static string? LevelSelection(Screenshot s) => First(
        (Any(s, -300, 155, 10, OpenLevel), "level 1 is not open"),
        (Any(s, -150, 155, 10, p => MathF.Abs(p.r - 0.2f) < 0.05f), "level 2 is not locked"),
        (Any(s, -612, 320, 20, White), "no back arrow"));

    static string? Game(Screenshot s) =>
        First((Any(s, 0, 125, 6, p => Colours.Close(Colours.FirstPlayer, p, 0.08f)), "no arc at the top"));

    // The panel hangs from the top edge: black between its two buttons, the exit icon on the left.
    static string? Paused(Screenshot s) => First(
        (Any(s, 0, 305, 3, p => Colours.Close(Colours.Black, p, 0.03f)), "no dialog"),
        (Any(s, -50, 305, 20, White), "no exit button"));

    static bool SplitLine((float r, float g, float b) p) =>
        p.r > 0.35f && MathF.Abs(p.r - p.g) < 0.03f && MathF.Abs(p.g - p.b) < 0.03f && p.r < 0.85f;

    // The light rule under the first and the third row (lower edges at y = 80 and -80), well away from
    // any title, and the back arrow; no home buttons.
    static string? Settings(Screenshot s) => First(
        // Six rows on the desktop (the four, sound and language), centred: rules at 160, 80, 0, -80 and -160.
        (Any(s, 300, 160, 2, SplitLine), "no rule under the first row"),
        (Any(s, -300, 0, 2, SplitLine), "no rule under the third row"),
        (Any(s, -300, -80, 2, SplitLine), "no rule over the sound row"),
        (Any(s, -612, 320, 20, White), "no back arrow"),
        (!Any(s, 612, 320, 20, White), "the home's settings icon is showing"));

    // Centred white text (the name) and grey text (the version) around the middle, no rules.
    static string? About(Screenshot s) => First(
        (Any(s, 0, 40, 40, White), "no white line at the centre"),
        (Any(s, 0, 0, 60, p => MathF.Abs(p.r - 0.5f) < 0.06f && MathF.Abs(p.r - p.b) < 0.03f), "no grey line"),
        (!Any(s, 300, 80, 2, SplitLine), "the settings' rule is showing"),
        (Any(s, -612, 320, 20, White), "no back arrow"));

    [SkippableFact]
    public void TheWholeGameWithMouseAndKeys()
    {
        var display = WindowRun.RequireDisplay();
        using var walk = new Walk(display);

        // Home, after the long entrance (3.5 s) and the buttons' fade (1 s).
        walk.Expect("home", Home, 4.5);

        walk.Click(0, -250);
        walk.Expect("level-selection", NoHomeButtons, 1.6);
        walk.Expect("level-selection", LevelSelection, 1);
        walk.Click(-300, 155);
        walk.Expect("game", Game, 1.6);
        // The pause button shows once the countdown (3 s) is over.
        Walk.Sleep(3);
        walk.Click(627, 335);
        walk.Expect("pause", Paused, 0.5);
        walk.Click(-50, 305);
        walk.Expect("level-selection-again", LevelSelection, 1.6);
        walk.Click(-612, 320);
        walk.Expect("home-again", Home, 2.6);

        walk.Click(612, 320);
        walk.Expect("settings", Settings, 1.6);

        // The about row (the second of six, 120 above the centre), clicked at its right end near the arrow.
        walk.Click(400, 120);
        walk.Expect("about", About, 1.6);

        walk.Click(-612, 320);
        walk.Expect("settings-again", Settings, 1.6);

        walk.Key("Escape");
        walk.Expect("home-last", Home, 2.6);
        Assert.DoesNotContain("[error]", walk.Output);
    }
}
