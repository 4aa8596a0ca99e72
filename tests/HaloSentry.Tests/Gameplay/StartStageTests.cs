/*
 * Starting at a later stage takes two static values: LaunchModes.TryStartAtStage checks the stage
 * against the mode and sets Global.firstStage, and TryApply sets Global.gameConfig. Both must be
 * in place before GameScene is loaded. Dispose clears them after each test case, because a
 * leftover first stage would carry over into later endless games.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Gameplay;

/// <summary>Endless play started at a later stage (--stage), for looking at a busy game straight away.</summary>
public sealed class StartStageTests : IDisposable
{
    public void Dispose()
    {
        Global.firstStage = 0;
        Global.gameConfig = default;
    }

    [Theory]
    [InlineData(8, "chapter:1:1", "needs an endless game")]
    [InlineData(0, "double", "from 1 to 9")]
    [InlineData(10, "endless", "from 1 to 9")]
    [InlineData(2, "nonsense", "Unknown game mode")]
    public void A_stage_the_game_does_not_have_is_refused(int stage, string mode, string message)
    {
        Assert.False(LaunchModes.TryStartAtStage(stage, mode, out var error));
        Assert.Contains(message, error);
        // A refusal must leave the first stage untouched, whether the stage or the mode was at
        // fault.
        Assert.Equal(0, Global.firstStage);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(9, 8)]
    public void Stages_count_from_one(int? stage, int first)
    {
        // Stages are numbered from 1 for the player but stored from 0, so 9 becomes 8; no stage
        // given means the same as stage 1.
        Assert.True(LaunchModes.TryStartAtStage(stage, "endless", out _));
        Assert.Equal(first, Global.firstStage);
    }

    [Fact]
    public void Double_endless_from_stage_eight_plays_that_stage_from_the_start()
    {
        Assert.True(LaunchModes.TryStartAtStage(8, "double", out _));
        Assert.True(LaunchModes.TryApply("double", out _));
        Rand.Seed(2);
        using var host = GameTestHost.Create();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<GameScene>()!;
        // The wait is capped at 360 frames, so a game that never starts playing cannot hang the
        // test.
        for (int f = 0; f < 6 * 60 && scene.stage != GameStage.Playing; f++) host.Step();
        host.StepSeconds(3f);

        var stages = scene.stages;
        // Index 7 is stage 8, so the seven entries before it must not be current.
        Assert.All(stages.Take(7), s => Assert.False(s.IsCurrent));
        Assert.Same(stages[7], EndlessStage.Current(stages));
        // Only about three seconds have been played, so a small elapsed value shows the skipped
        // stages' time was not counted in.
        Assert.True(stages[7].elapsed < 10, "stage 8 has only just begun");
        // What stage 8 brings: clouds, and both arcs twinkling.
        Assert.NotNull(scene.cloud);
        Assert.True(scene.p1.twinkling && scene.p2!.twinkling);
        TestSceneHost.AssertNoErrors();
    }
}
