/*
 * Exercises the arrow producer: planning a path over the screen, chaining arrows into a schedule,
 * firing, pausing and dropping them. The geometry tests call the static PlanLine and PlanCircle
 * with a 1334 by 750 screen and a centre circle of radius 125. The others get a live Archer from
 * Open and move it on by stepping its headless host. Schedule times are Unix milliseconds of that
 * host's clock, so a test controls when an arrow is due by the frames it steps. Tests that need
 * one particular draw call Rand.Seed first.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

public class ArcherTests
{
    /// <summary>
    /// Builds a scene with one Archer. configure runs on it while the scene is being built, so
    /// settings such as pause are in place before the caller sees it, and more can add further
    /// objects to the same scene. The caller must dispose the returned host.
    /// </summary>
    static (HeadlessHost host, Archer archer) Open(Action<Archer>? configure = null, Action<TestSceneController>? more = null)
    {
        Archer archer = null!;
        var host = TestSceneHost.Open(f =>
        {
            archer = f.Child("Archer").AddComponent<Archer>();
            configure?.Invoke(archer);
            more?.Invoke(f);
        });
        return (host, archer);
    }

    /// <summary>
    /// Normal speed means a flight of 5000 ms, a figure that several tests below rely on.
    /// </summary>
    static Blueprint Bp(ArrowPath path = ArrowPath.Line, ArrowSpeed speed = ArrowSpeed.Normal) =>
        new() { path = path, speed = speed, color = Color.White };

    static long Now(HeadlessHost host) => host.Clock.UnixMilliseconds;

    /// <summary>
    /// Leaves out children already marked destroyed. The tests step once after a drop before
    /// counting, so that removal has had its frame.
    /// </summary>
    static int ArrowObjects(Archer archer) => archer.SceneObject.Children.Count(c => !c.IsDestroyed);

    /// <summary>
    /// pick chooses which of the two border crossings is the start: 0 enters from the left here and
    /// 1 from the right.
    /// </summary>
    [Theory]
    [InlineData(0, -667f, 667f)]
    [InlineData(1, 667f, -667f)]
    public void Horizontal_line_through_the_centre(int pick, float startX, float endX)
    {
        var line = Common.GetLineByPointRad(Vector2.Zero, 0f);
        var plan = Archer.PlanLine(line, 1334, 750, 125, pick);
        Assert.Equal(new Vector2(startX, 0), plan.Start);
        Assert.Equal(new Vector2(endX, 0), plan.End);
        Assert.Equal(Vector2.Zero, plan.Center);
        Assert.True(plan.Clockwise);
        // G is the share of the flight before the centre circle and H the share inside it. Of 1334
        // units, 250 lie inside, which leaves (1334 - 250) / 2 = 542 before it.
        Assert.Equal(542f / 1334f, plan.G, 1e-6f);
        Assert.Equal(250f / 1334f, plan.H, 1e-6f);
    }

    [Fact]
    public void A_tangent_line_gets_a_ten_unit_window()
    {
        // y = 125 touches the centre circle at (0, 125).
        var plan = Archer.PlanLine(new LineEquation(0, 1, -125), 1334, 750, 125, 0);
        Assert.Equal(new Vector2(-667, 125), plan.Start);
        // A tangent has no chord, so H would be zero. The plan uses 10 units around the touching
        // point instead, which begin 5 units before the middle of the flight, at 667 - 5 = 662.
        Assert.Equal(10f / 1334f, plan.H, 1e-6f);
        Assert.Equal((667f - 5f) / 1334f, plan.G, 1e-6f);
    }

    [Fact]
    public void A_steep_line_enters_through_top_or_bottom()
    {
        // At 1.4 radians the slope is about 5.8, so the line reaches y = 375 near x = 75, long
        // before it could reach a side border at x = 667.
        var line = Common.GetLineByPointRad(new Vector2(10, 0), 1.4f);
        var plan = Archer.PlanLine(line, 1334, 750, 125, 0);
        Assert.Equal(375f, plan.Start.Y, 1e-3f);
        Assert.Equal(-375f, plan.End.Y, 1e-3f);
    }

    [Fact]
    public void Paths_that_miss_the_centre_circle_are_errors()
    {
        // The line y = 200 crosses the screen but stays outside the radius of 125, so there is no
        // time at which the arrow would be in the circle.
        var e = Assert.ThrowsAny<Exception>(() => Archer.PlanLine(new LineEquation(0, 1, -200), 1334, 750, 125, 0));
        Assert.Equal("No circle cross point.", e.Message);

        // A circle of radius 750 whose lowest point is (0, 300): it never reaches the centre circle.
        var anchor = new Vector2(0, 300);
        var vertical = Common.GetLineByPointRad(anchor, MathF.PI / 2);
        e = Assert.ThrowsAny<Exception>(() => Archer.PlanCircle(anchor, vertical, 1334, 750, 125, 750, 0, 0));
        Assert.Equal("No cross point within center circle.", e.Message);
    }

    [Fact]
    public void Nearly_vertical_crossings_are_planned_and_timed_like_any_other()
    {
        // Random draws whose centre-circle crossings single precision used to lose: a line a thousandth of a
        // degree off vertical, and a path circle whose centre is almost level with the screen's centre.
        var anchor = new Vector2(-123.559746f, 6.5277176f);
        var steep = Common.GetLineByPointRad(anchor, 1.570908f);
        // Both crossings must be found, and each must really lie on the circle, to within 0.01 of
        // the radius.
        var x = Common.CrossPointsOfLineCircle(steep, new CircleEquation(0, 0, 125));
        Assert.Equal(2, x.Count);
        Assert.All(x, p => Assert.Equal(125f, p.Length(), 0.01f));
        var plan = Archer.PlanLine(steep, 1334, 750, 125, 0);
        // The chord is about 37.8 units long on a flight of 750 from top to bottom.
        Assert.Equal(37.8f / 750f, plan.H, 1e-3f);
        // The chord's middle is almost level with the screen's centre, so the stretch before the
        // circle equals the one after it and G + H + G makes up the whole flight.
        Assert.Equal(1f, 2 * plan.G + plan.H, 1e-3f);

        anchor = new Vector2(70.48549f, -91.21013f);
        var flat = Common.GetLineByPointRad(anchor, 3.0634754f);
        plan = Archer.PlanCircle(anchor, flat, 1334, 750, 125, 1167.2081f, 1, 0);
        // These ranges keep the times in order: the arrow enters the circle after it starts and
        // leaves it before it ends.
        Assert.InRange(plan.G, 0f, 1f);
        Assert.InRange(plan.G + plan.H, plan.G, 1f);
        Assert.True(plan.H is > 0.05f and < 0.5f, $"inside the centre circle for {plan.H} of the flight");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Circular_plan_over_the_stretch_on_screen(int direction, bool clockwise)
    {
        var anchor = new Vector2(0, 0);
        var horizontal = Common.GetLineByPointRad(anchor, 0f);
        // Centre (-800, 0), radius 800: the circle passes through the origin, crossing top and bottom.
        var plan = Archer.PlanCircle(anchor, horizontal, 1334, 750, 125, 800, 1, direction);
        Assert.Equal(new Vector2(-800, 0), plan.Center);
        Assert.Equal(clockwise, plan.Clockwise);
        // Seen from a centre far to the left, clockwise travel on the right-hand side runs
        // downwards, so the clockwise plan starts at the top and the other at the bottom.
        float y = clockwise ? 375f : -375f;
        Assert.Equal(y, plan.Start.Y, 1e-3f);
        Assert.Equal(-y, plan.End.Y, 1e-3f);
        Assert.Equal(800f, Vector2.Distance(plan.Start, plan.Center), 0.01f);
        // Symmetric about the x axis: the centre circle lies in the middle of the flight.
        Assert.Equal(1f, 2 * plan.G + plan.H, 1e-4f);
        Assert.True(plan.H is > 0.1f and < 0.5f);
    }

    [Fact]
    public void Every_random_plan_runs_border_to_border_through_the_centre_circle()
    {
        var (host, archer) = Open();
        using var _ = host;
        Rand.Seed(1234);
        const float W = 1334, H = 750, R = 125;
        int misses = 0;
        for (int n = 0; n < 300; n++)
        {
            var path = n % 2 == 0 ? ArrowPath.Line : ArrowPath.Circle;
            // A failed plan is counted instead of ending the test, so a failure shows how many of
            // the 300 draws were lost. Lines and circles take turns.
            try { archer.Produce(Bp(path)); }
            catch (PathPlanningException) { misses++; continue; }
            var item = archer.arrows[^1];
            Assert.True(OnScreenBorder(item.start, W, H), $"{path} start {item.start}");
            Assert.True(OnScreenBorder(item.end, W, H), $"{path} end {item.end}");
            // Turns schedule times back into shares of the flight; 5000 is the length in
            // milliseconds at the Normal speed Bp gives.
            float g = (item.inCircleTime - item.inTime) / 5000f, gh = (item.outCircleTime - item.inTime) / 5000f;
            Assert.InRange(g, 0f, 1f);
            Assert.InRange(gh, g, 1f);
            Assert.True(ClosestToCentre(item) <= R, $"{path} misses the centre circle ({item})");
            // Halfway between the entry and exit times the arrow must be inside the circle, with
            // one unit to spare for rounding. This ties the planned times to the path; the
            // closest-approach check above looks at the path alone.
            var middle = PointAlong(item, (g + gh) / 2);
            Assert.True(middle.Length() <= R + 1f, $"{path} middle of the circle part at {middle} ({item})");
            // Empties the schedule so that each plan starts afresh and 300 arrows do not pile up.
            archer.DropArrowsImmediately();
        }
        Assert.Equal(0, misses);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// True on any of the four edges, corners included, within 0.05: one coordinate must sit at
    /// half the screen size while the other stays within its own half.
    /// </summary>
    static bool OnScreenBorder(Vector2 p, float w, float h) =>
        (MathF.Abs(MathF.Abs(p.X) - w / 2) < 0.05f && MathF.Abs(p.Y) <= h / 2 + 0.05f) ||
        (MathF.Abs(MathF.Abs(p.Y) - h / 2) < 0.05f && MathF.Abs(p.X) <= w / 2 + 0.05f);

    /// <summary>
    /// Samples 2001 points along the path. On a straight flight of 1334 units they are about 0.67
    /// apart. A sampled minimum cannot be less than the true one, so a result within the radius
    /// does show that the path enters the circle.
    /// </summary>
    static float ClosestToCentre(ArrowItem item)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 2000; i++) best = MathF.Min(best, PointAlong(item, i / 2000f).Length());
        return best;
    }

    /// <summary>
    /// Gives the position at share t of the flight, worked out from the schedule entry alone, so it
    /// checks the plan independently of how the arrow object moves.
    /// </summary>
    static Vector2 PointAlong(ArrowItem item, float t)
    {
        if (item.blueprint.path == ArrowPath.Line) return Vector2.Lerp(item.start, item.end, t);
        float a0 = Common.Vector2Radian(item.start - item.center), a1 = Common.Vector2Radian(item.end - item.center);
        // Angles wrap, so the end is moved by a full turn where needed to make the sweep run the
        // flagged way. Clockwise from 1 to 2 radians, the end becomes 2 - 6.28 = -4.28 and the
        // arrow sweeps 5.28 radians backwards instead of 1 forwards.
        if (item.clockwise && a1 > a0) a1 -= 2 * MathF.PI;
        if (!item.clockwise && a1 < a0) a1 += 2 * MathF.PI;
        float a = a0 + (a1 - a0) * t, rho = Vector2.Distance(item.start, item.center);
        return item.center + rho * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    [Fact]
    public void Schedule_chains_arrows_and_keeps_whole_seconds()
    {
        // Paused, so nothing fires while the schedule is built by hand.
        var (host, archer) = Open(a => a.pause = true);
        using var _ = host;
        long now = Now(host);
        archer.Produce(Bp(speed: ArrowSpeed.Normal));
        var first = archer.arrows[0];
        // With an empty schedule there is nothing to chain to, so the first arrow is due at once.
        Assert.Equal(now, first.inTime);
        Assert.Equal(now + 5000, first.outTime);
        Assert.Equal(5f, first.instance.duration);
        Assert.False(first.active);
        Assert.Equal("Arrow", first.instance.SceneObject.Name);
        Assert.Same(archer.SceneObject, first.instance.SceneObject.Parent);
        Assert.True(first.inTime <= first.inCircleTime && first.inCircleTime <= first.outCircleTime && first.outCircleTime <= first.outTime);

        Rand.Seed(7);
        for (int i = 0; i < 20; i++)
        {
            // Must be read before the next Produce, which adds an entry with an outCircleTime of
            // its own.
            long maxOut = archer.arrows.Max(a => a.outCircleTime);
            archer.Produce(Bp(speed: ArrowSpeed.Random));
            var next = archer.arrows[^1];
            // The new arrow starts no later than the moment the last one leaves the circle, and
            // less than two seconds before it.
            Assert.InRange(maxOut - next.inTime, 0, 1999);
            // A Random speed comes out as 4, 5, 6 or 7 whole seconds, and the arrow's own duration
            // holds the same length in seconds.
            Assert.Equal(0, (next.outTime - next.inTime) % 1000);
            Assert.InRange(next.outTime - next.inTime, 4000, 7000);
            Assert.Equal((next.outTime - next.inTime) / 1000f, next.instance.duration);
        }
        // The arrow takes the blueprint's look and the planned path.
        var bp = new Blueprint { path = ArrowPath.Circle, size = ArrowSize.Large, twinkling = true, color = new Color(1, 0, 0, 1), rotating = ArrowRotateSpeed.Slow };
        archer.Produce(bp);
        var last = archer.arrows[^1];
        var arrow = last.instance;
        Assert.Equal(bp, last.blueprint);
        Assert.Equal((ArrowPath.Circle, ArrowSize.Large, true, ArrowRotateSpeed.Slow), (arrow.arrowPath, arrow.size, arrow.twinkling, arrow.rotating));
        Assert.Equal(bp.color, arrow.color);
        Assert.Equal((last.start, last.end, last.center, last.clockwise), (arrow.startPoint, arrow.endPoint, arrow.center, arrow.clockwise));
        Assert.True(arrow.enableCollider);
        // The object already stands at its starting place although it has not been fired.
        Assert.Equal(arrow.actualStartPoint, new Vector2(arrow.Transform.LocalPosition.X, arrow.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Arrows_fire_in_schedule_order_with_the_sound_and_report_when_out()
    {
        int outs = 0, empty = 0;
        var (host, archer) = Open(a => { a.onArrowOut = () => outs++; a.onOutOfArrows = () => empty++; });
        using var _ = host;
        archer.SetArrows(new[] { Bp(), Bp() });
        Assert.Equal(2, archer.arrows.Count);
        // SetArrows only schedules; even an arrow due at once needs a step to fire.
        Assert.False(archer.arrows[0].active);
        host.Step();
        Assert.True(archer.arrows[0].active);
        Assert.False(archer.arrows[1].active);
        Assert.Equal(1, host.Audio.CountPlays("Audios/arrow-fire"));

        var second = archer.arrows[1];
        while (Now(host) < second.inTime) host.Step();
        // The loop stops as soon as the clock reaches the due time, and this step gives the archer
        // a frame at or after it.
        host.Step();
        Assert.True(second.active);
        Assert.Equal(2, host.Audio.CountPlays("Audios/arrow-fire"));

        // Longer than both five-second flights together, so both arrows are certainly out.
        host.StepSeconds(12f);
        Assert.Equal(2, outs);
        // Running out is reported once for the whole list, while onArrowOut came once for each
        // arrow.
        Assert.Equal(1, empty);
        Assert.Empty(archer.arrows);
        Assert.Equal(0, ArrowObjects(archer));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Automatic_mode_keeps_five_scheduled()
    {
        // Arrows drawn at random can leave in the same frame or be replanned a frame later: one known draw.
        Rand.Seed(3);
        int outs = 0;
        var (host, archer) = Open(a => { a.automatic = true; a.onArrowOut = () => outs++; });
        using var _ = host;
        // One arrow exists as soon as the scene is open and four steps make it five, which fits
        // one new arrow a frame.
        Assert.Single(archer.arrows);
        host.Step(4);
        Assert.Equal(5, archer.arrows.Count);
        host.Step(30);
        // Thirty further frames add nothing, so five is the limit.
        Assert.Equal(5, archer.arrows.Count);
        Assert.Contains(archer.arrows, a => a.active);

        for (int guard = 0; outs == 0 && guard < 60 * 20; guard++) host.Step();
        Assert.Equal(1, outs);
        // The loop stops in the very frame the arrow went out, before its place is filled; the
        // next step fills it.
        Assert.Equal(4, archer.arrows.Count);
        host.Step();
        Assert.Equal(5, archer.arrows.Count);
        Assert.All(archer.arrows, a => Assert.Equal(ArrowSpeed.Random, a.blueprint.speed));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Pausing_shifts_the_unfired_and_holds_the_fired()
    {
        var (host, archer) = Open();
        using var _ = host;
        archer.SetArrows(new[] { Bp(), Bp(), Bp() });
        host.Step();
        var fired = archer.arrows[0];
        Assert.True(fired.active);
        host.StepSeconds(0.5f);
        // Copies the times as values, because the entries themselves are changed when the pause
        // ends.
        var before = archer.arrows.Select(a => (a.inTime, a.outTime, a.inCircleTime, a.outCircleTime)).ToArray();

        // Setting pause to true records the clock in pauseTime. Setting it to false moves the
        // unfired entries on by the time that has passed since.
        archer.pause = true;
        long pausedAt = archer.pauseTime;
        Assert.Equal(Now(host), pausedAt);
        var held = fired.instance.Transform.LocalPosition;
        host.Step(30);
        Assert.Equal(held, fired.instance.Transform.LocalPosition);
        archer.pause = true; // again: no new pause time
        Assert.Equal(pausedAt, archer.pauseTime);
        // Moves the clock without frames. With the 30 frames above, about half a second, the pause
        // lasts some ten seconds.
        host.AdvanceWallClock(10f - 0.5f);
        long delta = Now(host) - pausedAt;
        archer.pause = false;
        archer.pause = false; // again: no second shift

        // A fired arrow keeps its times: it is held in place and flies on, so only entries still
        // waiting are moved.
        Assert.Equal(before[0], (fired.inTime, fired.outTime, fired.inCircleTime, fired.outCircleTime));
        for (int i = 1; i < 3; i++)
        {
            var a = archer.arrows[i];
            Assert.False(a.active);
            Assert.Equal((before[i].inTime + delta, before[i].outTime + delta, before[i].inCircleTime + delta, before[i].outCircleTime + delta),
                (a.inTime, a.outTime, a.inCircleTime, a.outCircleTime));
        }
        // The 20 ms allow for frames that are not a whole number of milliseconds.
        Assert.InRange(delta, 10000 - 20, 10000 + 20);
        host.Step();
        Assert.NotEqual(held, fired.instance.Transform.LocalPosition);
    }

    [Fact]
    public void Nothing_is_produced_or_fired_while_paused()
    {
        var (host, archer) = Open(a => { a.pause = true; a.automatic = true; });
        using var _ = host;
        host.Step(10);
        Assert.Empty(archer.arrows);
        // A list can still be scheduled during a pause; only firing and automatic production wait.
        archer.SetArrows(new[] { Bp() });
        host.Step(10);
        Assert.False(archer.arrows[0].active);
        // Produced ten frames into the pause, it is due ten frames after the release.
        archer.pause = false;
        host.Step(9);
        Assert.False(archer.arrows[0].active);
        host.Step(3);
        Assert.True(archer.arrows[0].active);
    }

    [Fact]
    public void Dropping_with_nothing_in_flight_reports_at_once()
    {
        var (host, archer) = Open(a => a.pause = true);
        using var _ = host;
        archer.SetArrows(new[] { Bp(), Bp(), Bp() });
        int dropped = 0;
        archer.DropArrows(() => dropped++);
        // With nothing in flight there is no burst to wait for, so the callback has run before
        // DropArrows returns.
        Assert.Equal(1, dropped);
        Assert.Empty(archer.arrows);
        host.Step();
        Assert.Equal(0, ArrowObjects(archer));
    }

    [Fact]
    public void Dropping_two_flying_arrows_reports_once_after_both_bursts()
    {
        int outs = 0;
        var (host, archer) = Open(a => a.onArrowOut = () => outs++);
        using var _ = host;
        archer.SetArrows(new[] { Bp(), Bp() });
        // The second arrow is due before the first is out, so a moment comes when both fly. The
        // guard ends the wait after 600 frames.
        for (int guard = 0; !archer.arrows[1].active && guard < 600; guard++) host.Step();
        Assert.True(archer.arrows.All(a => a.active));
        archer.Produce(Bp()); // scheduled, not yet fired

        archer.pause = true;
        int dropped = 0;
        archer.DropArrows(() => dropped++);
        Assert.Equal(0, dropped);
        // The unfired third arrow goes at once, while the two in flight keep their entries until
        // their bursts are over.
        Assert.Equal(2, archer.arrows.Count);
        // The bursts play although the archer is paused, and end between 1.5 and 2.5 seconds after
        // the drop.
        host.StepSeconds(1.5f);
        Assert.Equal(0, dropped);
        Assert.Equal(2, ArrowObjects(archer));
        host.StepSeconds(1f);
        Assert.Equal(1, dropped);
        Assert.Empty(archer.arrows);
        host.Step();
        Assert.Equal(0, ArrowObjects(archer));
        host.StepSeconds(3f);
        Assert.Equal(1, dropped);
        // Dropped arrows do not count as having flown out.
        Assert.Equal(0, outs);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Dropping_immediately_empties_everything_silently()
    {
        int outs = 0, empty = 0;
        var (host, archer) = Open(a => { a.automatic = true; a.onArrowOut = () => outs++; a.onOutOfArrows = () => empty++; });
        using var _ = host;
        host.Step(4);
        // Switched off first, or the next step would start filling the schedule again.
        archer.automatic = false;
        Assert.Equal(5, archer.arrows.Count);
        var arrows = archer.arrows.Select(a => a.instance).ToArray();
        archer.DropArrowsImmediately();
        Assert.Empty(archer.arrows);
        host.Step();
        Assert.All(arrows, a => Assert.True(a.SceneObject.IsDestroyed));
        Assert.Equal(0, ArrowObjects(archer));
        // Longer than the slowest random flight of seven seconds, so a callback left behind by a
        // dropped arrow would have shown itself.
        host.StepSeconds(8f);
        Assert.Equal((0, 0), (outs, empty));
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_failed_production_costs_the_arrow_not_the_frame()
    {
        var (host, archer) = Open(a => a.pause = true);
        using var _ = host;
        // Scheduled from a ready-made plan while planning still works. It is the witness that
        // later failures harm neither the entries already there nor the firing of a due arrow.
        var due = archer.Schedule(Bp(), new Archer.PathPlan(new(-667, 0), new(667, 0), Vector2.Zero, true, 0.4f, 0.2f));
        // The resolution is static and shared with other tests, so the finally block must put it
        // back.
        var saved = Env._Resolution;
        try
        {
            // A screen with no height leaves no border crossings for a straight path to use.
            Env._Resolution = new Vector2(1334, 0);
            // Thrown before anything is made, so a path that cannot be planned leaves no arrow and no entry.
            Assert.Throws<PathPlanningException>(() => archer.Produce(Bp()));
            // A level's list tries each blueprint afresh, gives up on it with an error, and goes on.
            archer.SetArrows(new[] { Bp(), Bp() });
            // One error for each blueprint given up, however often it was tried before that.
            Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Archer could not produce an arrow", StringComparison.Ordinal)));
            Assert.Single(archer.arrows);
            Assert.Equal(1, ArrowObjects(archer));
            // Only straight paths, the kind this resolution makes impossible, so the automatic
            // production in the next step fails too.
            archer.availablePaths = new[] { ArrowPath.Line };
            archer.automatic = true;
            archer.pause = false;
            host.Step();
        }
        finally
        {
            Env._Resolution = saved;
        }
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Archer could not produce an arrow", StringComparison.Ordinal));
        Assert.Single(archer.arrows);
        Assert.True(due.active);
        Assert.Equal(1, ArrowObjects(archer));
    }

    [Fact]
    public void A_plan_lost_to_rounding_is_planned_again_so_the_level_keeps_every_arrow()
    {
        var (host, archer) = Open(a => a.pause = true);
        using var _ = host;
        int calls = 0;
        // SetArrows plans through this delegate. Calls 0, 3, 6 and so on throw and the rest really
        // produce, so a retry straight after a failure gets through; ten arrows then take 15
        // calls, five of them failures.
        archer.planner = bp =>
        {
            // Every third plan misses the centre circle, as rounding now and then makes it.
            if (calls++ % 3 == 0) throw new PathPlanningException("No cross point within center circle.");
            archer.Produce(bp);
        };
        var level = Enumerable.Range(0, 10).Select(_ => Bp(ArrowPath.Circle)).ToArray();
        archer.SetArrows(level);
        Assert.Equal(10, archer.arrows.Count);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Archer planned a path again: No cross point within center circle.");
        // A path planned again is logged as a warning, which does not count as an error here.
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void An_arrow_through_the_arc_shoots_the_player_once()
    {
        int shots = 0;
        Circle circle = null!;
        var (host, archer) = Open(more: f =>
        {
            circle = f.Child("P1").AddComponent<Circle>();
            circle.onGetShot = () => shots++;
        });
        // The circle spans y = 125 to -125 on a flight of 750, so 250 units come before it and 250
        // lie inside.
        using var _ = host;
        // Straight down the middle: through the top of the arc, out through the unguarded bottom.
        archer.Schedule(Bp(), new Archer.PathPlan(new(0, 375), new(0, -375), Vector2.Zero, true, 250f / 750f, 250f / 750f));
        host.StepSeconds(6f);
        // The path meets the circle's line twice but the player is shot just once, and the entry
        // is gone afterwards.
        Assert.Equal(1, shots);
        Assert.Equal(1, host.Audio.CountPlays("Audios/arrow-hit"));
        Assert.Empty(archer.arrows);
    }

    [Fact]
    public void Automatic_blueprints_keep_to_the_limits()
    {
        // Each list is cut to a single choice, so everything but the rotation speed is known in
        // advance.
        var (host, archer) = Open(a =>
        {
            a.availablePaths = new[] { ArrowPath.Circle };
            a.availableColors = new[] { new Color(1, 0, 0, 1) };
            a.availableSizes = new[] { ArrowSize.Small };
            a.twinkleType = TwinkleType.Every;
            a.rotateType = RotateType.Every;
        });
        using var _ = host;
        for (int i = 0; i < 50; i++)
        {
            var bp = archer.DrawBlueprint();
            Assert.Equal((ArrowPath.Circle, ArrowSize.Small, true, ArrowSpeed.Random), (bp.path, bp.size, bp.twinkling, bp.speed));
            Assert.Equal(new Color(1, 0, 0, 1), bp.color);
            Assert.Contains(bp.rotating, new[] { ArrowRotateSpeed.Fast, ArrowRotateSpeed.Normal, ArrowRotateSpeed.Slow });
        }

        // No allowed paths falls back to a straight line, and no list of sizes means all three may
        // be drawn, which 200 draws are enough to show.
        archer.availablePaths = Array.Empty<ArrowPath>();
        archer.availableColors = null;
        archer.availableSizes = null;
        archer.twinkleType = TwinkleType.None;
        archer.rotateType = RotateType.None;
        var sizes = new HashSet<ArrowSize>();
        for (int i = 0; i < 200; i++)
        {
            var bp = archer.DrawBlueprint();
            Assert.Equal((ArrowPath.Line, false, ArrowRotateSpeed.None), (bp.path, bp.twinkling, bp.rotating));
            Assert.Equal(1f, bp.color.A);
            sizes.Add(bp.size);
        }
        Assert.Equal(3, sizes.Count);

        archer.twinkleType = TwinkleType.Some;
        archer.rotateType = RotateType.Some;
        var some = Enumerable.Range(0, 400).Select(_ => archer.DrawBlueprint()).ToArray();
        // Some must give a real mixture. If the chance is even, 200 of 400 are expected with a
        // standard deviation of 10, so these bounds lie eight deviations away and unseeded draws
        // will not upset the test.
        Assert.InRange(some.Count(b => b.twinkling), 120, 280);
        Assert.InRange(some.Count(b => b.rotating != ArrowRotateSpeed.None), 120, 280);
    }

    [Fact]
    public void Schedule_entry_text()
    {
        // Built without an arrow instance, so the text must come from the schedule values alone.
        var item = new ArrowItem
        {
            start = new Vector2(-667, 12.34f),
            end = new Vector2(667, -0.05f),
            center = Vector2.Zero,
            clockwise = true,
            inTime = 1800000000000,
            outTime = 1800000005000,
            inCircleTime = 1800000002031,
            outCircleTime = 1800000002969,
        };
        // Coordinates are shown to one decimal, so 12.34 becomes 12.3 and -0.05 becomes -0.1,
        // while times stay in whole milliseconds.
        Assert.Equal("Start Point: (-667.0, 12.3)\nEnd Point: (667.0, -0.1)\nCenter: (0.0, 0.0)\nClockwise: True\n" +
                     "inTime: 1800000000000\noutTime: 1800000005000\ninCircleTime: 1800000002031\noutCircleTime: 1800000002969",
            item.ToString());
    }
}
