/*
 * Drives the level selection in a headless host and checks what a player sees and causes there:
 * locks, layout, tabs, scrolling, scene changes and stored progress. A test calls Open first,
 * which creates the host, seeds the counting store and loads the scene; it then clicks, drags or
 * steps and reads the outcome from scene objects, Global.gameConfig, loads or Progress. Game
 * results are mostly simulated by invoking the delegates the scene left in Global.gameConfig. A
 * change of scene needs Fade before it can be asserted. Dispose resets the static Global fields,
 * which outlive the test instance.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// A button's colour is how these tests read its lock: Dark for a locked level, Light for an
    /// open one.
    /// </summary>
    static readonly Color Dark = new(0.2f, 0.2f, 0.2f, 1), Light = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>
    /// Set by Open, so it is still null if a test fails earlier; Dispose allows for that with its
    /// null check.
    /// </summary>
    HeadlessHost host = null!;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the store and the loads list
    /// start empty every time.
    /// </summary>
    readonly CountingStore store = new();
    readonly List<string> loads = new();

    public void Dispose()
    {
        host?.Dispose();
        // Tests such as the locked level one expect blueprints to be null unless a game was
        // chosen, so a configuration left behind would upset them.
        Global.gameConfig = default;
        Global.lastScene = "";
    }

    /// <summary>The level selection of a player whose counters stand at the given values.</summary>
    LevelScene Open(int chapterCounter = 0, int sequelCounter = 0, int single = 0, int @double = 0, int width = 1334, int height = 750)
    {
        host = GameTestHost.Create(width, height);
        host.Services.Store = store;
        // Zero leaves the key unwritten, as for a player who has never finished a level; other
        // values go through Storage, hence only after the store is in place.
        if (chapterCounter != 0) Storage.SetUnlockedChapterLevel(chapterCounter);
        if (sequelCounter != 0) Storage.SetUnlockedSequelLevel(sequelCounter);
        if (single != 0) Storage.SetMaxSingleScore(single);
        if (@double != 0) Storage.SetMaxDoubleScore(@double);
        // Forgets the seeding above, so that Progress later holds just what the scene itself
        // wrote.
        store.Writes.Clear();
        host.Runtime.SceneLoaded += s => loads.Add(s.Name);
        host.LoadScene(LevelScene.SceneName);
        host.Step(2);
        return Controller;
    }

    LevelScene Controller => host.Get("Canvas").GetComponent<LevelScene>()!;

    /// <summary>
    /// Walks the tree depth first and lazily, parents before their children. A match is searched
    /// further too, and the starting object itself is not tested.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o, string name)
    {
        foreach (var child in o.Children)
        {
            if (child.Name == name) yield return child;
            foreach (var d in Descendants(child, name)) yield return d;
        }
    }

    /// <summary>
    /// Buttons come in tree order, so index 5 * list + level picks one: index 14 is the fifth level
    /// of the third list. A page that Find does not return, such as one whose tab is not in front,
    /// is looked up among all objects.
    /// </summary>
    SceneObject[] Buttons(string page) => Descendants(host.Scene.Find(page) ?? FindInactive(page), "Level").ToArray();

    SceneObject FindInactive(string name) => host.Scene.AllObjects.First(o => o.Name == name && !o.IsDestroyed);

    void ClickObject(SceneObject o) => host.ClickAt(host.ToPixels(TestSceneHost.Centre(o)));

    /// <summary>Clicks a tab title; a page shown for the first time builds its list in the next frame.</summary>
    void ShowTab(int index)
    {
        // Titles come in the order Chapters, Sequel, Endless, so 0, 1 and 2 select those pages.
        ClickObject(host.Scene.FindAll("TabNavTitle").ElementAt(index));
        host.Step();
    }

    /// <summary>Lets a fade to another scene run its course (0.8 s) and the next scene start.</summary>
    void Fade() => host.StepSeconds(1);

    static Color ColourOf(SceneObject button) => button.GetComponent<Image>()!.Color;

    /// <summary>
    /// The scrolled object of the page: its AnchoredPosition.Y is 0 at the top of the list and
    /// grows as the list moves on towards its end.
    /// </summary>
    RectTransform ListContent(string page) => Descendants(host.Get(page), "Content").First().RectTransform!;

    /// <summary>What was written of the player's progress: unlock counters and best scores.</summary>
    (string key, int value)[] Progress => store.Writes.Where(w => w.key.StartsWith("unlocked_", StringComparison.Ordinal) || w.key.StartsWith("max_", StringComparison.Ordinal)).ToArray();

    /// <summary>The game scene raises the completion notice of its configuration, as at the end of a level.</summary>
    static void CompleteLevel() => Global.gameConfig.onMissionComplete!.Invoke();

    // ---- what the player sees -----------------------------------------------------------------

    [Fact]
    public void A_new_player_sees_only_the_first_level_of_each_list_open()
    {
        Open();
        Assert.Equal(new[] { "Chapters", "Sequel", "Endless" }, host.Scene.FindAll("TabNavTitle").Select(t => t.GetComponent<Text>()!.Content));
        Assert.True(host.Get("ChapterView").ActiveInHierarchy);
        Assert.Null(host.Find("SequelView"));

        var chapterButtons = Buttons("ChapterView");
        // Seven chapters of five levels. With the counter at 0 just index 0 is open, since a level
        // is open when its index is not above the counter.
        Assert.Equal(35, chapterButtons.Length);
        Assert.Equal(new[] { Light }.Concat(Enumerable.Repeat(Dark, 34)), chapterButtons.Select(ColourOf));
        Assert.Equal(Enumerable.Range(0, 7).SelectMany(_ => new[] { "1", "2", "3", "4", "5" }),
            chapterButtons.Select(b => b.FindChild("LevelText")!.GetComponent<Text>()!.Content));
        Assert.Equal(new[] { "Hello", "Accept Difference", "Long & Short", "Twinkle, Twinkle", "Spin dancer", "Colorful", "Grow up" },
            Descendants(host.Get("ChapterView"), "ChapterTitle").Select(t => t.GetComponent<Text>()!.Content));

        ShowTab(1);
        var sequelButtons = Buttons("SequelView");
        Assert.Equal(15, sequelButtons.Length);
        Assert.Equal(new[] { Light }.Concat(Enumerable.Repeat(Dark, 14)), sequelButtons.Select(ColourOf));
        Assert.Null(host.Find("ChapterView"));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Levels_opened_since_the_last_visit_show_open()
    {
        Open(chapterCounter: 6, sequelCounter: 2);
        // A counter of 6 opens indexes 0 to 6: the five levels of the first chapter and two of the
        // second. The sequel counter of 2 opens three.
        Assert.Equal(Enumerable.Range(0, 35).Select(g => g <= 6 ? Light : Dark), Buttons("ChapterView").Select(ColourOf));
        ShowTab(1);
        Assert.Equal(Enumerable.Range(0, 15).Select(g => g <= 2 ? Light : Dark), Buttons("SequelView").Select(ColourOf));
        // The sequels' list, shown for the first time, opens at its top as well.
        Assert.Equal(Vector2.Zero, ListContent("SequelView").AnchoredPosition);
        TestSceneHost.AssertClose(new Vector2(-300, Env.ScreenHeight / 2 - 220), TestSceneHost.Centre(Buttons("SequelView")[0]));
    }

    /// <summary>
    /// Blocks of 160 units hang from the top of the page: the first row of levels lies 220 units below the
    /// top of the screen, buttons of 100 units 150 apart, centred; at any screen size.
    /// </summary>
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(2340, 1080)]
    [InlineData(1024, 768)]
    public void The_list_opens_at_its_top_with_rows_of_buttons_centred(int width, int height)
    {
        Open(width: width, height: height);
        // Scene units have their origin at the screen's centre with y upwards, so half the height
        // is the top edge.
        float top = Env.ScreenHeight / 2;
        var buttons = Buttons("ChapterView");
        for (int j = 0; j < 5; j++)
        {
            // Columns for j = 0 to 4 stand at -300, -150, 0, 150 and 300; the next chapter's row
            // is one block of 160 lower, at 380 instead of 220.
            TestSceneHost.AssertClose(new Vector2(-300 + 150 * j, top - 220), TestSceneHost.Centre(buttons[j]));
            TestSceneHost.AssertClose(new Vector2(-300 + 150 * j, top - 380), TestSceneHost.Centre(buttons[5 + j]));
            Assert.Equal(new Vector2(100, 100), buttons[j].RectTransform!.Rect.Size);
        }
        var title = Descendants(host.Get("ChapterView"), "ChapterTitle").First();
        TestSceneHost.AssertClose(new Vector2(0, top - 140), TestSceneHost.Centre(title));
        Assert.Equal(TextAnchor.MiddleLeft, title.GetComponent<Text>()!.Alignment);
        TestSceneHost.AssertClose(new Vector2(-Env.SafeScreenWidth / 2 + 55, Env.SafeScreenHeight / 2 - 55), TestSceneHost.Centre(host.Get("Back")));
        // Nothing moves while the page settles.
        var before = TestSceneHost.Centre(buttons[0]);
        host.StepSeconds(1);
        TestSceneHost.AssertClose(before, TestSceneHost.Centre(buttons[0]));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(7, "0007")]
    [InlineData(120, "0120")]
    [InlineData(12345, "12345")]
    public void A_card_shows_its_best_score_in_four_digits_and_none_before_the_first(int best, string? shown)
    {
        // The double score stays at 42 in every case, so a card that showed the other card's best
        // would be caught. A best of 0 is not stored by Open and must leave the card without a
        // Score object.
        Open(single: best, @double: 42);
        ShowTab(2);
        var single = host.Get("Single");
        var @double = host.Get("Double");
        TestSceneHost.AssertClose(new Vector2(-150, -40), TestSceneHost.Centre(single));
        TestSceneHost.AssertClose(new Vector2(150, -40), TestSceneHost.Centre(@double));
        Assert.Equal(new Vector2(200, 200), single.RectTransform!.Rect.Size);

        var score = single.FindChild("Score");
        if (shown == null) Assert.Null(score);
        else
        {
            var text = score!.GetComponent<Text>()!;
            Assert.Equal(shown, text.Content);
            Assert.Equal(30, text.FontSize);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), text.Color);
            Assert.Same(Controller.digitalFont, text.Font);
            Assert.NotSame(Common.font, text.Font);
            TestSceneHost.AssertClose(new Vector2(-150, -40 - 130), TestSceneHost.Centre(score));
        }
        Assert.Equal("0042", @double.FindChild("Score")!.GetComponent<Text>()!.Content);
    }

    // ---- choosing a level ---------------------------------------------------------------------

    [Fact]
    public void A_locked_level_only_says_so()
    {
        Open();
        // Index 1 is the lowest locked level while the counter is 0. The Fade after it gives a
        // wrongly started game time to load and be noticed.
        ClickObject(Buttons("ChapterView")[1]);
        Fade();
        Assert.Equal(LevelScene.SceneName, host.Scene.Name);
        Assert.Null(Global.gameConfig.blueprints);
        var toast = Descendants(host.Get("Alert"), "Content").Single().GetComponent<Text>()!;
        Assert.Equal("The level is locked", toast.Content);
        Assert.Empty(Progress);
    }

    [Fact]
    public void Completing_level_0_opens_level_1_and_plays_it_at_once()
    {
        var scene = Open();
        var hello = scene.chapters[0];
        ClickObject(Buttons("ChapterView")[0]);
        Fade();
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        var gc = Global.gameConfig;
        Assert.Equal(("Hello", 10, MathF.PI / 2, false), (gc.title, gc.blueprints!.Length, gc.angle, gc.showScore));
        Assert.Same(hello.levels[0].blueprints, gc.blueprints);

        // Play the real level through with the arc out of the arrows' way.
        var game = host.Get("Canvas").GetComponent<GameScene>()!;
        game.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        // Ends as soon as the third scene is loaded, that is the game scene for level 1. The limit
        // of 12,000 frames turns a level that never ends into a failed assertion instead of a
        // hang.
        for (int f = 0; f < 200 * 60 && loads.Count < 3; f++) host.Step();
        Assert.Equal(new[] { LevelScene.SceneName, GameScene.SceneName, GameScene.SceneName }, loads);
        Assert.Equal(1, Storage.GetUnlockedChapterLevel());
        Assert.Same(hello.levels[1].blueprints, Global.gameConfig.blueprints);
        Assert.Equal("Hello", Global.gameConfig.title);

        host.Step();
        CompleteLevel();
        Fade();
        // Finishing index 1 raises the counter to 2, and the game goes on to index 2; the first
        // three levels have 10, 15 and 20 blueprints.
        Assert.Equal(2, Storage.GetUnlockedChapterLevel());
        Assert.Equal(20, Global.gameConfig.blueprints!.Length);
        Assert.Equal(0, Storage.GetUnlockedSequelLevel());
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Replaying_an_old_level_keeps_the_counter_and_runs_on_into_the_next_chapter()
    {
        var scene = Open(chapterCounter: 9);
        var list = scene.chapters;
        // With the counter at 9, index 3 is an old level. Finishing it would call for a counter of
        // 4, which is below 9, so nothing may be written.
        ClickObject(Buttons("ChapterView")[3]);
        Fade();
        Assert.Same(list[0].levels[3].blueprints, Global.gameConfig.blueprints);
        var handler = Global.gameConfig.onMissionComplete;

        CompleteLevel();
        Fade();
        Assert.Equal(9, Storage.GetUnlockedChapterLevel());
        // Stricter than the counter check above: writing the same 9 again would fail here.
        Assert.Empty(Progress);
        Assert.Same(list[0].levels[4].blueprints, Global.gameConfig.blueprints);

        // The last level of a chapter leads to the first of the next, under its title.
        CompleteLevel();
        Fade();
        var gc = Global.gameConfig;
        Assert.Equal("Accept Difference", gc.title);
        Assert.Same(list[1].levels[0].blueprints, gc.blueprints);
        // One delegate serves the whole run: the configuration of the next level carries the same
        // handler on, across the chapter boundary too.
        Assert.Same(handler, gc.onMissionComplete);
        Assert.False(gc.showScore);
        Assert.Equal(new[] { LevelScene.SceneName, GameScene.SceneName, GameScene.SceneName, GameScene.SceneName }, loads);
        Assert.Equal(9, Storage.GetUnlockedChapterLevel());
    }

    [Fact]
    public void A_failed_level_changes_no_progress()
    {
        Open();
        ClickObject(Buttons("ChapterView")[0]);
        Fade();
        Global.gameConfig.onMissionFail!.Invoke(3);
        Assert.Contains(Log.Entries, e => e.Message == "mission fail");
        Assert.Empty(Progress);
    }

    [Fact]
    public void The_last_sequel_level_returns_to_the_level_selection_and_the_chapters_stay_as_they_were()
    {
        // A counter of 14 is the last index of the three sequels of five, so the whole list is
        // open.
        var scene = Open(sequelCounter: 14);
        ShowTab(1);
        var buttons = Buttons("SequelView");
        Assert.All(buttons, b => Assert.Equal(Light, ColourOf(b)));
        ClickObject(buttons[14]);
        Fade();
        var gc = Global.gameConfig;
        Assert.Equal(("In a hurry", true, false, false), (gc.title, gc.multiCircles, gc.cloudy, gc.twinkling));
        Assert.Same(scene.sequels[2].levels[4].blueprints, gc.blueprints);

        CompleteLevel();
        Fade();
        Assert.Equal(LevelScene.SceneName, host.Scene.Name);
        // The counter goes one past the last index, to 15, even though no level has that index.
        Assert.Equal(15, Storage.GetUnlockedSequelLevel());
        Assert.Equal(0, Storage.GetUnlockedChapterLevel());
        // Back on the chapters page, at its top, with every list built anew: new arrows, the new lock.
        Assert.True(host.Get("ChapterView").ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, ListContent("ChapterView").AnchoredPosition);
        var again = Controller;
        Assert.NotSame(scene, again);
        // NotEqual compares the arrays' elements, not their references, so the rebuilt levels must
        // really hold different arrows.
        Assert.NotEqual(scene.sequels[0].levels[4].blueprints, again.sequels[0].levels[4].blueprints);
        Assert.NotEqual(scene.chapters[5].levels[4].blueprints, again.chapters[5].levels[4].blueprints);
    }

    [Fact]
    public void A_sequel_run_raises_the_sequel_counter_only()
    {
        // The chapter counter starts at 3 so that a mix-up of the two counters shows, either as an
        // extra write or as a changed 3.
        Open(chapterCounter: 3);
        ShowTab(1);
        ClickObject(Buttons("SequelView")[0]);
        Fade();
        Assert.True(Global.gameConfig.cloudy);
        CompleteLevel();
        Fade();
        Assert.Equal(new[] { ("unlocked_sequel_level", 1) }, Progress);
        Assert.Equal(3, Storage.GetUnlockedChapterLevel());
        Assert.Equal(15, Global.gameConfig.blueprints!.Length);
        Assert.True(Global.gameConfig.cloudy);
    }

    // ---- endless ------------------------------------------------------------------------------

    [Theory]
    [InlineData("Single", false)]
    [InlineData("Double", true)]
    public void The_cards_start_endless_games(string card, bool two)
    {
        Open();
        ShowTab(2);
        ClickObject(host.Get(card));
        Fade();
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        var gc = Global.gameConfig;
        Assert.Equal((two ? "Double Endless" : "Single Endless", two, true), (gc.title, gc.multiCircles, gc.showScore));
        Assert.True(gc.IsEndless);
        // An endless game has no completion to report; it ends by onMissionFail, which carries the
        // score.
        Assert.Null(gc.onMissionComplete);
        Assert.Equal((MathF.PI / 2, false, false), (gc.angle, gc.twinkling, gc.cloudy));
        var game = host.Get("Canvas").GetComponent<GameScene>()!;
        Assert.True(game.isEndlessMode);
        Assert.Equal(two, game.p2 != null);
    }

    [Theory]
    [InlineData("Single", 35, 35, null)]
    [InlineData("Single", 35, 34, null)]
    [InlineData("Single", 35, 36, 36)]
    [InlineData("Single", 0, 1, 1)]
    [InlineData("Double", 35, 35, null)]
    [InlineData("Double", 35, 36, 36)]
    public void Only_a_better_endless_score_is_stored(string card, int best, int score, int? stored)
    {
        // Seeds just the card under test. A null for stored means no write at all: a score of 35
        // against a best of 35 is not better, while 36 is.
        Open(single: card == "Single" ? best : 0, @double: card == "Double" ? best : 0);
        ShowTab(2);
        ClickObject(host.Get(card));
        Fade();
        Global.gameConfig.onMissionFail!.Invoke(score);
        var key = card == "Single" ? "max_single_score" : "max_double_score";
        Assert.Equal(stored is int v ? new[] { (key, v) } : Array.Empty<(string, int)>(), Progress);
    }

    // ---- input that must not upset it ---------------------------------------------------------

    [Fact]
    public void Two_clicks_on_a_level_in_one_frame_start_it_once()
    {
        Open();
        // Both touches use one position taken beforehand and are sent before the single Step, so
        // the scene gets two complete taps in the same frame.
        var at = host.ToPixels(TestSceneHost.Centre(Buttons("ChapterView")[0]));
        for (int finger = 1; finger <= 2; finger++)
        {
            host.Touch(finger, TouchPhase.Began, at);
            host.Touch(finger, TouchPhase.Ended, at);
        }
        host.Step();
        Fade();
        Assert.Equal(new[] { LevelScene.SceneName, GameScene.SceneName }, loads);
        Assert.Equal(10, Global.gameConfig.blueprints!.Length);

        // The notice raised twice still opens one level and goes one level on.
        CompleteLevel();
        CompleteLevel();
        Fade();
        Assert.Equal(1, Storage.GetUnlockedChapterLevel());
        Assert.Equal(15, Global.gameConfig.blueprints!.Length);
        Assert.Equal(3, loads.Count);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Clicks_during_the_fade_neither_change_the_game_nor_load_a_second_scene()
    {
        // A counter of 5 makes the level clicked during the fade an open one; a locked level would
        // be refused anyway and prove nothing.
        Open(chapterCounter: 5);
        ClickObject(Buttons("ChapterView")[0]);
        host.Step(10);
        ClickObject(Buttons("ChapterView")[2]);
        ClickObject(host.Get("Back"));
        Fade();
        Assert.Equal(new[] { LevelScene.SceneName, GameScene.SceneName }, loads);
        Assert.Equal(10, Global.gameConfig.blueprints!.Length);
        host.StepSeconds(2);
        Assert.Equal(2, loads.Count);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void The_back_button_leads_home_and_a_level_clicked_during_that_fade_is_not_started()
    {
        Open();
        ClickObject(host.Get("Back"));
        host.Step(10);
        ClickObject(Buttons("ChapterView")[0]);
        Fade();
        Assert.Equal(new[] { LevelScene.SceneName, HomeScene.SceneName }, loads);
        Assert.Null(Global.gameConfig.blueprints);
        Assert.Equal(HomeScene.SceneName, Global.lastScene);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_it_springs_back_from_both_ends()
    {
        Open();
        var content = ListContent("ChapterView");
        // The distance from the list's top to its end: seven blocks of 160 plus 60, which is 1180
        // units of content, less the height that shows at once.
        float travel = 7 * 160 + 60 - Controller.tabs.contentHeight;
        host.Input.SetPointer(host.ToPixels(new Vector2(0, 0)), false);
        host.Step();

        // Two wheel steps move the list by 100 units, so one is worth 50; a negative turn goes
        // down the list.
        host.Wheel(-2);
        host.Step();
        Assert.Equal(100, content.AnchoredPosition.Y, 0.01f);

        // At 50 units a step this would reach 100 - 2000 = -1900 unhindered; the test asks only
        // that the list clearly passes its top before it springs back to 0.
        host.Wheel(40);
        host.Step();
        Assert.True(content.AnchoredPosition.Y < -100, $"{content.AnchoredPosition.Y}");
        host.StepSeconds(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);

        host.Wheel(-80);
        host.Step();
        host.StepSeconds(2);
        Assert.Equal(travel, content.AnchoredPosition.Y, 0.5f);
        // The last chapter's row is in view at the bottom of the page.
        float bottom = -Env.ScreenHeight / 2 + 30 + 50;
        Assert.Equal(bottom, TestSceneHost.Centre(Buttons("ChapterView")[30]).Y, 0.5f);
        Assert.Equal(0, content.AnchoredPosition.X);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_a_release_on_a_level_does_not_start_it()
    {
        // With all 35 levels open, a release that counted as a click would start a game wherever
        // it landed on a button.
        Open(chapterCounter: 34);
        var content = ListContent("ChapterView");
        var buttons = Buttons("ChapterView");
        // From the first chapter's first level down onto the second chapter's: 160 units, past the top.
        host.Drag(host.ToPixels(TestSceneHost.Centre(buttons[0])), host.ToPixels(TestSceneHost.Centre(buttons[5])));
        Fade();
        Assert.Equal(new[] { LevelScene.SceneName }, loads);
        Assert.Null(Global.gameConfig.blueprints);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);

        // Up by a row and a half, sideways as well: only the vertical part moves the list.
        var from = host.ToPixels(TestSceneHost.Centre(buttons[10]));
        host.Drag(from, from + new Vector2(80, 240));
        Assert.Equal(new[] { LevelScene.SceneName }, loads);
        host.StepSeconds(3);
        Assert.True(content.AnchoredPosition.Y > 200, $"{content.AnchoredPosition.Y}");
        Assert.Equal(0, content.AnchoredPosition.X);

        // Flung far down past the end, it comes back to its last row.
        var mid = host.ToPixels(Vector2.Zero);
        for (int i = 0; i < 3; i++) host.Drag(mid, mid + new Vector2(0, 900), 3);
        host.StepSeconds(3);
        float travel = 7 * 160 + 60 - Controller.tabs.contentHeight;
        Assert.Equal(travel, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(LevelScene.SceneName, host.Scene.Name);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// The window resized to a taller aspect than the scene started in: the list's window reaches the
    /// window's bottom, the tab strip and the back button keep to its top, and everything keeps its width.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1334, 1000)]
    [InlineData(1600, 600)]
    public void After_a_resize_the_header_and_the_list_take_the_windows_height(int width, int height)
    {
        Open();
        Rect Box(string name, string? under = null) =>
            (under == null ? host.Get(name) : host.Get(under).FindChild(name)!).RectTransform!.WorldRect;
        var viewBefore = Box("Viewport", "ChapterView");
        var backBefore = Box("Back");
        var stripBefore = Box("TabTitleBar");
        // The size changes while the scene runs, and two frames are given for the layout to
        // follow. The opening shape is 1334 by 750; 1600 by 600 is wider than that, the other two
        // cases are taller.
        host.Services.ScreenWidth = width;
        host.Services.ScreenHeight = height;
        host.Step(2);

        var window = Camera.Main!.WindowSize;
        var view = Box("Viewport", "ChapterView");
        // The list's window ends at the window's bottom, as it ended at the view's: the same gap below it.
        Assert.Equal(-window.Y / 2 - (-375 - viewBefore.YMin), view.YMin, 1);
        Assert.Equal(viewBefore.Width, view.Width, 1);
        // The header keeps its distance to the window's top, and the back button to its left edge.
        Assert.Equal(window.Y / 2 - (375 - stripBefore.YMax), Box("TabTitleBar").YMax, 1);
        Assert.Equal(view.YMax, Box("TabTitleBar").YMin, 1);
        var back = Box("Back");
        Assert.Equal(window.Y / 2 - (375 - backBefore.YMax), back.YMax, 1);
        Assert.Equal(-window.X / 2 - (-667 - backBefore.XMin), back.XMin, 1);
    }
}
