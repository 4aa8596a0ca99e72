/*
 * Pins down the values an arrow is described by: the factor for each size, the spin rates, the
 * stored enum numbers, the flight durations, the random choices, and Blueprint's text and default
 * state. No scene is opened; the tests call static methods of Arrow and Archer or build a
 * Blueprint directly. Random draws come from the shared Rand, so each test that draws seeds it
 * first to get a repeatable sequence.
 */
using System.Globalization;
using HaloSentry.Engine;
using HaloSentry.Playfield;

namespace HaloSentry.Tests.Playfield;

public class BlueprintTests
{
    /// <summary>
    /// Large enough that a missed value means a fault and not bad luck: the chance that 3000 even
    /// draws from four values skip a given one is 0.75 to the power 3000.
    /// </summary>
    const int Draws = 3000;

    [Theory]
    [InlineData(ArrowSize.Normal, 0.6f)]
    [InlineData(ArrowSize.Large, 0.8f)]
    [InlineData(ArrowSize.Small, 0.4f)]
    [InlineData((ArrowSize)7, 0.4f)]
    [InlineData((ArrowSize)(-1), 0.4f)]
    public void Length_factor_per_size(ArrowSize size, float factor)
    {
        // Undefined sizes, above or below the enum's range, fall back to the Small factor instead
        // of throwing.
        Assert.Equal(factor, Arrow.LengthFactor(size));
    }

    [Theory]
    [InlineData(ArrowRotateSpeed.None, 0f)]
    [InlineData(ArrowRotateSpeed.Fast, 180f)]
    [InlineData(ArrowRotateSpeed.Normal, 90f)]
    [InlineData(ArrowRotateSpeed.Slow, 60f)]
    [InlineData((ArrowRotateSpeed)4, 0f)]
    [InlineData((ArrowRotateSpeed)(-2), 0f)]
    public void Spin_rate_per_rotate_speed(ArrowRotateSpeed rotating, float degreesPerSecond)
    {
        Assert.Equal(degreesPerSecond, Arrow.RotateDegreesPerSecond(rotating));
    }

