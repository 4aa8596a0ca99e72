/*
 * Runs the game's scenes on a headless host and measures what a player would see: heights of drawn
 * lines, the reach of the fade, rectangles that must not overlap, and the exact wording of texts.
 * A test opens a scene, steps frames so that layout and drawing have happened, then reads the draw
 * list or the scene objects. The placement test needs no host, since it calls the panel's
 * placement function directly. Scene state lives in static fields of Global, so tests clear
 * lastScene before loading a scene themselves, and gameConfig is reset after each test.
 */
using System.Numerics;
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Tests.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

/// <summary>The rough edges a new player met, each with the check that would have caught it.</summary>
public sealed class RoughEdgeTests : IDisposable
{
    public void Dispose() => Global.gameConfig = default;

    /// <summary>The texts under <paramref name="root"/>, hidden ones included, depth first.</summary>
    static IEnumerable<Text> TextsUnder(SceneObject root)
    {
        // An object's own texts come before those of its children, and children keep their order;
        // the share panel test relies on this when it picks lines by index.
        foreach (var t in root.GetComponents<Text>()) yield return t;
        foreach (var c in root.Children)
            foreach (var t in TextsUnder(c)) yield return t;
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(640, 360)]
    [InlineData(1334, 750)]
    [InlineData(2668, 1500)]
    public void The_settings_hairlines_are_at_least_a_pixel_high_at_every_size(int width, int height)
    {
        // The field is static, so a scene name left by an earlier test would otherwise carry over
        // into this load.
        Global.lastScene = "";
        using var host = GameTestHost.Create(width, height);
        host.LoadScene(SettingScene.SceneName);
        host.Step(2);
        var lines = host.DrawList.ItemsOf("SplitLine").ToArray();
        Assert.Equal(6, lines.Length);   // under the first three rows, over and under the sound row, under the language row
        float unitsPerPixel = host.DrawList.UnitsPerPixel;
        foreach (var item in lines)
        {
            // The height is the spread of the item's vertex Y values, in view units; dividing by
            // units per pixel turns it into pixels on the screen.
            var ys = host.DrawList.Positions.Slice(item.VertexStart, item.VertexCount).ToArray().Select(p => p.Y).ToArray();
            float pixels = (ys.Max() - ys.Min()) / unitsPerPixel;
            // The upper bound is one unit or one pixel, whichever is larger. With two pixels to a
            // unit a line may be up to 2.001 pixels high; with half a pixel to a unit the bound is
            // 1.001, so the line has to be drawn thicker than a unit. The 0.001 absorbs float
            // rounding.
            Assert.InRange(pixels, 0.999f, Math.Max(1.001f, 1 / unitsPerPixel + 0.001f));
        }
    }

    [Fact]
    public void After_a_resize_the_fade_disc_covers_the_whole_window_bars_included()
    {
        Global.lastScene = "";
        using var host = GameTestHost.Create(1334, 750);
        host.LoadScene(SettingScene.SceneName);
        host.Step(2);
        // The window grows taller: the view keeps its shape, with bars above and below it.
        host.Services.ScreenWidth = 1334;
        host.Services.ScreenHeight = 1200;
        host.Services.SafeArea = new Rect(0, 0, 1334, 1200);
        var ft = Global.ft!;
        ft.LoadScene(HomeScene.SceneName);
        // Stopping 0.1 seconds short of the full duration keeps the old scene loaded while the
        // disc is still being drawn, which the next assertion confirms.
        host.StepSeconds(FadeTransition.Duration - 0.1f);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);

