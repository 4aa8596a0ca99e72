/*
 * Checks the sound, language and quit rows that the settings scene adds on the desktop, and the
 * mute key that works across scenes. Tests of the rows open the scene through
 * SettingSceneTests.Open, click a row at the centre of its box and read back its Value text, the
 * toasts or the services. The mute tests for other scenes load them directly through GameTestHost.
 * AudioSource.MuteAll is static and outlives a test, so Dispose turns it off again, while a host
 * is disposed by the test that opened it.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Scenes;

/// <summary>The desktop's sound and language rows below the four of every platform, and the mute key.</summary>
public sealed class SettingSceneDesktopRowsTests : IDisposable
{
    public void Dispose() => AudioSource.MuteAll = false;

    static Text ValueOf(HeadlessHost host, string row) => host.Get(row).FindChild("Value")!.GetComponent<Text>()!;
    static Text TitleOf(HeadlessHost host, string row) => host.Get(row).FindChild("Title")!.GetComponent<Text>()!;
    static Engine.Rect Box(SceneObject o) => o.RectTransform!.WorldRect;

    /// <summary>
    /// Finds the row's place anew on each call, because a change of language builds the rows again.
    /// </summary>
    static void ClickRow(HeadlessHost host, string row)
    {
        var box = Box(host.Get(row));
        host.ClickAt(host.ToPixels(new Vector2(box.Center.X, box.Center.Y)));
    }

    /// <summary>
    /// Items without a Content text yield null, and OfType drops those; the result holds the
    /// messages present at this moment.
    /// </summary>
    static string[] Toasts(HeadlessHost host) => host.Scene.FindAll("Item")
        .Select(i => i.FindChild("Content")?.GetComponent<Text>()?.Content).OfType<string>().ToArray();

    /// <summary>Every text the scene shows, in the order of its objects.</summary>
    static string[] Texts(HeadlessHost host) =>
        host.Scene.FindComponents<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Length > 0).Select(t => t.Content).ToArray();

    /// <summary>
    /// Walked down the list by keys, the ring keeps inside each 80-unit row, clear of the rules above and
    /// below it, and still wraps the row's sides.
    /// </summary>
    [Fact]
    public void The_keys_ring_fits_within_each_row_between_its_rules()
    {
        var (host, _) = SettingSceneTests.Open(1300);
        using var _h = host;
        var rows = host.Get("Content").Children.ToArray();
        var seen = new HashSet<SceneObject>();
        // One press more than there are rows, as the focus may also land on something outside the
        // list; such a stop is skipped below.
        for (int i = 0; i < rows.Length + 1; i++)
        {
            host.PressKey(Key.Down);
            host.Step(2);
            var focused = host.Runtime.Focus.Focused?.SceneObject;
            if (focused == null || Array.IndexOf(rows, focused) < 0) continue;
            seen.Add(focused);
            var row = Box(focused);
            // The ring is made of separate edge objects, so its outer box is the smallest and
            // largest extent over all of them.
            var edges = host.Get(UiFocus.RingName).Children.Select(Box).ToArray();
            float left = edges.Min(e => e.XMin), right = edges.Max(e => e.XMax), bottom = edges.Min(e => e.YMin), top = edges.Max(e => e.YMax);
            Assert.True(top <= row.YMax - SettingScene.RingClearance + 1e-3f && bottom >= row.YMin + SettingScene.RingClearance - 1e-3f,
                $"ring {bottom}..{top} over row {row.YMin}..{row.YMax}");
            Assert.Equal(80 - 2 * SettingScene.RingClearance, top - bottom, 1e-3f);
            Assert.True(left < row.XMin && right > row.XMax);
        }
        // Guards against a loop that skipped nearly every press and so checked nothing.
        Assert.True(seen.Count >= 5, $"the keys reached {seen.Count} rows");
    }

    [Fact]
    public void Below_the_four_rows_sound_language_and_quit_in_the_same_style_with_their_values_on_the_right()
    {
        var (host, scene) = SettingSceneTests.Open(1300);
        using var _ = host;
        var rows = host.Get("Content").Children.ToArray();
        Assert.Equal(new[] { "SettingItem", "SettingItem", "SettingItem", "SettingItem", "SoundRow", "LanguageRow", "QuitRow" }, rows.Select(r => r.Name));
        var reset = Box(rows[3]);
        for (int i = 4; i < 6; i++)
        {
            var row = Box(rows[i]);
            Assert.Equal((1000f, 80f), (row.Width, row.Height));
            // Rows follow at 80 units: i = 4 lies 80 below the reset row and i = 5 lies 160 below,
            // so the quit row checked later is at 240.
            Assert.Equal(reset.Center.Y - 80 * (i - 3), row.Center.Y, 1e-3f);
            var title = rows[i].FindChild("Title")!.GetComponent<Text>()!;
            Assert.Equal(30, title.FontSize);
            Assert.Equal(row.XMin, Box(title.SceneObject).XMin, 1e-2f);
            Assert.Equal(row.XMax, Box(rows[i].FindChild("Value")!).XMax, 1e-2f);
            Assert.NotNull(rows[i].GetComponent<Button>());
        }
        Assert.Equal(("Sound", "On"), (TitleOf(host, "SoundRow").Content, ValueOf(host, "SoundRow").Content));
        Assert.Equal(("Language", "System"), (TitleOf(host, "LanguageRow").Content, ValueOf(host, "LanguageRow").Content));
        // The sound row has a rule along its top (the reset row has none under it) and one under it.
        var rules = rows[4].Children.Where(c => c.Name == "SplitLine").Select(c => Box(c).Center.Y).OrderBy(y => y).ToArray();
        Assert.Equal(2, rules.Length);
        Assert.Equal(Box(rows[4]).YMin, rules[0], 1e-3f);
        Assert.Equal(Box(rows[4]).YMax, rules[1], 1e-3f);
        // The language row has its rule under it, and the quit row, last, none, as the reset row above.
        Assert.Single(rows[5].Children, c => c.Name == "SplitLine");
        var quit = Box(rows[6]);
        Assert.Equal((1000f, 80f, reset.Center.Y - 240), (quit.Width, quit.Height, quit.Center.Y));
        Assert.Equal("Quit", TitleOf(host, "QuitRow").Content);
        Assert.DoesNotContain(rows[6].Children, c => c.Name == "SplitLine");
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Phones_have_no_sound_or_language_row()
    {
        var (host, _) = SettingSceneTests.Open(platform: RuntimePlatform.Android);
        using var __ = host;
        Assert.Null(host.Find("SoundRow"));
        Assert.Null(host.Find("LanguageRow"));
        Assert.Null(host.Find("QuitRow"));
        Assert.Equal(4, host.Get("Content").Children.Count());
    }

    [Fact]
    public void The_sound_row_and_the_mute_key_turn_all_sound_off_and_on_and_the_row_follows_both()
    {
        var (host, _) = SettingSceneTests.Open();
        using var __ = host;
        ClickRow(host, "SoundRow");
        Assert.True(AudioSource.MuteAll);
        Assert.Equal("Off", ValueOf(host, "SoundRow").Content);
        // The value's text has changed, yet it must still end at the row's right edge.
        Assert.Equal(Box(host.Get("SoundRow")).XMax, Box(ValueOf(host, "SoundRow").SceneObject).XMax, 1e-2f);

        // The key changes the sound without touching the row, so the row has to take up the new
        // state by itself within two frames.
        host.PressKey(Key.M);
        host.Step(2);
        Assert.False(AudioSource.MuteAll);
        Assert.Equal("On", ValueOf(host, "SoundRow").Content);
        Assert.Contains("Sound on", Toasts(host));
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
    }

    [Theory]
    [InlineData(HomeScene.SceneName)]
    [InlineData(LevelScene.SceneName)]
    [InlineData(GameScene.SceneName)]
    [InlineData(AboutScene.SceneName)]
    public void M_toggles_all_sound_in_every_scene_with_a_short_toast_in_the_players_language(string sceneName)
    {
        Global.lastScene = "";
        // The game scene needs a game to play, set before it loads.
        if (sceneName == GameScene.SceneName) Global.gameConfig = LaunchModes.SingleEndless();
        using var host = GameTestHost.Create();
        // Set before the scene loads, so that the toasts come in Chinese; the log line checked
        // below stays English.
        host.Services.SystemLanguage = "ChineseSimplified";
        host.LoadScene(sceneName);
        host.Step(2);
        host.PressKey(Key.M);
        host.Step(2);
        Assert.True(AudioSource.MuteAll);
        Assert.Contains("声音已关闭", Toasts(host));
        Assert.True(Log.Contains(LogLevel.Info, "Sound off"));
        host.PressKey(Key.M);
        host.Step(2);
        Assert.False(AudioSource.MuteAll);
        Assert.Contains("声音已打开", Toasts(host));
        // The toast is short: gone within three seconds.
        host.StepSeconds(3.2f);
        // Both toasts begin with the same two characters, so this one check covers the off and the
        // on message.
        Assert.DoesNotContain(Toasts(host), t => t.StartsWith("声音", StringComparison.Ordinal));
        // Dispose here resets only the mute flag, so the game configuration is cleared by the
        // test.
        Global.gameConfig = default;
    }

    [Fact]
    public void A_pads_back_button_is_the_mute_key_too()
    {
        Global.lastScene = "";
        using var host = GameTestHost.Create();
        host.LoadScene(HomeScene.SceneName);
        host.Step(2);
        host.PressPadButton(0, PadButtons.Back);
        host.Step(2);
        Assert.True(AudioSource.MuteAll);
        host.PressPadButton(0, PadButtons.Back);
        host.Step(2);
        Assert.False(AudioSource.MuteAll);
    }

    [Fact]
    public void The_language_row_goes_system_english_chinese_and_every_text_changes_at_once()
    {
        var (host, _) = SettingSceneTests.Open();
        using var __ = host;
        var english = Texts(host);
        Assert.Contains("Review & Suggest", english);

        ClickRow(host, "LanguageRow");
        // One frame is enough for the rebuilt scene to appear; ValueOf looks its row up again, so
        // it reads the new object and not the old.
        host.Step();
        Assert.Equal("English", host.Services.LanguageOverride);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        Assert.Equal("English", ValueOf(host, "LanguageRow").Content);
        // Built again straight away, without a fade over it.
        Assert.False(host.Get(FadeTransition.ObjectName).GetComponent<FadeTransition>()!.mr.Enabled);

        ClickRow(host, "LanguageRow");
        host.Step();
        Assert.Equal("ChineseSimplified", host.Services.LanguageOverride);
        var chinese = Texts(host);
        // Nine texts from seven rows: four plain titles, title and value for sound and for
        // language, then the quit title.
        Assert.Equal(new[] { "评价和建议", "关于", "更多游戏", "重置", "声音", "开", "语言", "中文", "退出游戏" },
            chinese);
        // A text common to both languages would be one left untranslated; the language's own name
        // is the single exception allowed.
        Assert.Empty(chinese.Intersect(english).Except(new[] { "中文" }));

        ClickRow(host, "LanguageRow");
        host.Step();
        Assert.Null(host.Services.LanguageOverride);
        Assert.Equal("System", ValueOf(host, "LanguageRow").Content);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// Null stands for the system's language. The cycle is null, English, ChineseSimplified and
    /// back to null; a value outside it, such as French, also goes to null, so the next click
    /// starts the cycle afresh.
    /// </summary>
    [Theory]
    [InlineData(null, "English")]
    [InlineData("English", "ChineseSimplified")]
    [InlineData("ChineseSimplified", null)]
    [InlineData("French", null)]
    public void The_languages_come_round_in_order(string? now, string? next) => Assert.Equal(next, SettingScene.NextLanguage(now));
}
