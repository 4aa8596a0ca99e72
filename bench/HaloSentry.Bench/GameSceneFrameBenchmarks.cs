using System.Numerics;
using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Playfield;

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

    [GlobalSetup(Target = nameof(DoubleEndlessLastStage))]
    public void SetupLastStage()
    {
        (host, scene) = BenchHost.OpenLastStage(6f, clouds: 12);
        if (scene.archer.arrows.Count != 5 || !scene.p1.twinkling || !scene.p2!.twinkling)
            throw new InvalidOperationException("the last stage is not what this benchmark measures");
        host.HoldKey(Key.W);
        host.HoldKey(Key.K);
        host.FrameTime = 1e-6f;
        host.Step(60);
    }

    [GlobalSetup(Target = nameof(Countdown))]
    public void SetupCountdown()
    {
        (host, scene) = BenchHost.OpenGame(LaunchModes.SingleEndless());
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

/// <summary>
/// How the frame of double endless grows with what is on screen: arrows in flight (each a box collider,
/// a mesh with its fringe, an update) and cloud pieces drifting. Linear or better is the aim: ten times
/// the arrows should cost at most about ten times the arrows' share of the frame.
/// </summary>
[MemoryDiagnoser]
public class FrameScalingBenchmarks
{
    HeadlessHost host = null!;

    [Params(5, 50, 200, 500)]
    public int Arrows { get; set; }

    [Params(12, 120)]
    public int Clouds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (host, var scene) = BenchHost.OpenLastStage(2f, Clouds);

        // The archer's own arrows, and more on long, slow flights across the whole play field.
        var archer = scene.archer;
        archer.automatic = false;
        long now = Time.Clock.UnixMilliseconds;
        for (int i = archer.arrows.Count; i < Arrows; i++)
        {
            float a = i * 2.399963f;   // spread round the circle
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var item = archer.Schedule(
                new Blueprint { color = Color.White, twinkling = i % 3 == 0, rotating = (ArrowRotateSpeed)(i % 4) },
                new Archer.PathPlan(dir * -700 + new Vector2(0, (i % 7) * 40 - 120), dir * 700, Vector2.Zero, true, 0.4f, 0.2f));
            item.inTime = now;
            item.instance.duration = 1e6f;
        }
        host.StepSeconds(1f);
        if (archer.arrows.Count < Arrows) throw new InvalidOperationException($"only {archer.arrows.Count} arrows in flight");
        host.FrameTime = 1e-6f;
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Global.gameConfig = default;
    }

    [Benchmark]
    public void Frame() => host.Step();
}
