namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// Alt+Enter is the window's: it toggles full screen and reaches no menu. Twenty tries on the home scene
/// with the focus ring on the start button, half as quick taps (the whole chord between two frames, Alt let
/// go before the frame that takes the Enter), half held as a hand holds them.
/// </summary>
public class AltEnterWindowTests
{
    [SkippableFact]
    public void Alt_enter_toggles_full_screen_twenty_times_and_presses_nothing()
    {
        using var w = new PlayedWindow();
        w.WaitForLine("Scene loaded: HomeScene");
        w.WaitForLine("Arc in: Player");
        // The buttons come in with the arc; the first key then shows the ring on the start button.
        w.Then("Focus on: Start", () => w.Key("Down"));
        int start = w.Mark;
        for (int i = 0; i < 20; i++)
        {
            int from = w.Mark;
            w.Game.X("windowfocus", "--sync", w.Game.Window);
            if (i % 2 == 0) w.Game.X("key", "alt+Return");
            else w.Game.XDo.Press("Alt_L", "Return");
            w.Game.WaitFor(i % 2 == 0 ? "Full screen on" : "Full screen off", from);
            w.Game.WaitFor("Window settled: ", from);
        }
        var said = w.Game.Log.Text;
        var after = string.Join("\n", said.Split('\n').Skip(start));
        Assert.DoesNotContain("Pressed: ", after);
        Assert.Single(said.Split('\n'), l => l.Contains("Scene loaded: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Dialog shown", after);
        Assert.DoesNotContain("Share \"", after);
        // Nor did the toggles hide the ring: it is still on the start button, and the next key moves it.
        Assert.DoesNotContain("Focus hidden", after);
        // (Were it hidden, Up would only show it on the start button.)
        w.Then("Focus on: Share at 532, 320", () => w.Key("Up"), timeoutSeconds: 20);
    }
}
