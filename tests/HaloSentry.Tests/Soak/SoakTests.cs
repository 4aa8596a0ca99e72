using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Soak;

namespace HaloSentry.Tests.Soak;

/// <summary>
/// Short runs of the soak (tools/Soak runs an hour of the whole game and 100 000 frames a scene): a random
/// player, the invariants checked after every frame, nothing logged but information.
/// </summary>
public sealed class SoakTests : IDisposable
{
    public void Dispose() => Global.gameConfig = default;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_minutes_of_the_whole_game_with_a_random_player_break_nothing(int seed)
    {
        var report = SoakRun.WholeGame(5, seed);
        Assert.True(report.Clean, report.ToString());
        Assert.True(report.SceneVisits.Count >= 3, report.ToString());
    }

    [Theory]
    [InlineData(HomeScene.SceneName)]
    [InlineData(LevelScene.SceneName)]
    [InlineData(GameScene.SceneName)]
    [InlineData(SettingScene.SceneName)]
    [InlineData(AboutScene.SceneName)]
    public void Ten_thousand_frames_of_random_input_in_one_scene_break_nothing(string scene)
    {
        var report = SoakRun.OneScene(scene, 10_000, seed: 3);
        Assert.True(report.Clean, report.ToString());
        Assert.Equal(10_000, report.Frames);
    }

    [Fact]
    public void A_broken_invariant_is_reported_once_with_its_frame()
    {
        // The check itself must see a fault: two dialogs open at once in a scene.
        using var host = SoakRun.CreateHost();
        host.LoadScene(SettingScene.SceneName);
        host.Step();
        var first = HaloSentry.Ui.Modal.Create("First", 100, 100, () => { });
        var second = HaloSentry.Ui.Modal.Create("Second", 100, 100, () => { });
        host.Step();
        first.Show(null);
        second.Show(null);
        host.Step();
        Assert.Contains(Invariants.Check(host), f => f.Contains("2 dialogs", StringComparison.Ordinal));
    }
}
