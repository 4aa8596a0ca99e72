/*
 * Measures text as it is finally drawn, after scaling, and not as the scene declares it. Screens
 * lists the cases, Show brings a host to the named screen, and the test walks that host's draw
 * list. The screen names link Screens to the switch in Show: a name without a case there would
 * load no scene. Show changes static game state, which Dispose puts back after each case.
 */
using System.Numerics;
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

/// <summary>
/// Every screen at the two sizes handheld PCs have (1280 x 800 and 1280 x 720), in both languages: no text
/// drawn smaller than 12 pixels, and no text running off the window (text in a scrolling list may go
/// under its edge: that is what scrolling is for).
/// </summary>
public sealed class ScreenLegibilityTests : IDisposable
{
    /// <summary>
    /// The endless and advertisement cases set the game configuration, and the M key in the toast
    /// case can leave sound muted; both are static and would carry over into other tests.
    /// </summary>
    public void Dispose()
    {
        Global.gameConfig = default;
        AudioSource.MuteAll = false;
    }

    /// <summary>
    /// Counted in window pixels, not logical units, so the same font size can pass in one window
    /// and fail in a smaller one.
    /// </summary>
    public const float SmallestPixels = 12;

    public static TheoryData<string, int, int, string> Screens()
    {
        // Nine screens, two sizes and two languages make 36 cases.
        var data = new TheoryData<string, int, int, string>();
        foreach (var screen in new[] { "home", "share panel", "levels", "endless", "ad dialog", "settings", "reset dialog", "about", "mute toast" })
            foreach (var (w, h) in new[] { (1280, 800), (1280, 720) })
                foreach (var language in new[] { "English", "ChineseSimplified" })
                    data.Add(screen, w, h, language);
        return data;
    }

    /// <summary>
    /// Returns the host still open on the wanted screen; the caller must dispose it.
    /// </summary>
    static HeadlessHost Show(string screen, int width, int height, string language)
    {
        Global.lastScene = "";
        Global.firstEnterHomeScene = false;
        var host = GameTestHost.Create(width, height);
        // Set before any scene loads, so that texts built at start-up are already in this
        // language.
        host.Services.SystemLanguage = language;
        host.Services.ShareSheet = new DesktopShareSheet(_ => null);
        void Load(string scene)
        {
            host.LoadScene(scene);
            host.Step(2);
        }
        switch (screen)
        {
            case "home":
            case "share panel":
                Load(HomeScene.SceneName);
                host.StepSeconds(2.5f);
                if (screen == "share panel")
                {
                    host.Click("Share");
                    host.Step(3);
                    Assert.NotNull(host.Find(DesktopShareSheet.PanelName));
                }
                break;
            case "levels":
                Load(LevelScene.SceneName);
                break;
            case "endless":
                // The configuration has to be in place before the scene loads, because the scene
                // starts its game from it.
                Global.gameConfig = LaunchModes.SingleEndless();
                Load(GameScene.SceneName);
                host.StepSeconds(3.6f);   // past the countdown, the help tip showing
                break;
            case "ad dialog":
                // Puts the stored play count at the free limit before loading, which is what
                // brings up the advertisement dialog.
                host.Services.Store.SetInt("play_times", Config.FreeTimes);
                Global.gameConfig = LaunchModes.SingleEndless();
                Load(GameScene.SceneName);
                // Waits up to 600 frames and stops once the dialog exists; the assertion after the
                // loop reports one that did not come.
                for (int f = 0; f < 10 * 60 && host.Find("ADTip") == null; f++) host.Step();
                Assert.NotNull(host.Find("ADTip"));
                break;
            case "settings":
            case "reset dialog":
                Load(SettingScene.SceneName);
                if (screen == "reset dialog")
                {
                    // Picks the reset row by position, the fourth child, so reordering the rows
                    // would open something else. The handler is invoked directly, without a
                    // pointer click.
                    host.Get("Content").Children.ElementAt(3).GetComponent<Button>()!.OnClick.Invoke();
                    host.StepSeconds(0.6f);
                }
                break;
            case "about":
                Load(AboutScene.SceneName);
                break;
            case "mute toast":
                Load(SettingScene.SceneName);
                host.PressKey(Key.M);
                host.StepSeconds(0.5f);
                break;
        }
        // Extra time for every screen to settle. The toast must outlast it, being measured a full
        // second after the key press.
        host.StepSeconds(0.5f);
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_smaller_than_12_pixels_and_none_off_the_window(string screen, int width, int height, string language)
    {
        using var host = Show(screen, width, height, language);
        var list = host.DrawList;
        float unitsPerPixel = list.UnitsPerPixel;
        var view = list.ViewSize;
        int texts = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            // Blank or almost transparent text cannot be read anyway, so it is neither measured
            // nor counted.
            if (item.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(item.Text) || item.Color.A <= 0.01f) continue;
            texts++;
            var m = item.TextMatrix;
            // The root of the determinant is the matrix's overall scale and is not affected by
            // rotation. A font size of 24 at scale 0.5 is 12 units; with 1.04 units to a pixel
            // that is about 11.5 pixels, which fails.
            float pixels = item.FontSize * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) / unitsPerPixel;
            Assert.True(pixels >= SmallestPixels - 0.01f, $"{screen}: \"{item.Text}\" is {pixels:0.0} px");
            // Clipped text has already passed the size check; it skips only the edge check, since
            // a scrolling list may cut it off.
            if (item.Clipped || item.Source?.GetComponent<Text>() is not { } text) continue;
            var box = text.RectTransform.WorldRect;
            // Text can be wider than its box, so the larger width is used, spread evenly about the
            // box's centre. Text 300 wide in a 200-wide box centred at 600 reaches 750, past a
            // view edge at 667.
            float w = Math.Max(box.Width, text.PreferredWidth);
            var centre = box.Center;
            // The view's origin is its centre, so its edges lie at plus and minus half its size,
            // with one unit of slack. Height is judged by the box alone.
            Assert.True(centre.X - w / 2 >= -view.X / 2 - 1 && centre.X + w / 2 <= view.X / 2 + 1 &&
                box.YMin >= -view.Y / 2 - 1 && box.YMax <= view.Y / 2 + 1,
                $"{screen}: \"{item.Text}\" at {box} (width {w:0}) runs off the view {view}");
        }
        // The home scene and the reset dialog are icons only.
        Assert.True(texts > 0 || screen is "reset dialog" or "home", $"{screen}: no text drawn");
    }
}
