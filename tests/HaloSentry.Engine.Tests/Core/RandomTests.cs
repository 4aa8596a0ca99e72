/*
 * Pins down the contract of the shared random source: which ends a range includes, how evenly
 * draws spread, and that a seed repeats its sequence. The generator is static, so each test that
 * samples it seeds it first.
 */
namespace HaloSentry.Engine.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_cover_min_to_max_minus_one_and_never_max(int min, int max)
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(Rand.Range(min, max));
        // The second argument is a count: -2 to 2 expects -2, -1, 0 and 1. Equality proves both
        // that no value is missed and that max is absent.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum()
    {
        Assert.Equal(4, Rand.Range(4, 4));
        // A maximum below the minimum counts as empty too.
        Assert.Equal(4, Rand.Range(4, 1));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-101.01787f, -9.129826f)]
    [InlineData(-995.7879f, 524.56018f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(3f, 3f)]
    public void Float_draws_reach_both_ends_exactly_and_never_leave_the_range(float min, float max)
    {
        // The ends are each one step in 2^24 + 1, so they are checked on the mapping itself.
        Assert.Equal(min, Rand.FromStep(min, max, 0));
        Assert.Equal(max, Rand.FromStep(min, max, Rand.FloatSteps));
        // The last steps before the top are where rounding could carry a result past max.
        for (int step = Rand.FloatSteps - 64; step <= Rand.FloatSteps; step++)
            Assert.InRange(Rand.FromStep(min, max, step), min, max);

        Rand.Seed(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = Rand.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
        }
        // Spread over the whole range, not bunched at one end.
        Assert.True(lo - min <= (max - min) * 0.01f);
        // For the range 3 to 3 both sides are zero, hence "at most" and not "less than".
        Assert.True(max - hi <= (max - min) * 0.01f);
    }

    [Fact]
    public void Float_draws_are_spread_evenly()
    {
        Rand.Seed(3);
        var buckets = new int[10];
        // A draw of exactly 1 would give index 10, so it goes in the last bucket.
        for (int i = 0; i < 100000; i++) buckets[Math.Min(9, (int)(Rand.Value * 10))]++;
        foreach (var b in buckets) Assert.InRange(b, 9400, 10600);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rand.Seed(99);
        var a = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(99);
        var b = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }
}
