/*
 * Checks calls scheduled on a component with Invoke: when they run, in what order, and what
 * removes them. Each test schedules closures that set a flag, note a frame or fill a list, steps
 * the host at 60 frames a second, then looks at what ran. Delays are counted in frame time, so 0.1
 * s is six frames.
 */
namespace HaloSentry.Engine.Tests;

public class InvokeTests : EngineTest
{
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(3f, 180)]
    [InlineData(0f, 1)]
    public void A_delayed_call_runs_in_the_frame_its_delay_has_passed_on_frame_time(float seconds, int frame)
    {
        var p = Make("A").AddComponent<Probe>();
        int ranAt = -1;
        p.Invoke(() => ranAt = Time.FrameCount, seconds);

        Host.Step(frame - 1);
        Assert.Equal(-1, ranAt);
        Host.Step();
        Assert.Equal(frame, ranAt);
    }

    [Fact]
    public void Frame_time_not_wall_time_drives_delayed_calls()
    {
        var p = Make("A").AddComponent<Probe>();
        bool ran = false;
        p.Invoke(() => ran = true, 1f);
        Host.AdvanceWallClock(10);
        // One frame adds 1/60 s towards the 1 s delay; the ten wall seconds add nothing.
        Host.Step();
        Assert.False(ran);
    }

    [Fact]
    public void A_delayed_call_is_dropped_when_its_component_is_destroyed_first()
    {
        var p = Make("A").AddComponent<Probe>();
        var other = Make("B").AddComponent<Probe>();
        bool ranA = false, ranB = false;
        p.Invoke(() => ranA = true, 0.5f);
        other.Invoke(() => ranB = true, 0.5f);
        Host.Step();
        SceneObject.Destroy(p.SceneObject);
        Host.StepSeconds(1);

        Assert.False(ranA);
        Assert.True(ranB);
        // B's call left the queue by running and A's left with its component, so neither remains.
        Assert.Equal(0, Host.Runtime.Invokes.Count);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_the_order_they_were_made_and_may_schedule_more()
    {
        var p = Make("A").AddComponent<Probe>();
        var order = new List<string>();
        p.Invoke(() => order.Add("first"), 0.1f);
        // Scheduling from inside a running call must not disturb the pass over due calls. The new
        // delay counts from frame 6, so "later" runs around frame 12, after "third".
        p.Invoke(() => { order.Add("second"); p.Invoke(() => order.Add("later"), 0.1f); }, 0.1f);
        p.Invoke(() => order.Add("third"), 0.1f);

        Host.StepSeconds(0.1f);
        Assert.Equal(new[] { "first", "second", "third" }, order);
        Host.StepSeconds(0.1f);
        Assert.Equal(new[] { "first", "second", "third", "later" }, order);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_others_still_run()
    {
        var p = Make("A").AddComponent<Probe>();
        bool ran = false;
        // Queued ahead of the good call, so the exception has to be contained for the second one
        // to run.
        p.Invoke(() => throw new InvalidOperationException("bad call"), 0.1f);
        p.Invoke(() => ran = true, 0.1f);
        Host.StepSeconds(0.2f);
        Assert.True(ran);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad call"));
    }

    [Fact]
    public void CancelInvoke_drops_only_that_components_calls()
    {
        var a = Make("A").AddComponent<Probe>();
        var b = Make("B").AddComponent<Probe>();
        bool ranA = false, ranB = false;
        a.Invoke(() => ranA = true, 0.1f);
        b.Invoke(() => ranB = true, 0.1f);
        a.CancelInvoke();
        Host.StepSeconds(0.2f);
        Assert.False(ranA);
        Assert.True(ranB);
    }
}
