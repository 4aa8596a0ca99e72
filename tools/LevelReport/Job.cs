using HaloSentry.Playfield;
namespace LevelReport;

/// <summary>
/// How one generated game went for both players: for each device of <see cref="Device.All"/>, whether the
/// perfect player could win it and with how much clearance; how the human-like player fared; how the archer's
/// own check went (plans drawn, milliseconds); and, when played back, how many of the winning plans were hit.
/// </summary>
public sealed record JobResult(int Level, int Run, int Arrows, bool[] Winnable, double[] Clearance, string PerfectNote,
    bool HumanWon, int Survived, string LossKind, int Stage, double Seconds, int FairPlans = 1, double CheckMs = 0,
    int PlaybackHits = -1, int PlaybacksMade = 0, int FairArrows = 0, int FairArrowsDrawnAgain = 0, double FairArrowWorstMs = 0);

/// <summary>
/// The options every game of a report is played with. <paramref name="FairCheck"/> off plays the levels as
/// first drawn; <paramref name="Playback"/> plays every winning plan back in the game scene.
/// </summary>
public sealed record PlayOptions(int Seed = 1, double ReactionMs = 250, int EndlessSeconds = 200, bool FairCheck = true,
    bool Playback = false);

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
        var game = new GameRun { EndlessFrames = o.EndlessSeconds * 60, Prepare = Checked(prepare, o.FairCheck) };
        int seed = Seed(o.Seed, entry.Index, run, 0);
        game.Play(seed, make, (scene, rec) =>
            Enumerable.Range(0, rec.ArcStarts.Length)
                .Select(a => (IArcDriver)new HumanPlayer(rec, a, o.ReactionMs, Seed(o.Seed, entry.Index, run, 1 + a)))
                .ToArray());
        var rec = game.Recording;
        var perfect = Device.All.Select(d => PerfectPlayer.Solve(rec, d)).ToArray();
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
        // The note names what closes the last way out for the fastest device, or else for the keys.
        var noted = perfect[^1].Winnable ? perfect[0] : perfect[^1];
        int hits = -1, made = 0;
        if (o.Playback) (hits, made) = PlayBack(rec, perfect, seed, make, Checked(prepare, o.FairCheck), o);
        return new JobResult(entry.Index, run, arrows, perfect.Select(p => p.Winnable).ToArray(),
            perfect.Select(p => p.Winnable ? p.LeastClearance : 0).ToArray(), noted.Describe(rec), game.FirstHit == null, survived,
            lossKind, stage + 1, Math.Round(seconds, 2), game.FairPlans, game.CheckMilliseconds, hits, made, game.FairArrows,
            game.FairArrowsDrawnAgain, game.FairArrowWorstMs);
    }

    /// <summary>
    /// One game with a still arc, solved for <paramref name="device"/> alone, its winning plan (if there is one)
    /// played back in the game scene: the playback test's game, cheaper than a whole report's.
    /// </summary>
    public static JobResult PlaybackOnly(LevelSpec entry, int run, Device device, PlayOptions o)
    {
        int seed = Seed(o.Seed, entry.Index, run, 0);
        var prepare = Checked(null, o.FairCheck);
        var still = new GameRun { EndlessFrames = o.EndlessSeconds * 60, Prepare = prepare };
        still.Play(seed, entry.Make);
        var rec = still.Recording;
        var perfect = Device.All.Select(d => d == device ? PerfectPlayer.Solve(rec, d) : new PerfectResult(false, 0, 0, 0, Array.Empty<int>(), 0)).ToArray();
        var (hits, made) = PlayBack(rec, perfect, seed, entry.Make, prepare, o);
        var winnable = perfect.Select(p => p.Winnable).ToArray();
        return new JobResult(entry.Index, run, rec.Arrows.Count, winnable, new double[perfect.Length], "", still.FirstHit == null, still.Score,
            "", 1, 0, PlaybackHits: hits, PlaybacksMade: made);
    }

    static Action<HaloSentry.Scenes.GameScene>? Checked(Action<HaloSentry.Scenes.GameScene>? prepare, bool fair) =>
        fair ? prepare : scene =>
        {
            scene.archer.fairCheck = false;
            prepare?.Invoke(scene);
        };

    /// <summary>
    /// Plays every device's winning plan back in the game scene, the arc put where the plan says frame by
    /// frame (keeping only a quarter of a degree from the arrows where it must): how many were hit, of how many.
    /// </summary>
    public static (int Hits, int Made) PlayBack(Recording rec, PerfectResult[] perfect, int seed, Func<HaloSentry.Content.GameConfig> make,
        Action<HaloSentry.Scenes.GameScene>? prepare, PlayOptions o, IReadOnlyList<Device>? only = null)
    {
        int hits = 0, made = 0;
        for (int d = 0; d < Device.All.Count; d++)
        {
            var device = Device.All[d];
            if (!perfect[d].Winnable || only != null && !only.Contains(device)) continue;
            var plans = Enumerable.Range(0, rec.ArcStarts.Length)
                .Select(a => PerfectPlayer.Plan(rec, a, Math.Min(0.25, perfect[d].LeastClearance / 2), device)
                    ?? throw new InvalidOperationException($"No {device.Name} plan for a game called winnable."))
                .ToArray();
            var replay = new GameRun { EndlessFrames = o.EndlessSeconds * 60, Prepare = prepare };
            replay.Play(seed, make, (_, _) => plans.Select(p => (IArcDriver)new PlanDriver(p)).ToArray());
            made++;
            if (replay.FirstHit != null) hits++;
        }
        return (hits, made);
    }

    /// <summary>Plays a perfect player's plan back: the arc is put where the plan says, frame by frame.</summary>
    public sealed class PlanDriver(double[] plan) : IArcPlan
    {
        public double TurnAt(int frame) => plan[Math.Min(frame, plan.Length - 1)];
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
            ArcContact.ForbiddenTurns(rec.Arrows[id].BoxAt(f), ArcContact.Radius, rec.ArcStarts[hit.Arc], rec.ArcLength, 0.5, pieces, scratch, grow: 0);
            if (pieces.Any(p => p.Lo <= AngleSet.Normalize(turn) && AngleSet.Normalize(turn) <= p.Hi)) { best = id; break; }
        }
        if (best < 0) return "unknown";
        var t = rec.Arrows[best];
        bool clouded = false;
        for (int g = Math.Max(t.FirstFrame, f - 60); g <= f; g++) clouded |= t.Clouded[g - t.FirstFrame];
        return clouded ? t.Kind + " cloud" : t.Kind;
    }
}
