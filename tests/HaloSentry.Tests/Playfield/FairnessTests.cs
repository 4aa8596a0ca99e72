using System.Numerics;
using HaloSentry.Content;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Playfield;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Playfield;

public class FairnessTests
{
    static (HeadlessHost Host, GameScene Scene) Start(Func<GameConfig> make, int seed, bool fair = true)
    {
        var host = GameTestHost.Create();
        Rand.Seed(seed);
        Global.gameConfig = make();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<GameScene>()!;
        scene.archer.fairCheck = fair;
        // A hit is not the end here: the arrows fly on as they were planned.
        scene.p1.onGetShot = () => { };
        if (scene.p2 != null) scene.p2.onGetShot = () => { };
        return (host, scene);
    }

    [Theory]
    [InlineData(7, 1, 5)]
    [InlineData(5, 3, 5)]
    public void The_flights_the_check_works_out_are_those_the_arrows_fly(int chapter, int level, int seed)
    {
        var (host, scene) = Start(() => LaunchModes.ChapterLevel(chapter, level), seed);
        using var _ = host;
        var archer = scene.archer;
        while (archer.arrows.Count == 0) host.Step();
        long zero = host.Clock.UnixMilliseconds;
        var predicted = archer.arrows.Select(i => EscapeCheck.Unfired(Flight.Of(i.instance, false), (i.inTime - zero) / 1000.0)).ToList();
        var items = archer.arrows.ToList();
        double worst = 0;
        for (int frame = 1; archer.arrows.Count > 0 && frame < 20000; frame++)
        {
            host.Step();
            for (int k = 0; k < items.Count; k++)
            {
                var item = items[k];
                if (!item.active || item.instance.SceneObject.IsDestroyed) continue;
                var a = item.instance;
                double elapsed = a.flown * a.duration;
                var e = predicted[k];
                double t = frame * EscapeCheck.FrameSeconds;
                if (frame > 300 && (elapsed < t - e.Late - 1e-3 || elapsed > t - e.Early + 1e-3)) Console.WriteLine($"k{k} f{frame} el {elapsed:0.0000} t {t:0.0000} e [{e.Early:0.0000},{e.Late:0.0000}] in {item.inTime - zero} now {host.Clock.UnixMilliseconds - zero}");
                Assert.InRange(elapsed, t - e.Late - 1e-3, t - e.Early + 1e-3);
                var box = Flight.Of(a, true).BoxAt((float)elapsed, Math.Sign(a.drawnSpin), EscapeCheck.FrameSeconds);
                var pos = a.Transform.LocalPosition;
                worst = Math.Max(worst, Vector2.Distance(box.Center, new Vector2(pos.X, pos.Y)));
                double dr = Math.Abs(AngleSet.Normalize(box.RotationDegrees - a.Transform.LocalRotation + 180) - 180);
                Assert.True(dr < 0.05, $"arrow {k} frame {frame}: rotation {box.RotationDegrees} vs {a.Transform.LocalRotation}");
            }
        }
        Assert.InRange(worst, 0, 0.01);
    }
}
