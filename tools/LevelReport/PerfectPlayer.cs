using HaloSentry.Playfield;
using System.Globalization;

namespace LevelReport;

/// <summary>What the perfect player found for one game.</summary>
public sealed record PerfectResult(bool Winnable, double LeastClearance, double TightestSecond, int FailFrame,
    int[] Unavoidable, double FailSecond)
{
    /// <summary>"arrow 7 (circle small) at 12.3 s", naming the arrows that close off every way out.</summary>
    public string Describe(Recording rec) => Winnable
        ? string.Create(CultureInfo.InvariantCulture, $"winnable, least clearance {LeastClearance:0.00}° at {TightestSecond:0.0} s")
        : string.Create(CultureInfo.InvariantCulture,
            $"unwinnable: {string.Join(" and ", Unavoidable.Select(i => $"arrow {i + 1} ({rec.Arrows[i].Kind})"))} at {FailSecond:0.0} s");
}

/// <summary>
/// A way of turning the arc, as the game scene turns it: at most <paramref name="MaxDegrees"/> a frame, and
/// only by whole <paramref name="StepDegrees"/> (0: by any amount).
/// </summary>
public sealed record Device(string Id, string Name, double MaxDegrees, double StepDegrees)
{
    /// <summary>W or S held: 3° a frame, or none; both held cancel out.</summary>
    public static readonly Device Keys = new("keys", "keys", 3, 3);

    /// <summary>A key and a pad's stick together: the key's 3° and up to 3° more in proportion to the stick, any amount in between.</summary>
    public static readonly Device KeysPad = new("keys_pad", "keys+pad", 6, 0);

    /// <summary>
    /// The wheel: 10° a notch, every notch of a frame added up. At most two notches a frame (120 a second,
    /// a wheel spun hard; a ratcheted wheel turned quickly by a finger gives nearer one).
    /// </summary>
    public static readonly Device Wheel = new("wheel", "wheel", 2 * 10, 10);

    /// <summary>A drag with the left button: ½° a pixel, at most 40 pixels a frame (a quick sweep of the mouse).</summary>
    public static readonly Device Drag = new("drag", "drag", 40 * 0.5, 0.5);

    /// <summary>What the archer's own check grants: 20° a frame, any amount.</summary>
    public static readonly Device Check = new("check20", "check 20°", HaloSentry.Playfield.Archer.EscapeTurnDegrees, 0);

    public static readonly IReadOnlyList<Device> All = new[] { Keys, KeysPad, Wheel, Drag, Check };

    /// <summary>The turns the arc can be at a frame later, from <paramref name="set"/>.</summary>
    public void Spread(AngleSet set)
    {
        set.Dilate(MaxDegrees);
        if (StepDegrees > 0) set.SnapTo(StepDegrees);
    }

    /// <summary>What is left after a cut: on a device of whole steps, only the steps.</summary>
    public void Keep(AngleSet set)
    {
        if (StepDegrees > 0) set.SnapTo(StepDegrees);
    }
}

/// <summary>
/// A player that knows every arrow's whole flight in advance and turns its arc as one device lets it
/// (<see cref="Device"/>). Frame by frame it keeps the set of turns at which the arc can be without having
/// been hit so far: last frame's set widened by what the device turns in a frame, less the turns at which
/// the arc touches an arrow this frame (the game's contact test: <see cref="ArcContact"/>). The game can be
/// won exactly when that set is not empty at its last frame. The arcs of double mode turn on their own keys
/// and either being hit ends the game, so each is swept alone.
///
/// The tightest moment of the best plan is found by asking the same question with every arrow made wider
/// by a clearance c (the forbidden turns grown by c on both sides): the largest c that still wins is the
/// least clearance any plan must accept, bisected to a thousandth of a degree.
/// </summary>
public static class PerfectPlayer
{
    /// <summary>Only whether the game can be won on <paramref name="device"/>, without the clearance.</summary>
    public static bool CanWin(Recording rec, Device device)
    {
        for (int a = 0; a < rec.ArcStarts.Length; a++)
            if (!Sweep(rec, Forbidden(rec, a), 0, device).Ok) return false;
        return true;
    }

    public static PerfectResult Solve(Recording rec, Device device)
    {
        var forbidden = new List<(int Arrow, double Lo, double Hi)>[rec.ArcStarts.Length][];
        for (int a = 0; a < rec.ArcStarts.Length; a++) forbidden[a] = Forbidden(rec, a);

        double least = double.MaxValue;
        int tightFrame = 0;
        for (int a = 0; a < rec.ArcStarts.Length; a++)
        {
            var (ok, failFrame, unavoidable) = Sweep(rec, forbidden[a], 0, device);
            if (!ok) return new PerfectResult(false, 0, 0, failFrame, unavoidable, rec.PlaySeconds(failFrame));
            double lo = 0, hi = 180;
            while (hi - lo > 0.001)
            {
                double mid = (lo + hi) / 2;
                if (Sweep(rec, forbidden[a], mid, device).Ok) lo = mid;
                else hi = mid;
            }
            if (lo < least)
            {
                least = lo;
                // Where the plan with just a little more room gets stuck is where it is tightest.
                tightFrame = Sweep(rec, forbidden[a], Math.Min(180, lo + 0.002), device).FailFrame;
            }
        }
        if (tightFrame <= 0) tightFrame = rec.Frames;
        return new PerfectResult(true, least, rec.PlaySeconds(tightFrame), 0, Array.Empty<int>(), 0);
    }

