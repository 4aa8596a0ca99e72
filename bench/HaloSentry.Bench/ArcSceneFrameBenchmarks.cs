using System.Numerics;
using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Gameplay;
using HaloSentry.Playfield;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Bench;

/// <summary>A headless host on the game's scenes and resources, as the tests use it.</summary>
internal static class BenchHost
{
    public static HeadlessHost Create()
    {
        var host = new HeadlessHost(1334, 750, null, GameAssets.Find());
        GameApp.RegisterScenes(host.Runtime);
        return host;
    }

    public static ArcBenchScene OpenArcScene(HeadlessHost host)
    {
        host.Runtime.RegisterScene(ArcBenchScene.SceneName, () => SceneSetup.Build<ArcBenchScene>());
        host.LoadScene(ArcBenchScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<ArcBenchScene>()!;
        host.StepSeconds(1.1f); // the arc has faded in
        return scene;
    }

    /// <summary>A new host (random numbers seeded) that has opened the game scene on <paramref name="gc"/>.</summary>
    public static (HeadlessHost host, GameScene scene) OpenGame(GameConfig gc)
    {
        Rand.Seed(5);
        Global.gameConfig = gc;
        var host = Create();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        return (host, host.Get("Canvas").GetComponent<GameScene>()!);
    }

    /// <summary>
    /// Double endless moved on to its last stage and run <paramref name="seconds"/> into it, with at least
    /// <paramref name="clouds"/> cloud pieces. Both arcs are out of the arrows' reach: a hit would end the
    /// run being measured.
    /// </summary>
    public static (HeadlessHost host, GameScene scene) OpenLastStage(float seconds, int clouds)
    {
        var (host, scene) = OpenGame(LaunchModes.DoubleEndless());
        scene.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        scene.p2!.Transform.LocalPosition = new Vector3(-100_000, 0, 0);
        host.StepSeconds(4.2f);
        for (int i = 0; i < 8; i++) scene.stages[i].elapsed = scene.stages[i].duration;
        host.StepSeconds(seconds);
        var cloud = scene.cloud ?? throw new InvalidOperationException("stage 8 has no cloud");
        while (cloud.actions.Count < clouds) cloud.Produce();
        return (host, scene);
    }
}

/// <summary>
/// The play field alone, as the measurements want it: one first-player arc at the centre, turned with W,
/// and an automatic archer that begins once the arc has faded in.
/// </summary>
public sealed class ArcBenchScene : Component
{
    public const string SceneName = "ArcBenchScene";
    const float TurnPerFrame = 0.05235988f;

    public Circle circle = null!;
    public Archer archer = null!;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        var archerObject = new SceneObject("Archer");
        Utils.SetParent(archerObject, SceneObject);
        archer = archerObject.AddComponent<Archer>();
        archer.availablePaths = new[] { ArrowPath.Line, ArrowPath.Circle };
        archer.availableSizes = new[] { ArrowSize.Normal };
        archer.twinkleType = TwinkleType.Some;

        var p1 = new SceneObject("P1");
        Utils.SetParent(p1, SceneObject);
        circle = p1.AddComponent<Circle>();
        circle.layer = "Main";
        circle.afterIn = () => archer.automatic = true;
    }

    protected override void Update()
    {
        if (circle.mr != null && Input.GetKey(Key.W)) circle.Scroll(-TurnPerFrame);
    }
}

/// <summary>One frame of the play field: the arc alone, then the arc with five arrows flying across it.</summary>
[MemoryDiagnoser]
public class ArcSceneFrameBenchmarks
{
    HeadlessHost host = null!;
    ArcBenchScene scene = null!;

    [GlobalSetup(Target = nameof(FrameArcOnly))]
    public void Setup()
    {
        host = BenchHost.Create();
        scene = BenchHost.OpenArcScene(host);
        scene.archer.automatic = false;
        scene.archer.DropArrowsImmediately();
        // Hits would drop the arrows; the frames measured here are plain flight.
        scene.circle.onGetShot = null;
        host.HoldKey(Key.W);
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [GlobalSetup(Target = nameof(FrameWithFiveArrows))]
    public void SetupFiveArrows()
    {
        Setup();
        var archer = scene.archer;
        long now = Time.Clock.UnixMilliseconds;
        for (int i = 0; i < 5; i++)
        {
            // Short paths through the arc's neighbourhood: every box overlaps the arc's trigger line, so the
            // contact test does its full work each frame. The flights are very long, so the arrows are still
            // there however many frames are measured; a frame's cost does not depend on the speed.
            float a = i * MathF.PI / 5 + 0.3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var mid = new Vector2(0, 100);
            var item = archer.Schedule(
                new Blueprint { color = Color.White, twinkling = i % 2 == 0, rotating = (ArrowRotateSpeed)(i % 4) },
                new Archer.PathPlan(mid - dir * 10, mid + dir * 10, Vector2.Zero, true, 0.4f, 0.2f));
            item.inTime = now;
            item.instance.duration = 1e6f;
        }
        host.Step(30);
    }

    [Benchmark(Description = "arc scene frame, arc only")]
    public void FrameArcOnly() => host.Step();

    [Benchmark(Description = "arc scene frame, five arrows flying")]
    public void FrameWithFiveArrows() => host.Step();
}

/// <summary>Planning, creating and scheduling one arrow.</summary>
[MemoryDiagnoser]
public class ProduceBenchmarks
{
    HeadlessHost host = null!;
    Archer archer = null!;

    [Params(ArrowPath.Line, ArrowPath.Circle)]
    public ArrowPath Path { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        var scene = BenchHost.OpenArcScene(host);
        archer = scene.archer;
        archer.automatic = false;
        archer.pause = true;
        archer.DropArrowsImmediately();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationCleanup]
    public void Flush() => host.Step();

    [Benchmark(Description = "Produce one arrow")]
    [InvocationCount(200)]
    public void Produce()
    {
        // A plan could miss the centre circle only by rounding; should one ever do so among the millions
        // run here, the archer reports it and the benchmark goes on.
        try { archer.Produce(new Blueprint { path = Path, color = Color.White }); }
        catch (PathPlanningException) { }
        archer.DropArrowsImmediately();
    }
}
