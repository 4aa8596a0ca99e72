using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Overlays;

/// <summary>The video-ad dialog and the desktop's stand-in video in a real window (1334 x 750: one pixel per unit).</summary>
public class AdWindowTests
{
    /// <summary>The dialog's tip: white text of size 40, centred 80 units above the middle of the screen.</summary>
    const float TipY = 80, TipHalfHeight = 24;

    static bool Ink((float r, float g, float b) p) => p.r > 0.6f && p.g > 0.6f && p.b > 0.6f;

    /// <summary>The columns of the tip's band, from the centre, that hold ink.</summary>
    static bool[] InkColumns(Screenshot shot, int halfWidth)
    {
        var columns = new bool[2 * halfWidth];
        for (int x = -halfWidth; x < halfWidth; x++)
            for (float y = TipY - TipHalfHeight; y <= TipY + TipHalfHeight && !columns[x + halfWidth]; y++)
                columns[x + halfWidth] = Ink(shot.FromCentre(x, y));
        return columns;
    }

    /// <summary>
    /// "观看视频以继续免费游戏" drawn in real glyphs: eleven characters of one width, each of them ink of its own.
    /// Missing glyphs would leave the band empty, or draw one and the same box eleven times.
    /// </summary>
    [SkippableFact]
    public void TheChineseTipIsDrawnInRealGlyphs()
    {
        var (shot, run) = WindowRun.Shoot(90, "--start", "UiShowcase", "--mode", "ad", "--lang", "zh");
        Assert.DoesNotContain("No Chinese font", run.Output);
        var columns = InkColumns(shot, 400);
        int left = Array.IndexOf(columns, true) - 400, right = Array.LastIndexOf(columns, true) - 400;
        Assert.True(left > -400 && right - left > 300, $"the tip's ink spans {left}..{right}");

        // Every character is one advance wide: find the advance and start whose cell boundaries fall on blank
        // columns, as they do between characters.
        const int glyphs = 11;
        float pitch = 0, start = 0;
        int best = -1;
        for (float p = 30; p <= 46; p += 0.25f)
            for (float s0 = left - 10; s0 <= left; s0 += 0.5f)
            {
                float end = s0 + glyphs * p;
                if (end < right || end > right + 12) continue;
                int score = 0;
                for (int k = 1; k < glyphs; k++)
                    if (!columns[(int)MathF.Round(s0 + k * p) + 400]) score++;
                if (score > best) (best, pitch, start) = (score, p, s0);
            }
        Assert.True(best >= 8, $"no even spacing of {glyphs} characters fits the tip's ink ({left}..{right})");
        var cells = new bool[glyphs][];
        for (int g = 0; g < glyphs; g++)
        {
            int x0 = (int)MathF.Round(start + g * pitch);
            var cell = new List<bool>();
            for (int dx = 0; dx < (int)pitch - 1; dx++)
                for (float y = TipY - TipHalfHeight; y <= TipY + TipHalfHeight; y++)
                    cell.Add(Ink(shot.FromCentre(x0 + dx, y)));
            cells[g] = cell.ToArray();
            Assert.True(cells[g].Count(b => b) > 30, $"glyph {g + 1} has almost no ink");
        }
        for (int a = 0; a < glyphs; a++)
            for (int b = a + 1; b < glyphs; b++)
            {
                int differ = cells[a].Zip(cells[b]).Count(p => p.First != p.Second);
                Assert.True(differ > cells[a].Length / 20, $"glyphs {a + 1} and {b + 1} look the same ({differ} of {cells[a].Length} pixels differ): boxes, not characters");
            }
    }

    /// <summary>"Watch video for free game": some twenty letters, each a separate run of ink, across the band.</summary>
    [SkippableFact]
    public void TheEnglishTipIsDrawnInRealGlyphs()
    {
        var (shot, _) = WindowRun.Shoot(90, "--start", "UiShowcase", "--mode", "ad", "--lang", "en");
        var columns = InkColumns(shot, 400);
        int runs = 0;
        for (int i = 0; i < columns.Length; i++)
            if (columns[i] && (i == 0 || !columns[i - 1])) runs++;
        int left = Array.IndexOf(columns, true) - 400, right = Array.LastIndexOf(columns, true) - 400;
        Assert.InRange(runs, 14, 30);
        Assert.InRange(right - left, 300, 600);
        Assert.InRange((left + right) / 2f, -20, 20);
    }

    /// <summary>
    /// The real way to the dialog: a player whose eighth play has just been counted starts an endless game;
    /// after the 3-2-1 countdown the dialog offers the video, with "Play" and "Exit" side by side.
    /// </summary>
    [SkippableFact]
    public void AfterEightPlaysTheCountdownEndsInTheAdDialog()
    {
        var (shot, run) = WindowRun.ShootWhile(
            data => File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"play_times\": 8\n}\n"),
            1800, close: true, game => game.WaitFor("Dialog shown"), "--start", "GameScene", "--mode", "endless");
        // The dialog is opened by the game scene's check at the end of the countdown.
        Assert.Contains("Ads: the desktop stand-in serves game", run.Stdout);
        Assert.Contains("Ad ready: video", run.Stdout);

