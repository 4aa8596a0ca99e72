using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using HaloSentry.Engine;
using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Content;
using HaloSentry.Scenes;
using HaloSentry.Ui;

using HaloSentry.Desktop;

namespace HaloSentry.Window.Tests.LevelSelection;

/// <summary>
/// The level selection in a real window: each page's pixels at two sizes, and real clicks (xdotool,
/// under a window manager) on an open level, which starts the game, and on a locked one, which toasts.
/// </summary>
public abstract class LevelSceneWindowTests
{
    static readonly (float r, float g, float b) Light = (0.6f, 0.6f, 0.6f), Dark = (0.2f, 0.2f, 0.2f);

    /// <summary>The display of the test running: each test has one of its own.</summary>
    string display = "";

    /// <summary>The game of the run under way, to wait for what it says.</summary>
    LiveGame? live;

    static readonly Dictionary<(int, int), Vector2[]> tabTitles = new();

    /// <summary>
    /// Where the scene puts its tab titles (logical units), measured in a headless run with the window's fonts:
    /// once a size, one run at a time, as the engine has one current runtime in a process and the tests run
    /// side by side.
    /// </summary>
    static Vector2[] TabTitleCentres(int width, int height)
    {
        lock (tabTitles)
        {
            if (!tabTitles.TryGetValue((width, height), out var centres))
                tabTitles[(width, height)] = centres = MeasureTabTitles(width, height);
            return centres;
        }
    }

