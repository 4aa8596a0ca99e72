using HaloSentry.Content;
using System.Numerics;
using HaloSentry;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Playfield;

namespace LevelReport;

/// <summary>Turns one arc: each frame it says which way to hold the keys (−1 clockwise, 0 none, +1 counter-clockwise).</summary>
public interface IArcDriver
{
    int Decide(int frame, double turnDegrees);
}

/// <summary>
/// Turns one arc to given angles instead, as a drag would (by any amount a frame): how a perfect player's
/// plan is played back.
/// </summary>
public interface IArcPlan : IArcDriver
{
    /// <summary>The turn (degrees from where the arc began) to be at in frame <paramref name="frame"/>.</summary>
    double TurnAt(int frame);

    int IArcDriver.Decide(int frame, double turnDegrees) => 0;
}

/// <summary>The first time an arc was hit, and what the game had counted by then.</summary>
public readonly record struct Hit(int Frame, int Arc, int Score, int Stage);

/// <summary>
/// Plays one game in a headless runtime of the real game scene, frame by frame on the virtual clock,
/// with the arcs turned through the keys by the drivers. A hit is written down instead of ending the
/// game, so the game plays on to its end exactly as it was generated (the player's keys draw nothing
/// from the random source) and the recording holds every arrow's whole flight.
/// </summary>
public sealed class GameRun
{
    const double KeyStepDegrees = 3.0;

    /// <summary>Frames of play an endless game is followed for.</summary>
    public int EndlessFrames { get; init; } = 200 * 60;

    /// <summary>Where the game is built; tests put their own arrows in.</summary>
    public Action<GameScene>? Prepare { get; init; }

    public Recording Recording { get; } = new();
    public Hit? FirstHit { get; private set; }
    public int Score { get; private set; }
    public int StageReached { get; private set; }

    /// <summary>Plans the archer drew for the level's first attempt, and how long it took to check them (ms).</summary>
    public int FairPlans { get; private set; } = 1;
    public double CheckMilliseconds { get; private set; }

    /// <summary>Endless arrows the archer checked, and how many it drew again.</summary>
    public int FairArrows { get; private set; }
    public int FairArrowsDrawnAgain { get; private set; }
    public double FairArrowWorstMs { get; private set; }

    static readonly Lazy<string> assets = new(GameAssets.Find);

