/*
 * Opens the about page on a headless host and checks its text, its layout and where its back
 * button leads. Open prepares the language and version and runs the scene for a while; Lines then
 * reads the text rows in child order, so index 1 is the version line.
 */
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

public class AboutSceneTests
{
    static HeadlessHost Open(string language = "English", string version = "1.0.0", int width = 1334, int height = 750)
    {
        // The language and version are set before the scene loads, because its text is built from
        // them.
        Global.lastScene = AboutScene.SceneName;
        var host = GameTestHost.Create(width, height);
        host.Services.SystemLanguage = language;
        host.Services.Version = version;
        host.LoadScene(AboutScene.SceneName);
        host.Step();
        host.StepSeconds(0.9f);
        return host;
    }

    static Text[] Lines(HeadlessHost host) =>
        host.Get("Content").Children.Select(c => c.GetComponent<Text>()!).ToArray();

    [Theory]
    [InlineData("English", "Halo Sentry", "Music")]
    [InlineData("ChineseSimplified", "圆环守卫", "音乐")]
    public void Four_centred_lines_name_version_music_and_credit(string language, string name, string music)
    {
        using var host = Open(language, "2.3.1");
        var lines = Lines(host);
        // The order matters as well as the text: a title and its content alternate, name and
        // version first, then music and credit.
        Assert.Equal(new[] { name, "v2.3.1", music, AboutScene.MusicCredit() }, lines.Select(t => t.Content));
        Assert.Equal(new[] { "Title", "Content", "Title", "Content" }, lines.Select(t => t.SceneObject.Name));
        Assert.All(lines, t =>
        {
            Assert.Equal(30, t.FontSize);
            Assert.Equal(TextAnchor.MiddleCenter, t.Alignment);
        });
        Assert.Equal(new[] { Color.White, AboutScene.ContentColor, Color.White, AboutScene.ContentColor }, lines.Select(t => t.Color));

        // One block as wide as its widest line, every line that wide, 20 apart, centred in the window.
        var block = host.Get("Content").RectTransform!.WorldRect;
        var boxes = lines.Select(t => t.SceneObject.RectTransform!.WorldRect).ToArray();
        Assert.Equal(lines.Max(t => t.PreferredWidth), block.Width, 0.5f);
        Assert.All(boxes, b => Assert.Equal(block.Width, b.Width, 1e-3f));
        // Y grows upwards, so the gap is the lower edge of one row minus the upper edge of the
        // next.
        for (int i = 1; i < boxes.Length; i++) Assert.Equal(20f, boxes[i - 1].YMin - boxes[i].YMax, 1e-2f);
        // The block also keeps 20 units free above its first row.
        Assert.Equal(20f, block.YMax - boxes[0].YMax, 1e-2f);
        Assert.Equal(0f, block.Center.Y, 1e-2f);
        Assert.Equal(0f, block.Center.X, 1e-2f);
        // The wrapper is 160 narrower than the 1334 wide window, so 1174, and as high as the
        // window.
        Assert.Equal(new System.Numerics.Vector2(1334 - 160, 750), host.Get("Wrapper").RectTransform!.SizeDelta);
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData("1.0.0", "v1.0.0")]
    [InlineData("0.9.12-beta", "v0.9.12-beta")]
    public void The_version_line_is_v_and_the_version_with_nothing_between(string version, string line)
    {
        using var host = Open(version: version);
        // Checks the displayed row and the helper against the same literal, so the two cannot
        // drift apart.
        Assert.Equal(line, Lines(host)[1].Content);
        Assert.Equal(line, AboutScene.VersionLine(version));
    }

    [Fact]
    public void Back_leads_to_the_settings_not_home()
    {
        using var host = Open();
        host.Click("Back");
        // The pause outlasts the 0.8 s fade, so the next scene is loaded when its name is read.
        host.StepSeconds(0.9f);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        Assert.Equal(SettingScene.SceneName, Global.lastScene);
    }
}
