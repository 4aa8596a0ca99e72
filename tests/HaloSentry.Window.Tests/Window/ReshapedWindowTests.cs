using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// A window resized to another shape than the scene started in (1334 x 750 to 800 x 600): the scene keeps
/// its picture, with bars above and below, but a dialog's dim covers the whole window, the dialog hangs from
/// the window's top, and the level selection's header and list take the window's whole height.
/// </summary>
public sealed class ReshapedWindowTests
{
    [SkippableFact]
    public void ThePauseDimCoversAllOfAnEightHundredBySixHundredWindowAndItsDialogHangsFromTheTop()
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", "GameScene", "--mode", "endless", "--seed", "67", "--size", "1334x750" },
            data => File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"help_tip_count\": 3\n}\n"));
        int at = game.WaitFor("Play started");
        game.X("windowsize", game.Window, "800", "600");
        at = game.WaitFor("Window resized: 800x600", at);
        game.Activate();
        game.Press("p");
        at = game.WaitFor("Dialog shown: PauseModal", at);
        var shot = game.Shot("reshaped-pause");

        Assert.Equal((800, 600), (shot.Width, shot.Height));
        var dimmed = (Background.r / 2, Background.g / 2, Background.b / 2);
        // The bars above and below the scene's picture (75 pixels each) are dimmed like the rest, corner to corner.
        foreach (var (x, y) in new[] { (5, 5), (795, 5), (5, 70), (795, 70), (5, 530), (400, 560), (795, 595), (5, 595) })
            Assert.True(Close(dimmed, shot.Pixel(x, y), 0.02f), $"({x}, {y}) is {shot.Pixel(x, y)}, not dimmed");
        // The dialog's black panel starts at the window's top edge, not 75 pixels below it.
        Assert.True(Close(Black, shot.Pixel(400, 1), 0.02f), $"the window's top at the middle is {shot.Pixel(400, 1)}, not the dialog");
        Assert.True(Close(Black, shot.Pixel(400, 60), 0.02f), "the dialog does not reach 60 pixels down");
    }

    [SkippableFact]
    public void TheLevelSelectionTakesTheWindowsWholeHeight()
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", LevelScene.SceneName, "--size", "1334x750" });
        int at = game.WaitFor($"Scene loaded: {LevelScene.SceneName}");
        game.X("windowsize", game.Window, "800", "600");
        at = game.WaitFor("Window settled: 800x600", at);
        var shot = game.Shot("reshaped-levels");

        Assert.Equal((800, 600), (shot.Width, shot.Height));
        // The back arrow and the tab titles (white) lie in the top 70 pixels, where the bar above the picture was.
        int header = shot.Count(0, 0, shot.Width, 70, p => Close(White, p, 0.05f));
        Assert.True(header > 80, $"{header} white pixels in the window's top 70 rows: the header is not at the top");
        // The list goes on to the window's bottom: locked levels show in the 70 rows where the bar below was.
        var locked = (LevelScene.lockedColor.R, LevelScene.lockedColor.G, LevelScene.lockedColor.B);
        int list = shot.Count(0, 530, shot.Width, 600, p => Close(locked, p, 0.03f));
        Assert.True(list > 1000, $"{list} pixels of locked levels in the window's bottom 70 rows: the list stops short");
    }
}
