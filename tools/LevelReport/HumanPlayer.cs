using HaloSentry.Playfield;
using System.Numerics;

namespace LevelReport;

/// <summary>
/// A player like a person at the keys. It knows an arrow only once it has seen it (on the screen, not
/// under a cloud, not faded out by its twinkling) and only after its reaction time, drawn for every arrow
/// around the mean given; from then on it follows what it saw that long ago. From two or three sightings a
/// tenth of a second apart it judges where the arrow is going (speed, curve and spin, each judged a little
/// wrong), looks ahead three quarters of a second, and picks the nearest turn from which, as far as it can
/// tell, it can stay clear of everything it knows with a few degrees to spare, holding W or S (3° a frame)
/// to get there. It lets go of a key a frame late now and then. In double mode each arc has one.
/// </summary>
public sealed class HumanPlayer : IArcDriver
{
    const int Look = 45;         // frames looked ahead
    const int Glance = 6;        // frames between the sightings it judges motion from
    const double Margin = 5;     // degrees of room it keeps
    const double LateRelease = 0.25;

    readonly Recording rec;
    readonly int arc;
    readonly Random rng;
    readonly double reactionFrames;
    readonly Dictionary<int, Judgement> judged = new();
    int lastDir;

    /// <summary>How a player misjudges one arrow: its own reaction time and errors of speed, direction and aim.</summary>
    sealed record Judgement(int Delay, double SpeedError, double TurnError, double AimError);

    public HumanPlayer(Recording rec, int arc, double reactionMs, int seed)
    {
        this.rec = rec;
        this.arc = arc;
        rng = new Random(seed);
        reactionFrames = reactionMs * 60 / 1000;
    }

