/*
 * These tests pin how a game mode given as text, such as "double" or "chapter:3:2", becomes the
 * configuration a game is played with. LaunchModes.TryParse only hands back a configuration or an
 * error, while TryApply also leaves it in the static Global.gameConfig. Tests that play a mode
 * therefore apply it first, then load GameScene and step the host. That static outlives the host,
 * so those tests clear it in a finally block. The level tests also follow the completion handler
 * from one level into the next.
 */
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Gameplay;

public sealed class LaunchModesTests
{
    /// <summary>
    /// A missing or empty mode means single endless, and the name is matched without regard to case
    /// or surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("endless", false)]
    [InlineData(" Endless ", false)]
    [InlineData("double", true)]
    [InlineData("DOUBLE", true)]
    public void Endless_modes_have_no_arrows_and_show_the_score(string? mode, bool two)
    {
        // The parser's error doubles as the assertion message, so a failing row says why the mode
        // was refused.
        Assert.True(LaunchModes.TryParse(mode, out var gc, out var error), error);
        Assert.True(gc.IsEndless);
        // Endless play carries no prepared arrow list, so code that reads blueprints must allow
        // for null here.
        Assert.Null(gc.blueprints);
        Assert.Equal(two, gc.multiCircles);
        Assert.Equal(two ? "Double Endless" : "Single Endless", gc.title);
        Assert.Equal(Config.DefaultCircleAngle, gc.angle);
        Assert.True(gc.showScore);
        Assert.False(gc.cloudy);
        Assert.False(gc.twinkling);
        Assert.Null(gc.onMissionComplete);
    }

    [Theory]
    [InlineData("chapter:1:1", 10, false, false, false, 1.5707964f)]
    [InlineData("chapter:3:2", 15, false, false, false, 1.5707964f)]
    [InlineData("chapter:7:5", 30, false, false, false, 3.1415927f)]
    [InlineData("sequel:1:1", 10, true, false, false, 1.5707964f)]
    [InlineData("sequel:2:3", 20, false, true, false, 1.5707964f)]
    [InlineData("sequel:3:4", 25, false, false, true, 1.5707964f)]
    public void Levels_have_their_kind_and_10_to_30_arrows(string mode, int arrows, bool cloudy, bool twinkling, bool two, float angle)
    {
        using var host = GameTestHost.Create();
        Assert.True(LaunchModes.TryParse(mode, out var gc, out var error), error);
        Assert.False(gc.IsEndless);
        // In these rows the count follows the level number alone, 5 × level + 5: level 1 gives 10
        // arrows, level 3 gives 20 and level 5 gives 30, whichever chapter it is in.
        Assert.Equal(arrows, gc.blueprints!.Length);
        Assert.Equal(cloudy, gc.cloudy);
        Assert.Equal(twinkling, gc.twinkling);
        Assert.Equal(two, gc.multiCircles);
        Assert.Equal(angle, gc.angle);
        Assert.False(gc.showScore);
        Assert.NotNull(gc.onMissionComplete);
        // Full alpha is required of each blueprint, so no level arrow starts out partly
        // transparent.
        Assert.All(gc.blueprints, b => Assert.Equal(1f, b.color.A));
    }

    [Theory]
    [InlineData("endless", "max_single_score")]
    [InlineData("double", "max_double_score")]
    public void Endless_modes_keep_the_best_score_as_the_cards_do(string mode, string key)
    {
        using var host = GameTestHost.Create();
        Assert.True(LaunchModes.TryParse(mode, out var gc, out var error), error);
        gc.onMissionFail!(12);
        // The lower second score must not replace the first: after 12 and then 5, the stored best
        // is still 12.
        gc.onMissionFail!(5);
        Assert.Equal(12, KeyValueStore.GetInt(key));
        // The other mode's key must stay at its default, which shows that the two endless modes
        // keep separate records.
        Assert.Equal(0, KeyValueStore.GetInt(key == "max_single_score" ? "max_double_score" : "max_single_score"));
    }

    /// <summary>
    /// A level started from the command line, locked or not, has the completion handler a click on it
    /// would give: it opens the next level and plays it, into the next chapter, and after the last level
    /// of its list it goes to the level selection.
    /// </summary>
    [Theory]
    [InlineData("chapter:1:1", "unlocked_chapter_level", 1, "Hello", 15)]
    [InlineData("chapter:1:5", "unlocked_chapter_level", 5, "Accept Difference", 10)]
    [InlineData("chapter:7:5", "unlocked_chapter_level", 35, null, 0)]
    [InlineData("sequel:2:3", "unlocked_sequel_level", 8, "Twinkle again", 25)]
    [InlineData("sequel:3:5", "unlocked_sequel_level", 15, null, 0)]
    public void A_level_from_the_command_line_runs_on_as_a_clicked_one_does(string mode, string counter, int opened, string? nextTitle, int nextArrows)
    {
        using var host = GameTestHost.Create();
        try
        {
            Assert.True(LaunchModes.TryApply(mode, out var error), error);
            host.LoadScene(GameScene.SceneName);
            host.Step();
            // Calling the handler directly stands for winning the level, so no arrows have to be
            // played out; the second stepped next leaves time for the scene change.
            Global.gameConfig.onMissionComplete!();
            host.StepSeconds(1);
            // The counter runs through the whole list at five levels a chapter, (chapter − 1) × 5
            // + level: chapter:1:5 gives 5, sequel:2:3 gives 8 and chapter:7:5 gives 35.
            Assert.Equal(opened, KeyValueStore.GetInt(counter));
            if (nextTitle == null)
                Assert.Equal(LevelScene.SceneName, host.Scene.Name);
            else
            {
                // The scene name is the same before and after the change, so only the title and
                // arrow count prove that the next level has replaced the finished one.
                Assert.Equal(GameScene.SceneName, host.Scene.Name);
                Assert.Equal(nextTitle, Global.gameConfig.title);
                Assert.Equal(nextArrows, Global.gameConfig.blueprints!.Length);
            }
            TestSceneHost.AssertNoErrors();
        }
        finally
        {
            Global.gameConfig = default;
        }
    }

