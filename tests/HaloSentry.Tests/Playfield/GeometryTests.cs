/*
 * Checks the line and circle geometry of Common against a table of named cases. Each case pairs a
 * call with its expected result, and the type of that result picks the comparison: exact failure
 * text, line coefficients, an ordered list of points, a number, or two points that must lie on
 * both curves. The static constructor adds nearly vertical lines to the table before any test
 * reads it. A separate test covers how the equations print.
 */
using System.Globalization;
using System.Numerics;
using HaloSentry.Playfield;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

public class GeometryTests
{
    const float HalfPi = 1.5707964f;
    /// <summary>
    /// As a float this is not HalfPi plus exactly half a turn, so a line at this angle is expected
    /// to be steep, with a slope of about 1.3e7, rather than exactly vertical.
    /// </summary>
    const float ThreeHalfPi = 4.712389f;
    /// <summary>
    /// Static fields are initialised in the order written, so this has to stay above the table that
    /// uses it.
    /// </summary>
    static readonly float Sqrt2 = MathF.Sqrt(2);
    /// <summary>
    /// Compared character for character with the thrown message, so the wording here has to follow
    /// the code under test.
    /// </summary>
    const string SameLines = "Cannot to get cross point of two same lines.";

    /// <summary>
    /// Stands for ax + by + c = 0, so L(1, 0, -2) is the vertical x = 2 and L(0, 1, -5) the
    /// horizontal y = 5.
    /// </summary>
    static LineEquation L(float a, float b, float c) => new(a, b, c);
    /// <summary>
    /// Centre (a, b) and radius r.
    /// </summary>
    static CircleEquation C(float a, float b, float r) => new(a, b, r);
    static Vector2 P(float x, float y) => new(x, y);
    static Vector2[] Pts(params Vector2[] p) => p;

    /// <summary>An expected failure: the call must throw with this message.</summary>
    sealed record Throws(string Message);

    /// <summary>Two crossings, larger x first, each lying on both curves (a line or a circle, and a circle).</summary>
    sealed record OnBoth(object First, CircleEquation Second);

    /// <summary>
    /// Uses the same two curves for the call and for the check, so that the two cannot drift apart.
    /// </summary>
    static (Func<object>, object) Crossings(LineEquation l, CircleEquation c) => (() => Common.CrossPointsOfLineCircle(l, c), new OnBoth(l, c));
    static (Func<object>, object) Crossings(CircleEquation c1, CircleEquation c2) => (() => Common.CrossPointsOfTwoCircles(c1, c2), new OnBoth(c1, c2));

    /// <summary>
    /// Runs after the field initialisers, so Cases already exists, and before CaseNames can list
    /// it. Entries are set by key, so two cases with the same name would silently become one.
    /// </summary>
    static GeometryTests()
    {
        // Lines within a hair of vertical, where solving for x divides by almost nothing: through the middle
        // of the centre circle and off it, tilted either way, and reached from 3π/2 as well as from π/2.
        foreach (var anchor in new[] { P(0, 0), P(60, -40), P(-123.559746f, 6.5277176f) })
        {
            // The anchors lie inside the circle of radius 125, the farthest about 123.7 from its
            // centre, so a line through any of them must cross it twice, whatever its tilt.
            foreach (double tilt in new[] { 1e-6, 1e-5, 1e-4, 1e-3 })
            {
                foreach (int side in new[] { -1, 1 })
                {
                    // Worked out in double and rounded once. Floats near π/2 are about 1.2e-7
                    // apart, so even the smallest tilt of 1e-6 survives and the line does not
                    // become vertical.
                    float rad = (float)(Math.PI / 2 + side * tilt);
                    Cases[$"line {side * tilt:0.######} off vertical through {anchor}"] = Crossings(Common.GetLineByPointRad(anchor, rad), C(0, 0, 125));
                }
            }
            Cases[$"line 0.0001 off vertical, from 3pi/2, through {anchor}"] =
                Crossings(Common.GetLineByPointRad(anchor, (float)(3 * Math.PI / 2 + 1e-4)), C(0, 0, 125));
        }
        // Path circles whose centre is almost level with the centre circle's: their radical line is nearly vertical.
        Cases["circle centred a thousandth above level, to the left"] = Crossings(C(-1000, 1e-3f, 1000), C(0, 0, 125));
        // The distance between the centres has to lie between the difference and the sum of the
        // radii for two crossings: here 1125 < 1200 < 1375. A changed number must keep to that.
        Cases["circle centred a hundredth below level, to the right"] = Crossings(C(1200, -0.01f, 1250), C(0, 0, 125));
        // Half a unit in 900 still leaves a radical line with a slope of about 1800, a milder case
        // than its neighbours.
        Cases["circle centred half a unit above level"] = Crossings(C(-900, 0.5f, 950), C(0, 0, 125));
        Cases["circle centred a hair above level, near the screen edge"] = Crossings(C(667, 1e-5f, 700), C(0, 0, 125));
        // Swaps the order of the circles, since the result must not depend on which one is given
        // first.
        Cases["circle almost level, seen from the centre circle"] = Crossings(C(0, 0, 125), C(-1100, 2e-3f, 1150));
    }

