using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// Buttons answer the real pointer: with the mouse over one it looks otherwise than at rest, and held down
/// otherwise again; taken off it before the release, it is back at rest and nothing was pressed. Each
/// state is shot once the game says the button shows it.
/// </summary>
public sealed class PointerFeedbackWindowTests
{
    /// <summary>Pixels of the rectangle that differ by more than a rounding between the two shots.</summary>
    static int Differing(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (MathF.Max(MathF.Abs(p.r - q.r), MathF.Max(MathF.Abs(p.g - q.g), MathF.Abs(p.b - q.b))) > 0.03f) n++;
            }
        return n;
    }

    /// <summary>
    /// The first settings rule from the top, down the list's middle: the settings list is centred, so where its
    /// rows lie depends on how many it has.
    /// </summary>
    static int FirstRule(Screenshot shot)
    {
        var rule = (SettingScene.SplitLineColor.R, SettingScene.SplitLineColor.G, SettingScene.SplitLineColor.B);
        for (int y = 60; y < shot.Height; y++)
            if (Close(rule, shot.Pixel(667, y), 0.12f)) return y;
        throw new Xunit.Sdk.XunitException("no rule between the settings rows");
    }

    /// <summary>
    /// At 1334 x 750: the first settings row (its place given from the rule under it) and the back icon; a
    /// level square and a tab label of the level selection.
    /// </summary>
    [SkippableTheory]
    [InlineData("SettingScene", "SettingItem", 600, -40, 150, -79, 1184, -1, true)]
    [InlineData("SettingScene", "Back", 55, 55, 10, 10, 100, 100, false)]
    [InlineData("LevelScene", "Level", 367, 220, 305, 158, 429, 282, false)]
    [InlineData("LevelScene", "TabNavTitle", 677, 50, 590, 10, 770, 90, false)]
    public void AHoveredAndAPressedButtonEachLookOtherwiseThanAtRest(string scene, string button, int x, int y,
        int x0, int y0, int x1, int y1, bool fromFirstRule)
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", scene, "--size", "1334x750" });
        int at = game.WaitFor($"Scene loaded: {scene}");
        if (fromFirstRule)
        {
            game.X("mousemove", "5", "5");
            at = game.Drawn(at);
            int rule = FirstRule(game.Shot());
            (y, y0, y1) = (y + rule, y0 + rule, y1 + rule);
        }
        // Onto the button and off again, so the picture at rest is taken after the game has drawn it so.
        game.MoveTo(x, y);
        at = game.WaitFor($"Button {button}: Highlighted", at);
        game.MoveTo(1300, 720);
        at = game.Drawn(game.WaitFor($"Button {button}: Normal", at));
        var idle = game.Shot($"pointer-{button}-idle");

        game.MoveTo(x, y);
        at = game.Drawn(game.WaitFor($"Button {button}: Highlighted", at));
        var hovered = game.Shot($"pointer-{button}-hovered");
        game.X("mousedown", "1");
        at = game.Drawn(game.WaitFor($"Button {button}: Pressed", at));
        var pressed = game.Shot($"pointer-{button}-pressed");
        game.MoveTo(1300, 720);
        at = game.WaitFor($"Button {button}: Normal", at);
        game.X("mouseup", "1");

        Assert.True(Differing(idle, hovered, x0, y0, x1, y1) > 40, $"{button} looks the same with the mouse over it");
        Assert.True(Differing(idle, pressed, x0, y0, x1, y1) > 40, $"{button} looks the same held down");
        Assert.True(Differing(hovered, pressed, x0, y0, x1, y1) > 40, $"{button} looks the same held down as under the mouse");
        // Let go off the button, nothing was pressed: by the time the mouse is back over it, no scene or tab has come.
        game.MoveTo(x, y);
        int back = game.WaitFor($"Button {button}: Highlighted", at);
        Assert.DoesNotContain(game.Output.Split('\n').Take(back).Skip(at),
            l => l.Contains("Scene loaded", StringComparison.Ordinal) || l.Contains("Tab shown", StringComparison.Ordinal));
    }
}
