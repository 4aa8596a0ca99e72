namespace HaloSentry.Window.Tests.Walk;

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
        readonly VirtualDisplay desk;
        readonly LiveGame game;
        public readonly List<string> Shots = new();

        public Walk()
        {
            desk = VirtualDisplay.Start();
            try
            {
                Skip.If(XProcesses.Find("import") == null,
                    "No walk through the game: ImageMagick's import is not installed (apt-get install imagemagick).");
                // Clicks and keys reach the window as on a desktop only under a window manager.
                Skip.IfNot(desk.HasWindowManager, "No walk through the game: openbox is not installed (apt-get install openbox).");
                game = LiveGame.Start(desk, new[] { "--seed", "5", "--size", $"{Width}x{Height}", "--lang", "en", "--frames", "7200" });
                game.Activate();
            }
            catch
            {
                desk.Dispose();
                throw;
            }
        }

        public string Output => game.Output;

        /// <summary>A mark in the game's log, to wait for what comes after it.</summary>
        public int Mark => game.Mark;

        /// <summary>Waits until the game says <paramref name="line"/> after <paramref name="from"/>; returns the mark past it.</summary>
        public int WaitFor(string line, int from) => game.WaitFor(line, from);

        /// <summary>A press with a short hold, as a hand makes it, at a logical point.</summary>
        public void Click(float lx, float ly)
        {
            var (x, y) = Px(lx, ly);
            game.Click(x, y);
        }

        public void Key(string key)
        {
            game.X("windowfocus", "--sync", game.Window);
            game.XDo.Press(key);
        }

        /// <summary>
        /// Shoots the screen until <paramref name="check"/> finds nothing wrong, for a while on a busy machine:
        /// the game has said the screen is loaded, and its entrance plays out within that while.
        /// </summary>
        public void Expect(string name, Func<Screenshot, string?> check)
        {
            var until = DateTime.UtcNow.AddSeconds(15);
            while (true)
            {
                var wrong = check(Shoot(name));
                if (wrong == null) return;
                if (DateTime.UtcNow > until) Assert.Fail($"{name}: {wrong}\n{Output}");
                Shots.RemoveAt(Shots.Count - 1);
                Thread.Sleep(100);
            }
        }

        public Screenshot Shoot(string name)
        {
            var shot = game.Shot(keepAs: $"walk-{Shots.Count:00}-{name}");
            Shots.Add(name);
            Assert.Equal((Width, Height), (shot.Width, shot.Height));
            return shot;
        }

        public void Dispose()
        {
            try { game.Dispose(); }
            finally { desk.Dispose(); }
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
        // Seven rows on the desktop (the four, sound, language and quit), centred: rules at 200, 120, 40, -40,
        // -120 and -200.
        (Any(s, 300, 200, 2, SplitLine), "no rule under the first row"),
        (Any(s, -300, 40, 2, SplitLine), "no rule under the third row"),
        (Any(s, -300, -40, 2, SplitLine), "no rule over the sound row"),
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
        using var walk = new Walk();

        // Home, after the long entrance (3.5 s) and the buttons' fade (1 s).
        walk.Expect("home", Home);

        int at = walk.Mark;
        walk.Click(0, -250);
        at = walk.WaitFor("Scene loaded: LevelScene", at);
        walk.Expect("level-selection", NoHomeButtons);
        walk.Expect("level-selection", LevelSelection);
        walk.Click(-300, 155);
        at = walk.WaitFor("Scene loaded: GameScene", at);
        walk.Expect("game", Game);
        // The pause button shows once the countdown (3 s) is over.
        at = walk.WaitFor("Play started", at);
        walk.Click(627, 335);
        at = walk.WaitFor("Dialog shown: PauseModal", at);
        walk.Expect("pause", Paused);
        walk.Click(-50, 305);
        at = walk.WaitFor("Scene loaded: LevelScene", at);
        walk.Expect("level-selection-again", LevelSelection);
        walk.Click(-612, 320);
        at = walk.WaitFor("Scene loaded: HomeScene", at);
        walk.Expect("home-again", Home);

        walk.Click(612, 320);
        at = walk.WaitFor("Scene loaded: SettingScene", at);
        walk.Expect("settings", Settings);

        // The about row (the second of seven, 160 above the centre), clicked at its right end near the arrow.
        walk.Click(400, 160);
        at = walk.WaitFor("Scene loaded: AboutScene", at);
        walk.Expect("about", About);

        walk.Click(-612, 320);
        at = walk.WaitFor("Scene loaded: SettingScene", at);
        walk.Expect("settings-again", Settings);

        walk.Key("Escape");
        walk.WaitFor("Scene loaded: HomeScene", at);
        walk.Expect("home-last", Home);
        Assert.DoesNotContain("[error]", walk.Output);
    }
}
