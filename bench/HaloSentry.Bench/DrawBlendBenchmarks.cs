using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Bench;

/// <summary>
/// What a picture between two steps adds on a display faster than the game's 60 steps: the last stage of
/// double endless (both arcs turning under held keys, five arrows, clouds), its draw list blended halfway
/// from the step before (<see cref="Between"/>), and what taking a step's list costs (<see cref="Stepped"/>),
/// once a step. Nothing may be allocated once it runs.
/// </summary>
[MemoryDiagnoser]
public class DrawBlendBenchmarks
{
    HeadlessHost host = null!;
    readonly DrawBlend blend = new();

    [GlobalSetup]
    public void Setup()
    {
        (host, var scene) = BenchHost.OpenLastStage(6f, clouds: 12);
        if (scene.archer.arrows.Count != 5) throw new InvalidOperationException("the last stage is not what this benchmark measures");
        host.HoldKey(Key.W);
        host.HoldKey(Key.K);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            blend.Stepped(host.DrawList);
        }
        if (ReferenceEquals(blend.Between(host.DrawList, 0.5f), host.DrawList)) throw new InvalidOperationException("nothing to blend");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Between() => blend.Between(host.DrawList, 0.5f).Count;

    [Benchmark]
    public void Stepped() => blend.Stepped(host.DrawList);
}
