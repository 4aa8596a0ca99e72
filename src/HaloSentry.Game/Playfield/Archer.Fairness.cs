using System.Diagnostics;
using System.Globalization;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

// Fair attempts. A level's arrows are drawn at random, and now and then two or three of them would close
// every way out in the same frame (on the half ring above all): whatever the player did, the attempt would
// end there. So before the first arrow of a level is fired the archer checks, with the arrows' own flights
// and the arcs' own contact geometry, that an arc turning at most EscapeTurnDegrees a frame (a quick drag
// of 40 pixels, two wheel notches) can keep clear of all of them; if it cannot, the arrows from the first
// one that closed the last way out on are drawn again. The check draws nothing from the random source.
// In endless play each new arrow is checked against those scheduled, and drawn again if it alone would
// leave no way out from where the arcs are; that check is made on the frame, coarser and so cheap, since
// the schedule fills up one arrow a frame.
public partial class Archer
{
    /// <summary>Degrees a frame the arc is granted by the check: the fastest a player turns it by drag or wheel.</summary>
    public const float EscapeTurnDegrees = 20f;

    /// <summary>How many plans of a level are drawn at most before the last one is played as it is.</summary>
    internal const int FairPlanAttempts = 12;

    /// <summary>How often an endless arrow is drawn at most.</summary>
    internal const int FairArrowAttempts = 8;

    /// <summary>
    /// Frames between the rounds of a plan checked off the frame: the outcome of a check is taken up in a
    /// fixed frame, never as soon as the worker happens to finish, so that the draws of a new plan come at the
    /// same place among the game's other draws (the bursting arrows' particles) on every run of a seed.
    /// </summary>
    const int RoundFrames = 6;

    /// <summary>
    /// Whether attempts are kept survivable (above). A setting: off, the arrows are fired as first drawn,
    /// on the same draws.
    /// </summary>
    public bool fairCheck = true;

    /// <summary>The arcs that must keep a way out; none, and nothing is checked (the home scene's demonstration).</summary>
    public Circle[]? guards;

    /// <summary>Plans drawn for the last level (1 when the first was fair), and how long their checks took, in ms.</summary>
    public int fairPlans;
    public double fairCheckMilliseconds;

    /// <summary>Endless arrows checked, and how many of them were drawn again; their checks add to <see cref="fairCheckMilliseconds"/>.</summary>
    public int fairArrows, fairArrowsDrawnAgain;

    /// <summary>The longest an endless arrow's checks took on the frame, in ms.</summary>
    public double fairArrowWorstMilliseconds;

    /// <summary>One arrow of a level planned ahead; times in ms counted from the moment play starts.</summary>
    internal readonly record struct PlannedArrow(Blueprint Blueprint, PathPlan Path, long InTime, long Duration, long OutCircleTime);

    /// <summary>A level's arrows planned ahead, and how its check stands.</summary>
    sealed class LevelPlan
    {
        public required Blueprint[] Blueprints;
        public required float Width, Height;
        public required EscapeCheck.Guard[] Guards;
        public List<PlannedArrow> Arrows = new();
        public Task<(EscapeCheck.Verdict Verdict, double Ms)>? Check;
        public int Since;
        public bool Settled;
    }

    LevelPlan? ahead;

    /// <summary>The flights the last check of a level was given, for tests to hold against the arrows.</summary>
    internal EscapeCheck.Entry[]? checkedFlights;
    internal EscapeCheck.Guard[]? checkedGuards;

    /// <summary>Checks a level's plan; tests put a failing one here.</summary>
    internal Func<EscapeCheck.Guard[], EscapeCheck.Entry[], (EscapeCheck.Verdict, double)>? checker;

    bool Checking => fairCheck && guards is { Length: > 0 };

    /// <summary>
    /// Draws the arrows of a level now and checks them off the frame, for <see cref="SetArrows"/> with the same
    /// blueprints to schedule; the game scene calls it when the countdown begins and when a hit ends an attempt.
    /// </summary>
    public void PlanAhead(Blueprint[] bps)
    {
        if (planner != null) return;
        ahead = DrawLevel(bps);
        Launch(ahead);
    }