    /// <summary>
    /// Plays the game that <paramref name="make"/> draws after the random source has been seeded with
    /// <paramref name="gameSeed"/>. <paramref name="drivers"/> makes the drivers for the arcs once the
    /// game's arcs exist (one, or two in double mode); none leaves the arcs still.
    /// </summary>
    public void Play(int gameSeed, Func<GameConfig> make, Func<GameScene, Recording, IArcDriver[]>? drivers = null)
    {
        Log.Clear();
        Log.Sink = null;
        Global.firstStage = 0;
        using var host = new HeadlessHost(1334, 750, null, assets.Value);
        GameApp.RegisterScenes(host.Runtime);
        Rand.Seed(gameSeed);
        var gc = make();
        gc.onMissionComplete = null;
        gc.onMissionFail = null;
        Global.gameConfig = gc;
        host.LoadScene(GameScene.SceneName);
        host.Step();
        var scene = host.Get("Canvas").GetComponent<GameScene>()
            ?? throw new InvalidOperationException("The game scene has no controller.");
        Prepare?.Invoke(scene);

        var arcs = scene.p2 == null ? new[] { scene.p1 } : new[] { scene.p1, scene.p2 };
        var rec = Recording;
        rec.ArcLength = gc.angle * 180 / Math.PI;
        rec.ArcStarts = arcs.Select(a => (double)a.initialStartAngle * 180 / Math.PI).ToArray();
        rec.Turns = arcs.Select(_ => new List<double> { 0 }).ToArray();
        for (int i = 0; i < arcs.Length; i++)
        {
            int arc = i;
            arcs[i].onGetShot = () =>
            {
                FirstHit ??= new Hit(rec.Frames + 1, arc, scene.score, CurrentStage(scene));
            };
        }
        var drive = drivers?.Invoke(scene, rec) ?? Array.Empty<IArcDriver>();
        Key[][] keys = { new[] { Key.W, Key.S }, new[] { Key.I, Key.K } };

        var ids = new Dictionary<ArrowItem, int>();
        var flying = new List<int>();
        bool scheduled = false;
        int playFrames = 0;
        // The frame that the previous one ended in the Playing stage: this one's input turns the arcs.
        bool movable = false;
        for (int frame = 1; frame < 400_000; frame++)
        {
            for (int i = 0; i < drive.Length && i < arcs.Length; i++)
            {
                if (drive[i] is IArcPlan plan)
                {
                    double delta = AngleSet.Normalize(plan.TurnAt(frame) - Turn(arcs[i]));
                    if (delta > 180) delta -= 360;
                    if (delta != 0) arcs[i].Scroll((float)(delta * Math.PI / 180));
                    continue;
                }
                int dir = movable ? drive[i].Decide(frame, Turn(arcs[i])) : 0;
                host.HoldKey(keys[i][0], dir < 0);
                host.HoldKey(keys[i][1], dir > 0);
            }
            host.Step();
            rec.Movable.Add(movable);
            for (int i = 0; i < arcs.Length; i++) rec.Turns[i].Add(Turn(arcs[i]));

            flying.Clear();
            foreach (var item in scene.archer.arrows)
            {
                if (!ids.TryGetValue(item, out int id))
                {
                    id = rec.Arrows.Count;
                    ids[item] = id;
                    rec.Arrows.Add(new ArrowTrack { Id = id, Blueprint = item.blueprint });
                    scheduled = true;
                }
                if (!item.active || item.instance.SceneObject.IsDestroyed) continue;
                var track = rec.Arrows[id];
                if (track.FirstFrame < 0) track.FirstFrame = frame;
                var a = item.instance;
                var pos = a.Transform.LocalPosition;
                var box = new ArrowBox(new Vector2(pos.X, pos.Y), a.Transform.LocalRotation, a.arrowLength / 2);
                bool clouded = Clouded(scene, box);
                float alpha = a.meshRenderer?.Material.Color.A ?? 1f;
                track.Boxes.Add(box);
                track.Clouded.Add(clouded);
                track.Visible.Add(!clouded && alpha >= 0.35f && OnScreen(box));
                flying.Add(id);
            }
            rec.InFlight.Add(flying.ToArray());
            StageReached = Math.Max(StageReached, CurrentStage(scene));
            Score = scene.score;

            movable = scene.stage == GameStage.Playing;
            if (movable) playFrames++;
            if (scene.isEndlessMode ? playFrames >= EndlessFrames : scheduled && scene.archer.arrows.Count == 0) break;
        }
        FairPlans = scene.archer.fairPlans;
        CheckMilliseconds = scene.archer.fairCheckMilliseconds;
        FairArrows = scene.archer.fairArrows;
        FairArrowsDrawnAgain = scene.archer.fairArrowsDrawnAgain;
        FairArrowWorstMs = scene.archer.fairArrowWorstMilliseconds;
    }

    static double Turn(Circle c) => (c.startAngle - c.initialStartAngle) * 180.0 / Math.PI;

    static int CurrentStage(GameScene scene)
    {
        if (!scene.isEndlessMode) return 0;
        var s = EndlessStage.Current(scene.stages);
        return s == null ? 0 : Array.IndexOf(scene.stages, s);
    }

    const float HalfWidth = 667f, HalfHeight = 375f;

    /// <summary>Some of the arrow (its head, middle or tail) is inside the screen.</summary>
    static bool OnScreen(ArrowBox b)
    {
        foreach (var p in Samples(b))
            if (MathF.Abs(p.X) <= HalfWidth && MathF.Abs(p.Y) <= HalfHeight) return true;
        return false;
    }

    static IEnumerable<Vector2> Samples(ArrowBox b)
    {
        float r = b.RotationDegrees * MathF.PI / 180f;
        var u = new Vector2(MathF.Cos(r), MathF.Sin(r)) * b.HalfLength * 0.8f;
        yield return b.Center - u;
        yield return b.Center;
        yield return b.Center + u;
    }

    /// <summary>
    /// Every visible part of the arrow lies under a cloud. A cloud picture is taken as the ellipse within
    /// its rectangle (its puffs leave the corners clear).
    /// </summary>
    static bool Clouded(GameScene scene, ArrowBox b)
    {
        var cloud = scene.cloud;
        if (cloud == null) return false;
        var items = cloud.SceneObject.Transform.Children;
        if (items.Count == 0) return false;
        foreach (var p in Samples(b))
        {
            if (MathF.Abs(p.X) > HalfWidth || MathF.Abs(p.Y) > HalfHeight) continue;
            bool covered = false;
            foreach (var t in items)
            {
                var sr = t.SceneObject.GetComponent<SpriteRenderer>();
                if (sr?.Sprite == null) continue;
                var half = sr.Sprite.Size * t.LocalScale.X / 2 * 0.9f;
                if (half.X <= 0 || half.Y <= 0) continue;
                var d = (p - new Vector2(t.LocalPosition.X, t.LocalPosition.Y)) / half;
                if (d.LengthSquared() <= 1) { covered = true; break; }
            }
            if (!covered) return false;
        }
        return true;
    }
}
