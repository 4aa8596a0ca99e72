/*
 * Runs a particle system frame by frame and checks how many particles live, where they are drawn
 * and when the stop callback comes. Burst builds the common one-shot system, and StopListener on
 * the same object records the frame of each callback.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class ParticleTests : EngineTest
{
    sealed class StopListener : Component
    {
        public readonly List<int> StoppedAt = new();
        protected internal override void OnParticleSystemStopped() => StoppedAt.Add(Time.FrameCount);
    }

    /// <summary>
    /// Emits 60 a second for 0.5 s, so about 30 particles, each living 0.5 s.
    /// </summary>
    static ParticleSystem Burst(out StopListener listener)
    {
        var o = Make("Burst", new Vector2(100, 0));
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.5f;
        ps.EmissionRate = 60;
        ps.StopAction = ParticleStopAction.Callback;
        listener = o.AddComponent<StopListener>();
        return ps;
    }

    [Fact]
    public void A_burst_emits_for_its_duration_and_reports_once_when_its_last_particle_dies()
    {
        var ps = Burst(out var listener);
        ps.Play();
        Host.StepSeconds(0.5f);
        // About 30 are out and none has outlived its 0.5 s; the range allows for rounding at the
        // frame edges.
        Assert.InRange(ps.ParticleCount, 25, 31);
        Assert.True(ps.IsPlaying);
        Host.Step();
        Assert.Equal(ps.ParticleCount, Host.DrawList.ItemsOf("Burst").Count());

        Host.StepSeconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Single(listener.StoppedAt);
        Assert.InRange(listener.StoppedAt[0], 59, 62);   // last emitted at 0.5 s, lives 0.5 s
        Host.StepSeconds(1f);
        Assert.Single(listener.StoppedAt);
    }

    [Fact]
    public void Particles_fly_out_from_the_object_and_fade()
    {
        var ps = Burst(out _);
        ps.StartSpeed = 100;
        // With no radius the particle starts exactly at the object, so its distance is speed times
        // time: 100 / 60 is about 1.67.
        ps.ShapeRadius = 0;
        ps.Emit(1);
        ps.Play();
        Host.Step();
        var item = Host.DrawList.ItemsOf("Burst").First();
        // Vertices 0 and 2 are opposite corners, so their mean is the quad's centre.
        var centre = (Host.DrawList.Positions[item.VertexStart] + Host.DrawList.Positions[item.VertexStart + 2]) / 2;
        Assert.InRange(Vector2.Distance(centre, new Vector2(100, 0)), 1.5f, 1.75f);   // one frame at 100 units/s
        Assert.True(item.Color.A < 1f);
    }

    [Fact]
    public void Stopping_a_system_with_no_particles_reports_at_once_and_without_the_callback_action_never()
    {
        var ps = Burst(out var listener);
        ps.Play();
        ps.Stop();
        Assert.Single(listener.StoppedAt);

        ps.StopAction = ParticleStopAction.None;
        ps.Play();
        // Two seconds outlast emission and lifetime, so the count of one is still from the first
        // stop.
        Host.StepSeconds(2f);
        Assert.Single(listener.StoppedAt);
        Assert.False(ps.IsPlaying);
    }
}