    /// <summary>
    /// A winning plan for arc <paramref name="arc"/> on <paramref name="device"/> that keeps
    /// <paramref name="clearance"/> degrees from every arrow: the turn for every frame (index 0 is before the
    /// first), or null when there is none. Walking back from the end, each frame takes the turn of that
    /// frame's reachable set nearest to the next frame's, so the arc moves as little as it can, and never
    /// more than the device turns in a frame, by its whole steps.
    /// </summary>
    public static double[]? Plan(Recording rec, int arc, double clearance, Device device)
    {
        var forbidden = Forbidden(rec, arc);
        var sets = new AngleSet[rec.Frames + 1];
        var set = AngleSet.Point(0);
        sets[0] = set.Clone();
        var cut = new List<(double Lo, double Hi)>();
        for (int f = 1; f <= rec.Frames; f++)
        {
            if (rec.Movable[f]) device.Spread(set);
            cut.Clear();
            foreach (var (_, lo, hi) in forbidden[f]) AngleSet.AddPieces(cut, lo - clearance, hi + clearance);
            set.Subtract(cut);
            device.Keep(set);
            if (set.IsEmpty) return null;
            sets[f] = set.Clone();
        }
        var plan = new double[rec.Frames + 1];
        sets[rec.Frames].Nearest(0, out double end);
        plan[rec.Frames] = AngleSet.Normalize(end);
        for (int f = rec.Frames; f >= 1; f--)
        {
            sets[f - 1].Nearest(plan[f], out double back);
            plan[f - 1] = AngleSet.Normalize(plan[f] + back);
        }
        return plan;
    }

    /// <summary>Per frame, the turns of arc <paramref name="arc"/> that touch each arrow in flight.</summary>
    static List<(int Arrow, double Lo, double Hi)>[] Forbidden(Recording rec, int arc)
    {
        var result = new List<(int, double, double)>[rec.Frames + 1];
        var pieces = new List<(double Lo, double Hi)>();
        var scratch = new List<(double Lo, double Hi)>();
        for (int f = 1; f <= rec.Frames; f++)
        {
            List<(int, double, double)>? list = null;
            foreach (int id in rec.InFlight[f])
            {
                pieces.Clear();
                ArcContact.ForbiddenTurns(rec.Arrows[id].BoxAt(f), ArcContact.Radius, rec.ArcStarts[arc], rec.ArcLength, 0, pieces, scratch);
                foreach (var (lo, hi) in pieces) (list ??= new()).Add((id, lo, hi));
            }
            result[f] = list ?? empty;
        }
        return result;
    }

    static readonly List<(int, double, double)> empty = new();

    /// <summary>
    /// Runs the reachable set through the game with every arrow widened by <paramref name="clearance"/>
    /// degrees. On failure: the frame the set ran out and the arrows that covered what was reachable then.
    /// </summary>
    static (bool Ok, int FailFrame, int[] Unavoidable) Sweep(Recording rec, List<(int Arrow, double Lo, double Hi)>[] forbidden,
        double clearance, Device device)
    {
        var set = AngleSet.Point(0);
        var cut = new List<(double Lo, double Hi)>();
        for (int f = 1; f <= rec.Frames; f++)
        {
            if (rec.Movable[f] && !set.IsFull) device.Spread(set);
            var here = forbidden[f];
            if (here.Count == 0) continue;
            cut.Clear();
            foreach (var (_, lo, hi) in here)
            {
                if (clearance <= 0) cut.Add((lo, hi));
                else AngleSet.AddPieces(cut, lo - clearance, hi + clearance);
            }
            var before = clearance <= 0 ? set.Clone() : null;
            set.Subtract(cut);
            device.Keep(set);
            if (!set.IsEmpty) continue;
            if (before == null) return (false, f, Array.Empty<int>());
            var blocking = new SortedSet<int>();
            foreach (var (id, lo, hi) in here)
                foreach (var (plo, phi) in before.Parts)
                {
                    var pieces = new List<(double Lo, double Hi)>();
                    AngleSet.AddPieces(pieces, lo, hi);
                    if (pieces.Any(p => p.Lo <= phi && plo <= p.Hi)) blocking.Add(id);
                }
            return (false, f, blocking.ToArray());
        }
        return (true, 0, Array.Empty<int>());
    }
}