    double Gaussian()
    {
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    Judgement Judge(int id)
    {
        if (judged.TryGetValue(id, out var j)) return j;
        // Reaction times spread to the right: a log-normal around the mean, never under a tenth of a second.
        int delay = (int)Math.Round(Math.Max(6, reactionFrames * Math.Exp(0.25 * Gaussian() - 0.03)));
        j = new Judgement(delay, 0.05 * Gaussian(), 0.15 * Gaussian(), 2.0 * Gaussian());
        judged[id] = j;
        return j;
    }

    readonly List<(double Lo, double Hi)>[] ahead = Enumerable.Range(0, Look + 1).Select(_ => new List<(double, double)>()).ToArray();
    readonly List<(double Lo, double Hi)> scratch = new();

    public int Decide(int frame, double turnDegrees)
    {
        int seen = frame - 1;
        foreach (var l in ahead) l.Clear();
        bool any = false;
        foreach (var track in rec.Arrows)
        {
            if (track.FirstFrame < 0 || track.FirstFrame > seen || track.LastFrame < seen - 200) continue;
            var j = Judge(track.Id);
            if (!Predict(track, seen - j.Delay, j, out var at, out var velocity, out var turn, out var spin, out int f0)) continue;
            for (int k = 0; k <= Look; k++)
            {
                int from = ahead[k].Count;
                double dt = frame + k - f0;
                var box = Extrapolate(track.BoxAt(f0), at, velocity, turn, spin, dt);
                ArcContact.ForbiddenTurns(box, ArcContact.Radius, rec.ArcStarts[arc], rec.ArcLength, Margin, ahead[k], scratch, grow: 0);
                if (j.AimError != 0) Shift(ahead[k], from, j.AimError);
            }
            any = true;
        }
        int dir = any ? Choose(turnDegrees) : 0;
        if (dir == 0 && lastDir != 0 && rng.NextDouble() < LateRelease) dir = lastDir;
        lastDir = dir;
        return dir;
    }

    /// <summary>Moves the pieces from index <paramref name="from"/> on by <paramref name="by"/> degrees.</summary>
    static void Shift(List<(double Lo, double Hi)> pieces, int from, double by)
    {
        if (from >= pieces.Count) return;
        var moved = new List<(double Lo, double Hi)>(pieces.Count - from);
        for (int i = from; i < pieces.Count; i++) AngleSet.AddPieces(moved, pieces[i].Lo + by, pieces[i].Hi + by);
        pieces.RemoveRange(from, pieces.Count - from);
        pieces.AddRange(moved);
    }

    /// <summary>
    /// Which way to turn: towards the nearest turn from which the look ahead can be lived through; with
    /// no such turn, towards the one that lasts longest.
    /// </summary>
    int Choose(double turn)
    {
        // It plans as if it turned at half the keys' rate, so it sets off early; only when that leaves no
        // way out does it count on the full rate.
        foreach (double speed in plannedSpeeds)
            for (int horizon = Look; horizon >= 0; horizon = horizon > 4 ? horizon / 2 : horizon - 1)
            {
                var set = AngleSet.Full();
                for (int k = horizon; k >= 0; k--)
                {
                    if (k < horizon) set.Dilate(speed);
                    set.Subtract(ahead[k]);
                    if (set.IsEmpty) break;
                }
                if (set.IsEmpty || !set.Nearest(turn, out double offset)) continue;
                if (Math.Abs(offset) < 1e-9) return 0;
                return offset > 0 ? 1 : -1;
            }
        return 0;
    }

    static readonly double[] plannedSpeeds = { Device.Keys.MaxDegrees / 2, Device.Keys.MaxDegrees };

    /// <summary>
    /// What the player makes of an arrow from what it saw up to frame <paramref name="upTo"/>: where it was
    /// last seen (frame <paramref name="f0"/>), its velocity, how fast its path turns and how fast it spins.
    /// </summary>
    static bool Predict(ArrowTrack t, int upTo, Judgement j, out Vector2 at, out Vector2 velocity, out double turn, out double spin, out int f0)
    {
        at = default; velocity = default; turn = 0; spin = 0; f0 = -1;
        int last = Math.Min(upTo, t.LastFrame);
        for (int f = last; f >= t.FirstFrame && f >= last - 90; f--)
            if (t.Visible[f - t.FirstFrame]) { f0 = f; break; }
        if (f0 < 0) return false;
        int f1 = Earlier(t, f0);
        if (f1 < 0) return false;
        var b0 = t.BoxAt(f0);
        var b1 = t.BoxAt(f1);
        at = b0.Center;
        velocity = (b0.Center - b1.Center) / (f0 - f1);
        spin = Wrap180(b0.RotationDegrees - b1.RotationDegrees) / (f0 - f1);
        int f2 = Earlier(t, f1);
        if (f2 >= 0)
        {
            var v1 = (b1.Center - t.BoxAt(f2).Center) / (f1 - f2);
            double h0 = Math.Atan2(velocity.Y, velocity.X), h1 = Math.Atan2(v1.Y, v1.X);
            double dh = h0 - h1;
            if (dh > Math.PI) dh -= 2 * Math.PI;
            if (dh < -Math.PI) dh += 2 * Math.PI;
            turn = dh / ((f0 - f2) / 2.0) * (1 + j.TurnError);
            // The heading turns with the path; what is left of the box's turn is the arrow's own spin.
            spin -= turn * 180 / Math.PI;
        }
        velocity *= (float)(1 + j.SpeedError);
        return true;
    }

    /// <summary>A sighting of the arrow about a glance before frame <paramref name="f"/>.</summary>
    static int Earlier(ArrowTrack t, int f)
    {
        for (int g = f - Glance; g >= t.FirstFrame && g >= f - 3 * Glance; g--)
            if (t.Visible[g - t.FirstFrame]) return g;
        return -1;
    }

    /// <summary>A box turns onto itself every half turn: a change of its angle is taken the short way.</summary>
    static double Wrap180(double d)
    {
        d %= 180;
        if (d > 90) d -= 180;
        if (d < -90) d += 180;
        return d;
    }

    static ArrowBox Extrapolate(ArrowBox seen, Vector2 at, Vector2 v, double turn, double spin, double dt)
    {
        double dx, dy;
        if (Math.Abs(turn) < 1e-7)
        {
            dx = v.X * dt;
            dy = v.Y * dt;
        }
        else
        {
            double s = Math.Sin(turn * dt) / turn, c = (1 - Math.Cos(turn * dt)) / turn;
            dx = s * v.X - c * v.Y;
            dy = c * v.X + s * v.Y;
        }
        double rot = seen.RotationDegrees + (spin + turn * 180 / Math.PI) * dt;
        return seen with { Center = new Vector2((float)(at.X + dx), (float)(at.Y + dy)), RotationDegrees = (float)rot };
    }
}
