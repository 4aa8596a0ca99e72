namespace LevelReport;

/// <summary>How one generated game went for both players.</summary>
public sealed record JobResult(int Level, int Run, int Arrows, bool Winnable, double Clearance, string PerfectNote,
    bool HumanWon, int Survived, string LossKind, int Stage, double Seconds);

/// <summary>The options every game of a report is played with.</summary>
public sealed record PlayOptions(int Seed = 1, double ReactionMs = 250, int EndlessSeconds = 200);

/// <summary>
/// One generated game of one level: drawn from a seed made of the report's seed, the level and the run
/// (never from the order the games happen to be played in), played once in the real game scene with the
/// human-like player at the keys, and solved by the perfect player on the very same arrows.
/// </summary>
public static class Job
{
    public static int Seed(int seed, int level, int run, int salt)
    {
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level << 20 ^ (ulong)(uint)run << 40 ^ (ulong)(uint)salt << 58;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    public static JobResult Run(LevelSpec entry, int run, PlayOptions o) =>
        Run(entry, run, o, entry.Make, null);

    public static JobResult Run(LevelSpec entry, int run, PlayOptions o, Func<HaloSentry.Content.GameConfig> make,
        Action<HaloSentry.Scenes.GameScene>? prepare)
    {
        var game = new GameRun { EndlessFrames = o.EndlessSeconds * 60, Prepare = prepare };
        game.Play(Seed(o.Seed, entry.Index, run, 0), make, (scene, rec) =>
            Enumerable.Range(0, rec.ArcStarts.Length)
                .Select(a => (IArcDriver)new HumanPlayer(rec, a, o.ReactionMs, Seed(o.Seed, entry.Index, run, 1 + a)))
                .ToArray());
        var rec = game.Recording;
        var perfect = PerfectPlayer.Solve(rec);
        int arrows = rec.Arrows.Count(a => a.FirstFrame >= 0);
        if (!entry.Endless) arrows = rec.Arrows.Count;
        string lossKind = "";
        int survived = game.Score, stage = game.StageReached;
        double seconds = rec.PlaySeconds(rec.Frames);
        if (game.FirstHit is { } hit)
        {
            lossKind = HitKind(rec, hit);
            survived = hit.Score;
            stage = hit.Stage;
            seconds = rec.PlaySeconds(hit.Frame);
        }
        return new JobResult(entry.Index, run, arrows, perfect.Winnable, perfect.Winnable ? perfect.LeastClearance : 0,
            perfect.Describe(rec), game.FirstHit == null, survived, lossKind, stage + 1, Math.Round(seconds, 2));
    }

    /// <summary>The kind of the arrow that hit: the one touching the arc in the frame of the hit; "cloud" when a cloud hid it in the second before.</summary>
    static string HitKind(Recording rec, Hit hit)
    {
        int f = Math.Min(hit.Frame, rec.Frames);
        double turn = rec.Turns[hit.Arc][f];
        var pieces = new List<(double Lo, double Hi)>();
        var scratch = new List<(double Lo, double Hi)>();
        int best = -1;
        foreach (int id in rec.InFlight[f])
        {
            pieces.Clear();
            ArcGeometry.ForbiddenTurns(rec.Arrows[id].BoxAt(f), rec.ArcStarts[hit.Arc], rec.ArcLength, 0.5, pieces, scratch);
            if (pieces.Any(p => p.Lo <= AngleSet.Normalize(turn) && AngleSet.Normalize(turn) <= p.Hi)) { best = id; break; }
        }
        if (best < 0) return "unknown";
        var t = rec.Arrows[best];
        bool clouded = false;
        for (int g = Math.Max(t.FirstFrame, f - 60); g <= f; g++) clouded |= t.Clouded[g - t.FirstFrame];
        return clouded ? t.Kind + " cloud" : t.Kind;
    }
}
