/*
 * Checks that GameConfig behaves as a value: assigning it copies the fields, while the blueprint
 * array and the callbacks behind those fields stay shared. The game scene takes its settings from
 * Global.gameConfig, so these tests also fix that a config already taken keeps its values when
 * Global is written later. The rest covers IsEndless, which depends on blueprints being null or
 * empty.
 */
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Content;
using HaloSentry.Gameplay;

namespace HaloSentry.Tests.Gameplay;

public class GameConfigTests
{
    [Fact]
    public void A_copy_shares_callbacks_and_the_blueprint_array_but_not_the_fields()
    {
        // Starting failedWith at -1 tells a callback that never ran from one that delivered a
        // score.
        int completed = 0, failedWith = -1;
        var blueprints = new[] { new Blueprint { color = Color.White } };
        var original = new GameConfig
        {
            title = "Chapter 1",
            blueprints = blueprints,
            angle = 1.5f,
            cloudy = true,
            onMissionComplete = () => completed++,
            onMissionFail = score => failedWith = score,
        };

        // Plain assignment is the copy under test: the three writes below reach only the new
        // value, but a write through blueprints[0] reaches both, because both fields refer to one
        // array.
        var copy = original;
        copy.angle = 3f;
        copy.cloudy = false;
        copy.title = "changed";

        Assert.Equal(1.5f, original.angle);
        Assert.True(original.cloudy);
        Assert.Equal("Chapter 1", original.title);

        Assert.Same(original.blueprints, copy.blueprints);
        copy.blueprints![0].path = ArrowPath.Circle;
        Assert.Equal(ArrowPath.Circle, original.blueprints![0].path);

        copy.onMissionComplete!();
        copy.onMissionFail!(17);
        Assert.Equal(1, completed);
        Assert.Equal(17, failedWith);

        copy.blueprints = null;
        Assert.Same(blueprints, original.blueprints);
    }

    [Fact]
    public void The_game_scene_copy_is_not_changed_by_a_later_write_to_Global()
    {
        // Global is static and outlives this test, so its value is put back even when an assertion
        // throws.
        var saved = Global.gameConfig;
        try
        {
            Global.gameConfig = new GameConfig { angle = 1f };
            var taken = Global.gameConfig;
            // Both ways of changing Global are tried, a write to one field and a whole new value;
            // taken must still read 1 after 2 and 3 were written.
            Global.gameConfig.angle = 2f;
            Global.gameConfig = new GameConfig { angle = 3f, multiCircles = true };
            Assert.Equal(1f, taken.angle);
            Assert.False(taken.multiCircles);
        }
        finally
        {
            Global.gameConfig = saved;
        }
    }

    public static TheoryData<string, Blueprint[]?, bool> EndlessCases => new()
    {
        { "null blueprints", null, true },
        { "empty blueprints", Array.Empty<Blueprint>(), true },
        { "one blueprint", new[] { new Blueprint { color = Color.White } }, false },
    };

    [Theory]
    [MemberData(nameof(EndlessCases))]
    public void Endless_exactly_when_there_are_no_blueprints(string _, Blueprint[]? blueprints, bool endless)
    {
        Assert.Equal(endless, new GameConfig { blueprints = blueprints }.IsEndless);
    }

    [Fact]
    public void An_unset_config_is_endless_with_no_notices()
    {
        var config = default(GameConfig);
        Assert.True(config.IsEndless);
        Assert.Null(config.onMissionComplete);
        Assert.Null(config.onMissionFail);
        Assert.False(config.showScore);
    }
}
