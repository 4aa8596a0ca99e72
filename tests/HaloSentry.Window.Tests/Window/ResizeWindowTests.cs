using System.Globalization;
using System.Text.RegularExpressions;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// A window dragged through many sizes: text is rasterised at each size's pixels, and what those sizes
/// left behind goes once the window keeps one size, with the text drawn again as it was.
/// </summary>
public partial class ResizeWindowTests
{
    [GeneratedRegex(@"Window settled: (\d+)x(\d+), (\d+) glyph atlas pages let go")]
    private static partial Regex SettledLine();

    /// <summary>The glyph atlas pages the settle at <paramref name="size"/> let go, from its line (after <paramref name="from"/>).</summary>
    static int PagesLetGo(LiveGame game, string size, int from)
    {
        var lines = game.Output.Split('\n').Skip(from);
        var m = lines.Select(l => SettledLine().Match(l)).First(m => m.Success && $"{m.Groups[1].Value}x{m.Groups[2].Value}" == size);
        return int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The level selection, full of labels, dragged from 1334x750 up to 2390 wide and down to 890 and back:
    /// once it settles, its text is drawn pixel for pixel as before the drag; and a resize after that settles
    /// letting go of no more than the pages that two sizes of the visible text fill (glyphs kept from every
    /// size passed through would fill one more page for every few sizes).
    /// </summary>
    [SkippableFact]
    public void GlyphsOfTheSizesADragPassedThroughGoOnceTheWindowSettlesAndTheTextIsDrawnAsBefore()
    {
        using var desk = VirtualDisplay.Start("2600x1500x24");
        using var game = LiveGame.Start(desk, new[] { "--start", "LevelScene" });
        int at = game.WaitFor("Scene loaded: LevelScene");
        // The pointer goes off the window, out of the way of the drag: a button the window grew or shrank
        // under it would show highlighted in one picture and not the other. Once a tap of Shift has been told
        // of, the frames after the pointer left are on the screen.
        game.X("mousemove", "5", "5");
        game.Press("shift");
        at = game.WaitFor("Key let go: LeftShift", at);
        var before = game.Shot("resize-before");

        var sizes = Enumerable.Range(1, 22).Select(i => 1334 + 48 * i)
            .Concat(Enumerable.Range(1, 15).Select(i => 2390 - 100 * i))
            .Select(w => (w, h: w * 9 / 16));
        foreach (var (w, h) in sizes)
        {
            game.XDo.Run("windowsize", game.Window, $"{w}", $"{h}");
            at = game.WaitFor($"Window resized: {w}x{h}", at);
        }
        game.XDo.Run("windowsize", game.Window, "1334", "750");
        at = game.WaitFor("Window resized: 1334x750", at);
        int mark = at;
        // The line comes with the first frame drawn after the glyphs went: that frame is on the screen.
        at = game.WaitFor("Window settled: 1334x750", at);
        int dragPages = PagesLetGo(game, "1334x750", mark);
        var after = game.Shot("resize-after-settle");

        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        int lit = 0, changed = 0;
        for (int y = 0; y < before.Height; y++)
            for (int x = 0; x < before.Width; x++)
            {
                var (p, q) = (before.Pixel(x, y), after.Pixel(x, y));
                if (p.r + p.g + p.b > 2.4f) lit++;
                if (MathF.Max(MathF.Abs(p.r - q.r), MathF.Max(MathF.Abs(p.g - q.g), MathF.Abs(p.b - q.b))) > 0.02f) changed++;
            }
        Assert.True(lit > 2000, $"the shot before the drag shows hardly any white text ({lit} px): nothing to compare");
        Assert.True(changed <= 100, $"{changed} pixels differ from the same window before the drag (the drag let go of {dragPages} pages)");

        mark = at;
        game.XDo.Run("windowsize", game.Window, "1200", "675");
        at = game.WaitFor("Window settled: 1200x675", at);
        int pages = PagesLetGo(game, "1200x675", mark);
        Assert.True(pages is >= 1 and <= 2,
            $"the resize after the settle let go of {pages} glyph atlas pages (the drag {dragPages}); the text at two sizes fills one or two");
    }
}
