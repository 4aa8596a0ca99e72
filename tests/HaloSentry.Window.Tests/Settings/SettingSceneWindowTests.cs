using static HaloSentry.Window.Tests.Colours;

namespace HaloSentry.Window.Tests.Settings;

/// <summary>The settings in a real window.</summary>
public class SettingSceneWindowTests
{
    /// <summary>
    /// Each row is a label, a grey line under it and an invisible hit area as wide as the list. The hit
    /// areas draw nothing, so they are not drawn at all: the rows still show, in a few batches instead of
    /// one per row and texture (the grey lines, opaque and overlapped by nothing, go first in a batch of
    /// their own without blending).
    /// </summary>
    [SkippableFact]
    public void TheRowsShowTheirLabelsAndLinesInAFewBatches()
    {
        var (shot, run) = WindowRun.Shoot(90, "--start", "SettingScene");
        // The first row's label ("Review & Suggest") starts 150 pixels from the left edge, 240 above the middle
        // (seven rows on the desktop).
        int label = 0;
        for (int x = -510; x < -300; x++)
            for (int y = 232; y <= 248; y++)
                if (Close(White, shot.FromCentre(x, y), 0.25f)) label++;
        Assert.True(label > 20, $"only {label} pixels of the first row's white label");
        // Its line, one pixel of light grey 200 above the middle, runs the list's width.
        foreach (var x in new[] { -500, 0, 500 })
        {
            bool line = Enumerable.Range(196, 9).Any(y => Close((0.8f, 0.8f, 0.8f), shot.FromCentre(x, y), 0.08f));
            Assert.True(line, $"no grey line under the first row at x {x}");
        }
        AssertColour(Background, shot.FromCentre(0, 220), "inside the first row's hit area, between label and line");

        var (items, calls) = WindowRun.LastFrame(run);
        Assert.True(calls <= 5, $"{items} items took {calls} draw calls");
    }
}
