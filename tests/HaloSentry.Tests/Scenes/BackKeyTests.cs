/*
 * Drives the Escape key through the headless host and records which scenes load as a result. Open
 * starts a scene and runs one frame; the tests subscribe to SceneLoaded only afterwards, so their
 * lists hold just the navigation that follows. Key presses are queued between steps, and the waits
 * are chosen to fall inside or beyond the scene fade. Scene names and game configuration live in
 * static state, so Open sets what a test depends on before the host is created.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

/// <summary>Escape on the desktop goes back the way the back buttons do; on a phone it is the back key's own.</summary>
public class BackKeyTests
{
    static HeadlessHost Open(string scene, RuntimePlatform platform = RuntimePlatform.Other)
    {
        Global.lastScene = scene;
        Global.firstEnterHomeScene = false;
        // The game scene plays whatever Global.gameConfig holds, so an endless configuration is
        // applied before that scene loads.
        if (scene == GameScene.SceneName) LaunchModes.TryApply("endless", out _);
        var host = GameTestHost.Create(1334, 750, platform);
        host.LoadScene(scene);
        host.Step();
        return host;
    }


    [Theory]
    [InlineData(LevelScene.SceneName, HomeScene.SceneName)]
    [InlineData(SettingScene.SceneName, HomeScene.SceneName)]
    [InlineData(AboutScene.SceneName, SettingScene.SceneName)]
    [InlineData(UiShowcase.SceneName, HomeScene.SceneName)]
    public void Escape_goes_back_once_even_pressed_during_the_fade_and_twice_quickly(string scene, string back)
    {
        using var host = Open(scene);
        var loaded = new List<string>();
        host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
        // During the opening fade, then twice in a row.
        host.PressKey(Key.Escape);
        host.Step();
        host.PressKey(Key.Escape);
        host.Step();
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(0.9f);
        // Three presses give one load; a second entry would mean that a later press started
        // another transition.
        Assert.Equal(new[] { back }, loaded);
        Assert.Equal(back, Global.lastScene);
        Assert.False(host.Services.QuitRequested);
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData(HomeScene.SceneName)]
    [InlineData(GameScene.SceneName)]
    public void Escape_does_not_leave_the_home_or_the_game_scene(string scene)
    {
        // Open may have filled the static game configuration, and the finally block clears it even
        // when an assertion fails. The host is disposed first, because its using lies inside the
        // try.
        try
        {
            using var host = Open(scene);
            var loaded = new List<string>();
            host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
            for (int i = 0; i < 3; i++)
            {
                host.PressKey(Key.Escape);
                // Thirty frames are half a second, so the presses span 1.5 s, longer than the 0.8
                // s a scene change would need.
                host.Step(30);
            }
            Assert.Empty(loaded);
            Assert.Equal(scene, host.Scene.Name);
            Assert.False(host.Services.QuitRequested);
        }
        finally
        {
            Global.gameConfig = default;
        }
    }

    [Fact]
    public void Escape_and_the_back_button_together_load_once()
    {
        using var host = Open(SettingScene.SceneName);
        host.StepSeconds(0.9f);
        var loaded = new List<string>();
        host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
        // Click and key arrive before the same step, so both ask for the home scene before either
        // fade has advanced.
        host.Click("Back");
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(1f);
        Assert.Equal(new[] { HomeScene.SceneName }, loaded);
    }

    [Fact]
    public void Escape_during_the_fade_to_another_page_keeps_the_first_choice()
    {
        using var host = Open(SettingScene.SceneName);
        host.StepSeconds(0.9f);
        var loaded = new List<string>();
        host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
        // The second settings row leads to the about page; the click lands 60 units inside its
        // right edge, at mid-height.
        var about = host.Scene.FindAll("SettingItem").ElementAt(1).RectTransform!.WorldRect;
        host.ClickAt(host.ToPixels(new System.Numerics.Vector2(about.XMax - 60, about.Center.Y)));
        // 0.3 s is well inside the 0.8 s fade, so the key arrives while the about page is chosen
        // but not yet loaded.
        host.StepSeconds(0.3f);
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { AboutScene.SceneName }, loaded);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void On_android_the_back_key_still_never_navigates()
    {
        using var host = Open(AboutScene.SceneName, RuntimePlatform.Android);
        var loaded = new List<string>();
        host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(1.5f);
        Assert.Empty(loaded);
        Assert.False(host.Services.QuitRequested);
        // This press comes 1.5 s after the first and the next one about 0.3 s after this; by then
        // quitting has been requested, still without any scene load.
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(0.3f);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.Services.QuitRequested);
        Assert.Empty(loaded);
    }
}
