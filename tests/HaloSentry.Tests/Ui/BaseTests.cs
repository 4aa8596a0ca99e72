/*
 * Checks the back key on Android: a first press shows a tip and sets androidBackPressed, and a
 * second press while that flag is set asks to quit. Open builds a scene with the handler for a
 * chosen platform and language. The tests then press Escape, step the host and read the flag, the
 * quit request and the toasts' texts.
 */
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

public class BaseTests
{
    static HeadlessHost Open(RuntimePlatform platform, string language = "English")
    {
        var host = TestSceneHost.Open(_ =>
        {
            // Called twice on purpose: the first test then finds a single handler object, so a
            // repeated call adds none.
            Base.Initialize();
            Base.Initialize();
        }, platform: platform);
        // Set after the first frame has run, so the tip must take its language later than
        // Initialize.
        host.Services.SystemLanguage = language;
        return host;
    }

    static string[] Toasts(HeadlessHost host) =>
        host.Scene.FindAll("Content").Select(o => o.GetComponent<Text>()!.Content).ToArray();

    [Fact]
    public void A_second_press_within_a_second_quits()
    {
        using var host = Open(RuntimePlatform.Android);
        Assert.Single(host.Scene.FindAll(Base.ObjectName));
        var handler = host.Get(Base.ObjectName).GetComponent<Base>()!;
        Assert.Same(Alert.Initialize(), handler.alert);

        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(handler.androidBackPressed);
        Assert.Equal(new[] { "Press back button again to exit" }, Toasts(host));
        Assert.False(host.Services.QuitRequested);

        host.StepSeconds(0.5f);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.Services.QuitRequested);
        // The quitting press adds no second tip.
        Assert.Single(Toasts(host));
    }

    [Fact]
    public void Presses_one_and_a_half_seconds_apart_show_the_tip_twice_and_do_not_quit()
    {
        using var host = Open(RuntimePlatform.Android);
        var handler = host.Get(Base.ObjectName).GetComponent<Base>()!;
        host.PressKey(Key.Escape);
        host.Step();
        // The flag must have dropped by itself after 1 s, with no key pressed.
        host.StepSeconds(1f);
        Assert.False(handler.androidBackPressed);
        host.StepSeconds(0.5f);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.Services.QuitRequested);
        // The first tip is still on screen at 1.5 s, so both are counted.
        Assert.Equal(2, Toasts(host).Length);
        Assert.True(handler.androidBackPressed);
    }

    [Fact]
    public void The_tip_follows_the_system_language()
    {
        using var host = Open(RuntimePlatform.Android, "ChineseSimplified");
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(new[] { "再按一次返回键退出游戏" }, Toasts(host));
    }

    [Theory]
    [InlineData(RuntimePlatform.Other)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Escape_is_ignored_on_other_platforms(RuntimePlatform platform)
    {
        using var host = Open(platform);
        // Presses 10 frames apart, about 0.17 s, would quit on Android.
        for (int i = 0; i < 3; i++)
        {
            host.PressKey(Key.Escape);
            host.Step(10);
        }
        Assert.False(host.Services.QuitRequested);
        Assert.Empty(Toasts(host));
        Assert.False(host.Get(Base.ObjectName).GetComponent<Base>()!.androidBackPressed);
    }
}
