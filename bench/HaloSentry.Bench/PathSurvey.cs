using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Ui;

namespace HaloSentry.Bench;

/// <summary>
/// Plans many random arrow paths exactly as the archer does and checks each one against the same path worked
/// out in double precision. Not a timing benchmark: it counts how often the single-precision planning goes
/// wrong, and how. Run: <c>dotnet run -c Release --project bench/HaloSentry.Bench -- paths [count] [seed]</c>.
/// </summary>
public static class PathSurvey
{
    const float W = 1334, H = 750, R = 125;
    /// <summary>A crossing farther than this from either curve has missed.</summary>
    const double OffCurveUnits = 1.0;
    /// <summary>The timing window of a five-second flight off by more than this has missed too.</summary>
    const double TimingSlackMs = 100;
    const double FlightMs = 5000;

    sealed class Tally
    {
        public int Plans, Thrown, OffCurve, Mistimed, PastEnd, LongWay, Missed;
        public double WorstOffCurve, WorstTimingMs, WorstGh;

        public void Print(string name, long elapsedMs)
        {
            string Rate(int n) => string.Format(CultureInfo.InvariantCulture, "{0,7} ({1,8:0.0000} %)", n, 100.0 * n / Plans);
            Console.WriteLine($"{name} paths: {Plans} planned in {elapsedMs} ms");
            Console.WriteLine($"  thrown (no crossing found)           {Rate(Thrown)}");
            Console.WriteLine($"  crossing > {OffCurveUnits} unit off a curve       {Rate(OffCurve)}   worst {WorstOffCurve:0.###}");
            Console.WriteLine($"  timing window > {TimingSlackMs} ms off (5 s flight){Rate(Mistimed)}   worst {WorstTimingMs:0.#} ms");
            Console.WriteLine($"  g + h > 1 (exit after the flight)    {Rate(PastEnd)}   worst g + h {WorstGh:0.###}");
            Console.WriteLine($"  missed (any of the three above)      {Rate(Thrown + Missed)}");
            if (name == "Circle") Console.WriteLine($"  flown the long way round, off screen {Rate(LongWay)}");
        }

    }

    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20261224;
        Console.WriteLine($"Path survey: {count} plans of each kind, seed {seed}, screen {W}x{H}, centre circle {R}");
        foreach (var path in new[] { ArrowPath.Line, ArrowPath.Circle })
        {
            Rand.Seed(seed);
            var tally = new Tally();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int n = 0; n < count; n++) Survey(path, tally);
            tally.Print(path.ToString(), watch.ElapsedMilliseconds);
        }
    }

    /// <summary>One plan with the archer's own draws, in the archer's order.</summary>
    static void Survey(ArrowPath path, Tally tally)
    {
        float px = Rand.Range(-R, R);
        float half = MathF.Sqrt(MathF.Max(0f, R * R - px * px));
        float py = Rand.Range(-half, half);
        var anchor = new Vector2(px, py);
        float theta = Rand.Range(0f, 6.2831855f);
        var line = Common.GetLineByPointRad(anchor, theta);
        tally.Plans++;

        Archer.PathPlan plan;
        List<Vector2> crossings;
        double rho = 0;
        try
        {
            if (path == ArrowPath.Circle)
            {
                float radius = Rand.Range(MathF.Max(H, W * 0.5f), W);
                int pickCenter = Rand.Range(0, 2), pickDirection = Rand.Range(0, 2);
                plan = Archer.PlanCircle(anchor, line, W, H, R, radius, pickCenter, pickDirection);
                rho = radius;
                crossings = Common.CrossPointsOfTwoCircles(new CircleEquation(plan.Center.X, plan.Center.Y, radius), new CircleEquation(0, 0, R));
            }
            else
            {
                plan = Archer.PlanLine(line, W, H, R, Rand.Range(0, 2));
                crossings = Common.CrossPointsOfLineCircle(line, new CircleEquation(0, 0, R));
            }
        }
        catch (PathPlanningException)
        {
            tally.Thrown++;
            return;
        }

        // How far each crossing lies from the centre circle and from the path (the line, or the path circle).
        double worstOff = 0;
        foreach (var p in crossings)
        {
            double off = Math.Abs(Math.Sqrt((double)p.X * p.X + (double)p.Y * p.Y) - R);
            double offPath = path == ArrowPath.Circle
                ? Math.Abs(Math.Sqrt(Sq(p.X - plan.Center.X) + Sq(p.Y - plan.Center.Y)) - rho)
                : Math.Abs(line.A * (double)p.X + line.B * (double)p.Y + line.C) / Math.Sqrt(Sq(line.A) + Sq(line.B));
            worstOff = Math.Max(worstOff, double.IsFinite(off) && double.IsFinite(offPath) ? Math.Max(off, offPath) : double.PositiveInfinity);
        }
        tally.WorstOffCurve = Math.Max(tally.WorstOffCurve, worstOff);

        var (g, h) = path == ArrowPath.Circle ? TrueCircleWindow(plan, rho) : TrueLineWindow(plan);
        double timing = Math.Max(Math.Abs(plan.G - g), Math.Abs(plan.G + plan.H - (g + h))) * FlightMs;
        if (double.IsNaN(timing)) timing = double.PositiveInfinity;
        tally.WorstTimingMs = Math.Max(tally.WorstTimingMs, timing);
        double gh = plan.G + plan.H;
        tally.WorstGh = Math.Max(tally.WorstGh, gh);

        bool off1 = worstOff > OffCurveUnits, late = timing > TimingSlackMs, past = gh > 1 + 1e-4;
        if (off1) tally.OffCurve++;
        if (late) tally.Mistimed++;
        if (past) tally.PastEnd++;
        if (off1 || late || past) tally.Missed++;
        if (path == ArrowPath.Circle && !MiddleOnScreen(plan, rho)) tally.LongWay++;
    }

    static double Sq(double v) => v * v;

    /// <summary>The true part of a straight flight before and inside the centre circle.</summary>
    static (double g, double h) TrueLineWindow(Archer.PathPlan plan)
    {
        double sx = plan.Start.X, sy = plan.Start.Y, dx = plan.End.X - sx, dy = plan.End.Y - sy;
        // |s + t·d|² = R²
        double a = dx * dx + dy * dy, b = 2 * (sx * dx + sy * dy), c = sx * sx + sy * sy - R * R;
        double disc = Math.Max(0, b * b - 4 * a * c), s = Math.Sqrt(disc);
        double t1 = (-b - s) / (2 * a), t2 = (-b + s) / (2 * a);
        return (t1, t2 - t1);
    }

    /// <summary>The true part of a circular flight before and inside the centre circle.</summary>
    static (double g, double h) TrueCircleWindow(Archer.PathPlan plan, double rho)
    {
        double cx = plan.Center.X, cy = plan.Center.Y, d = Math.Sqrt(cx * cx + cy * cy);
        double along = (rho * rho - R * R + d * d) / (2 * d);
        double across = Math.Sqrt(Math.Max(0, rho * rho - along * along));
        double toOrigin = Math.Atan2(-cy, -cx), spread = Math.Atan2(across, along);
        double @as = Math.Atan2(plan.Start.Y - cy, plan.Start.X - cx);
        double ae = Along(Math.Atan2(plan.End.Y - cy, plan.End.X - cx), @as, plan.Clockwise);
        double f = Along(toOrigin - spread, @as, plan.Clockwise), k = Along(toOrigin + spread, @as, plan.Clockwise);
        double sweep = Math.Abs(ae - @as);
        double g = Math.Min(Math.Abs(f - @as), Math.Abs(k - @as)) / sweep;
        return (g, Math.Abs(k - f) / sweep);
    }

    static double Along(double v, double from, bool clockwise)
    {
        while (clockwise && v > from) v -= 2 * Math.PI;
        while (!clockwise && v < from) v += 2 * Math.PI;
        return v;
    }

    /// <summary>Whether the middle of a circular flight is on the screen: the stretch between two border crossings is all on or all off it.</summary>
    static bool MiddleOnScreen(Archer.PathPlan plan, double rho)
    {
        double cx = plan.Center.X, cy = plan.Center.Y;
        double @as = Math.Atan2(plan.Start.Y - cy, plan.Start.X - cx);
        double ae = Along(Math.Atan2(plan.End.Y - cy, plan.End.X - cx), @as, plan.Clockwise);
        double mid = (@as + ae) / 2;
        double x = cx + rho * Math.Cos(mid), y = cy + rho * Math.Sin(mid);
        return Math.Abs(x) <= W / 2 + 1 && Math.Abs(y) <= H / 2 + 1;
    }
}
