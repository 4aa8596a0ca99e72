using System.Numerics;
using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;

namespace HaloSentry.Bench;

/// <summary>
/// One frame of the game scene: double endless in its last stage (clouds every second, both arcs
/// twinkling, the automatic archer's five arrows, both players holding a key), and a frame of the
/// countdown. Once the scene is set up, time is slowed to a crawl so that every measured frame does the
/// full work of that moment (the same clouds and arrows stay on screen) however many frames are run.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmarks
{
    HeadlessHost host = null!;
    GameScene scene = null!;

    GameScene Open(GameConfig gc)
    {
        Rand.Seed(5);
        Global.gameConfig = gc;
        host = BenchHost.Create();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        return host.Get("Canvas").GetComponent<GameScene>()!;
    }

    [GlobalSetup(Target = nameof(DoubleEndlessLastStage))]
    public void SetupLastStage()
    {
        scene = Open(LaunchModes.DoubleEndless());
        // Out of the arrows' reach: a hit would end the run being measured.
        scene.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        scene.p2!.Transform.LocalPosition = new Vector3(-100_000, 0, 0);
        host.StepSeconds(4.2f);
        for (int i = 0; i < 8; i++) scene.stages[i].elapsed = scene.stages[i].duration;
        host.StepSeconds(6f);
        var cloud = scene.cloud ?? throw new InvalidOperationException("stage 8 has no cloud");
        while (cloud.actions.Count < 12) cloud.Produce();
        if (scene.archer.arrows.Count != 5 || !scene.p1.twinkling || !scene.p2.twinkling)
            throw new InvalidOperationException("the last stage is not what this benchmark measures");
        host.HoldKey(Key.W);
        host.HoldKey(Key.K);
        host.FrameTime = 1e-6f;
        host.Step(60);
    }

    [GlobalSetup(Target = nameof(Countdown))]
    public void SetupCountdown()
    {
        scene = Open(LaunchModes.SingleEndless());
        host.StepSeconds(1.3f); // "3" shrinking and fading in
        host.FrameTime = 1e-6f;
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void DoubleEndlessLastStage() => host.Step();

    [Benchmark]
    public void Countdown() => host.Step();
}
