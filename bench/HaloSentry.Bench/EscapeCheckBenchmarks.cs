using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Playfield;
using HaloSentry.Scenes;

namespace HaloSentry.Bench;

/// <summary>
/// The archer's check of a whole level, as it runs on its worker while the countdown runs: the last level
/// of the half ring (30 arrows, straight and circular), of Spin dancer (spinning arrows, both ways) and of
/// In a hurry (two arcs, circular arrows). The plan is the one seed 5 draws.
/// </summary>
[MemoryDiagnoser]
public class EscapeCheckBenchmarks
{
    EscapeCheck.Entry[] flights = null!;
    EscapeCheck.Guard[] guards = null!;

    [Params("chapter:7:5", "chapter:5:5", "sequel:3:5")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var parts = Level.Split(':');
        int group = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        int level = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        using var host = BenchHost.Create();
        Rand.Seed(5);
        Global.gameConfig = parts[0] == "chapter" ? LaunchModes.ChapterLevel(group, level) : LaunchModes.SequelLevel(group, level);
        host.LoadScene(GameScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<GameScene>()!;
        scene.archer.SetArrows(scene.gc.blueprints!);
        flights = scene.archer.checkedFlights!;
        guards = scene.archer.checkedGuards!;
    }

    [Benchmark]
    public bool Level_check()
    {
        var check = new EscapeCheck();
        bool fair = true;
        foreach (var g in guards) fair &= check.Check(g, flights, Archer.EscapeTurnDegrees).Fair;
        return fair;
    }
}
