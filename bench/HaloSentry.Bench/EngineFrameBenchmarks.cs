using System.Numerics;
using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Playfield;

namespace HaloSentry.Bench;

/// <summary>
/// An engine-only scene, no game code: a few hundred drawn objects, half of them turning in Update and all
/// of them tweening forever, plus an arc-like trigger line that a box keeps flying through.
/// </summary>
public static class EngineBenchScene
{
    public const string Name = "EngineBench";

    public static void Register(GameRuntime runtime, int objects) => runtime.RegisterScene(Name, () => Build(objects));

    static void Build(int objects)
    {
        Camera.CreateMain(Color.Black);
        // Six layers to spread the shapes over, as the game declares them.
        SortingLayers.Declare(["Main", "Foreground", "Modal", "Alert", "Transition"], focusRing: "Alert");
        var quad = new Mesh
        {
            Vertices = new[] { new Vector3(-5, -5, 0), new Vector3(5, -5, 0), new Vector3(5, 5, 0), new Vector3(-5, 5, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var parent = new SceneObject("Group");
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("Tile" + i);
            if (i % 4 == 0) o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 30 * 40 - 600, i / 30 * 40 - 300, 0);
            o.AddComponent<MeshFilter>().Mesh = quad;
            var r = o.AddComponent<MeshRenderer>();
            r.SortingLayerName = SortingLayers.Names[i % SortingLayers.Names.Count];
            r.SortingOrder = i % 7;
            if (i % 2 == 0) o.AddComponent<Spinner>();
            Tween.Rotate(o.Transform, 360, 2f + i % 5).SetEase(Ease.InOutCubic).SetLoops(-1);
            if (i % 3 == 0)
                Tween.Sequence()
                    .Append(Tween.To(() => r.Material.Color, c => r.Material.Color = c, new Color(1, 0, 0, 0.5f), 1f))
                    .AppendInterval(0.5f)
                    .Append(Tween.Scale(o.Transform, new Vector3(2, 2, 1), 1f).SetEase(Ease.InOutBack))
                    .SetTarget(o)
                    .SetLoops(-1);
        }

        // The contact pair: a half-circle trigger line with a body, and a box flying to and fro across it.
        var arc = new SceneObject("Arc");
        arc.AddComponent<Rigidbody2D>();
        var edge = arc.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        var pts = new Vector2[101];
        for (int k = 0; k <= 100; k++)
        {
            float a = MathF.PI * k / 100;
            pts[k] = new Vector2(200 * MathF.Cos(a), 200 * MathF.Sin(a));
        }
        edge.Points = pts;
        arc.AddComponent<HitCounter>();
        var arrow = new SceneObject("Arrow");
        var box = arrow.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(40, 2);
        arrow.AddComponent<HitCounter>();
        arrow.Transform.LocalRotation = 90;
        Tween.MoveY(arrow.Transform, 400, 0.5f).SetLoops(-1);
    }

    sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation += 90 * Time.DeltaTime;
    }

    sealed class HitCounter : Component
    {
        public int Hits;
        protected override void OnTriggerEnter2D(Collider2D other) => Hits++;
    }
}

/// <summary>One engine frame (start pass, updates, tweens, contacts, destroys, draw list) of <see cref="EngineBenchScene"/>.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    HeadlessHost host = null!;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        EngineBenchScene.Register(host.Runtime, Objects);
        host.LoadScene(EngineBenchScene.Name);
        host.Step(120);   // every Start done, every buffer at its working size
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
