/*
 * Checks the shared UI helpers: text buttons, the back button, the common font and the link to the
 * store. The widget tests build their widget in the setup of a bare scene, step the host and
 * compare sizes, colours and centres in logical units. Clicks go through the host's pointer input
 * or its Click, so the whole way from input to listener is covered.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Ui;

public class CommonUiTests
{
    /// <summary>
    /// The size is the height / 2 rounded up: 61 gives 30.5 and so 31, and 45.2 gives 22.6 and so
    /// 23.
    /// </summary>
    [Theory]
    [InlineData(60, 30)]
    [InlineData(61, 31)]
    [InlineData(44, 22)]
    [InlineData(45.2f, 23)]
    public void A_text_button_labels_itself_at_half_its_height_rounded_up(float height, int fontSize)
    {
        using var host = TestSceneHost.Open(c =>
            Common.CreateTextButton(c.SceneObject, "Go", "Go on", 300, height, "#FFFFFF", "#333333B2"));
        host.Step();
        var button = host.Get("Go");
        var label = button.FindChild("Text")!.GetComponent<Text>()!;
        Assert.Equal(fontSize, label.FontSize);
        Assert.Equal(new Vector2(300, height), button.RectTransform!.Size);
        Assert.Same(Common.font, label.Font);
        Assert.Equal(Color.White, label.Color);
        // The last two hex digits are the alpha: B2 is 178, and 178/255 = 0.698; 33 is 51, and
        // 51/255 = 0.2.
        TestSceneHost.AssertClose(new Color(0.2f, 0.2f, 0.2f, 0.698f), button.GetComponent<Image>()!.Color, 0.001f);
        // The label takes its text's size and sits at the centre of the button.
        Assert.Equal(new Vector2(label.PreferredWidth, label.PreferredHeight), label.RectTransform.Size);
        TestSceneHost.AssertClose(TestSceneHost.Centre(button), TestSceneHost.Centre(label.SceneObject));
    }

    [Fact]
    public void A_text_button_clicks_and_shows_no_press_highlight()
    {
        int clicks = 0;
        using var host = TestSceneHost.Open(c =>
            Common.CreateTextButton(c.SceneObject, "Go", "Go on", 300, 60, "white", "navy")
                .GetComponent<Button>()!.OnClick.AddListener(() => clicks++));
        host.Step();
        var image = host.Get("Go").GetComponent<Image>()!;
        // The pointer works in pixels while the centre is in logical units, so it has to be
        // converted first.
        var at = host.ToPixels(TestSceneHost.Centre(host.Get("Go")));
        host.Input.SetPointer(at, true);
        host.Step();
        // Checked while the pointer is held down: the drawn colour must equal the image's own,
        // with no tint.
        Assert.Equal(image.Color, image.DrawColor);
        // The release needs a frame of its own after the press for the click to be seen.
        host.Input.SetPointer(at, false);
        host.Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The expected point is the button's centre, 30 plus half of 50 in from the corner: -667 + 55
    /// = -612 and 375 - 55 = 320. On the wide screen the top is 615.69 / 2 = 307.85, which gives
    /// 252.85.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, -612, 320)]
    [InlineData(2340, 1080, -612, 252.85f)]   // the logical screen is 1334 x 615.69
    public void The_back_button_sits_30_in_from_the_top_left_of_the_safe_area(int width, int height, float x, float y)
    {
        using var host = TestSceneHost.Open(c => Common.AddBackButton(c.SceneObject, UiShowcase.SceneName), width, height);
        host.Step();
        var back = host.Get("Back");
        TestSceneHost.AssertClose(new Vector2(x, y), TestSceneHost.Centre(back));
        Assert.Equal(new Vector2(50, 50), back.RectTransform!.Size);
    }

    [Fact]
    public void The_back_button_fades_to_its_scene()
    {
        using var host = TestSceneHost.Open(c => Common.AddBackButton(c.SceneObject, UiShowcase.SceneName));
        host.StepSeconds(1);
        host.Click("Back");
        // The click only starts the fade; the old scene is still the current one until it has run.
        Assert.Equal(TestSceneHost.SceneName, host.Scene.Name);
        Assert.Same(Global.ft, host.Get(FadeTransition.ObjectName).GetComponent<FadeTransition>());
        host.StepSeconds(0.8f);
        Assert.Equal(UiShowcase.SceneName, host.Scene.Name);
        // At this point lastScene holds the scene just entered, not the one that was left.
        Assert.Equal(UiShowcase.SceneName, Global.lastScene);
    }

    [Fact]
    public void The_font_is_the_same_object_on_every_read()
    {
        using var host = GameTestHost.Create();
        var font = Common.font;
        Assert.Same(font, Common.font);
        Assert.Same(host.Services.Fonts.DefaultFont, font);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.kestrelbyte.HaloSentry")]
    [InlineData(RuntimePlatform.IPhonePlayer, "itms-apps://apps.apple.com/app/com.kestrelbyte.HaloSentry")]
    [InlineData(RuntimePlatform.Other, null)]
    public void GotoMarket_opens_the_store_of_the_phone_and_nothing_elsewhere(RuntimePlatform platform, string? url)
    {
        using var host = GameTestHost.Create(platform: platform);
        Common.GotoMarket();
        // A null url stands for "nothing opened", so the list of opened addresses must be empty.
        Assert.Equal(url == null ? Array.Empty<string>() : new[] { url }, host.OpenedUrls);
    }
}
