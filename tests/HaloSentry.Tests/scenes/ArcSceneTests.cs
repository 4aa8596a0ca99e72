/*
 * Runs the arc scene headless and checks its opening, its keyboard control and the cycle of hit,
 * pause and restart. Open loads the scene and steps one frame before it fetches the controller
 * from the canvas. The tests then advance by counted frames or seconds, so their expectations
 * depend on how much time has passed since loading.
 */
using System.Numerics;
using HaloSentry;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Playfield;

public class ArcSceneTests
{
    static (HeadlessHost host, ArcScene scene) Open()
    {
        var host = GameTestHost.Create();
        host.LoadScene(ArcScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<ArcScene>()!;
        return (host, scene);
    }

    [Fact]
    public void The_arc_fades_in_at_the_centre_and_the_archer_begins()
    {
        var (host, scene) = Open();
        using var _ = host;
        Assert.Equal(Palette.Background, host.DrawList.Background);
        var p1 = host.Get("P1");
        Assert.Same(scene.circle, p1.GetComponent<Circle>());
        Assert.Equal("Main", scene.circle.mr.SortingLayerName);
        Assert.Empty(scene.archer.arrows);

        // No arrow exists before the fade-in is over; five frames after this wait there are five.
        host.StepSeconds(1.05f);
        Assert.Equal(Config.P1CircleColor, scene.circle.mr.Material.Color);
        Assert.Contains(host.DrawList.ItemsOf("P1"), i => i.IndexCount == 1200);
        host.Step(5);
        Assert.Equal(5, scene.archer.arrows.Count);
        Assert.All(scene.archer.arrows, a =>
        {
            Assert.Equal(ArrowSize.Normal, a.blueprint.size);
            Assert.Contains(a.blueprint.path, new[] { ArrowPath.Line, ArrowPath.Circle });
        });
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void W_and_S_turn_the_arc_three_degrees_a_frame()
    {
        var (host, scene) = Open();
        using var _ = host;
        host.HoldKey(Key.W);
        host.Step(10);
        host.HoldKey(Key.W, false);
        // Ten frames of 3 degrees each, with W turning in the negative direction.
        Assert.Equal(-30f, scene.circle.Transform.LocalRotation, 1e-3f);
        host.HoldKey(Key.S);
        host.Step(40);
        host.HoldKey(Key.S, false);
        host.Step(5);
        // From -30, forty frames of S add 120 and give 90. The five frames after the release must
        // add nothing.
        Assert.Equal(90f, scene.circle.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void A_hit_drops_the_arrows_and_the_archer_starts_over()
    {
        var (host, scene) = Open();
        using var _ = host;
        host.StepSeconds(1.05f);
        var archer = scene.archer;
        // Clears the field and stops automatic shooting, so that the arrow scheduled below is the
        // one that hits.
        archer.DropArrowsImmediately();
        archer.automatic = false;
        // Straight down through the top of the arc.
        archer.Schedule(new Blueprint { color = Color.White, speed = ArrowSpeed.Normal },
            new Archer.PathPlan(new(0, 375), new(0, -375), Vector2.Zero, true, 1f / 3f, 1f / 3f));
        archer.automatic = true;
        // The guard ends the loop after 600 frames, so a miss fails the next assertion and does
        // not hang the test.
        for (int guard = 0; !archer.pause && guard < 600; guard++) host.Step();
        Assert.True(archer.pause);
        Assert.Equal(1, host.Audio.CountPlays("Audios/arrow-hit"));
        Assert.NotEmpty(host.Scene.FindComponents<ParticleSystem>());

        host.StepSeconds(2.2f);
        Assert.False(archer.pause);
        host.Step(5);
        Assert.Equal(5, archer.arrows.Count);
        Assert.Equal(1, host.Audio.CountPlays("Audios/arrow-hit"));
        TestSceneHost.AssertNoErrors();
    }
}
