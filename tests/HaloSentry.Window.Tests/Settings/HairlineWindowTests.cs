using static HaloSentry.Window.Tests.Colours;

namespace HaloSentry.Window.Tests.Settings;

/// <summary>The settings list's one-unit rules in a window smaller than the reference screen.</summary>
public class HairlineWindowTests
{
    /// <summary>
    /// At 800 x 600 a logical unit is 0.6 pixels: the rules under the rows must still be drawn, each a
    /// pixel high (under the first three rows, over and under the sound row, under the language row: six of them down
    /// the middle).
    /// </summary>
    [SkippableFact]
    public void TheSettingsRulesAreDrawnAt800x600()
    {
        var (shot, run) = WindowRun.Shoot(90, "--size", "800x600", "--start", "SettingScene", "--lang", "en");
        Assert.True((shot.Width, shot.Height) == (800, 600), $"the window is {shot.Width}x{shot.Height}: {run}");
        var rule = (0.8f, 0.8f, 0.8f);
        var runs = new List<(int top, int height)>();
        for (int y = 0; y < shot.Height; y++)
        {
            if (!Close(rule, shot.Pixel(400, y), 0.12f)) continue;
            if (runs.Count > 0 && runs[^1].top + runs[^1].height == y) runs[^1] = (runs[^1].top, runs[^1].height + 1);
            else runs.Add((y, 1));
        }
        Assert.True(runs.Count == 6, $"expected six rules down the middle, found {runs.Count}: {string.Join(", ", runs)}");
        Assert.All(runs, r => Assert.InRange(r.height, 1, 2));
    }
}
