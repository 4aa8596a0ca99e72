/*
 * Checks the easing curves and the tween engine that animates values over frame time. A tween is
 * made from a getter, a setter, an end value and a duration, starts without further calls, and is
 * advanced by the host's frames. The tests step to a known time, such as 30 frames for half a
 * second, and compare the animated value, the callbacks and the number of tweens still registered.
 * Appending a tween to a sequence hands its timing over to that sequence.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// The cubic values follow from the power: 0.5³ = 0.125 going in and 1 - 0.5³ = 0.875 going
    /// out. The in-out form squeezes both into half the range, so 0.25 gives 4 × 0.25³ = 0.0625 and
    /// 0.75 gives 1 - 0.0625 = 0.9375.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 1f, 1f },
        { Ease.InCubic, 0f, 0f }, { Ease.InCubic, 0.5f, 0.125f }, { Ease.InCubic, 1f, 1f },
        { Ease.OutCubic, 0f, 0f }, { Ease.OutCubic, 0.5f, 0.875f }, { Ease.OutCubic, 1f, 1f },
        { Ease.InOutCubic, 0f, 0f }, { Ease.InOutCubic, 0.25f, 0.0625f }, { Ease.InOutCubic, 0.5f, 0.5f },
        { Ease.InOutCubic, 0.75f, 0.9375f }, { Ease.InOutCubic, 1f, 1f },
        // Back in-out with overshoot 1.70158 (scaled by 1.525 for the in-out form) dips to about -0.1.
        { Ease.InOutBack, 0f, 0f }, { Ease.InOutBack, 0.25f, -0.0996818f }, { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.InOutBack, 0.75f, 1.0996818f }, { Ease.InOutBack, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_easing_maps_its_end_points_and_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_in_out_overshoots_below_zero_early_and_above_one_late()
    {
        Assert.Equal(1.70158f, Easing.BackOvershoot);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        // ...and every other curve stays inside [0, 1] and never goes backwards.
        foreach (var ease in new[] { Ease.Linear, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic })
        {
            float prev = 0;
            for (int i = 0; i <= 100; i++)
            {
                float v = Easing.Evaluate(ease, i / 100f);
                // Using the previous value as the lower bound tests two rules at once: no sample
                // falls below 0, and none is lower than the one before it.
                Assert.InRange(v, prev, 1f);
                prev = v;
            }
        }
    }
}

public class TweenTests : EngineTest
{
    /// <summary>
    /// The animated value shared by most tests. xUnit creates a new instance for each test, so it
    /// starts at 0 every time.
    /// </summary>
    float x;

    /// <summary>
    /// Tweens the field x, with no owner set; not to be confused with Tween.MoveX, which moves a
    /// transform.
    /// </summary>
    Tween MoveX(float end, float seconds) => Tween.To(() => x, v => x = v, end, seconds);

    [Fact]
    public void A_tracked_tween_stays_in_its_list_until_it_completes_and_then_runs_what_follows()
    {
        var running = new List<Tween>();
        var seenAtCompletion = new List<int>();
        var first = MoveX(10, 0.5f).TrackIn(running, () => seenAtCompletion.Add(running.Count));
        // The -1 would appear in the list if killing a tween ran its follow-up.
        var killed = MoveX(10, 0.5f).TrackIn(running, () => seenAtCompletion.Add(-1));
        Assert.Equal(new[] { first, killed }, running);

        killed.Kill();
        // Forty frames go past the 30 that half a second needs, leaving time for a late or
        // repeated completion to show.
        Host.Step(40);

        // The completed one left before its follow-up ran; a killed one never completes, so it stays for its owner to clear.
        Assert.Equal(new[] { 1 }, seenAtCompletion);
        Assert.Equal(new[] { killed }, running);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void A_tween_runs_on_frame_time_and_completes_once_at_its_end()
    {
        int completedAt = -1, completions = 0;
        var t = MoveX(10, 1).OnComplete(() => { completedAt = Time.FrameCount; completions++; });

        Host.Step(30);
        Assert.Equal(5f, x, 3);
        Assert.True(t.IsPlaying);
        Host.Step(30);
        // Compared without tolerance: the last step must land exactly on the end value, not on a
        // rounded interpolation.
        Assert.Equal(10f, x);
        Assert.Equal(60, completedAt);
        Host.Step(30);
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        // A finished tween leaves the runtime's list, while the handle t can still be asked for
        // its state.
        Assert.Equal(0, Host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        var v2 = Vector2.Zero;
        var v3 = new Vector3(1, 1, 1);
        var c = Color.Black;
        Tween.To(() => v2, v => v2 = v, new Vector2(2, -4), 1);
        Tween.To(() => v3, v => v3 = v, new Vector3(3, 5, 7), 1);
        Tween.To(() => c, v => c = v, new Color(1, 0.5f, 0, 0), 1);
        Host.Step(30);
        Assert.Equal(1f, v2.X, 3); Assert.Equal(-2f, v2.Y, 3);
        Assert.Equal(2f, v3.X, 3); Assert.Equal(3f, v3.Y, 3); Assert.Equal(4f, v3.Z, 3);
        // Black starts with alpha 1 and the target has alpha 0, so the halfway alpha is 0.5; green
        // goes from 0 to 0.5 and is at 0.25.
        Assert.Equal(0.5f, c.R, 3); Assert.Equal(0.25f, c.G, 3); Assert.Equal(0.5f, c.A, 3);
        Host.Step(30);
        Assert.Equal(new Vector2(2, -4), v2);
        Assert.Equal(new Color(1, 0.5f, 0, 0), c);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_first_runs_after_its_delay()
    {
        int updates = 0;
        MoveX(10, 1).SetDelay(1).OnUpdate(() => updates++);
        Host.StepSeconds(0.5f);
        x = 5;                      // changed while the tween waits
        // 0.95 s in total, just short of the delay: x must stay as the test left it and OnUpdate
        // must not have been called.
        Host.StepSeconds(0.45f);
        Assert.Equal(5f, x);
        Assert.Equal(0, updates);

        Host.StepSeconds(0.55f);    // 1.5 s: halfway through the run, from 5 to 10
        Assert.Equal(7.5f, x, 3);
        Host.StepSeconds(0.5f);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void OnUpdate_is_called_once_per_step_while_running()
    {
        int updates = 0;
        var seen = new List<float>();
        MoveX(1, 0.5f).OnUpdate(() => { updates++; seen.Add(x); });
        Host.Step(40);
        // Half a second is 30 frames. The ten further steps add no calls, and the last call
        // already sees the end value, so the setter runs before OnUpdate.
        Assert.Equal(30, updates);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_sequence_plays_its_parts_one_after_another_with_intervals_between()
    {
        float y = 0;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(MoveX(1, 1))
            .AppendInterval(1)
            .Append(Tween.To(() => y, v => y = v, 1f, 1).OnComplete(() => log.Add($"y@{Time.FrameCount}")))
            .AppendCallback(() => log.Add($"cb@{Time.FrameCount}"));
        seq.OnComplete(() => log.Add($"done@{Time.FrameCount}"));
        // One second each for the two tweens and the interval; the callback takes no time.
        Assert.Equal(3f, seq.Duration);

        Host.StepSeconds(1.5f);
        Assert.Equal(1f, x);
        Assert.Equal(0f, y);        // not begun: the interval is still running
        y = 0.5f;                   // so its start value is read later
        Host.StepSeconds(1f);
        // At 2.5 s the second tween is halfway from 0.5 to 1. Had it read its start when it was
        // created, y would be 0.5 here.
        Assert.Equal(0.75f, y, 3);
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, y);
        // All three fall in frame 180, in a fixed order: the part's own completion, the callback
        // appended after it, then the sequence's completion.
        Assert.Equal(new[] { "y@180", "cb@180", "done@180" }, log);
    }

    [Fact]
    public void A_countdown_sequence_fires_each_callback_in_the_frame_its_time_is_reached()
    {
        // Like a "3, 2, 1, go" countdown: a short wait, then a callback and a one-second animation per number.
        float scale = 1;
        var shown = new List<string>();
        var seq = Tween.Sequence().AppendInterval(0.5f);
        foreach (var n in new[] { "3", "2", "1" })
        {
            // Resetting scale here matters: the tween appended next reads its start value when it
            // begins, and would otherwise start from the 0 left by the previous number.
            seq.AppendCallback(() => { shown.Add($"{n}@{Time.FrameCount}"); scale = 1; });
            seq.Append(Tween.To(() => scale, v => scale = v, 0f, 1f).OnComplete(() => shown.Add($"end{n}@{Time.FrameCount}")));
        }
        seq.OnComplete(() => shown.Add($"go@{Time.FrameCount}"));

        Host.Step(260);

        // The wait ends at frame 30 and each number takes 60 frames. At a boundary such as frame
        // 90 the old number ends before the next one is shown.
        Assert.Equal(new[] { "3@30", "end3@90", "2@90", "end2@150", "1@150", "end1@210", "go@210" }, shown);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    [InlineData(3.5f, 210)]
    [InlineData(10f, 600)]
    public void A_tween_completes_in_the_frame_its_duration_is_reached(float seconds, int frame)
    {
        int completedAt = -1;
        MoveX(1, seconds).OnComplete(() => completedAt = Time.FrameCount);
        // The duration is reached by adding up many 1/60 s steps, so rounding could shift
        // completion by a frame; the five spare frames let a late one be seen and reported.
        Host.Step(frame + 5);
        Assert.Equal(frame, completedAt);
    }

    [Fact]
    public void A_delay_is_counted_to_the_frame()
    {
        int firstUpdate = -1;
        MoveX(1, 1).SetDelay(2).OnUpdate(() => { if (firstUpdate < 0) firstUpdate = Time.FrameCount; });
        Host.Step(200);
        // The tween first updates in the very frame its 2 s delay is reached (120), not in the one
        // after.
        Assert.Equal(120, firstUpdate);
    }

    [Fact]
    public void An_endless_loop_restarts_from_the_first_animation_with_its_original_start_values()
    {
        var seq = Tween.Sequence()
            .Append(MoveX(10, 1))
            .Append(MoveX(20, 1));   // its start (10) is read once, when it first runs
        seq.SetLoops(-1);
        int completions = 0;
        seq.OnComplete(() => completions++);

        Host.StepSeconds(1.5f);
        Assert.Equal(15f, x, 3);
        Host.StepSeconds(1f);       // 2.5 s: the second run, halfway through the first part: from 0 again
        // The first run left x at 20. Reading the start again would give a move from 20 to 10 and
        // a halfway value of 15, so 5 shows that the stored start of 0 is reused.
        Assert.Equal(5f, x, 3);
        Host.StepSeconds(1f);       // 3.5 s: halfway through the second part, from 10 again
        Assert.Equal(15f, x, 3);
        Host.StepSeconds(10f);
        Assert.Equal(0, completions);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_counted_loop_of_a_single_tween_restarts_from_its_start_and_completes_once()
    {
        int completions = 0;
        // The loop count is the total number of plays: two runs of one second, with one completion
        // at the end of the second. At 1.5 s x is therefore halfway through the repeat.
        MoveX(10, 1).SetLoops(2).OnComplete(() => completions++);
        Host.StepSeconds(1.5f);
        Assert.Equal(5f, x, 3);
        Host.StepSeconds(1f);
        Assert.Equal(10f, x);
        Assert.Equal(1, completions);
        Host.StepSeconds(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Paused_time_is_not_counted()
    {
        var t = MoveX(10, 1);
        Host.StepSeconds(0.5f);
        t.Pause();
        Assert.False(t.IsPlaying);
        Host.StepSeconds(2f);
        Assert.Equal(5f, x, 3);
        t.Play();
        // Half a second was played before the pause, so 0.25 s more makes 0.75 of the run; the two
        // paused seconds do not count.
        Host.StepSeconds(0.25f);
        Assert.Equal(7.5f, x, 3);
        Host.StepSeconds(0.25f);
        Assert.Equal(10f, x);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Pausing_during_the_delay_holds_the_delay()
    {
        var t = MoveX(10, 1).SetDelay(1);
        Host.StepSeconds(0.5f);
        t.Pause();
        Host.StepSeconds(5f);
        t.Play();
        // 0.5 s and 0.45 s of unpaused time make 0.95 s, still inside the 1 s delay. The next 0.55
        // s reaches 1.5 s, halfway through the run.
        Host.StepSeconds(0.45f);
        Assert.Equal(0f, x);
        Host.StepSeconds(0.55f);
        Assert.Equal(5f, x, 3);
    }

    [Fact]
    public void Kill_stops_a_tween_without_completing_it()
    {
        bool completed = false;
        var t = MoveX(10, 1).OnComplete(() => completed = true);
        Host.StepSeconds(0.5f);
        t.Kill();
        Host.StepSeconds(1f);
        // Killing leaves the value where it was; it neither jumps to the end nor returns to the
        // start.
        Assert.Equal(5f, x, 3);
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.Equal(0, Host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_tween_can_kill_itself_from_its_own_update()
    {
        bool completed = false;
        Tween? t = null;
        // The variable is declared first so that the lambda can refer to it; it is assigned before
        // any frame is stepped, so it is set by the time OnUpdate runs.
        t = MoveX(10, 1).OnUpdate(() => { if (x > 2) t!.Kill(); }).OnComplete(() => completed = true);
        Host.StepSeconds(2f);
        // x grows by 10/60, about 0.17, per frame, so the kill comes within a frame or so of
        // passing 2.
        Assert.InRange(x, 2f, 2.5f);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_owned_by_a_scene_object_dies_with_it_without_completing(bool ownedByComponent)
    {
        var o = Make("Mover");
        var probe = o.AddComponent<Probe>();
        bool completed = false;
        var t = Tween.MoveX(o.Transform, 100, 1).OnComplete(() => completed = true);
        // Tween.MoveX already makes the transform's scene object the owner; SetTarget replaces
        // that with the component, which is destroyed along with its object.
        if (ownedByComponent) t.SetTarget(probe);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, Host.Runtime.Tweens.CountOwnedBy(ownedByComponent ? probe : o));

        SceneObject.Destroy(o);
        Host.StepSeconds(1f);

        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.Equal(0, Host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_tween_of_a_child_dies_when_its_parent_is_destroyed()
    {
        var parent = Make("Parent");
        var child = Make("Child");
        child.Transform.SetParent(parent.Transform);
        bool completed = false;
        Tween.Rotate(child.Transform, 90, 1).OnComplete(() => completed = true);
        Host.StepSeconds(0.25f);
        // The tween belongs to the child, so this works because destroying a parent destroys its
        // children too.
        SceneObject.Destroy(parent);
        Host.StepSeconds(1f);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_inside_a_sequence_dies_with_its_owner_while_the_sequence_goes_on()
    {
        var o = Make("Label");
        bool innerCompleted = false, seqCompleted = false, after = false;
        int setsAfterDestroy = 0;
        bool destroyed = false;
        var inner = Tween.To(() => 0f, _ => { if (destroyed) setsAfterDestroy++; }, 1f, 1f)
            .SetTarget(o).OnComplete(() => innerCompleted = true);
        var seq = Tween.Sequence().Append(inner).AppendCallback(() => after = true);
        seq.OnComplete(() => seqCompleted = true);

        Host.StepSeconds(0.5f);
        SceneObject.Destroy(o);
        // The destroy takes effect during this frame, so the flag is raised after it; setter calls
        // before that point are allowed and not counted.
        Host.Step();
        destroyed = true;
        Host.StepSeconds(1f);

        Assert.Equal(0, setsAfterDestroy);
        Assert.False(innerCompleted);
        // The sequence has no owner of its own, so it passes over the dead part and still reaches
        // its callback and its end.
        Assert.True(after);
        Assert.True(seqCompleted);
    }

    [Fact]
    public void A_failing_tween_callback_is_logged_and_other_tweens_go_on()
    {
        float y = 0;
        // Made first, so it throws ahead of the healthy tween, which must still reach its end
        // value.
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        Tween.To(() => y, v => y = v, 1f, 1f);
        Host.StepSeconds(1f);
        Assert.Equal(1f, y);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad setter"));
    }

    [Fact]
    public void Appending_already_running_tweens_from_a_callback_does_not_upset_the_step()
    {
        // Three tweens are stepped; the first one's update adopts the other two into a new sequence.
        Tween? second = null, third = null;
        float a = 0, b = 0, c = 0;
        bool adopted = false;
        Tween.To(() => a, v => a = v, 1f, 1f).OnUpdate(() =>
        {
            if (adopted) return;
            adopted = true;
            // Adopting the two tweens changes who steps them while the engine is in the middle of
            // stepping. This happens in the first frame, so the new sequence plays second over
            // roughly the first second and third over the next.
            Tween.Sequence().Append(second!).Append(third!);
        });
        second = Tween.To(() => b, v => b = v, 1f, 1f);
        third = Tween.To(() => c, v => c = v, 1f, 1f);

        Host.StepSeconds(1.5f);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        // Left on its own, c would already be 1 at 1.5 s. As the second part of the sequence it is
        // about halfway, and the band allows for a frame or so of shift from the adoption.
        Assert.InRange(c, 0.4f, 0.6f);     // now played after the second one
        Host.StepSeconds(1f);
        Assert.Equal(1f, c);
    }
}