    [Fact]
    public void Each_chapter_adds_its_own_kind_of_arrow()
    {
        using var host = GameTestHost.Create();
        // Level 5 is the last of a chapter, and each check below looks at that level's arrows.
        Blueprint[] Level(int c) => LaunchModes.ChapterLevel(c, 5).blueprints!;

        var first = Level(1);
        Assert.All(first, b => Assert.Equal((ArrowPath.Line, Color.White, ArrowRotateSpeed.None), (b.path, b.color, b.rotating)));
        // The sequences are compared in order, so the speeds must also first appear as slow, then
        // normal, then fast.
        Assert.Equal(new[] { ArrowSpeed.Slow, ArrowSpeed.Normal, ArrowSpeed.Fast }, first.Select(b => b.speed).Distinct());
        Assert.All(Level(2), b => Assert.Equal(ArrowPath.Circle, b.path));
        Assert.True(Level(3).Select(b => b.size).Distinct().Count() > 1);
        Assert.All(Level(4), b => Assert.True(b.twinkling));
        Assert.All(Level(5), b => Assert.NotEqual(ArrowRotateSpeed.None, b.rotating));
        Assert.True(Level(6).Select(b => b.color).Distinct().Count() > 1);
        Assert.All(Level(7), b => Assert.Equal(ArrowRotateSpeed.None, b.rotating));
    }

    /// <summary>
    /// The rows step just outside what is accepted: chapters 1 to 7, sequels 1 to 3, levels 1 to 5,
    /// with exactly two numbers. The last row is too large for an int and must be refused like the
    /// others, not throw.
    /// </summary>
    [Theory]
    [InlineData("endles")]
    [InlineData("chapter")]
    [InlineData("chapter:0:1")]
    [InlineData("chapter:8:1")]
    [InlineData("chapter:1:6")]
    [InlineData("chapter:1")]
    [InlineData("chapter:1:1:1")]
    [InlineData("chapter:-1:2")]
    [InlineData("chapter:x:2")]
    [InlineData("sequel:4:1")]
    [InlineData("sequel:1:0")]
    [InlineData("chapter:99999999999:1")]
    public void Unknown_modes_are_refused_with_a_message_naming_them(string mode)
    {
        // Starting from a cleared configuration lets the final null title show that a refused
        // TryApply stored nothing.
        Global.gameConfig = default;
        Assert.False(LaunchModes.TryParse(mode, out _, out var error));
        Assert.Contains(mode, error);
        Assert.StartsWith("Unknown game mode", error);
        Assert.False(LaunchModes.TryApply(mode, out _));
        Assert.Null(Global.gameConfig.title);
    }

    [Theory]
    [InlineData("endless", false, false, false)]
    [InlineData("double", false, true, false)]
    [InlineData("chapter:1:1", true, false, false)]
    [InlineData("sequel:1:1", true, false, true)]
    public void Each_mode_starts_its_game_in_the_game_scene(string mode, bool level, bool two, bool cloudy)
    {
        using var host = GameTestHost.Create();
        try
        {
            Assert.True(LaunchModes.TryApply(mode, out _));
            host.LoadScene(GameScene.SceneName);
            host.Step();
            Assert.Equal(GameScene.SceneName, host.Scene.Name);
            var scene = host.Get("Canvas").GetComponent<GameScene>()!;
            // A level and an endless game exclude each other, so the expected flag is the inverse
            // of the row's.
            Assert.Equal(!level, scene.isEndlessMode);
            // The second arc exists only in the double game; elsewhere p2 stays null and must be
            // checked before use.
            Assert.Equal(two, scene.p2 != null);
            Assert.Equal(cloudy, scene.cloud != null);
            TestSceneHost.AssertNoErrors();
        }
        finally
        {
            Global.gameConfig = default;
        }
    }

    /// <summary>
    /// C, S and L are expected literally, as the placeholders for chapter, sequel and level
    /// numbers.
    /// </summary>
    [Fact]
    public void The_help_names_every_mode()
    {
        foreach (var word in new[] { "endless", "double", "chapter:C:L", "sequel:S:L" })
            Assert.Contains(word, LaunchModes.Help);
        // The levels are the level selection's own now.
        Assert.DoesNotContain("stand-in", LaunchModes.Help);
    }
}
