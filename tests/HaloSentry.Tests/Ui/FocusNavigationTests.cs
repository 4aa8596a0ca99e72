using HaloSentry;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

/// <summary>
/// Every scene walked with the keys and a pad alone. A script is a list of steps "INPUT>FOCUS" (the input,
/// then which button the ring is on half a second later, "-" for no ring) or "INPUT@SCENE" (the input loads
/// that scene). Inputs: the menu keys by name, "ShiftTab", pad buttons as "Pad" + name, "Wait" for three
/// seconds, "Play" to run until play has started.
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
        // The home scene: the first key shows the ring on the start button; the arrows go where the buttons lie,
        // and stay where nothing lies that way; Tab reads the top row left to right, then the start button.
        { HomeScene.SceneName, null, "Wait Down>Start Down>Start Up>Share Right>Setting Right>Setting Left>Share Down>Start Up>Share Up>Share Right>Setting Down>Start Tab>Share Tab>Setting Tab>Start ShiftTab>Setting Enter@SettingScene" },
        { HomeScene.SceneName, null, "Wait PadDPadDown>Start PadA@LevelScene" },
        // Escape asks "Quit?" on the safe answer; Escape again puts it away, the focus back where it was.
        { HomeScene.SceneName, null, "Wait Down>Start Up>Share Escape>Cancel Right>OK Left>Cancel Escape>Share PadB>Cancel PadB>Share" },
        // The first key shows the ring without moving or pressing.
        { HomeScene.SceneName, null, "Wait Enter>Start Space@LevelScene" },
        // The level selection as a grid: Left and Right along a row, Up and Down between chapters, Up from the
        // first row to the shown page's title, where Left and Right turn the pages; Page Up and Down and the shoulders turn them anywhere.
        { LevelScene.SceneName, null, "Down>Hello/1 Right>Hello/2 Right>Hello/3 Down>Accept_Difference/3 Left>Accept_Difference/2 Up>Hello/2 Up>Tab:Chapters Right>Tab:Sequel Right>Tab:Endless Down>Double Left>Single Right>Double Right>Double Up>Tab:Endless Right>Tab:Chapters Left>Tab:Endless Left>Tab:Sequel Down>Cloudy/3 Left>Cloudy/2 PageDown>Single PageUp>Cloudy/1 PadLeftShoulder>Hello/1 PadRightShoulder>Cloudy/1 PadDPadUp>Tab:Sequel PadRightShoulder>Tab:Endless Escape@HomeScene" },
        // Reading order through the back button and the tab titles, wrapping to the end of the scrolled list.
        { LevelScene.SceneName, null, "Down>Hello/1 ShiftTab>Tab:Endless ShiftTab>Tab:Sequel ShiftTab>Tab:Chapters ShiftTab>Back ShiftTab>Grow_up/5 ShiftTab>Grow_up/4 Tab>Grow_up/5 Tab>Back Tab>Tab:Chapters" },
        // Down the whole list and back up: each level is scrolled into view with its chapter's title.
        { LevelScene.SceneName, null, "Down>Hello/1 Right>Hello/2 Down>Accept_Difference/2 Down>Long_&_Short/2 Down>Twinkle,_Twinkle/2 Down>Spin_dancer/2 Down>Colorful/2 Down>Grow_up/2 Down>Grow_up/2 Up>Colorful/2 Up>Spin_dancer/2 Up>Twinkle,_Twinkle/2 Up>Long_&_Short/2 Up>Accept_Difference/2 Up>Hello/2 Up>Tab:Chapters" },
        { LevelScene.SceneName, null, "Down>Hello/1 PadB@HomeScene" },
        { LevelScene.SceneName, null, "PadDPadUp>Hello/1 PadA@GameScene" },
        // The settings: the reset dialog holds the focus on "Cancel", Escape answers it and the focus comes back.
        { SettingScene.SceneName, null, "Down>Row:Review_&_Suggest Down>Row:About Up>Row:Review_&_Suggest Up>Back Up>Back Left>Back Down>Row:Review_&_Suggest Down>Row:About Down>Row:More_games Down>Row:Reset Enter>Cancel Right>OK Right>OK Left>Cancel Escape>Row:Reset Down>SoundRow Down>LanguageRow Down>QuitRow Down>QuitRow Enter>Cancel Right>OK Left>Cancel Escape>QuitRow ShiftTab>LanguageRow Tab>QuitRow Tab>Back Enter@HomeScene" },
        { SettingScene.SceneName, null, "Down>Row:Review_&_Suggest Down>Row:About Enter@AboutScene" },
        // Back in a scene the focus is on the button that left it: the about row, home's settings button, and
        // the language row when it builds the scene again.
        { HomeScene.SceneName, null, "Wait Down>Start Up>Share Right>Setting Enter@SettingScene Wait>Row:Review_&_Suggest Down>Row:About Enter@AboutScene Escape@SettingScene Wait>Row:About Escape@HomeScene Wait>Setting Enter@SettingScene Wait>Row:Review_&_Suggest" },
        { SettingScene.SceneName, null, "Down>Row:Review_&_Suggest Up>Back Tab>Row:Review_&_Suggest ShiftTab>Back ShiftTab>QuitRow ShiftTab>LanguageRow Enter>LanguageRow Wait>LanguageRow Down>QuitRow" },
        { AboutScene.SceneName, null, "Down>Back Down>Back Up>Back Enter@SettingScene" },
        { AboutScene.SceneName, null, "Down>Back Escape@SettingScene" },
        // The showcase: a dialog opened from the keys holds them until it closes, then the focus goes back.
        { UiShowcase.SceneName, null, "Down>Back Tab>Tab:List Right>Tab:Dialogs Down>OpenModal Enter>Play Right>Close Right>Close Left>Play Tab>Close Enter>OpenModal Down>ShowToast Escape@HomeScene" },
        { UiShowcase.SceneName, null, "Down>Back ShiftTab>Item_40 Up>Item_39 Down>Item_40 Tab>Back" },
        { UiShowcase.SceneName, UiShowcase.ModeAd, "Wait Down>PlayAd Tab>Exit Tab>PlayAd Left>PlayAd Right>Exit Enter>Back" },
        // The game scene: the keys belong to play while it runs; the pause dialog holds them on "Continue".
        { GameScene.SceneName, null, "Play Down>- Escape>Continue Left>Exit Right>Continue Enter>- P>Continue Escape>-" },
        { GameScene.SceneName, null, "Play PadStart>Continue PadB>- PadStart>Continue PadStart>- P>Continue PadDPadLeft>Exit Enter@LevelScene" },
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

    [Fact]
    public void Back_from_a_game_the_level_selection_focuses_the_level_played_not_the_furthest_open()
    {
        Open(HomeScene.SceneName, null);
        Storage.SetUnlockedChapterLevel(3);
        host.Runtime.RequestLoad(LevelScene.SceneName);
        host.StepSeconds(1f);
        Feed("Down");
        host.StepSeconds(0.5f);
        Assert.Equal("Hello/4", Describe());
        Feed("Left");
        host.StepSeconds(0.2f);
        Feed("Left");
        host.StepSeconds(0.2f);
        Assert.Equal("Hello/2", Describe());
        Feed("Enter");
        for (int f = 0; f < 120 && host.Scene.Name != GameScene.SceneName; f++) host.Step();
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        // The game's way back (a failed level, or Exit from its pause) loads the level selection again.
        host.Runtime.RequestLoad(LevelScene.SceneName);
        host.StepSeconds(1f);
        // Play hid the ring; the first key shows it on the level played.
        Assert.Equal("-", Describe());
        Feed("Down");
        host.StepSeconds(0.5f);
        Assert.Equal("Hello/2", Describe());
        Global.gameConfig = default;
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
            case "ShiftTab":
                host.HoldKey(Key.LeftShift);
                host.PressKey(Key.Tab);
                host.Step(2);
                host.HoldKey(Key.LeftShift, false);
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
