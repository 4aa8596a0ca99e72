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
    [InlineData(3, 4, 2)]
    public void The_flights_the_check_is_given_are_those_the_arrows_fly(int chapter, int level, int seed)
    {
        // Half ring, spinning and large and small arrows: every frame, each flying arrow is where the check's
        // flight puts it at the arrow's own flight time, and that time lies within the window the check allowed.
        var (host, scene) = Start(() => LaunchModes.ChapterLevel(chapter, level), seed);
        using var _ = host;
        var archer = scene.archer;
        while (archer.arrows.Count == 0) host.Step();
        var predicted = archer.checkedFlights!;
        var items = archer.arrows.ToList();
        Assert.Equal(items.Count, predicted.Length);
        double worst = 0;
        int seen = 0;
        for (int frame = 1; archer.arrows.Count > 0 && frame < 20000; frame++)
        {
            host.Step();
            for (int k = 0; k < items.Count; k++)
            {
                var a = items[k].instance;
                if (!items[k].active || a.SceneObject.IsDestroyed) continue;
                double elapsed = a.flown * a.duration, t = frame * EscapeCheck.FrameSeconds;
                Assert.InRange(elapsed, t - predicted[k].Late - 1e-3, t - predicted[k].Early + 1e-3);
                var box = Flight.Of(a, true).BoxAt((float)elapsed, Math.Sign(a.drawnSpin), EscapeCheck.FrameSeconds);
                var pos = a.Transform.LocalPosition;
                worst = Math.Max(worst, Vector2.Distance(box.Center, new Vector2(pos.X, pos.Y)));
                double turn = Math.Abs(AngleSet.Normalize(box.RotationDegrees - a.Transform.LocalRotation + 180) - 180);
                Assert.True(turn < 0.05, $"arrow {k}, frame {frame}: {box.RotationDegrees}° against {a.Transform.LocalRotation}°");
                seen++;
            }
        }
        Assert.True(seen > 1000);
        Assert.InRange(worst, 0, 0.01);
    }

    [Fact]
    public void The_check_draws_again_from_the_first_arrow_that_closes_the_way_out_and_draws_nothing_itself()
    {
        // Grow up 1 as seed 11 draws it: its first plan cannot be survived. With the check on, the arrows
        // before the one that closed the way out keep their paths and the level is drawn again from there;
        // switched off, the first plan is fired, on the same draws.
        var (onHost, on) = Start(() => LaunchModes.ChapterLevel(7, 1), 11);
        using var a = onHost;
        on.archer.SetArrows(on.gc.blueprints!);
        var (offHost, off) = Start(() => LaunchModes.ChapterLevel(7, 1), 11, fair: false);
        using var b = offHost;
        off.archer.SetArrows(off.gc.blueprints!);

        Assert.Equal(1, off.archer.fairPlans);
        Assert.True(on.archer.fairPlans > 1, "the first plan was fair");
        var first = on.archer.arrows.Zip(off.archer.arrows).TakeWhile(p => p.First.start == p.Second.start).Count();
        Assert.InRange(first, 1, 9);
        Assert.NotEqual(on.archer.arrows[first].start, off.archer.arrows[first].start);

        // The same seed, the same plans, whatever the worker's speed.
        var (againHost, again) = Start(() => LaunchModes.ChapterLevel(7, 1), 11);
        using var c = againHost;
        again.archer.SetArrows(again.gc.blueprints!);
        Assert.Equal(on.archer.arrows.Select(i => (i.start, i.end, i.inTime)), again.archer.arrows.Select(i => (i.start, i.end, i.inTime)));
    }

    [Fact]
    public void A_plan_that_no_draw_mends_is_fired_after_one_warning()
    {
        // An arc that covers all but a sliver of the ring: every arrow that reaches the rim closes it.
        var (host, scene) = Start(() => LaunchModes.ChapterLevel(7, 5), 3);
        using var _ = host;
        scene.p1.angle = MathF.Tau * 0.999f;
        scene.archer.guards = new[] { scene.p1 };
        scene.archer.PlanAhead(scene.gc.blueprints!);
        scene.archer.SetArrows(scene.gc.blueprints!);
        Assert.Equal(Archer.FairPlanAttempts, scene.archer.fairPlans);
        Assert.Equal(30, scene.archer.arrows.Count);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "Archer found no plan of the level's arrows that can be survived in 12 tries; it fires the last one."));
    }

    [Fact]
    public void A_check_that_fails_costs_one_error_and_the_level_is_played_as_drawn()
    {
        var (host, scene) = Start(() => LaunchModes.ChapterLevel(7, 2), 3);
        using var _ = host;
        scene.archer.checker = (_, _) => throw new InvalidOperationException("out of memory");
        scene.archer.PlanAhead(scene.gc.blueprints!);
        host.Step(10);
        scene.archer.SetArrows(scene.gc.blueprints!);
        Assert.Equal(15, scene.archer.arrows.Count);
        Assert.Equal(1, scene.archer.fairPlans);
        Assert.Equal(1, Log.Count(LogLevel.Error, "Archer could not check the level's arrows: out of memory"));
    }

    [Fact]
    public void The_countdown_leaves_the_plan_settled_before_play_starts()
    {
        var (host, scene) = Start(() => LaunchModes.ChapterLevel(7, 3), 8);
        using var _ = host;
        Log.Events = true;
        try
        {
            while (scene.stage != GameStage.Playing) host.Step();
            Assert.Contains(Log.Entries, e => e.Message.StartsWith("Arrows planned: 20 in ", StringComparison.Ordinal));
            Assert.Equal(20, scene.archer.arrows.Count);
        }
        finally { Log.Events = false; }
    }

    [Fact]
    public void Endless_arrows_are_checked_against_those_scheduled()
    {
        var (host, scene) = Start(LaunchModes.SingleEndless, 4);
        using var _ = host;
        host.StepSeconds(60);
        Assert.True(scene.archer.fairArrows >= 20, $"{scene.archer.fairArrows} arrows checked");
        var (offHost, off) = Start(LaunchModes.SingleEndless, 4, fair: false);
        using var b = offHost;
        offHost.StepSeconds(60);
        Assert.Equal(0, off.archer.fairArrows);
    }
}
