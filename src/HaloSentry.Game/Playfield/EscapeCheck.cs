namespace HaloSentry.Playfield;

/// <summary>
/// Whether a player can keep an arc clear of a set of arrows whose flights are known ahead: frame by frame
/// it keeps the turns the arc can be at without having been touched (last frame's turns widened by what the
/// arc can turn in a frame, less the turns at which it touches an arrow this frame). The arrows can be
/// survived exactly when that set still holds a turn after the last of them has flown.
///
/// It is careful where it cannot know: an arrow that has not been fired yet may make its first step up to a
/// frame later than its time (it waits for the next frame), so in each frame every place it can be over that
/// frame's worth of its flight counts; an arrow whose spin has not been drawn yet counts both ways. It draws
/// no random numbers and touches no scene object, so it may run off the frame.
/// </summary>
public sealed class EscapeCheck
{
    /// <summary>The time of a frame at 60 frames a second.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>How far a place between two that are looked at may lie from them, in units; the boxes are grown by it.</summary>
    public const float FineTolerance = 0.25f;

    /// <summary>A coarser one, four times cheaper, for a check made on the frame.</summary>
    public const float CoarseTolerance = 1f;

    readonly float tolerance;

    public EscapeCheck(float tolerance = FineTolerance) => this.tolerance = tolerance;

    /// <summary>An arc to keep clear: radius, where its first end began (degrees), its length (degrees) and how far it has been turned since.</summary>
    public readonly record struct Guard(float Radius, double StartDegrees, double LengthDegrees, double TurnDegrees);

    /// <summary>
    /// One arrow: its flight, and when its flight starts counted from the frame the check looks from, in
    /// seconds: no earlier than <paramref name="Early"/> and no later than <paramref name="Late"/> (its
    /// tween's time is then the frame's time less the start). A fired arrow's start is one known moment.
    /// </summary>
    public readonly record struct Entry(Flight Flight, double Early, double Late);

    /// <summary>What the check found: fair, or the frame the last way out closed and the first arrow (by index) that closed it.</summary>
    public readonly record struct Verdict(bool Fair, int Frame, int FirstCloser);

    /// <summary>An arrow to be fired <paramref name="afterSeconds"/> from now: it steps first in the first frame at or after that time.</summary>
    public static Entry Unfired(Flight flight, double afterSeconds)
    {
        // Two milliseconds either way for the whole milliseconds of the schedule's clock.
        double late = Math.Max(0, afterSeconds) + 0.002;
        double early = Math.Max(0, afterSeconds - FrameSeconds - 0.002);
        return new Entry(flight, early, late);
    }

    /// <summary>A flying arrow, <paramref name="elapsed"/> seconds into its flight now.</summary>
    public static Entry Flying(Flight flight, double elapsed) => new(flight, -elapsed, -elapsed);

    readonly List<(double Lo, double Hi)> pieces = new(), scratch = new(), cut = new();
    readonly AngleSet before = new();

    /// <summary>
    /// Whether the arc of <paramref name="guard"/>, turning at most <paramref name="turnPerFrame"/> degrees a
    /// frame from where it is, can stay clear of every arrow of <paramref name="arrows"/>; frame 0 is now,
    /// and the arc can first have moved when the contacts of frame 1 are tested.
    /// </summary>
    public Verdict Check(Guard guard, IReadOnlyList<Entry> arrows, double turnPerFrame)
    {
        int last = 0;
        foreach (var e in arrows) last = Math.Max(last, (int)Math.Ceiling((e.Late + e.Flight.Duration) / FrameSeconds) + 1);
        var set = AngleSet.Point(guard.TurnDegrees);
        for (int frame = 1; frame <= last; frame++)
        {
            if (!set.IsFull) set.Dilate(turnPerFrame);
            cut.Clear();
            for (int i = 0; i < arrows.Count; i++) Forbid(guard, arrows[i], frame, cut);
            if (cut.Count == 0) continue;
            before.CopyFrom(set);
            set.Subtract(cut);
            if (!set.IsEmpty) continue;
            return new Verdict(false, frame, FirstCloser(guard, arrows, frame, before));
        }
        return new Verdict(true, 0, -1);
    }

    /// <summary>The first arrow whose forbidden turns took some of what was still reachable.</summary>
    int FirstCloser(Guard guard, IReadOnlyList<Entry> arrows, int frame, AngleSet before)
    {
        for (int i = 0; i < arrows.Count; i++)
        {
            cut.Clear();
            Forbid(guard, arrows[i], frame, cut);
            foreach (var (lo, hi) in cut)
                foreach (var (plo, phi) in before.Parts)
                    if (lo <= phi && plo <= hi) return i;
        }
        return 0;
    }

    /// <summary>Adds the turns at which the arc touches the arrow anywhere it can be in that frame.</summary>
    void Forbid(Guard guard, Entry entry, int frame, List<(double Lo, double Hi)> into)
    {
        var f = entry.Flight;
        double t = frame * FrameSeconds;
        double early = t - entry.Late, late = t - entry.Early;
        // Not yet off, or gone: it waits, or lies beyond the screen.
        if (late <= 0 || early >= f.Duration) return;
        float lo = (float)Math.Max(0, early), hi = (float)Math.Min(f.Duration, late);
        float speed = f.Speed;
        float spread = speed * (hi - lo);
        var mid = f.BoxAt((lo + hi) / 2, f.SpinSign == 0 ? 1 : f.SpinSign, FrameSeconds);
        if (!ArcContact.Near(mid.Grown(spread / 2 + tolerance), guard.Radius)) return;

        if (f.Rigid)
        {
            Add(guard, f.StretchOfLine(lo, hi), into);
            return;
        }
        int n = Math.Max(1, (int)Math.Ceiling(spread / (2 * tolerance)));
        float step = (hi - lo) / n, grow = speed * step / 2;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            if (f.SpinSign != 0 && sign != f.SpinSign || f.Spin == 0 && sign < 0) continue;
            for (int k = 0; k <= n; k++)
                Add(guard, f.BoxAt(lo + k * step, sign, FrameSeconds).Grown(grow), into);
        }
    }

    void Add(Guard guard, ArrowBox box, List<(double Lo, double Hi)> into)
    {
        pieces.Clear();
        ArcContact.ForbiddenTurns(box, guard.Radius, guard.StartDegrees, guard.LengthDegrees, 0, pieces, scratch);
        into.AddRange(pieces);
    }
}
