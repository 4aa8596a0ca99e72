namespace HaloSentry.Desktop.Tests;

/// <summary>Where the game's 60 steps fall among a display's pictures, run by run of the window's loop.</summary>
public sealed class PictureClockTests
{
    static (long due, float fraction)[] Runs(PictureClock clock, int n) =>
        Enumerable.Range(0, n).Select(_ => (clock.Run(), clock.Fraction)).ToArray();

    [Fact]
    public void At_60_pictures_a_second_every_run_takes_one_step_and_shows_it_as_it_is()
    {
        foreach (var extrapolate in new[] { false, true })
        {
            var runs = Runs(new PictureClock(60, extrapolate), 300);
            Assert.Equal(Enumerable.Range(1, 300).Select(i => ((long)i, 1f)), runs);
        }
    }

    /// <summary>
    /// At 144 the steps come five runs in twelve apart; each picture is the moment 5/12 of a step on from the
    /// last, so a held key's 3° a step shows as 1.25° a picture. The first run takes the first step at once.
    /// </summary>
    [Theory]
    [InlineData(144, new long[] { 1, 1, 2, 2, 3, 3, 3, 4, 4, 5, 5, 5 }, new[] { 5, 10, 3, 8, 1, 6, 11, 4, 9, 2, 7, 12 }, 12)]
    [InlineData(120, new long[] { 1, 1, 2, 2, 3, 3 }, new[] { 1, 2, 1, 2, 1, 2 }, 2)]
    [InlineData(30, new long[] { 2, 4, 6 }, new[] { 1, 1, 1 }, 1)]
    public void Faster_the_steps_come_ahead_of_the_pictures_that_blend_them(int refresh, long[] due, int[] parts, int whole)
    {
        var runs = Runs(new PictureClock(refresh), due.Length);
        Assert.Equal(due, runs.Select(r => r.due));
        Assert.Equal(parts.Select(p => (float)p / whole), runs.Select(r => r.fraction));
        // Over a second, exactly 60 steps.
        var clock = new PictureClock(refresh);
        long last = 0;
        for (int i = 0; i < refresh; i++) last = clock.Run();
        Assert.Equal(60, last);
    }

    [Fact]
    public void Carrying_on_takes_only_the_steps_whose_moment_has_come_and_goes_at_most_a_step_past_the_last()
    {
        var runs = Runs(new PictureClock(144, extrapolate: true), 12);
        Assert.Equal(new long[] { 1, 1, 1, 1, 2, 2, 2, 3, 3, 4, 4, 5 }, runs.Select(r => r.due));
        // The first two pictures come before the first step's moment: they show it as far as it has come.
        Assert.All(runs.Skip(2), r => Assert.InRange(r.fraction, 1f, 2f));
    }

    [Fact]
    public void The_last_picture_is_the_last_steps_own()
    {
        var clock = new PictureClock(144);
        clock.Run();
        clock.Run();
        Assert.NotEqual(1f, clock.Fraction);
        clock.ShowLastStep();
        Assert.Equal(1f, clock.Fraction);
    }
}
