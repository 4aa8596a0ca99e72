using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Overlays;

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
        // Five seconds in: play runs, nothing has scored yet. The seed makes the frame the same every time,
        // with no arrow near the corners.
        var (shot, run) = WindowRun.Shoot(300, "--start", "GameScene", "--mode", "endless", "--seed", "67", "--size", $"{width}x{height}");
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
        var (shot, _) = WindowRun.Shoot(245, "--start", "GameScene", "--mode", "endless", "--seed", "67");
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
        var (shot, run) = WindowRun.ShootWhile(1800, close: true, game =>
        {
            // With seed 67 no arrow reaches the arc in the first seconds of play: the focus goes while play runs.
            int at = game.WaitFor("Play started");
            game.Activate();
            game.X("windowfocus", "0");
            game.WaitFor("Dialog shown: PauseModal", at);
        }, "--start", "GameScene", "--mode", "endless", "--seed", "67");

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
/// keyboard through xdotool, with screenshots of the window taken while it runs, each once the game has
/// said that what is to be seen is there. With seed 67 no arrow reaches the arc in the first three seconds
/// of play (QuietSeedTests), and each test acts within them and checks that none hit: every act counts the
/// first time.
/// </summary>
public abstract class GameRealInputWindowTests
{
    static readonly string[] Game = { "--start", "GameScene", "--mode", "endless", "--seed", "67" };

    /// <summary>Starts the game on a display of its own and waits until play runs, with the window in front.</summary>
    static (VirtualDisplay desk, LiveGame game) StartPlaying()
    {
        var desk = VirtualDisplay.Start();
        try
        {
            Skip.If(new[] { "openbox", "xdotool", "import", "xmessage" }.Any(t => XProcesses.Find(t) == null) || !desk.HasWindowManager,
                "No real-input window test: it needs openbox, xdotool, imagemagick (import) and xmessage.");
            // The player has seen the help tip three times already: on a first visit it lies across the
            // arc's rim in the first seconds of play and hides part of it.
            var game = LiveGame.Start(desk, Game, data =>
                File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"help_tip_count\": 3\n}\n"));
            game.Activate();
            game.WaitFor("Play started");
            return (desk, game);
        }
        catch
        {
            desk.Dispose();
            throw;
        }
    }

    /// <summary>No arrow reached the arc: what the test did is all that happened.</summary>
    static void AssertNoHit(LiveGame game) =>
        Assert.False(game.Log.Has("Play over"), $"an arrow hit the arc: the seed no longer keeps them away\n{game.Output}");

    /// <summary>
    /// The arc's turn (degrees, counter-clockwise) made by <paramref name="act"/>, and how long the act took.
    /// The second picture is taken once the game says it has taken the last of the input
    /// (<paramref name="taken"/>, given the log's mark from before the act).
    /// </summary>
    static (float degrees, float seconds) Turning(LiveGame game, Action act, Action<int> taken)
    {
        float before = ArcAngle(game.Shot());
        int mark = game.Mark;
        var t = System.Diagnostics.Stopwatch.StartNew();
        act();
        float seconds = (float)t.Elapsed.TotalSeconds;
        taken(mark);
        float d = ArcAngle(game.Shot()) - before;
        while (d > 180) d -= 360;
        while (d <= -180) d += 360;
        return (d, seconds);
    }

    /// <summary>The direction of the middle of the first player's arc, in degrees counter-clockwise from +x.</summary>
    static float ArcAngle(Screenshot shot)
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

    /// <summary>The pause dialog opened by the mouse, Escape and another window.</summary>
    public sealed class Pausing : GameRealInputWindowTests
    {
        [SkippableFact]
        public void TheRealMouseAndEscapePauseAndContinue()
        {
            var (desk, game) = StartPlaying();
            using var _ = desk;
            using var __ = game;

            // The mouse: move onto the pause button, click it, then "Continue".
            int at = game.Mark;
            game.Click(1334 - 40, 40);
            at = game.WaitFor("Dialog shown: PauseModal", at);
            PauseDialog.AssertOpen(game.Shot());
            game.Click(667 + 50, 70);
            at = game.WaitFor("Dialog hidden: PauseModal", at);
            at = game.WaitFor("Play resumed", at);
            var closed = game.Shot();
            PauseDialog.AssertClosed(closed);
            var button = Pixels.Extent(closed, White, 1334 - 100, 0, 1334, 100);
            Assert.True(button.count > 200, $"the pause button is not back after Continue: {button.count} white pixels");

            // Escape pauses, and in the dialog does what "Continue" does.
            game.Press("Escape");
            at = game.WaitFor("Dialog shown: PauseModal", at);
            PauseDialog.AssertOpen(game.Shot());
            game.Press("Escape");
            at = game.WaitFor("Dialog hidden: PauseModal", at);
            game.WaitFor("Play resumed", at);
            PauseDialog.AssertClosed(game.Shot());
            Assert.False(game.Exited, game.Output);
            AssertNoHit(game);
        }

        [SkippableFact]
        public void AnotherWindowTakingTheFocusDuringPlayOpensThePauseDialog()
        {
            var (desk, game) = StartPlaying();
            using var _ = desk;
            using var __ = game;
            int at = game.Mark;
            using (desk.OtherWindow())
            {
                game.WaitFor("Dialog shown: PauseModal", at);
                PauseDialog.AssertOpen(game.Shot());
            }
            Assert.Contains("Application paused: True", game.Output);
            AssertNoHit(game);
        }
    }

    /// <summary>The arc turned by the wheel, a held key and a drag.</summary>
    public sealed class TurningTheArc : GameRealInputWindowTests
    {
        [SkippableFact]
        public void WheelNotchesTurnTheArc()
        {
            var (desk, game) = StartPlaying();
            using var _ = desk;
            using var __ = game;

            // Three notches up: 10 degrees each, counter-clockwise.
            var wheel = Turning(game, () =>
            {
                game.MoveTo(300, 600);
                for (int i = 0; i < 3; i++)
                {
                    game.X("click", "4");
                    Thread.Sleep(60);
                }
            }, mark => game.WaitForNotches(3, mark));
            Assert.InRange(wheel.degrees, 27f, 33f);
            Assert.False(game.Exited, game.Output);
            AssertNoHit(game);
        }

        [SkippableFact]
        public void AHeldWTurnsTheArc()
        {
            var (desk, game) = StartPlaying();
            using var _ = desk;
            using var __ = game;

            // W held: 3 degrees a frame clockwise, at 60 frames a second.
            var held = Turning(game, () =>
            {
                game.X("keydown", "w");
                Thread.Sleep(400);
                game.X("keyup", "w");
            }, mark => game.WaitFor("Key let go: W after ", mark));
            Assert.InRange(-held.degrees, 180 * held.seconds * 0.5f, 180 * held.seconds * 1.3f);
            Assert.False(game.Exited, game.Output);
            AssertNoHit(game);
        }

        [SkippableFact]
        public void ALeftButtonDragTurnsTheArc()
        {
            var (desk, game) = StartPlaying();
            using var _ = desk;
            using var __ = game;

            // A drag 80 pixels up on the left half: half a degree a pixel, clockwise.
            var drag = Turning(game, () =>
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
            }, mark => game.WaitFor("Button let go after ", mark));
            Assert.InRange(drag.degrees, -44f, -36f);
            Assert.False(game.Exited, game.Output);
            AssertNoHit(game);
        }
    }
}
