/*
 * Drives the settings scene on a headless host with a 1334 by 750 screen and checks its layout,
 * its labels, where each row leads and how the reset dialog behaves. Tests start from Open, which
 * returns the host and the scene once the scene is ready for input; the caller owns the host and
 * disposes it. ClickRow presses a row by its index, and a test then steps the host to let fades
 * and dialog movements pass before it looks at the result. The reset tests first fill the store
 * through Progress, then use OpenDialog and read the outcome from the store and from Toasts.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

public class SettingSceneTests
{
    /// <summary>
    /// Opens the settings as if coming from home, on a screen whose safe area is <paramref name="safeWidth"/>
    /// pixels wide, and waits until the opening fade is over.
    /// </summary>
    internal static (HeadlessHost host, SettingScene scene) Open(int safeWidth = 1334, RuntimePlatform platform = RuntimePlatform.Other,
        string language = "English")
    {
        Global.lastScene = SettingScene.SceneName;
        var host = GameTestHost.Create(1334, 750, platform);
        // The safe area is centred, so a width of 1300 leaves (1334 - 1300) / 2 = 17 pixels on
        // either side. It and the language are set before LoadScene, so the scene finds both in
        // place when it builds its layout and labels.
        host.Services.SafeArea = new Rect((1334 - safeWidth) / 2f, 0, safeWidth, 750);
        host.Services.SystemLanguage = language;
        host.LoadScene(SettingScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<SettingScene>()!;
        host.StepSeconds(0.9f);
        return (host, scene);
    }

    /// <summary>
    /// Keeps the order of the children, which gives the indexes the tests use: 0 review, 1 about, 2
    /// more games, 3 reset. Rows the desktop adds must go by another object name, since the layout
    /// test expects exactly four titles on both platforms.
    /// </summary>
    static SceneObject[] Rows(HeadlessHost host) => host.Get("Content").Children.Where(c => c.Name == "SettingItem").ToArray();

    /// <summary>
    /// World coordinates have their origin at the middle of the screen with y pointing up, so the
    /// top edge of the 750 high screen is at 375.
    /// </summary>
    static Engine.Rect Box(SceneObject o) => o.RectTransform!.WorldRect;

    /// <summary>
    /// The settings list is an object named Content too, so the name alone does not pick out a
    /// toast. Objects without a Text component are dropped, which leaves an empty array while no
    /// toast is in the scene.
    /// </summary>
    static string[] Toasts(HeadlessHost host) =>
        host.Scene.FindAll("Content").Select(o => o.GetComponent<Text>()).Where(t => t != null).Select(t => t!.Content).ToArray();

    static void ClickRow(HeadlessHost host, int index)
    {
        // Near the right end, away from the title: the whole row is the button.
        var box = Box(Rows(host)[index]);
        // The box is in world coordinates while ClickAt takes pixels, hence the conversion. At 60
        // from the right edge the point also misses the about row's 30 wide More mark.
        host.ClickAt(host.ToPixels(new Vector2(box.XMax - 60, box.Center.Y)));
    }

    /// <summary>On the desktop three rows of its own follow the four (sound, language and quit), so the list is three rows higher.</summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 360f, 120f)]
    [InlineData(RuntimePlatform.Other, 600f, 240f)]
    public void Four_rows_a_thousand_wide_on_a_1300_safe_width_titles_on_the_left_edge_lines_under_all_but_reset(
        RuntimePlatform platform, float listHeight, float firstCentre)
    {
        var (host, scene) = Open(1300, platform);
        using var _ = host;
        Assert.Equal(1300f, Env.SafeScreenWidth, 1e-3f);
        Assert.Equal(1000f, scene.contentWidth, 1e-3f);
        // Only the width follows the content width; the height stays that of the full screen.
        Assert.Equal(new Vector2(1000, 750), host.Get("ScrollContent").RectTransform!.SizeDelta);
        var list = Box(host.Get("Content"));
        Assert.Equal(1000f, list.Width, 1e-3f);
        // The height is the rows at 80 each plus 40: 4 * 80 + 40 = 360 on Android, 7 * 80 + 40 =
        // 600 on the desktop.
        Assert.Equal(listHeight, list.Height, 1e-3f);
        Assert.Equal(0f, list.Center.Y, 1e-3f);

        var rows = Rows(host);
        Assert.Equal(new[] { "Review & Suggest", "About", "More games", "Reset" },
            rows.Select(r => r.Children.Single(c => c.Name == "Title").GetComponent<Text>()!.Content));
        // With the list centred on 0 its top is at half its height, and the first row begins 20
        // below that: 180 - 20 - 40 = 120 on Android, 300 - 20 - 40 = 240 on the desktop. Each
        // further row lies 80 lower.
        float[] centres = { firstCentre, firstCentre - 80, firstCentre - 160, firstCentre - 240 };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Box(rows[i]);
            Assert.Equal(1000f, row.Width, 1e-3f);
            Assert.Equal(80f, row.Height, 1e-3f);
            Assert.Equal(centres[i], row.Center.Y, 1e-3f);
            var title = Box(rows[i].Children.Single(c => c.Name == "Title"));
            Assert.Equal(row.XMin, title.XMin, 1e-2f);
            Assert.Equal(row.Center.Y, title.Center.Y, 1e-2f);
            Assert.NotNull(rows[i].GetComponent<Button>());

            var lines = rows[i].Children.Where(c => c.Name == "SplitLine").ToArray();
            if (i == 3)
            {
                Assert.Empty(lines);
                continue;
            }
            var line = Box(Assert.Single(lines));
            Assert.Equal(1000f, line.Width, 1e-3f);
            Assert.Equal(1f, line.Height, 1e-3f);
            // The line is centred on the row's bottom edge, so half of its height reaches below
            // the row. For the first Android row that is 120 - 40 = 80.
            Assert.Equal(row.YMin, line.Center.Y, 1e-3f);
            Assert.Equal(SettingScene.SplitLineColor, lines[0].GetComponent<Image>()!.Color);
        }

        // Only the about row leads to another page, and shows it.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 4).Where(i => rows[i].Children.Any(c => c.Name == "More")));
        var more = Box(rows[1].Children.Single(c => c.Name == "More"));
        Assert.Equal(new Vector2(30, 30), new Vector2(more.Width, more.Height));
        Assert.Equal(Box(rows[1]).XMax, more.XMax, 1e-3f);
        // 30 in from the safe area's corner: 1300 / 2 - 55.
        TestSceneHost.AssertClose(new Vector2(-595, 320), TestSceneHost.Centre(host.Get("Back")));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void The_rows_speak_the_players_language()
    {
        var (host, _) = Open(language: "ChineseSimplified");
        using var __ = host;
        Assert.Equal(new[] { "评价和建议", "关于", "更多游戏", "重置" },
            Rows(host).Select(r => r.Children.Single(c => c.Name == "Title").GetComponent<Text>()!.Content));
    }

    [Theory]
    [InlineData(RuntimePlatform.Other, null)]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.kestrelbyte.HaloSentry")]
    public void Review_opens_the_store_page_where_there_is_a_store(RuntimePlatform platform, string? url)
    {
        var (host, _) = Open(platform: platform);
        using var __ = host;
        ClickRow(host, 0);
        host.Step(5);
        // Without a store the press must open nothing at all; with one it must open exactly one
        // URL.
        Assert.Equal(url == null ? Array.Empty<string>() : new[] { url }, host.OpenedUrls);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
    }

    [Fact]
    public void More_games_opens_the_makers_page_of_apps_over_https()
    {
        var (host, _) = Open();
        using var __ = host;
        var opened = new List<string>();
        // Replacing the service's delegate sends the URL into this test's own list.
        host.Services.OpenUrl = opened.Add;
        ClickRow(host, 2);
        Assert.Equal(new[] { "https://" + SettingScene.MakerHost + "/apps" }, opened);
        // The check above follows MakerHost wherever it goes; this literal pins the whole URL, so
        // changing the host constant fails here.
        Assert.Equal("https://kestrelbyte.example/apps", SettingScene.MoreGamesUrl);
    }

    [Fact]
    public void About_fades_to_the_about_page_and_back_leads_home()
    {
        var (host, _) = Open();
        using var __ = host;
        int loads = 0;
        // Subscribed after Open, so the load of the settings themselves is not counted.
        host.Runtime.SceneLoaded += _ => loads++;
        ClickRow(host, 1);
        // The second press lands while the first is already fading out and must not start another
        // load.
        ClickRow(host, 1);
        host.StepSeconds(0.9f);
        Assert.Equal(AboutScene.SceneName, host.Scene.Name);
        Assert.Equal(1, loads);

        // The page has only just loaded; its opening fade gets time to finish before Back is
        // pressed.
        host.StepSeconds(0.9f);
        host.Click("Back");
        host.StepSeconds(0.9f);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        host.StepSeconds(0.9f);
        host.Click("Back");
        host.StepSeconds(0.9f);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
        // One load each for the about page, the settings and home.
        Assert.Equal(3, loads);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// Gives six keys values other than their default of 0, so an erase shows on each of them. The
    /// Storage methods are static and write to the current host's store, so a host must be open
    /// first.
    /// </summary>
    static void Progress()
    {
        Storage.SetUnlockedChapterLevel(7);
        Storage.SetUnlockedSequelLevel(3);
        Storage.SetMaxSingleScore(42);
        Storage.SetMaxDoubleScore(17);
        Storage.SetHelpTipCount(2);
        Storage.IncPlayTimes();
    }

    /// <summary>
    /// Expects the dialog to be closed and the scene past its opening fade; returns with the dialog
    /// fully open, ready for OK or Cancel.
    /// </summary>
    static void OpenDialog(HeadlessHost host, SettingScene scene)
    {
        ClickRow(host, 3);
        host.StepSeconds(0.5f);
        Assert.True(scene.resetModal.SceneObject.ActiveSelf);
        // The panel hangs from the top edge: 140 high, its centre 70 below the top.
        Assert.Equal(375f - 70f, TestSceneHost.Centre(scene.resetModal.content).Y, 1e-2f);
        // Both buttons are level with the panel's centre, 375 - 70 = 305, and stand 50 to either
        // side of the middle, OK on the right.
        TestSceneHost.AssertClose(new Vector2(50, 305), TestSceneHost.Centre(host.Get("OK")));
        TestSceneHost.AssertClose(new Vector2(-50, 305), TestSceneHost.Centre(host.Get("Cancel")));
    }

    [Fact]
    public void Cancel_only_closes_the_dialog()
    {
        var (host, scene) = Open();
        using var _ = host;
        Progress();
        // The entries are copied into a new dictionary, so the comparison at the end holds the
        // state before the dialog opened even if the store changes in place.
        var before = ((MemoryKeyValueStore)host.Services.Store).Values.ToDictionary(p => p.Key, p => p.Value);
        Assert.False(scene.resetModal.SceneObject.ActiveSelf);

        OpenDialog(host, scene);
        host.Click("Cancel");
        host.StepSeconds(0.5f);
        Assert.False(scene.resetModal.SceneObject.ActiveSelf);
        Assert.Equal(before, ((MemoryKeyValueStore)host.Services.Store).Values);
        Assert.Empty(Toasts(host));
        Assert.Equal(7, Storage.GetUnlockedChapterLevel());
    }

    [Fact]
    public void Escape_with_the_dialog_open_answers_cancel_and_stays_in_the_settings()
    {
        var (host, scene) = Open();
        using var _ = host;
        Progress();
        OpenDialog(host, scene);
        host.Input.PressKey(Key.Escape);
        // Longer than the 0.9 seconds the other tests allow for a change of scene, so a fade home
        // started by the same key press would be over and seen below.
        host.StepSeconds(1.5f);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        Assert.False(scene.resetModal.SceneObject.ActiveSelf);
        Assert.Equal(7, Storage.GetUnlockedChapterLevel());

        // With the dialog gone Escape leads home again.
        host.Input.PressKey(Key.Escape);
        host.StepSeconds(1.5f);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
    }

    [Fact]
    public void OK_in_two_openings_erases_the_store_and_says_so_twice_and_the_next_player_starts_fresh()
    {
        var (host, scene) = Open();
        using var _ = host;
        Progress();

        OpenDialog(host, scene);
        host.Click("OK");
        // Checked without a step after the click: the toast and the empty store must be there
        // before the dialog has left.
        Assert.Equal(new[] { "Reset done" }, Toasts(host));
        Assert.Empty(((MemoryKeyValueStore)host.Services.Store).Values);
        host.StepSeconds(0.5f);
        Assert.False(scene.resetModal.SceneObject.ActiveSelf);

        // Fills the store again, so the second OK has something to erase.
        Progress();
        OpenDialog(host, scene);
        host.Click("OK");
        // The first toast has to be in the scene still, about a second after it appeared: half a
        // second above and another half in OpenDialog. Longer waits here could change the count.
        Assert.Equal(2, Toasts(host).Length);
        Assert.All(Toasts(host), t => Assert.Equal("Reset done", t));
        Assert.Empty(((MemoryKeyValueStore)host.Services.Store).Values);

        // What the level selection reads from now on: the first level of each kind open, no best scores.
        Assert.Equal(0, Storage.GetUnlockedChapterLevel());
        Assert.Equal(0, Storage.GetUnlockedSequelLevel());
        Assert.Equal(0, Storage.GetMaxSingleScore());
        Assert.Equal(0, Storage.GetMaxDoubleScore());
        Assert.Equal(0, Storage.GetPlayTimes());
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Pressing_reset_and_OK_twice_quickly_resets_once_and_keeps_what_is_stored_afterwards()
    {
        var (host, scene) = Open();
        using var _ = host;
        Progress();
        ClickRow(host, 3);
        // A second press before the dialog has settled must not bring up another one.
        ClickRow(host, 3);
        host.StepSeconds(0.5f);
        host.Click("OK");
        // A second click while the dialog is leaving is the same answer.
        Storage.SetUnlockedChapterLevel(2);
        host.Click("OK");
        host.StepSeconds(1f);
        Assert.Single(Toasts(host));
        // A second erase would have made this read 0; the 2 stored between the two clicks shows
        // that only the first OK was acted on.
        Assert.Equal(2, Storage.GetUnlockedChapterLevel());
        Assert.False(scene.resetModal.SceneObject.ActiveSelf);
        TestSceneHost.AssertNoErrors();
    }
}
