using System.Diagnostics;
using System.Runtime.CompilerServices;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop.Tests;

public class FramePacerTests
{
    static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    [Theory]
    [InlineData(10.0, 9.75)]   // most of the frame left: asleep until the margin
    [InlineData(0.5, 0.25)]
    [InlineData(0.4, 0.0)]     // a sleep shorter than the least worth taking
    [InlineData(0.1, 0.0)]     // inside the margin: the loop's own spin
    [InlineData(-3.0, 0.0)]    // behind already: no sleep at all
    public void Sleeps_until_the_margin_before_the_update_is_due(double leftMs, double sleepMs)
    {
        var pacer = new FramePacer();
        Assert.Equal(FramePacer.MinMargin, pacer.Margin);
        Assert.Equal(sleepMs, pacer.SleepFor(Ms(leftMs)).TotalMilliseconds, 6);
    }

    [Fact]
    public void Late_wake_ups_widen_the_margin_up_to_its_bound_and_it_narrows_again_with_punctual_ones()
    {
        var pacer = new FramePacer();
        pacer.Slept(Ms(10), Ms(10.5));   // half a millisecond late
        Assert.Equal(Ms(1.25), pacer.Margin);
        Assert.Equal(Ms(8.75), pacer.SleepFor(Ms(10)));

        pacer.Slept(Ms(10), Ms(15));     // a loaded machine: never more than the loop's own waiting
        Assert.Equal(FramePacer.MaxMargin, pacer.Margin);

        pacer.Slept(Ms(10), Ms(9));      // woken early counts as on time
        Assert.Equal(FramePacer.MaxMargin, pacer.Margin);
        for (int i = 0; i < 60 * 60; i++) pacer.Slept(Ms(10), Ms(10));
        Assert.True(pacer.Margin < Ms(0.3), $"margin {pacer.Margin.TotalMilliseconds} ms after a minute on time");
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_targetElapsedTime")]
    static extern ref TimeSpan Target(Xna.Game game);

    [Fact]
    public void Reads_the_time_to_the_next_update_from_the_game_loops_own_clock()
    {
        // A game object without its window: only the loop's clock is looked at.
        var game = (Xna.Game)RuntimeHelpers.GetUninitializedObject(typeof(Xna.Game));
        Assert.Null(FramePacer.TimeToNextUpdate(game));   // the loop has not started its clock

        var timer = Stopwatch.StartNew();
        FramePacer.GameTimer(game) = timer;
        Target(game) = Ms(1000.0 / 60);
        FramePacer.PreviousTicks(game) = timer.Elapsed.Ticks;
        FramePacer.AccumulatedElapsedTime(game) = Ms(6.667);   // gathered since the last update
        var left = FramePacer.TimeToNextUpdate(game);
        Assert.NotNull(left);
        Assert.InRange(left.Value.TotalMilliseconds, 5, 10);
    }
}
