/*
 * Checks the table of endless-mode stages and how time moves through it. Tick picks the current
 * stage, the first one not yet used up, and advances it by the clock's whole seconds; elapsed
 * holds the time counted so far and t the second last seen. The Play helper steps the host and
 * then ticks, frame by frame, because a tick without a step would see no new time. Other tests
 * move the wall clock alone, or call Advance with chosen seconds.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Tests.Gameplay;

public sealed class EndlessStageTests : IDisposable
{
    readonly HeadlessHost host = GameTestHost.Create();
    readonly EndlessStage[] stages = EndlessStage.CreateTable();

    public void Dispose() => host.Dispose();

    // duration, path, colour, rotate, size, arrow twinkling, arc twinkling, cloudy, interval
    public static TheoryData<int, long, string, int> Rows => new()
    {
        { 0, 20, "-------", 0 },
        { 1, 20, "p------", 0 },
        { 2, 20, "pc-----", 0 },
        { 3, 20, "pc-s---", 0 },
        { 4, 20, "pcrs---", 0 },
        { 5, 20, "pcrst--", 0 },
        { 6, 20, "pcrsta-", 0 },
        { 7, 20, "pcrstak", 0 },
        { 8, -1, "pcrstak", 1000 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_table_adds_one_kind_of_variety_per_stage(int index, long duration, string flags, int interval)
    {
        Assert.Equal(9, stages.Length);
        var s = stages[index];
        Assert.Equal(duration, s.duration);
        // Each position in the flags stands for one setting: its letter means on, a dash means
        // off.
        Assert.Equal(flags[0] == 'p', s.randomArrowPath);
        Assert.Equal(flags[1] == 'c', s.randomArrowColor);
        Assert.Equal(flags[2] == 'r', s.RandomRotate);
        Assert.Equal(flags[3] == 's', s.randomArrowSize);
        Assert.Equal(flags[4] == 't', s.randomArrowTwinkling);
        Assert.Equal(flags[5] == 'a', s.randomCircleTwinkling);
        Assert.Equal(flags[6] == 'k', s.cloudy);
        Assert.Equal(interval, s.cloudInterval);
        // An interval of 0 means none was set, and the effective value falls back to 2500.
        Assert.Equal(interval > 0 ? interval : 2500, s.EffectiveCloudInterval);
        Assert.Equal(0, s.elapsed);
        Assert.Equal(0, s.t);
    }

    /// <summary>Plays frames, ticking the table as the game does; returns the seconds of play at which each stage first was current.</summary>
    Dictionary<int, double> Play(double seconds, Dictionary<int, double>? starts = null, double offset = 0)
    {
        starts ??= new();
        int frames = (int)Math.Round(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var s = EndlessStage.Tick(stages);
            Assert.NotNull(s);
            int i = Array.IndexOf(stages, s);
            // Only the first sighting of a stage is kept. The frame has already been stepped,
            // hence f + 1: a stage current on the first frame starts at 1/60 s.
            if (!starts.ContainsKey(i)) starts[i] = offset + (f + 1) / 60.0;
        }
        return starts;
    }

    [Fact]
    public void An_uninterrupted_run_starts_a_stage_about_every_20_seconds_and_stays_in_the_last()
    {
        // Eight stages of at most about 20 s end near 160 s, so 200 s reaches well into the
        // endless ninth.
        var starts = Play(200);
        Assert.Equal(Enumerable.Range(0, 9), starts.Keys.OrderBy(k => k));
        for (int i = 1; i < 9; i++)
        {
            // Whole-second resolution: between 19 and 20 s of running time after the stage's first frame.
            double length = starts[i] - starts[i - 1];
            // A stage whose first frame falls at 0.9 s notes second 0 and is full at second 20,
            // only 19.1 s later. The 2/60 allows two frames of slack.
            Assert.InRange(length, 19.0, 20.0 + 2.0 / 60);
        }
        Assert.InRange(starts[8], 8 * 19.0, 8 * 20.0 + 1);
        Assert.Same(stages[8], EndlessStage.Current(stages));
        Assert.Equal(0, stages[8].elapsed);
        Assert.All(stages.Take(8), s => Assert.Equal(20, s.elapsed));
    }

    [Fact]
    public void A_long_pause_ends_the_current_stage_but_does_not_skip_the_next()
    {
        // Stage 2 begins after 38 to 40 s and lasts at least 19 more, so 45 s lies inside it.
        var starts = Play(45);
        Assert.Same(stages[2], EndlessStage.Current(stages));

        host.AdvanceWallClock(60);
        host.Step();
        // Tick picks the stage before adding time, so the whole 60 s gap is charged to stage 2,
        // capped at 20, and stage 2 is still the one returned.
        Assert.Same(stages[2], EndlessStage.Tick(stages));
        Assert.Equal(20, stages[2].elapsed);

        host.Step();
        Assert.Same(stages[3], EndlessStage.Tick(stages));
        // Stage 3 has no earlier second to measure from, so its first tick only notes the time and
        // the pause is not counted again.
        Assert.Equal(0, stages[3].elapsed);

        // Stage 3 gets its full time from here.
        var later = Play(25);
        Assert.InRange(later[4] - later[3], 19.0, 20.0 + 2.0 / 60);
        Assert.True(later[3] <= 1.0 / 60);
    }

    [Fact]
    public void Advance_adds_whole_seconds_from_the_second_frame_on_and_caps_at_the_duration()
    {
        var s = new EndlessStage { duration = 20 };
        // With t at 0 this is the stage's first frame: the second is noted and nothing is added.
        // Without that rule, elapsed would jump by the full clock value.
        s.Advance(1_000);
        Assert.Equal((0L, 1_000L), (s.elapsed, s.t));
        s.Advance(1_003);
        Assert.Equal((3L, 1_003L), (s.elapsed, s.t));
        s.Advance(1_003);
        Assert.Equal(3, s.elapsed);
        // The step is 997 s, but elapsed stops at the duration of 20, while t still moves to the
        // new second.
        s.Advance(2_000);
        Assert.Equal((20L, 2_000L), (s.elapsed, s.t));
        Assert.False(s.IsCurrent);

        // A duration of -1 marks a stage without end: Advance leaves both counters at 0, so it
        // stays current.
        var endless = new EndlessStage { duration = -1 };
        endless.Advance(1_000);
        endless.Advance(5_000);
        Assert.Equal((0L, 0L), (endless.elapsed, endless.t));
        Assert.True(endless.IsCurrent);
    }

    [Fact]
    public void Stages_of_no_length_are_skipped_and_an_exhausted_table_has_no_current_stage()
    {
        // A stage of length 0 is used up from the start, because its elapsed time of 0 already
        // equals its duration.
        var table = new[] { new EndlessStage { duration = 0 }, new EndlessStage { duration = 5 } };
        Assert.Same(table[1], EndlessStage.Current(table));
        table[1].elapsed = 5;
        Assert.Null(EndlessStage.Current(table));
        Assert.Null(EndlessStage.Tick(table));
        Assert.Null(EndlessStage.Current(null));
    }

    [Fact]
    public void Reset_brings_a_run_back_to_the_first_stage()
    {
        // Stage 3 starts by about 60 s and cannot end before 76 s, so 70 s lies inside it.
        Play(70);
        Assert.Same(stages[3], EndlessStage.Current(stages));
        EndlessStage.ResetAll(stages);
        // Clearing t matters as much as clearing elapsed: an old t would make the next tick add
        // the time since the last run.
        Assert.All(stages, s => Assert.Equal((0L, 0L), (s.elapsed, s.t)));
        Assert.Same(stages[0], EndlessStage.Tick(stages));
        Assert.Equal(host.Clock.UnixSeconds, stages[0].t);
    }
}
