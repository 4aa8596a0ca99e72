using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

using HaloSentry.Tests.Scenes;

namespace HaloSentry.Tests.Gameplay;

/// <summary>
/// The window tests that need live play with no hit play single endless with seed 67, and act in the first
/// moments after the countdown: every arrow crosses the arc's circle, but with that seed none reaches it in
/// the first three seconds of play wherever in the upper half the arc stands (the tests turn it from the
/// top by 70 degrees one way and 100 the other), so nothing but the player's input happens to it then.
/// </summary>
public sealed class QuietSeedTests : IDisposable
{
    public const int Seed = 67;

    public void Dispose() => Global.gameConfig = default;

    [Theory]
    [InlineData(-70)]
    [InlineData(-40)]
    [InlineData(-20)]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(80)]
    [InlineData(100)]
    public void No_arrow_reaches_the_arc_in_the_first_three_seconds_of_endless_play_with_seed_67(int degrees)
    {
        Rand.Seed(Seed);
        Global.gameConfig = GameSceneTests.Endless();
        using var host = GameTestHost.Create();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<GameScene>()!;
        for (int f = 0; f < 6 * 60 && scene.stage != GameStage.Playing; f++) host.Step();
        Assert.Equal(GameStage.Playing, scene.stage);
        scene.p1.ScrollTo(scene.p1.startAngle + degrees * MathF.PI / 180);

        for (int f = 0; f < 3 * 60; f++)
        {
            host.Step();
            Assert.True(scene.stage == GameStage.Playing, $"the arc was shot {f / 60f:0.00} s into play");
        }
        Assert.NotEmpty(host.Scene.FindAll("Arrow"));
    }
}