    LevelPlan DrawLevel(Blueprint[] bps)
    {
        var plan = new LevelPlan
        {
            Blueprints = bps,
            Width = Env.ScreenWidth,
            Height = Env.ScreenHeight,
            Guards = guards?.Select(GuardOf).ToArray() ?? Array.Empty<EscapeCheck.Guard>(),
        };
        fairPlans = 1;
        fairCheckMilliseconds = 0;
        DrawFrom(plan, 0);
        return plan;
    }

    // Before its start-up an arc's radius may still be 0: the centre circle's, which start-up works out.
    static EscapeCheck.Guard GuardOf(Circle c) =>
        new(c.radius > 0 ? c.radius : Env.ScreenHeight * Config.LiveRadiusRatio, c.startAngle * 180.0 / Math.PI, c.angle * 180.0 / Math.PI, 0);

    /// <summary>Draws the arrows of <paramref name="plan"/> from <paramref name="first"/> on, in the order and with the draws <see cref="Schedule"/> makes.</summary>
    static void DrawFrom(LevelPlan plan, int first)
    {
        plan.Arrows.RemoveRange(first, plan.Arrows.Count - first);
        for (int i = first; i < plan.Blueprints.Length; i++)
        {
            var bp = plan.Blueprints[i];
            PathPlan path = default;
            if (!PlanRetrying(b => path = DrawPath(b), bp)) continue;
            float dur = GetDuration(bp.speed);
            long maxOut = 0;
            foreach (var a in plan.Arrows) maxOut = Math.Max(maxOut, a.OutCircleTime);
            long inTime = plan.Arrows.Count > 0 ? maxOut - Rand.Range(0, 2000) : 0;
            long d = (long)MathF.Truncate(dur) * 1000;
            plan.Arrows.Add(new PlannedArrow(bp, path, inTime, d, CircleTime(inTime, path.G + path.H, d)));
        }
    }

    /// <summary>Starts the check of a plan on a worker; the flights are worked out here, on the frame's thread.</summary>
    void Launch(LevelPlan plan)
    {
        plan.Settled = !Checking || plan.Arrows.Count == 0;
        if (plan.Settled) return;
        var entries = plan.Arrows.Select(a => EscapeCheck.Unfired(
            Flight.Of(a.Blueprint, a.Path.Start, a.Path.End, a.Path.Center, a.Path.Clockwise, a.Duration / 1000f), a.InTime / 1000.0)).ToArray();
        var arcs = plan.Guards;
        checkedFlights = entries;
        checkedGuards = arcs;
        var check = checker ?? CheckAll;
        plan.Check = Task.Run(() => check(arcs, entries));
        plan.Since = Time.FrameCount;
    }

