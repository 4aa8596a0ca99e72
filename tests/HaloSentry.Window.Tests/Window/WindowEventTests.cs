using static HaloSentry.Window.Tests.Colours;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// The real window handled from outside while the arc scene runs: focus taken away and given back, full
/// screen by F11 and back by Alt+Enter, and a resize in the middle of the scene.
/// </summary>
public class WindowEventTests
{
    static int IndexAfter(string text, string line, int from, ProcessResult run)
    {
        int i = text.IndexOf(line, from, StringComparison.Ordinal);
        Assert.True(i >= 0, $"\"{line}\" missing after position {from}: {run}");
        return i + line.Length;
    }

    [SkippableFact]
    public void FocusChangesRaiseThePauseNoticeAndF11AndAltEnterToggleFullScreen()
    {
        (int w, int h) display = default;
        var (shot, run) = WindowRun.ShootWhile(1800, close: true, game =>
        {
            var xdo = game.XDo;
            display = xdo.DisplaySize();
            game.Activate();
            int at = game.Mark;
            xdo.Run("windowfocus", "0");       // focus to no window at all: the game is in the background
            at = game.WaitFor("Window lost focus", at);
            xdo.Run("windowfocus", game.Window);
            at = game.WaitFor("Window has focus", at);
            xdo.Press("F11");
            at = game.WaitFor("Full screen on", at);
            xdo.Press("alt", "Return");
            game.WaitFor("Full screen off", at);
            game.WaitFor("Arc in");
        });

        var log = run.Stdout;
        int at = IndexAfter(log, "Window lost focus", 0, run);
        at = IndexAfter(log, "Window has focus", at, run);
        at = IndexAfter(log, $"Full screen on: {display.w}x{display.h}", at, run);
        IndexAfter(log, "Full screen off: 1334x750", at, run);
        // Back in the window the scene goes on as it was.
        Assert.Equal((1334, 750), (shot.Width, shot.Height));
        Assert.True(ArcPixelsOnRing(shot, 125) >= 45, "the arc is not on the centre circle after the round trip");
    }

    /// <summary>
    /// The scene keeps the logical screen it started with (1334 x 750) until the next scene starts, so a
    /// window made narrower mid-scene shows all of it at 0.75 pixels a unit, with bars above and below: the
    /// arc's top comes down from 125 to 94 pixels above the centre.
    /// </summary>
    [SkippableFact]
    public void AWindowResizedMidSceneShowsTheWholeLogicalScreenScaledDown()
    {
        var (shot, run) = WindowRun.ShootWhile(1800, close: true, game =>
        {
            game.XDo.Run("windowsize", game.Window, "1000", "750");
            game.WaitFor("Window resized: 1000x750");
            game.WaitFor("Arc in");
        });
        Assert.True((shot.Width, shot.Height) == (1000, 750), $"the window was not resized: {shot.Width}x{shot.Height}, {run}");
        Assert.True(ArcPixelsOnRing(shot, 125 * 0.75f) >= 45, "the arc is not on the centre circle scaled to 0.75");
        Assert.True(ArcPixelsOnRing(shot, 125) <= 2, "the arc is still where it was before the resize");
        AssertColour(Background, shot.FromCentre(0, 0), "centre of the window");
    }
}