        var disc = host.DrawList.ItemsOf(FadeTransition.ObjectName).ToArray();
        Assert.NotEmpty(disc);
        Assert.All(disc, d => Assert.True(d.WindowWide));
        // Its radius reaches the window's corners, in view units: half of 1334 x 1200 pixels at one pixel a unit.
        float radius = ft.maxScale * ft.originSize;
        // The distance from centre to corner is the root of 667² + 600², about 897.1, so any
        // radius from about 896.6 passes.
        Assert.True(radius >= MathF.Sqrt(667 * 667 + 600 * 600) - 0.5f, $"radius {radius}");
    }

    [Fact]
    public void The_share_panel_speaks_chinese_covers_no_button_and_a_click_or_escape_puts_it_away()
    {
        var (host, _) = HomeSceneTests.OpenReady();
        using var __ = host;
        // The language changes after the home scene has opened, so the panel's texts must follow
        // the language at the time it is shown.
        host.Services.SystemLanguage = "ChineseSimplified";
        host.Services.ShareSheet = new DesktopShareSheet(_ => null);
        host.Click("Share");
        host.Step(3);
        var panel = host.Get(DesktopShareSheet.PanelName);
        var lines = TextsUnder(panel).Select(t => t.Content).ToArray();
        Assert.Equal("分享：圆环守卫", lines[0]);
        Assert.StartsWith("图片保存在 ", lines[1]);
        Assert.Equal("文字和图片路径已复制到剪贴板。", lines[2]);
        Assert.Equal("点击或按 Esc 关闭", lines[3]);

        var box = host.Get("ShareBox").RectTransform!.WorldRect;
        foreach (var name in new[] { "Start", "Setting", "Share" })
        {
            var b = host.Get(name).RectTransform!.WorldRect;
            // The comparisons are strict, so rectangles that only share an edge do not count as
            // overlapping.
            bool overlaps = box.XMin < b.XMax && b.XMin < box.XMax && box.YMin < b.YMax && b.YMin < box.YMax;
            Assert.False(overlaps, $"the panel {box} covers {name} {b}");
        }

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Null(host.Find(DesktopShareSheet.PanelName));
        // Escape must close the panel without also leaving the scene.
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);

        host.Click("Share");
        host.Step(3);
        Assert.NotNull(host.Find(DesktopShareSheet.PanelName));
        // The point is given in view units, while clicks are taken in pixels.
        host.ClickAt(host.ToPixels(new Vector2(-300, 0)));
        host.Step();
        Assert.Null(host.Find(DesktopShareSheet.PanelName));
    }

    [Fact]
    public void The_panel_goes_where_no_button_is_even_when_the_bottom_is_taken()
    {
        var view = new Vector2(1334, 750);
        var size = new Vector2(600, 150);
        var bottomMiddle = DesktopShareSheet.PlaceFor(size, view, Array.Empty<Rect>());
        // The view's bottom edge is at -375; a gap of 20 and half the panel's height, 75, put the
        // centre at -280.
        Assert.Equal(new Vector2(0, -375 + 20 + 75), bottomMiddle);
        var wide = new Rect(-667, -375, 1334, 200);
        var placed = DesktopShareSheet.PlaceFor(size, view, new[] { wide });
        // The blocked strip spans -375 to -175, so the panel's centre must be at -100 or higher
        // for its lower edge to clear it.
        Assert.True(placed.Y - 75 >= wide.YMax, $"placed at {placed}");
    }

    [Fact]
    public void The_stand_in_advertisement_speaks_chinese()
    {
        Global.lastScene = "";
        using var host = GameTestHost.Create();
        host.Services.SystemLanguage = "ChineseSimplified";
        var ads = new StandInAdService();
        host.Services.Ads = ads;
        host.LoadScene(HomeScene.SceneName);
        host.Step();
        ads.Initialize("test", true);
        host.StepSeconds(1);
        ads.Show("video");
        host.Step(2);
        var texts = TextsUnder(host.Get(StandInAdService.OverlayName))
            .Select(t => t.Content).Where(t => t.Length > 0).ToArray();
        Assert.Contains("广告", texts);
        Assert.Contains("3 秒后可跳过", texts);
        Assert.Contains("跳过  \u25B6", texts);
        // Digits and the arrow sign may stay; a single Latin letter means a text was left
        // untranslated.
        Assert.DoesNotContain(texts, t => t.Any(char.IsAsciiLetter));
    }

    [Theory]
    [InlineData("English", "\"Drums of Dawn\", the game's own music: ")]
    [InlineData("ChineseSimplified", "《黎明之鼓》，本游戏原创音乐：")]
    public void The_music_is_credited_as_the_games_own_with_the_games_page(string language, string credit)
    {
        Global.lastScene = "";
        using var host = GameTestHost.Create();
        host.Services.SystemLanguage = language;
        host.LoadScene(AboutScene.SceneName);
        host.Step(2);
        // The credit is expected in the last child of the content, so a line added below it would
        // fail this test.
        var line = host.Get("Content").Children.Select(c => c.GetComponent<Text>()!.Content).Last();
        Assert.Equal(credit + Credits.ProjectPage, line);
        Assert.DoesNotContain("AssetForge", line);
        Assert.StartsWith("https://", Credits.ProjectPage);
    }
}