    static (EscapeCheck.Verdict, double) CheckAll(EscapeCheck.Guard[] arcs, EscapeCheck.Entry[] entries)
    {
        var watch = Stopwatch.StartNew();
        var check = new EscapeCheck();
        foreach (var g in arcs)
        {
            var v = check.Check(g, entries, EscapeTurnDegrees);
            if (!v.Fair) return (v, watch.Elapsed.TotalMilliseconds);
        }
        return (new EscapeCheck.Verdict(true, 0, -1), watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Takes up the outcome of the plan being checked in its frame, and draws again when it was not fair.</summary>
    void AdvancePlan()
    {
        // A test's own planner makes the level's arrows itself.
        if (planner != null) ahead = null;
        if (ahead is not { Settled: false } plan || Time.FrameCount - plan.Since < RoundFrames) return;
        Round(plan);
    }

    /// <summary>One round: the check's outcome (waited for, should it still run), and a new draw if it was not fair.</summary>
    void Round(LevelPlan plan)
    {
        EscapeCheck.Verdict verdict;
        double ms;
        try { (verdict, ms) = plan.Check!.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // A fault in the check must not keep the level from being played: it is fired as drawn.
            Log.Error($"Archer could not check the level's arrows: {e.Message}");
            Settle(plan);
            return;
        }
        fairCheckMilliseconds += ms;
        // Switched off meanwhile: the plan is fired as it was drawn.
        if (verdict.Fair || !Checking)
        {
            Settle(plan);
            return;
        }
        if (fairPlans >= FairPlanAttempts)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Archer found no plan of the level's arrows that can be survived in {fairPlans} tries; it fires the last one."));
            Settle(plan);
            return;
        }
        fairPlans++;
        DrawFrom(plan, Math.Clamp(verdict.FirstCloser, 0, plan.Arrows.Count));
        Launch(plan);
    }

    void Settle(LevelPlan plan)
    {
        plan.Settled = true;
        Log.Event(string.Create(CultureInfo.InvariantCulture,
            $"Arrows planned: {plan.Arrows.Count} in {fairPlans} {(fairPlans == 1 ? "try" : "tries")}, checked in {fairCheckMilliseconds:0.0} ms"));
    }

    /// <summary>The plan made ahead for these blueprints, or one made now; in either case checked to the end.</summary>
    LevelPlan TakePlan(Blueprint[] bps)
    {
        var plan = ahead;
        ahead = null;
        // A window resized in the meantime makes the planned paths miss the border: they are drawn anew.
        if (plan == null || plan.Blueprints != bps || plan.Width != Env.ScreenWidth || plan.Height != Env.ScreenHeight)
        {
            plan = DrawLevel(bps);
            Launch(plan);
        }
        while (!plan.Settled) Round(plan);
        return plan;
    }

    /// <summary>
    /// Schedules an automatic arrow; with the check on, its path is drawn again (at most
    /// <see cref="FairArrowAttempts"/> times) while it would leave an arc no way out that there was without it.
    /// </summary>
    void ProduceFair(Blueprint bp)
    {
        if (!Checking)
        {
            Produce(bp);
            return;
        }
        long started = Stopwatch.GetTimestamp();
        var check = endlessCheck;
        var known = FlyingEntries();
        var arcs = guards!.Select(GuardOf).ToArray();
        for (int attempt = 1; ; attempt++)
        {
            var path = DrawPath(bp);
            var (inTime, d) = DrawTiming(bp);
            var flight = Flight.Of(bp, path.Start, path.End, path.Center, path.Clockwise, d / 1000f);
            known.Add(EscapeCheck.Unfired(flight, (inTime - Now) / 1000.0));
            bool fair = arcs.All(g => check.Check(g, known, EscapeTurnDegrees).Fair);
            known.RemoveAt(known.Count - 1);
            // Without a way out even before it (the arc was left in a corner), the new arrow is not to blame.
            bool last = attempt >= FairArrowAttempts;
            if (last && !fair)
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Archer found no path for an endless arrow that leaves a way out in {attempt} tries; it fires the last one."));
            if (fair || last || attempt == 1 && !arcs.All(g => check.Check(g, known, EscapeTurnDegrees).Fair))
            {
                ScheduleAt(bp, path, inTime, d);
                fairArrows++;
                if (attempt > 1) fairArrowsDrawnAgain++;
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                fairCheckMilliseconds += ms;
                fairArrowWorstMilliseconds = Math.Max(fairArrowWorstMilliseconds, ms);
                return;
            }
        }
    }

    // The endless arrows' check, made on the frame's thread only: one for the archer's life, its lists reused.
    readonly EscapeCheck endlessCheck = new(EscapeCheck.CoarseTolerance);

    /// <summary>The scheduled arrows as the check sees them: the flying ones where they are, the others by their times.</summary>
    List<EscapeCheck.Entry> FlyingEntries()
    {
        long now = Now;
        var list = new List<EscapeCheck.Entry>(arrows.Count + 1);
        foreach (var item in arrows)
        {
            var a = item.instance;
            list.Add(item.active
                ? EscapeCheck.Flying(Flight.Of(a, true), a.flown * a.duration)
                : EscapeCheck.Unfired(Flight.Of(a, false), (item.inTime - now) / 1000.0));
        }
        return list;
    }
}