    static Vector2[] MeasureTabTitles(int width, int height)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var host = new HeadlessHost(width, height, DesktopFonts.Create(resourceRoot: assets), assets);
        try
        {
            GameApp.RegisterScenes(host.Runtime);
            host.LoadScene(LevelScene.SceneName);
            host.Step(2);
            return host.Scene.FindAll("TabNavTitle").Select(t => t.RectTransform!.WorldRect.Center).ToArray();
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Runs the level selection in a window of the given size while <paramref name="drive"/> acts on it
    /// (given the window's id and its pixels per logical unit), and returns the game's last frame.
    /// </summary>
    (Screenshot shot, ProcessResult run) Run(int width, int height, int frames, Action<XDo, string, float> drive)
    {
        return WindowRun.ShootWhile(frames, game =>
        {
            display = game.Desk.Display;
            live = game;
            // One logical unit in pixels: the reference screen is fitted by its height or, when wider, its width.
            float k = (float)width / height > 1334f / 750f ? width / 1334f : height / 750f;
            drive(game.XDo, game.Window, k);
        }, "--start", LevelScene.SceneName, "--size", $"{width}x{height}");
    }

    /// <summary>A press held for a few frames at a point given in logical units from the window's centre, y up.</summary>
    static void ClickAt(XDo xdo, string window, Vector2 logical, float k, int width, int height)
    {
        int x = (int)MathF.Round(width / 2f + logical.X * k), y = (int)MathF.Round(height / 2f - logical.Y * k);
        xdo.Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        xdo.Run("mousedown", "1");
        Thread.Sleep(150);
        xdo.Run("mouseup", "1");
    }

    /// <summary>Grabs the window every few tenths of a second until <paramref name="seen"/> holds of a frame, for at most some seconds.</summary>
    bool SeenWithin(string window, float seconds, Func<Screenshot, bool> seen)
    {
        var dir = Directory.CreateTempSubdirectory("halo-grab-");
        try
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            for (int i = 0; DateTime.UtcNow < until; i++)
            {
                var shot = WindowGrab.Grab(display, window, Path.Combine(dir.FullName, $"{i}.png"));
                if (shot != null && seen(shot)) return true;
                Thread.Sleep(250);
            }
            return false;
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>The pixel at a point in logical units from the centre, y up.</summary>
    static (float r, float g, float b) At(Screenshot shot, float k, float x, float y) => shot.FromCentre(x * k, y * k);

    /// <summary>
    /// The rows of a list page that the window shows whole: every button's own colour beside its number,
    /// the background in the gaps between buttons and beside the rows.
    /// </summary>
    static void AssertGrid(Screenshot shot, float k, float logicalHeight, int chapters)
    {
        float top = logicalHeight / 2;
        int rows = 0;
        for (int row = 0; row < chapters; row++)
        {
            float y = top - 220 - 160 * row;
            if (y - 50 < -top) break;
            rows++;
            for (int j = 0; j < 5; j++)
            {
                float x = -300 + 150 * j;
                var expected = row == 0 && j == 0 ? Light : Dark;
                AssertColour(expected, At(shot, k, x - 30, y + 30), $"level {j + 1} of chapter {row + 1}, beside its number");
                AssertColour(expected, At(shot, k, x + 40, y - 40), $"level {j + 1} of chapter {row + 1}, lower right");
                if (j < 4) AssertColour(Background, At(shot, k, x + 75, y), $"between levels {j + 1} and {j + 2} of chapter {row + 1}");
            }
            AssertColour(Background, At(shot, k, -400, y), $"left of chapter {row + 1}'s row");
            AssertColour(Background, At(shot, k, 400, y), $"right of chapter {row + 1}'s row");
            // The black number of the first level.
            int black = 0;
            for (int dx = -15; dx <= 15; dx++)
                for (int dy = -20; dy <= 20; dy += 5)
                    if (Close(Black, At(shot, k, -300 + dx, y + dy), 0.15f)) black++;
            Assert.True(black > 5, $"only {black} dark pixels of the number on chapter {row + 1}'s first level");
        }
        Assert.True(rows >= 2, $"only {rows} rows in view");
    }

    /// <summary>The shown page's tab title is white and the others grey.</summary>
    static void AssertTitles(Screenshot shot, float k, Vector2[] titles, int shown)
    {
        for (int i = 0; i < titles.Length; i++)
        {
            int white = 0, grey = 0;
            for (float y = -15; y <= 15; y += 1)
                for (float x = -40; x <= 40; x += 1)
                {
                    var p = At(shot, k, titles[i].X + x, titles[i].Y + y);
                    if (Close(White, p, 0.1f)) white++;
                    if (Close((0.4f, 0.4f, 0.4f), p, 0.05f)) grey++;
                }
            if (i == shown) Assert.True(white > 30 && grey < white / 4, $"title {i + 1}: {white} white and {grey} grey pixels, expected white");
            else Assert.True(grey > 30 && white == 0, $"title {i + 1}: {white} white and {grey} grey pixels, expected grey");
        }
    }

    static float LogicalHeight(int width, int height) => (float)width / height > 1334f / 750f ? 1334f * height / width : 750f;

    static void Wheel(XDo xdo, int notches)
    {
        // One notch at a time, a few frames apart, as a hand turns the wheel.
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            xdo.Run("click", notches > 0 ? "4" : "5");
            Thread.Sleep(100);
        }
    }

    /// <summary>The chapters and the sequels pages.</summary>
    public sealed class ListPages : LevelSceneWindowTests
    {
        [SkippableTheory]
        [InlineData(1334, 750, 0, 7)]
        [InlineData(2340, 1080, 0, 7)]
        [InlineData(1334, 750, 1, 3)]
        [InlineData(2340, 1080, 1, 3)]
        public void A_list_page_shows_its_grid_of_levels_with_only_the_first_open(int width, int height, int tab, int chapters)
        {
            var titles = TabTitleCentres(width, height);
            var (shot, _) = Run(width, height, 300, (xdo, window, k) =>
            {
                if (tab != 0) ClickAt(xdo, window, titles[tab], k, width, height);
            });
            Assert.Equal((width, height), (shot.Width, shot.Height));
            float k = (float)width / height > 1334f / 750f ? width / 1334f : height / 750f;
            AssertGrid(shot, k, LogicalHeight(width, height), chapters);
            AssertTitles(shot, k, titles, tab);
            // The sequels end after their third chapter; the chapters go on below.
            float fourth = LogicalHeight(width, height) / 2 - 220 - 3 * 160;
            if (fourth - 50 >= -LogicalHeight(width, height) / 2)
                AssertColour(tab == 0 ? Dark : Background, At(shot, k, -330, fourth + 30), "the fourth chapter's first level");
            // The page's own title is white, the others grey; the back arrow is at the top left.
            AssertNotColour(Background, At(shot, k, -Env.ReferenceWidth / 2 + 55, LogicalHeight(width, height) / 2 - 55), "the back arrow");
        }
    }

    /// <summary>The endless page.</summary>
    public sealed class EndlessPage : LevelSceneWindowTests
    {
        [SkippableTheory]
        [InlineData(1334, 750)]
        [InlineData(2340, 1080)]
        public void The_endless_page_shows_the_two_cards_side_by_side(int width, int height)
        {
            var titles = TabTitleCentres(width, height);
            var (shot, _) = Run(width, height, 300, (xdo, window, k) => ClickAt(xdo, window, titles[2], k, width, height));
            float k = (float)width / height > 1334f / 750f ? width / 1334f : height / 750f;
            AssertTitles(shot, k, titles, 2);

            int Count((float r, float g, float b) colour, float cx)
            {
                int n = 0;
                for (float y = -140; y <= 60; y += 2)
                    for (float x = cx - 100; x <= cx + 100; x += 2)
                        if (Close(colour, At(shot, k, x, y), 0.08f)) n++;
                return n;
            }
            // Each card is its picture: one arc on the single card, one of each player's on the double card.
            Assert.True(Count(FirstPlayer, -150) > 50, "the single card's arc");
            Assert.True(Count(SecondPlayer, -150) == 0, "no second arc on the single card");
            Assert.True(Count(FirstPlayer, 150) > 50, "the double card's first arc");
            Assert.True(Count(SecondPlayer, 150) > 50, "the double card's second arc");
            foreach (float x in new[] { -150f, 150f })
            {
                AssertNotColour(Background, At(shot, k, x - 80, -120), "the card's lower left");
                AssertNotColour(Background, At(shot, k, x + 80, 20), "the card's right side");
            }
            AssertColour(Background, At(shot, k, 0, -40), "between the cards");
            AssertColour(Background, At(shot, k, -300, -40), "left of the cards");
            AssertColour(Background, At(shot, k, 300, -40), "right of the cards");
            // A new player has no best score: nothing under the cards.
            AssertColour(Background, At(shot, k, -150, -170), "under the single card");
            // No level buttons are left from the chapters page.
            AssertColour(Background, At(shot, k, -330, LogicalHeight(width, height) / 2 - 190), "where chapter 1's first level was");
        }
    }

    /// <summary>Clicks on open and locked levels.</summary>
    public sealed class Clicks : LevelSceneWindowTests
    {
        /// <summary>A real click on the first level fades into the game: the arc comes in while the countdown runs.</summary>
        [SkippableFact]
        public void A_click_on_an_open_level_starts_its_countdown()
        {
            bool seen = false;
            Run(1334, 750, 600, (xdo, window, k) =>
            {
                ClickAt(xdo, window, new Vector2(-300, 155), k, 1334, 750);
                seen = SeenWithin(window, 6, shot =>
                {
                    if (!Close(FirstPlayer, shot.FromCentre(0, 125), 0.06f)) return false;
                    if (Close(Light, shot.FromCentre(-330, 185), 0.06f)) return false;
                    int digit = 0;
                    for (int y = -40; y <= 40; y += 2)
                        for (int x = -30; x <= 30; x += 2)
                            if (!Close(Background, shot.FromCentre(x, y), 0.08f)) digit++;
                    return digit > 20;
                });
            });
            Assert.True(seen, "no countdown digit under the arc within 6 s of the click");
        }

        /// <summary>A real click on a locked level leaves the grid and shows the toast over it.</summary>
        [SkippableFact]
        public void A_click_on_a_locked_level_shows_the_toast()
        {
            bool seen = false;
            var (shot, _) = Run(1334, 750, 420, (xdo, window, k) =>
            {
                ClickAt(xdo, window, new Vector2(-150, 155), k, 1334, 750);
                seen = SeenWithin(window, 3, s =>
                {
                    // The toast's black box round white text in the middle of the screen.
                    int white = 0, black = 0;
                    for (int x = -100; x <= 100; x += 2)
                    {
                        if (Close(Black, s.FromCentre(x, 0), 0.04f)) black++;
                        if (Close(White, s.FromCentre(x, 0), 0.25f) || Close(White, s.FromCentre(x, 5), 0.25f)) white++;
                    }
                    return black > 40 && white > 5;
                });
            });
            Assert.True(seen, "no toast within 3 s of the click");
            // Still the level selection, its grid as it was.
            AssertGrid(shot, 1, 750, 7);
        }
    }

    /// <summary>The list under the wheel and a drag.</summary>
    public sealed class Scrolling : LevelSceneWindowTests
    {
        /// <summary>Three notches towards the player move the list up by 150 units; three back bring its top back.</summary>
        [SkippableFact]
        public void The_wheel_scrolls_the_chapter_list()
        {
            bool down = false, back = false;
            var (shot, _) = Run(1334, 750, 420, (xdo, window, k) =>
            {
                xdo.Run("mousemove", "--window", window, "667", "400");
                Thread.Sleep(200);
                Wheel(xdo, -3);
                // Chapter 1's open level now shows only its lower part under the tab strip, chapter 2's row in its place.
                down = SeenWithin(window, 3, s => Close(Light, s.FromCentre(-330, 270), 0.06f) && Close(Dark, s.FromCentre(-330, 175), 0.06f));
                Wheel(xdo, 3);
                back = SeenWithin(window, 3, s => Close(Light, s.FromCentre(-330, 185), 0.06f));
            });
            Assert.True(down, "the list did not move up by three notches");
            Assert.True(back, "the list did not come back to its top");
            AssertGrid(shot, 1, 750, 7);
        }

        /// <summary>A drag with the left button moves the list, and its release on a level starts nothing.</summary>
        [SkippableFact]
        public void A_drag_scrolls_the_chapter_list_and_ending_it_on_a_level_starts_nothing()
        {
            var (shot, run) = Run(1334, 750, 420, (xdo, window, k) =>
            {
                // From the middle of the page up by 200 pixels, then back down onto the open level and let go there.
                xdo.Run("mousemove", "--window", window, "367", "220");
                Thread.Sleep(200);
                xdo.Run("mousedown", "1");
                for (int y = 200; y >= 20; y -= 20)
                {
                    Thread.Sleep(40);
                    xdo.Run("mousemove", "--window", window, "367", y.ToString(CultureInfo.InvariantCulture));
                }
                Thread.Sleep(300);
                Assert.True(SeenWithin(window, 2, s => Close(Dark, s.FromCentre(-330, 185), 0.06f)), "the list did not follow the drag");
                for (int y = 40; y <= 220; y += 20)
                {
                    Thread.Sleep(40);
                    xdo.Run("mousemove", "--window", window, "367", y.ToString(CultureInfo.InvariantCulture));
                }
                Thread.Sleep(200);
                int mark = live!.Mark;
                xdo.Run("mouseup", "1");
                mark = live.WaitFor("Button let go after ", mark);
                // The pointer leaves the level for the picture: under it the level shows highlighted.
                xdo.Run("mousemove", "--window", window, "1300", "700");
                live.WaitFor("Button Level: Normal", mark);
            });
            // Still the level selection, back at the top of its list.
            Assert.DoesNotContain("Scene loaded: GameScene", run.Stdout);
            AssertGrid(shot, 1, 750, 7);
        }
    }
}
