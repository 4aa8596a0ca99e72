using HaloSentry;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

/// <summary>
/// Every scene walked with the keys and a pad alone. A script is a list of steps "INPUT>FOCUS" (the input,
/// then which button the ring is on half a second later, "-" for no ring) or "INPUT@SCENE" (the input loads
/// that scene). Inputs: the menu keys by name, pad buttons as "Pad" + name, "Wait" for three seconds,
/// "Play" to run until play has started.
/// </summary>
public sealed class FocusNavigationTests : IDisposable
{
    HeadlessHost host = null!;

    public void Dispose()
    {
        host?.Dispose();
        Global.gameConfig = default;
    }

    public static TheoryData<string, string?, string> Walks => new()
    {
        // scene, mode, script
        // The home scene: the first key shows the ring on the start button; the top row reads left to right.
        { HomeScene.SceneName, null, "Wait Down>Start Down>Share Down>Setting Down>Start Up>Setting Enter@SettingScene" },
        { HomeScene.SceneName, null, "Wait PadDPadDown>Start PadA@LevelScene" },
        // The first key shows the ring without moving or pressing.
        { HomeScene.SceneName, null, "Wait Enter>Start Space@LevelScene" },
        // The level selection: tabs with Left/Right and the shoulders, the focus on each page's first button.
        { LevelScene.SceneName, null, "Down>Hello/1 Down>Hello/2 Right>Cloudy/1 Right>Single Right>Hello/1 PadLeftShoulder>Single Down>Double PadRightShoulder>Hello/1 Escape@HomeScene" },
        // Reading order through the back button and the tab titles, wrapping to the end of the scrolled list.
        { LevelScene.SceneName, null, "Down>Hello/1 Up>Tab:Endless Up>Tab:Sequel Up>Tab:Chapters Up>Back Up>Grow_up/5 Up>Grow_up/4 Down>Grow_up/5 Down>Back Down>Tab:Chapters" },
        { LevelScene.SceneName, null, "Down>Hello/1 PadB@HomeScene" },
        { LevelScene.SceneName, null, "PadDPadUp>Hello/1 PadA@GameScene" },
        // The settings: the reset dialog holds the focus on "Cancel", Escape answers it and the focus comes back.
        { SettingScene.SceneName, null, "Down>Row:Review_&_Suggest Down>Row:About Up>Row:Review_&_Suggest Up>Back Up>LanguageRow Up>SoundRow Up>Row:Reset Enter>Cancel Down>OK Down>Cancel Right>OK Escape>Row:Reset Down>SoundRow Down>LanguageRow Down>Back Enter@HomeScene" },
        { SettingScene.SceneName, null, "Down>Row:Review_&_Suggest Down>Row:About Enter@AboutScene" },
        { AboutScene.SceneName, null, "Down>Back Down>Back Up>Back Enter@SettingScene" },
        { AboutScene.SceneName, null, "Down>Back Escape@SettingScene" },
        // The showcase: a dialog opened from the keys holds them until it closes, then the focus goes back.
        { UiShowcase.SceneName, null, "Down>Back Down>Tab:List Right>OpenModal Enter>Play Down>Close Down>Play Right>Close Enter>OpenModal Down>ShowToast Escape@HomeScene" },
        { UiShowcase.SceneName, null, "Down>Back Up>Item_40 Up>Item_39 Down>Item_40 Down>Back" },
        { UiShowcase.SceneName, UiShowcase.ModeAd, "Wait Down>PlayAd Down>Exit Down>PlayAd Left>Exit Enter>Back" },
        // The game scene: the keys belong to play while it runs; the pause dialog holds them on "Continue".
        { GameScene.SceneName, null, "Play Down>- Escape>Continue Down>Exit Down>Continue Enter>- P>Continue Escape>-" },
        { GameScene.SceneName, null, "Play PadStart>Continue PadB>- PadStart>Continue PadStart>- P>Continue Up>Exit Enter@LevelScene" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Keys_and_pads_walk_every_scene(string sceneName, string? mode, string script)
    {
        Open(sceneName, mode);
        foreach (var step in script.Split(' '))
        {
            int at = step.IndexOfAny(['>', '@']);
            string input = at < 0 ? step : step[..at];
            Feed(input);
            if (at < 0) continue;
            string expected = step[(at + 1)..].Replace('_', ' ');
            if (step[at] == '@')
            {
                for (int f = 0; f < 120 && host.Scene.Name != expected; f++) host.Step();
                Assert.Equal(expected, host.Scene.Name);
                continue;
            }
            host.StepSeconds(0.5f);
            Assert.True(expected == Describe(), $"after \"{input}\" the focus should be on {expected}, not {Describe()}");
            AssertFocusInView();
        }
        TestSceneHost.AssertNoErrors();
    }

    void Open(string sceneName, string? mode)
    {
        Global.lastScene = "";
        Global.firstEnterHomeScene = false;
        if (sceneName == GameScene.SceneName) LaunchModes.TryApply("endless", out _);
        host = GameTestHost.Create();
        host.Runtime.SceneLoaded += s =>
        {
            if (s.Find("Canvas")?.GetComponent<UiShowcase>() is { } showcase) showcase.mode = mode;
        };
        host.LoadScene(sceneName);
        host.Step();
        host.StepSeconds(1f);
    }

    void Feed(string input)
    {
        switch (input)
        {
            case "Wait":
                host.StepSeconds(3);
                break;
            case "Play":
                var game = host.Get("Canvas").GetComponent<GameScene>()!;
                for (int f = 0; f < 600 && game.stage != GameStage.Playing; f++) host.Step();
                Assert.Equal(GameStage.Playing, game.stage);
                // Far from the arrows, so nothing ends the game under the script.
                game.p1.Transform.LocalPosition = new System.Numerics.Vector3(100_000, 0, 0);
                break;
            case var pad when pad.StartsWith("Pad", StringComparison.Ordinal):
                host.SetPad(0, GamePadState.Idle);
                host.PressPadButton(0, Enum.Parse<PadButtons>(pad[3..]));
                break;
            default:
                host.PressKey(Enum.Parse<Key>(input));
                break;
        }
    }

    /// <summary>The focused button as the scripts name it, or "-" when no ring shows.</summary>
    string Describe()
    {
        var focus = host.Runtime.Focus;
        if (!focus.RingVisible || focus.Focused == null) return "-";
        var o = focus.Focused.SceneObject;
        if (o.Name == "Level")
        {
            var chapter = o.Parent!.Parent!.FindChild("ChapterTitle")!.GetComponent<Text>()!.Content;
            return $"{chapter}/{o.FindChild("LevelText")!.GetComponent<Text>()!.Content}";
        }
        if (o.Name == "SettingItem") return "Row:" + o.FindChild("Title")!.GetComponent<Text>()!.Content;
        if (o.GetComponent<Text>() is { } title) return "Tab:" + title.Content;
        return o.Name;
    }

    /// <summary>The focused button lies inside the window of every list that holds it, and the ring is drawn around it.</summary>
    void AssertFocusInView()
    {
        var focus = host.Runtime.Focus;
        if (!focus.RingVisible || focus.Focused == null) return;
        var item = focus.Focused.RectTransform.WorldRect;
        for (var t = focus.Focused.SceneObject.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { Viewport: { } viewport }) continue;
            var view = viewport.WorldRect;
            Assert.True(item.YMin >= view.YMin - 1 && item.YMax <= view.YMax + 1 && item.XMin >= view.XMin - 1 && item.XMax <= view.XMax + 1,
                $"{Describe()} ({item}) lies outside its list's window ({view})");
        }
        var ring = host.Get(UiFocus.RingName);
        var edges = ring.Children.Select(c => c.RectTransform!.WorldRect).ToArray();
        Assert.Equal(4, edges.Length);
        float left = edges.Min(e => e.XMin), right = edges.Max(e => e.XMax), bottom = edges.Min(e => e.YMin), top = edges.Max(e => e.YMax);
        var gap = UiFocus.GapOf(focus.Focused);
        Assert.Equal(item.XMin - gap.X - UiFocus.RingWidth, left, 1);
        Assert.Equal(item.XMax + gap.X + UiFocus.RingWidth, right, 1);
        Assert.Equal(item.YMin - gap.Y - UiFocus.RingWidth, bottom, 1);
        Assert.Equal(item.YMax + gap.Y + UiFocus.RingWidth, top, 1);
    }
}
