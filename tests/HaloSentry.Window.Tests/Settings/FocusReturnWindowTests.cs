namespace HaloSentry.Window.Tests.Settings;

/// <summary>
/// The focus ring remembers where it was, through real X input: back from the about page it is on the about
/// row, the language row building the scene again keeps it on the language row, and a full-screen toggle
/// leaves it showing where it was.
/// </summary>
public class FocusReturnWindowTests
{
    const string FocusOn = "Focus on: ";

    static string NextFocus(PlayedWindow w, Action act) => w.Game.Log.Line(w.Then(FocusOn, act) - 1);

    [SkippableFact]
    public void Back_from_about_the_language_row_and_full_screen_keep_the_focus_where_it_was()
    {
        using var w = new PlayedWindow("--start", "SettingScene");
        w.WaitForLine("Scene loaded: SettingScene");
        Assert.EndsWith("SettingItem at 0, 240", NextFocus(w, () => w.Key("Down")));
        Assert.EndsWith("SettingItem at 0, 160", NextFocus(w, () => w.Key("Down")));
        w.Then("Scene loaded: AboutScene", () => w.Key("Return"));
        int back = w.Then("Scene loaded: SettingScene", () => w.Key("Escape"));
        Assert.EndsWith("SettingItem at 0, 160", w.Game.Log.Line(w.Game.WaitFor(FocusOn, back) - 1));

        // Down to the language row (the sound row above it), which builds the scene again in the next language.
        for (int i = 0; i < 3; i++) w.Then(FocusOn, () => w.Key("Down"));
        Assert.EndsWith("LanguageRow at 0, -160", NextFocus(w, () => w.Key("Down")));
        int rebuilt = w.Then("Scene loaded: SettingScene", () => w.Key("Return"));
        Assert.EndsWith("LanguageRow at 0, -160", w.Game.Log.Line(w.Game.WaitFor(FocusOn, rebuilt) - 1));

        // Full screen and back: the ring stays on the language row, and the next key moves it from there.
        int from = w.Mark;
        w.Then("Full screen on", () => w.Key("F11"));
        w.Game.WaitFor("Window settled: ", from);
        int off = w.Then("Full screen off", () => w.Key("F11"));
        w.Game.WaitFor("Window settled: ", off);
        Assert.False(w.Game.Log.Has("Focus hidden", from), w.Output);
        Assert.EndsWith("SoundRow at 0, -80", NextFocus(w, () => w.Key("Up")));
        Assert.DoesNotContain("[error]", w.Output);
    }
}
