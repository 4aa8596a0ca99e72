namespace HaloSentry.Window.Tests.Home;

/// <summary>
/// The launch's long entrance cut short through real X input, by a key or by a click where the start button
/// comes in (which the click does not press).
/// </summary>
public class IntroSkipWindowTests
{
    [SkippableTheory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_cuts_the_long_entrance_short(string how)
    {
        using var w = new PlayedWindow();
        w.WaitForLine("Scene loaded: HomeScene");
        int from = w.Mark;
        if (how == "key") w.Key("space");
        else w.Game.Click(PlayedWindow.Width / 2, PlayedWindow.Height / 2 + 250);
        int skipped = w.Game.WaitFor("Intro skipped", from);
        w.Game.WaitFor("Arc in: Player", skipped);
        Assert.False(w.Game.Log.Has("Arc in: Player", from) && !w.Game.Log.Has("Arc in: Player", skipped), w.Output);
        // The menu is there, and nothing was pressed: the keys walk it (the key that cut the entrance short has
        // shown the ring on the start button already; after a click the first key shows it there) and the
        // scene is still home.
        if (how == "key") w.Game.WaitFor("Focus on: Start", skipped);
        int line = w.Then("Focus on: ", () => w.Key("Up")) - 1;
        Assert.EndsWith(how == "key" ? "Focus on: Share at 532, 320" : "Focus on: Start at 0, -250", w.Game.Log.Line(line));
        Assert.Single(w.Output.Split('\n'), l => l.Contains("Scene loaded: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Pressed: ", w.Output);
    }
}