    // Level data stores these numbers, and the two speed enums run in opposite orders.
    [Theory]
    [InlineData(ArrowPath.Line, 0)]
    [InlineData(ArrowPath.Circle, 1)]
    [InlineData(ArrowSize.Normal, 0)]
    [InlineData(ArrowSize.Large, 1)]
    [InlineData(ArrowSize.Small, 2)]
    [InlineData(ArrowSpeed.Random, 0)]
    [InlineData(ArrowSpeed.Normal, 1)]
    [InlineData(ArrowSpeed.Slow, 2)]
    [InlineData(ArrowSpeed.Fast, 3)]
    [InlineData(ArrowRotateSpeed.None, 0)]
    [InlineData(ArrowRotateSpeed.Fast, 1)]
    [InlineData(ArrowRotateSpeed.Normal, 2)]
    [InlineData(ArrowRotateSpeed.Slow, 3)]
    [InlineData(TwinkleType.Some, 1)]
    [InlineData(TwinkleType.Every, 2)]
    [InlineData(RotateType.Some, 1)]
    [InlineData(RotateType.Every, 2)]
    public void Enum_values_are_fixed(Enum value, int number)
    {
        // The parameter is the base type Enum so that one theory can cover several enums; the
        // conversion reads the underlying number, which renaming a member would not change.
        Assert.Equal(number, Convert.ToInt32(value, CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(ArrowSpeed.Fast, 4f, 5f)]
    [InlineData(ArrowSpeed.Normal, 5f, 6f)]
    [InlineData(ArrowSpeed.Slow, 6f, 7f)]
    [InlineData(ArrowSpeed.Random, 4f, 7f)]
    [InlineData((ArrowSpeed)9, 4f, 7f)]
    public void Duration_stays_in_its_range_and_covers_it(ArrowSpeed speed, float min, float max)
    {
        Rand.Seed(1234);
        // Each starts at the opposite extreme, so the first draw replaces both. For Fast, the
        // final check then needs a draw below 4.05 and one above 4.95; for Random, below 4.15 and
        // above 6.85.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float d = Archer.GetDuration(speed);
            Assert.InRange(d, min, max);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        // A range that is too narrow would show here.
        Assert.True(lo < min + 0.05f * (max - min) && hi > max - 0.05f * (max - min), $"draws spanned only [{lo}, {hi}]");
    }

    [Theory]
    [InlineData(true, new[] { ArrowRotateSpeed.None, ArrowRotateSpeed.Fast, ArrowRotateSpeed.Normal, ArrowRotateSpeed.Slow })]
    [InlineData(false, new[] { ArrowRotateSpeed.Fast, ArrowRotateSpeed.Normal, ArrowRotateSpeed.Slow })]
    public void Random_rotate_speed_draws_exactly_its_values(bool includeStatic, ArrowRotateSpeed[] values)
    {
        Rand.Seed(99);
        // Comparing whole sets fails both on a value that never turns up and on one that should
        // not, such as None when includeStatic is false.
        var seen = Enumerable.Range(0, Draws).Select(_ => Arrow.RandomRotateSpeed(includeStatic)).ToHashSet();
        Assert.Equal(values.ToHashSet(), seen);
    }

    [Fact]
    public void Random_path_and_size_draw_every_value_and_nothing_else()
    {
        Rand.Seed(7);
        var paths = Enumerable.Range(0, Draws).Select(_ => Arrow.RandomPath()).ToHashSet();
        var sizes = Enumerable.Range(0, Draws).Select(_ => Arrow.RandomSize()).ToHashSet();
        Assert.Equal(new HashSet<ArrowPath> { ArrowPath.Line, ArrowPath.Circle }, paths);
        Assert.Equal(new HashSet<ArrowSize> { ArrowSize.Normal, ArrowSize.Large, ArrowSize.Small }, sizes);
    }

    [Fact]
    public void Random_colours_are_opaque_and_never_too_dark()
    {
        Rand.Seed(42);
        float darkest = 1, grayest = 1;
        for (int i = 0; i < Draws; i++)
        {
            var c = Arrow.RandomColor();
            Assert.Equal(1f, c.A);
            foreach (var channel in new[] { c.R, c.G, c.B })
            {
                Assert.InRange(channel, 0f, 1f);
            }
            // The HSV value is the brightest channel.
            float value = MathF.Max(c.R, MathF.Max(c.G, c.B));
            // HSV saturation from the channels: (0.8, 0.6, 0.4) gives 1 - 0.4 / 0.8 = 0.5. Black
            // would divide by zero, so it counts as 0 and is left to the value check below.
            float saturation = value == 0 ? 0 : 1 - MathF.Min(c.R, MathF.Min(c.G, c.B)) / value;
            Assert.InRange(value, 0.4f - 1e-6f, 1f);
            darkest = MathF.Min(darkest, value);
            grayest = MathF.Min(grayest, saturation);
        }
        // Staying above 0.4 is not enough: the draws must also come close to that floor, and the
        // next check wants nearly gray colours among them.
        Assert.True(darkest < 0.45f, $"darkest value drawn was {darkest}");
        Assert.True(grayest < 0.05f, $"least saturated draw was {grayest}");
    }

    [Fact]
    public void Text_form_names_path_twinkling_colour_and_rotation()
    {
        var white = new Blueprint { path = ArrowPath.Line, color = Color.White, rotating = ArrowRotateSpeed.None };
        Assert.Equal("Blueprint: path: Line, twinkling: False, color: RGBA(1.000, 1.000, 1.000, 1.000), rotating: None", white.ToString());

        // Size and speed are set here although the expected text omits them, which shows that they
        // stay out of it. The third decimal is rounded, 0.3184 to 0.318.
        var fancy = new Blueprint
        {
            path = ArrowPath.Circle,
            size = ArrowSize.Large,
            twinkling = true,
            color = new Color(0.8f, 0.451f, 0.3184f, 0.5f),
            rotating = ArrowRotateSpeed.Slow,
            speed = ArrowSpeed.Fast,
        };
        Assert.Equal("Blueprint: path: Circle, twinkling: True, color: RGBA(0.800, 0.451, 0.318, 0.500), rotating: Slow", fancy.ToString());
    }

    [Fact]
    public void An_all_zero_blueprint_is_a_plain_invisible_arrow()
    {
        // This relies on Line, Normal, Random and None being the zero members of their enums. The
        // colour's alpha is zero too, so a blueprint needs a colour set before its arrow can be
        // seen.
        var b = default(Blueprint);
        Assert.Equal(ArrowPath.Line, b.path);
        Assert.Equal(ArrowSize.Normal, b.size);
        Assert.Equal(ArrowSpeed.Random, b.speed);
        Assert.Equal(ArrowRotateSpeed.None, b.rotating);
        Assert.Equal(Color.Clear, b.color);
    }
}
