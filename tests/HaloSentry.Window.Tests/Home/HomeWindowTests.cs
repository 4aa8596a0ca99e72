using static HaloSentry.Window.Tests.Colours;

namespace HaloSentry.Window.Tests.Home;

/// <summary>The real executable in a window: what a player sees after the arc has faded in.</summary>
public class HomeWindowTests
{
    [SkippableFact]
    public void TheArcShowsAtTheTopOfTheCentreCircleOnTheBackground()
    {
        var (shot, run) = WindowRun.Shoot();
        Assert.Equal((1334, 750), (shot.Width, shot.Height));
        AssertColour(FirstPlayer, shot.FromCentre(0, 125), "top of the arc, 125 px above the centre");
        AssertColour(Background, shot.FromCentre(0, 0), "centre of the window");
        AssertColour(Background, shot.Pixel(5, 5), "top-left corner");
        Assert.True(SmoothedEdgePixels(shot) >= 100, $"the arc's edges are jagged: {SmoothedEdgePixels(shot)} blended pixels along them");

        // Flat-colour meshes share one texture and no clip, so they are batched.
        var (items, calls) = WindowRun.LastFrame(run);
        Assert.True(calls >= 1 && (items < 2 || calls < items), $"{items} items took {calls} draw calls");
    }

    /// <summary>
    /// Pixels along the arc's outer and inner edges (radius 121 and 129 at 1334x750, between 60 and 120
    /// degrees) whose colour lies well between the background and the arc's: what multisampling leaves on
    /// a curved edge. A jagged edge has none.
    /// </summary>
    static int SmoothedEdgePixels(Screenshot shot)
    {
        var bg = Background;
        var (ar, ag, ab) = FirstPlayer;
        float dr = ar - bg.Item1, dg = ag - bg.Item2, db = ab - bg.Item3, len2 = dr * dr + dg * dg + db * db;
        int blended = 0;
        for (int y = 0; y < shot.Height / 2; y++)
            for (int x = shot.Width / 2 - 80; x < shot.Width / 2 + 80; x++)
            {
                float px = x + 0.5f - shot.Width / 2f, py = shot.Height / 2f - (y + 0.5f);
                float r = MathF.Sqrt(px * px + py * py), deg = MathF.Atan2(py, px) * 180 / MathF.PI;
                if (deg < 60 || deg > 120 || !(MathF.Abs(r - 129) < 1.5f || MathF.Abs(r - 121) < 1.5f)) continue;
                var p = shot.Pixel(x, y);
                float t = ((p.r - bg.Item1) * dr + (p.g - bg.Item2) * dg + (p.b - bg.Item3) * db) / len2;
                float er = bg.Item1 + t * dr - p.r, eg = bg.Item2 + t * dg - p.g, eb = bg.Item3 + t * db - p.b;
                if (t > 0.15f && t < 0.85f && er * er + eg * eg + eb * eb < 0.002f) blended++;
            }
        return blended;
    }

    /// <summary>
    /// Other window sizes show the logical screen scaled uniformly about the centre. The arc sits on the
    /// centre circle, whose radius is a sixth of the logical height, so in pixels it is a sixth of the
    /// window's height whichever side the scaler matches.
    /// </summary>
    [SkippableTheory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 750)]
    [InlineData(1334, 500)]
    public void AResizedWindowKeepsTheWholeLogicalScreen(int width, int height)
    {
        var (shot, _) = WindowRun.Shoot(150, "--size", $"{width}x{height}");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        AssertColour(FirstPlayer, shot.FromCentre(0, height / 6f), $"top of the arc at {width}x{height}");
        AssertColour(Background, shot.FromCentre(0, 0), "centre of the window");
    }

    /// <summary>
    /// Four seconds into the demonstration arrows are in flight across the window. The archer's schedule
    /// runs on the game's frames and its paths on the seed, so the run with seed 2 shows the same volley
    /// every time: an arrow well away from the centre circle.
    /// </summary>
    [SkippableFact]
    public void ArrowsFlyAcrossTheWindowInTheDemonstration()
    {
        var background = Background;
        {
            var (shot, _) = WindowRun.Shoot(240, "--seed", "2");
            int arrowPixels = 0;
            for (int y = 0; y < shot.Height; y += 1)
                for (int x = 0; x < shot.Width; x += 1)
                {
                    float dx = x - shot.Width / 2f, dy = y - shot.Height / 2f;
                    if (dx * dx + dy * dy < 150 * 150) continue;          // the arc and the centre circle
                    if (y > shot.Height - 120 && MathF.Abs(dx) < 60) continue;   // the start button
                    if (x > shot.Width - 200 && y < 100) continue;               // the settings and share buttons
                    var p = shot.Pixel(x, y);
                    if (MathF.Abs(p.r - background.Item1) + MathF.Abs(p.g - background.Item2) + MathF.Abs(p.b - background.Item3) > 0.15f)
                        arrowPixels++;
                }
            Assert.True(arrowPixels >= 50, $"no arrow in flight: {arrowPixels} arrow-coloured pixels");
        }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndFails()
    {
        var run = GameProcess.Run(new[] { "--frames", "5", "--mute" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("cannot open a window: no display", run.Stderr);
        Assert.DoesNotContain("   at ", run.Output);
        // A player is not sent to a developer's tools.
        Assert.DoesNotContain("xvfb-run", run.Stderr);
        Assert.DoesNotContain("dotnet run", run.Stderr);
    }
}