    // Each case: the call and what it must give. Point lists are compared in order, since callers
    // rely on which crossing comes first; NaN and infinities must match exactly.
    static readonly Dictionary<string, (Func<object> act, object expected)> Cases = new()
    {
        ["line at pi/2 is vertical"] = (() => Common.GetLineByPointRad(P(2, 3), HalfPi), L(1, 0, -2)),
        ["line at -pi/2 folds to the same vertical"] = (() => Common.GetLineByPointRad(P(2, 3), -HalfPi), L(1, 0, -2)),
        ["line at 3pi/2 misses pi/2 and is merely steep"] = (() => Common.GetLineByPointRad(P(0, 0), ThreeHalfPi), L(1.3245e7f, -1, 0)),
        ["line at pi/4 through (1,1)"] = (() => Common.GetLineByPointRad(P(1, 1), MathF.PI / 4), L(1, -1, 0)),
        ["line at 5pi/4 folds to pi/4"] = (() => Common.GetLineByPointRad(P(0, 2), 5 * MathF.PI / 4), L(1, -1, 2)),
        ["line at 0 is horizontal"] = (() => Common.GetLineByPointRad(P(7, -3), 0), L(0, -1, -3)),

        ["identical lines throw"] = (() => Common.CrossPointOfTwoLines(L(0, 1, -5), L(0, 1, -5)), new Throws(SameLines)),
        ["identical sloped lines throw"] = (() => Common.CrossPointOfTwoLines(L(2, -1, 1), L(2, -1, 1)), new Throws(SameLines)),
        ["two horizontal lines never cross"] = (() => Common.CrossPointOfTwoLines(L(0, 1, -5), L(0, 1, 5)), Pts()),
        ["horizontal meets vertical"] = (() => Common.CrossPointOfTwoLines(L(0, 1, -5), L(1, 0, -2)), Pts(P(2, 5))),
        ["two sloped lines"] = (() => Common.CrossPointOfTwoLines(L(1, -1, 0), L(-1, -1, 2)), Pts(P(1, 1))),
        ["two vertical lines give NaN and infinity"] = (() => Common.CrossPointOfTwoLines(L(1, 0, -1), L(1, 0, -2)), Pts(P(float.NaN, float.PositiveInfinity))),
        ["parallel sloped lines give infinities"] = (() => Common.CrossPointOfTwoLines(L(1, -1, 0), L(1, -1, 2)), Pts(P(float.PositiveInfinity, float.NegativeInfinity))),
        ["scaled copies of one line are not recognised"] = (() => Common.CrossPointOfTwoLines(L(1, 0, -5), L(2, 0, -10)), Pts(P(float.NaN, float.NaN))),

        ["horizontal line crosses circle, larger x first"] = (() => Common.CrossPointsOfLineCircle(L(0, 1, -3), C(0, 0, 5)), Pts(P(4, 3), P(-4, 3))),
        ["horizontal line touches circle top"] = (() => Common.CrossPointsOfLineCircle(L(0, 1, -5), C(0, 0, 5)), Pts(P(0, 5))),
        ["horizontal line touches circle bottom"] = (() => Common.CrossPointsOfLineCircle(L(0, 1, 5), C(0, 0, 5)), Pts(P(0, -5))),
        ["horizontal line misses circle"] = (() => Common.CrossPointsOfLineCircle(L(0, 1, -6), C(0, 0, 5)), Pts()),
        ["vertical line crosses circle, larger y first"] = (() => Common.CrossPointsOfLineCircle(L(1, 0, -3), C(0, 0, 5)), Pts(P(3, 4), P(3, -4))),
        ["vertical line touches circle"] = (() => Common.CrossPointsOfLineCircle(L(1, 0, -6), C(1, 2, 5)), Pts(P(6, 2))),
        ["vertical line misses circle"] = (() => Common.CrossPointsOfLineCircle(L(1, 0, 6), C(0, 0, 5)), Pts()),
        ["diagonal crosses circle, larger x first"] = (() => Common.CrossPointsOfLineCircle(L(1, -1, 0), C(0, 0, Sqrt2)), Pts(P(1, 1), P(-1, -1))),
        ["diagonal crosses circle off the x origin"] = (() => Common.CrossPointsOfLineCircle(L(1, -1, 0), C(1, 0, 1)), Pts(P(1, 1), P(0, 0))),
        ["diagonal crosses circle off the y origin"] = (() => Common.CrossPointsOfLineCircle(L(1, -1, 1), C(0, 1, 1)), Pts(P(0.70710677f, 1.7071068f), P(-0.70710677f, 0.29289323f))),
        ["diagonal misses circle"] = (() => Common.CrossPointsOfLineCircle(L(1, -1, 10), C(0, 0, 1)), Pts()),

        ["circles side by side, vertical radical line"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 5), C(8, 0, 5)), Pts(P(4, 3), P(4, -3))),
        ["circles one above the other, horizontal radical line"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 5), C(0, 8, 5)), Pts(P(3, 4), P(-3, 4))),
        ["circles touching from outside"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 1), C(2, 0, 1)), Pts(P(1, 0))),
        ["circles too far apart"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 1), C(5, 0, 1)), Pts()),
        ["concentric circles"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 5), C(0, 0, 2)), Pts()),
        ["circle inside another"] = (() => Common.CrossPointsOfTwoCircles(C(0, 0, 5), C(1, 0, 1)), Pts()),

        ["distance 3-4-5"] = (() => Common.DistanceOfPoints(P(0, 0), P(3, 4)), 5f),
        ["distance is symmetric off the origin"] = (() => Common.DistanceOfPoints(P(4, 5), P(1, 1)), 5f),

        ["radian straight up"] = (() => Common.Vector2Radian(P(0, 1)), HalfPi),
        ["radian straight down is 3pi/2"] = (() => Common.Vector2Radian(P(0, -1)), ThreeHalfPi),
        ["radian of zero vector is 3pi/2"] = (() => Common.Vector2Radian(P(0, 0)), ThreeHalfPi),
        ["radian with negative zero x"] = (() => Common.Vector2Radian(P(-0f, 2)), HalfPi),
        ["radian almost straight down is near -pi/2"] = (() => Common.Vector2Radian(P(1e-6f, -1)), -HalfPi),
        ["radian to the left is pi"] = (() => Common.Vector2Radian(P(-1, 0)), MathF.PI),
        ["radian down-right is -pi/4"] = (() => Common.Vector2Radian(P(1, -1)), -MathF.PI / 4),
        ["radian up-left is 3pi/4"] = (() => Common.Vector2Radian(P(-1, 1)), 3 * MathF.PI / 4),
    };

    /// <summary>
    /// Hands out only the names, so each case shows up as a readable test and the delegates stay in
    /// the table, to be looked up by name.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Geometry(string name)
    {
        var (act, expected) = Cases[name];
        // Handled before the call further down, which would otherwise let the expected exception
        // escape. Any exception type will do; the message decides.
        if (expected is Throws throws)
        {
            var ex = Assert.ThrowsAny<Exception>(act);
            Assert.Equal(throws.Message, ex.Message);
            return;
        }

        object actual = act();
        switch (expected)
        {
            // Coefficients are compared as they stand, without scaling: L(2, 0, -4) describes the
            // same line as L(1, 0, -2) but would fail.
            case LineEquation line:
                var got = Assert.IsType<LineEquation>(actual);
                AssertClose(line.A, got.A, $"A of {got}");
                AssertClose(line.B, got.B, $"B of {got}");
                AssertClose(line.C, got.C, $"C of {got}");
                break;
            // The count is checked first, so a missing point reports the whole list instead of an
            // index error. An empty array means that the curves must not meet.
            case Vector2[] points:
                var list = Assert.IsType<List<Vector2>>(actual);
                Assert.True(points.Length == list.Count, $"expected {points.Length} points, got [{string.Join(", ", list)}]");
                for (int i = 0; i < points.Length; i++)
                {
                    AssertClose(points[i].X, list[i].X, $"x of point {i} in [{string.Join(", ", list)}]");
                    AssertClose(points[i].Y, list[i].Y, $"y of point {i} in [{string.Join(", ", list)}]");
                }
                break;
            case OnBoth curves:
                var crossings = Assert.IsType<List<Vector2>>(actual);
                Assert.True(crossings.Count == 2, $"expected two crossings, got [{string.Join(", ", crossings)}]");
                // Equal x is allowed, as the two crossings of a vertical line differ only in y.
                Assert.True(crossings[0].X >= crossings[1].X, $"larger x first: [{string.Join(", ", crossings)}]");
                foreach (var p in crossings)
                {
                    AssertOn(curves.First, p);
                    AssertOn(curves.Second, p);
                }
                break;
            case float f:
                AssertClose(f, Assert.IsType<float>(actual), name);
                break;
            // Reached when a case is given a result of a type not handled above, such as a double
            // in place of a float; it fails loudly instead of passing unchecked.
            default:
                throw new InvalidOperationException($"no comparison for {expected.GetType()}");
        }
    }

    /// <summary>Within a hundredth of a unit of the curve, measured in double so the check adds no rounding of its own.</summary>
    static void AssertOn(object curve, Vector2 p)
    {
        // For a line, the raw value of ax + by + c grows with the coefficients, which are huge for
        // steep lines, so it is divided by their length. On L(0, 1, -3) the point (4, 3.005) is
        // 0.005 off. For a circle it is the distance to the centre less the radius.
        double off = curve switch
        {
            LineEquation l => Math.Abs(l.A * (double)p.X + l.B * (double)p.Y + l.C) / Math.Sqrt((double)l.A * l.A + (double)l.B * l.B),
            CircleEquation c => Math.Abs(Math.Sqrt(((double)p.X - c.A) * (p.X - c.A) + ((double)p.Y - c.B) * (p.Y - c.B)) - c.R),
            _ => throw new InvalidOperationException($"not a curve: {curve}"),
        };
        // A NaN coordinate fails as well, since no comparison with NaN is true.
        Assert.True(off <= 0.01, $"{p} lies {off} off {curve}");
    }

    static void AssertClose(float expected, float actual, string what)
    {
        // The order matters: NaN equals nothing, and infinity minus infinity is NaN, so both need
        // their own test before the difference is taken. Comparing infinities directly also checks
        // the sign. Otherwise the tolerance is 1e-4 up to a size of 1 and grows with it, giving
        // 0.0125 at 125.
        bool ok = float.IsNaN(expected) ? float.IsNaN(actual)
            : float.IsInfinity(expected) ? expected == actual
            : MathF.Abs(expected - actual) <= 1e-4f * MathF.Max(1, MathF.Abs(expected));
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Equations_print_their_coefficients_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 0.5 as 0,5, so formatting that followed the current culture would show up
        // in the strings below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Signs are printed as they come, without tidying: a coefficient of -1 gives "+ -1y".
            Assert.Equal("Line 0.5x + -1y + 2.25 = 0", new LineEquation(0.5f, -1, 2.25f).ToString());
            Assert.Equal("Circle (x - -3)^2 + (y - 0)^2 = 125^2", new CircleEquation(-3, 0, 125).ToString());
        }
        finally
        {
            // Put back even when an assertion fails, so that later code in the same context does
            // not inherit the German format.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