        var panel = (0.2f * 0.7f, 0.2f * 0.7f, 0.2f * 0.7f); // "#333333B2" over the darkened scene
        foreach (var (name, x) in new[] { ("Play", -130f), ("Exit", 130f) })
        {
            foreach (var (dx, dy) in new[] { (-90f, 32f), (90f, -32f), (-90f, -32f), (90f, 32f) })
                AssertColour(panel, shot.FromCentre(x + dx, -80 + dy), $"inside the {name} button, near a corner");
            int label = 0;
            for (int dx = -60; dx < 60; dx++)
                for (int dy = -15; dy < 15; dy++)
                {
                    var p = shot.FromCentre(x + dx, -80 + dy);
                    if (p.r > 0.4f && Close((p.r, p.r, p.r), p, 0.05f)) label++;
                }
            Assert.True(label > 40, $"the {name} button shows no label ({label} grey pixels)");
        }
        AssertNotColour(panel, shot.FromCentre(0, -80), "the gap between the buttons");
        AssertNotColour(panel, shot.FromCentre(-240, -80), "left of Play");
        Assert.InRange(InkColumns(shot, 400).Count(c => c), 200, 500);
    }

    /// <summary>
    /// "Play" starts the stand-in's video: it covers the dialog (its screen lies where the buttons were) and
    /// its progress bar runs beneath it.
    /// </summary>
    [SkippableFact]
    public void PlayShowsTheStandInVideoOverEverything()
    {
        var (shot, run) = WindowRun.ShootWhile(240, game =>
        {
            var (xdo, window) = (game.XDo, game.Window);
            game.WaitFor("Fade in done");
            game.WaitFor("Dialog shown");
            xdo.Run("mousemove", "--window", window, "537", "455");
            Thread.Sleep(200);
            xdo.Run("mousedown", "1");
            Thread.Sleep(100);
            xdo.Run("mouseup", "1");
        }, "--start", "UiShowcase", "--mode", "ad");
        Assert.Contains("Ad start", run.Stdout);

        var screen = (0.09f, 0.12f, 0.19f);
        var spots = new[] { (-130f, -80f), (130f, -80f), (-350f, 150f), (350f, -150f), (-350f, -150f), (350f, 150f) };
        int covered = spots.Count(s => Close(screen, shot.FromCentre(s.Item1, s.Item2)));
        Assert.True(covered >= 5, $"only {covered} of {spots.Length} spots show the video's screen");
        AssertColour((0.25f, 0.27f, 0.32f), shot.FromCentre(395, -219), "the unplayed end of the progress bar");
        AssertColour((0.92f, 0.92f, 0.95f), shot.FromCentre(-395, -219), "the played start of the progress bar");
    }

    /// <summary>
    /// The dialog holds the keys on "Play": the first Enter plays the video, though no key had shown the ring yet.
    /// </summary>
    [SkippableFact]
    public void OneEnterPlaysTheVideoThoughTheRingWasNotShowing()
    {
        var (_, run) = WindowRun.ShootWhile(1200, close: true, game =>
        {
            game.WaitFor("Dialog shown");
            Assert.False(game.Log.Has("Focus on: "), game.Output);
            game.X("windowfocus", "--sync", game.Window);
            int from = game.Mark;
            game.Press("Return");
            game.WaitFor("Ad start", from);
        }, "--start", "UiShowcase", "--mode", "ad");
        Assert.Contains("Pressed: PlayAd", run.Stdout);
    }
}

/// <summary>The game over hostile progress files: it runs, says once what it found, and plays from the defaults.</summary>
public class HostileProgressWindowTests
{
    [SkippableTheory]
    [InlineData("garbage", "moved to")]
    [InlineData("nested", "moved to")]
    [InlineData("huge", "bytes long")]
    [InlineData("folder", "is a folder")]
    public void TheGameRunsOverAProgressFileItCannotUse(string kind, string said)
    {
        string? aside = null;
        var (shot, run) = WindowRun.ShootWithData(data =>
        {
            var file = Path.Combine(data, "progress.json");
            switch (kind)
            {
                case "garbage": File.WriteAllBytes(file, new byte[] { 0xFF, 0x00, 0x7B, 0x22 }); break;
                case "nested": File.WriteAllText(file, "{\"play_times\": {\"deep\": [1, 2, {\"x\": 1e999}]}}"); break;
                case "huge":
                    using (var fs = File.Create(file)) fs.SetLength(100L * 1024 * 1024);
                    break;
                default: Directory.CreateDirectory(file); break;
            }
            aside = data;
        }, 30);
        var warnings = run.Stderr.Split('\n').Where(l => l.Contains("progress", StringComparison.OrdinalIgnoreCase)).ToArray();
        var warning = Assert.Single(warnings);
        Assert.StartsWith("[warning]", warning);
        Assert.Contains(said, warning);
        Assert.Contains(aside!, warning);
        Assert.True(shot.Width > 0);
    }
}
