namespace HaloSentry.Window.Tests.Home;

/// <summary>
/// Quitting from the game, through real X input: Escape on the home scene asks "Quit?" in the game's own
/// dialog, Escape puts it away, and its OK ends the process with exit code 0; the settings' Quit row asks the same.
/// </summary>
public class QuitWindowTests
{
    const string FocusOn = "Focus on: ";

    [SkippableFact]
    public void Escape_on_home_asks_and_ok_ends_the_game_with_exit_code_0()
    {
        using var w = new PlayedWindow();
        w.WaitForLine("Arc in: Player");
        w.Then("Dialog shown: QuitModal", () => w.Key("Escape"));
        w.Then("Dialog hidden: QuitModal", () => w.Key("Escape"));
        Assert.False(w.Game.Exited);
        w.Then("Dialog shown: QuitModal", () => w.Key("Escape"));
        // The dialog opens on Cancel (the ring follows it down as it slides in); Right goes to OK.
        Assert.True(w.Game.Log.Has(FocusOn + "Cancel at "), w.Output);
        w.Then(FocusOn + "OK at ", () => w.Key("Right"));
        w.Key("Return");
        var result = w.Game.WaitForExit();
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Application quit requested", w.Output);
        Assert.DoesNotContain("[error]", w.Output);
    }

    [SkippableFact]
    public void The_settings_quit_row_asks_and_ok_ends_the_game_with_exit_code_0()
    {
        using var w = new PlayedWindow("--start", "SettingScene");
        w.WaitForLine("Scene loaded: SettingScene");
        // Tab and Shift+Tab walk the buttons in reading order: from the first row back round to the last, Quit.
        w.Then(FocusOn + "SettingItem at 0, 240", () => w.Key("Down"));
        w.Then(FocusOn + "Back at ", () => w.Key("shift+Tab"));
        w.Then(FocusOn + "QuitRow at 0, -240", () => w.Key("shift+Tab"));
        w.Then("Dialog shown: QuitModal", () => w.Key("Return"));
        w.Then(FocusOn + "OK at ", () => w.Key("Right"));
        w.Key("Return");
        Assert.Equal(0, w.Game.WaitForExit().ExitCode);
    }
}
