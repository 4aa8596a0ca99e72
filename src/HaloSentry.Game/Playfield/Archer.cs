using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>One entry of the archer's schedule: an arrow, its planned path and its times (Unix ms).</summary>
public sealed class ArrowItem
{
    public Blueprint blueprint;
    public Arrow instance = null!;
    public Vector2 start;
    public Vector2 end;
    public Vector2 center;
    public bool clockwise;
    public long inTime;
    public long outTime;
    public long inCircleTime;
    public long outCircleTime;
    public bool active;

    /// <summary>Raised by the arrow when its flight is over; made once per entry.</summary>
    internal Callback? onFlightDone;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Start Point: {0}\nEnd Point: {1}\nCenter: {2}\nClockwise: {3}\ninTime: {4}\noutTime: {5}\ninCircleTime: {6}\noutCircleTime: {7}",
        Point(start), Point(end), Point(center), clockwise ? "True" : "False", inTime, outTime, inCircleTime, outCircleTime);

    static string Point(Vector2 p) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", p.X, p.Y);
}

/// <summary>
/// Produces, schedules and fires the arrows of a game. Every blueprint gets a random path through the
/// centre circle and a firing time chained to the arrows before it; every frame the arrows whose time
/// has come are fired. With <see cref="automatic"/> it keeps five arrows scheduled from random blueprints.
///
/// Times are wall-clock Unix milliseconds, so the schedule runs on while no frames come; owners pause the
/// archer when the application is paused. Start-up adds the firing sound.
/// </summary>
public partial class Archer : Component
{
    const float TwoPi = 6.2831855f;

    public ArrowPath[]? availablePaths;
    public Color[]? availableColors;
    public ArrowSize[]? availableSizes;
    public TwinkleType twinkleType = TwinkleType.None;
    public RotateType rotateType = RotateType.None;
    public bool automatic;
    bool _pause;
    public long pauseTime;
    public Callback? onArrowOut;
    public Callback? onOutOfArrows;
    public readonly List<ArrowItem> arrows = new();
    public AudioSource fireAudio = null!;

    static long Now => Time.Clock.UnixMilliseconds;

    /// <summary>
    /// Paused: nothing is produced or fired and flying arrows hold still. Releasing the pause moves every
    /// unfired entry later by the paused time; fired arrows simply continue.
    /// </summary>
    public bool pause
    {
        get => _pause;
        set
        {
            if (value == _pause) return;
            _pause = value;
            long now = Now;
            if (value)
            {
                pauseTime = now;
                foreach (var item in arrows)
                    if (item.active) item.instance.Pause();
            }
            else
            {
                long delta = now - pauseTime;
                foreach (var item in arrows)
                {
                    if (item.active)
                    {
                        item.instance.Resume();
                        continue;
                    }
                    item.inTime += delta;
                    item.outTime += delta;
                    item.inCircleTime += delta;
                    item.outCircleTime += delta;
                }
            }
        }
    }

    protected override void Start()
    {
        fireAudio = PlayfieldHelpers.AddAudio(this, "Audios/arrow-fire");
    }

    protected override void Update()
    {
        long now = Now;
        if (!_pause && automatic && arrows.Count <= 4)
        {
            // A path that misses the centre circle by rounding costs this frame's arrow, not the frame.
            try { Produce(DrawBlueprint()); }
            catch (Exception e) { Log.Error($"Archer could not produce an arrow: {e.Message}"); }
        }
        for (int i = arrows.Count - 1; i >= 0; i--)
        {
            var item = arrows[i];
            if (_pause || item.active || now < item.inTime || !item.instance.started) continue;
            fireAudio.Play();
            item.instance.Fire(item.onFlightDone!);
            item.active = true;
        }
    }

    /// <summary>How many fresh random paths a level's blueprint gets when its plan misses the centre circle.</summary>
    internal const int PlanAttempts = 8;

    /// <summary>Plans one blueprint; tests put a failing planner here.</summary>
    internal Action<Blueprint>? planner;

    /// <summary>
    /// Produces every blueprint in order; the arrows then come one after another. Every path runs through
    /// the centre circle, so a plan could miss it only by rounding; should one ever do so, that blueprint is
    /// planned again on a fresh random path instead of cutting the level short.
    /// </summary>
    public void SetArrows(Blueprint[] bps)
    {
        foreach (var bp in bps)
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    (planner ?? Produce)(bp);
                    break;
                }
                catch (PathPlanningException e) when (attempt < PlanAttempts)
                {
                    Log.Warning($"Archer planned a path again: {e.Message}");
                }
                catch (PathPlanningException e)
                {
                    Log.Error($"Archer could not produce an arrow: {e.Message}");
                    break;
                }
            }
        }
    }

    /// <summary>Plans a random path for <paramref name="blueprint"/>, creates and prepares its arrow and schedules it.</summary>
    public void Produce(Blueprint blueprint)
    {
        float w = Env.ScreenWidth, h = Env.ScreenHeight, r = h * Config.LiveRadiusRatio;
        // Anchor inside the centre circle: uniform in x, then uniform within that chord.
        float px = Rand.Range(-r, r);
        float half = MathF.Sqrt(MathF.Max(0f, r * r - px * px));
        float py = Rand.Range(-half, half);
        var anchor = new Vector2(px, py);
        float theta = Rand.Range(0f, TwoPi);
        var line = Common.GetLineByPointRad(anchor, theta);

        PathPlan plan = blueprint.path == ArrowPath.Circle
            ? PlanCircle(anchor, line, w, h, r, Rand.Range(MathF.Max(h, w * 0.5f), w), Rand.Range(0, 2), Rand.Range(0, 2))
            : PlanLine(line, w, h, r, Rand.Range(0, 2));
        Schedule(blueprint, plan);
    }

    /// <summary>A planned path: its ends on the screen border, and the parts of the flight before and inside the centre circle.</summary>
    internal readonly record struct PathPlan(Vector2 Start, Vector2 End, Vector2 Center, bool Clockwise, float G, float H);

    /// <summary>The four edges of the screen: top, bottom, left, right.</summary>
    internal static LineEquation Border(int edge, float w, float h) => edge switch
    {
        0 => new LineEquation(0, 1, -h / 2),
        1 => new LineEquation(0, 1, h / 2),
        2 => new LineEquation(1, 0, w / 2),
        _ => new LineEquation(1, 0, -w / 2),
    };

    /// <summary>Whether a point found on an edge lies on the screen border. Infinities and NaNs never do.</summary>
    internal static bool OnBorder(int edge, Vector2 q, float w, float h)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return false;
        return edge <= 1 ? -w / 2 <= q.X && q.X <= w / 2 : -h / 2 <= q.Y && q.Y <= h / 2;
    }

    /// <summary>A straight flight along <paramref name="line"/>, entering at the end that <paramref name="pickStart"/> chooses (0 or 1).</summary>
    internal static PathPlan PlanLine(LineEquation line, float w, float h, float r, int pickStart)
    {
        Vector2 e0 = default, e1 = default;
        int found = 0;
        for (int edge = 0; edge < 4 && found < 2; edge++)
        {
            var pts = Common.CrossPointOfTwoLines(line, Border(edge, w, h));
            if (pts.Count == 0 || !OnBorder(edge, pts[0], w, h)) continue;
            if (found == 0) { e0 = pts[0]; found = 1; }
            else if (pts[0] != e0) { e1 = pts[0]; found = 2; }
        }
        if (found < 2) throw new PathPlanningException("No screen border cross point.");

        var x = Finite(Common.CrossPointsOfLineCircle(line, new CircleEquation(0, 0, r)));
        float len = Common.DistanceOfPoints(e0, e1);
        if (x.Count == 0) throw new PathPlanningException("No circle cross point.");

        bool fromFirst = pickStart == 0;
        var start = fromFirst ? e0 : e1;
        var end = fromFirst ? e1 : e0;

        float d0 = Common.DistanceOfPoints(start, x[0]);
        float g, hh;
        if (x.Count == 1)
        {
            // A tangent: a window of ten units centred on the touching point.
            hh = 10f / len;
            g = (d0 - 5f) / len;
        }
        else
        {
            float d1 = Common.DistanceOfPoints(start, x[1]);
            hh = MathF.Abs(d0 - d1) / len;
            g = MathF.Min(d0, d1) / len;
        }
        return new PathPlan(start, end, Vector2.Zero, true, g, hh);
    }

    /// <summary>
    /// A flight along the circle of radius <paramref name="rho"/> through <paramref name="anchor"/>, its centre
    /// on <paramref name="line"/> (the one that <paramref name="pickCenter"/> chooses), over the stretch of the
    /// circle that is on the screen and crosses the centre circle; <paramref name="pickDirection"/> 0 flies
    /// counter-clockwise, anything else clockwise.
    /// </summary>
    internal static PathPlan PlanCircle(Vector2 anchor, LineEquation line, float w, float h, float r, float rho, int pickCenter,
        int pickDirection)
    {
        var centers = Common.CrossPointsOfLineCircle(line, new CircleEquation(anchor.X, anchor.Y, rho));
        if (centers.Count == 0) throw new PathPlanningException("No cross point within center circle.");
        var c = centers[Math.Min(pickCenter, centers.Count - 1)];
        var path = new CircleEquation(c.X, c.Y, rho);

        var q = new List<Vector2>(8);
        for (int edge = 0; edge < 4; edge++)
        {
            foreach (var pt in Common.CrossPointsOfLineCircle(Border(edge, w, h), path))
                if (OnBorder(edge, pt, w, h) && !q.Contains(pt)) q.Add(pt);
        }
        q.Sort((a, b) => Common.Vector2Radian(a - c).CompareTo(Common.Vector2Radian(b - c)));

        var x = Finite(Common.CrossPointsOfTwoCircles(path, new CircleEquation(0, 0, r)));
        if (x.Count == 0) throw new PathPlanningException("No cross point within center circle.");
        if (q.Count < 2) throw new PathPlanningException("No screen border cross point.");

        float f = Common.Vector2Radian(x[0] - c);
        Vector2 first = q[^1], second = q[0];
        for (int j = 0; j + 1 < q.Count; j++)
        {
            if (Common.Vector2Radian(q[j] - c) < f && f < Common.Vector2Radian(q[j + 1] - c))
            {
                first = q[j];
                second = q[j + 1];
                break;
            }
        }

        bool clockwise = pickDirection != 0;
        var start = clockwise ? second : first;
        var end = clockwise ? first : second;

        float @as = Common.Vector2Radian(start - c);
        float ae = Common.Vector2Radian(end - c);
        float k = x.Count == 2 ? Common.Vector2Radian(x[1] - c) : f;
        ae = Common.Along(ae, @as, clockwise);
        f = Common.Along(f, @as, clockwise);
        k = Common.Along(k, @as, clockwise);

        float sweep = MathF.Abs(ae - @as);
        float g = MathF.Min(MathF.Abs(@as - k), MathF.Abs(@as - f)) / sweep;
        float hh = MathF.Abs(k - f) / sweep;
        return new PathPlan(start, end, c, clockwise, g, hh);
    }

    /// <summary>
    /// Drops NaN crossings, which only degenerate input gives: timed by them an arrow would be fired at once
    /// after its predecessor, and a circular one could be sent the long way round, off the screen. Without
    /// them the plan has missed.
    /// </summary>
    static List<Vector2> Finite(List<Vector2> points)
    {
        points.RemoveAll(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y));
        return points;
    }

    /// <summary>Creates the arrow for a planned path and enters it in the schedule.</summary>
    internal ArrowItem Schedule(Blueprint blueprint, PathPlan plan)
    {
        long maxOut = 0, maxIn = 0;
        foreach (var it in arrows)
        {
            if (it.outCircleTime > maxOut) maxOut = it.outCircleTime;
            if (it.inTime > maxIn) maxIn = it.inTime;
        }
        long now = Now;
        float dur = GetDuration(blueprint.speed);
        // Up to two seconds before the latest estimated exit from the centre circle.
        long inTime = maxIn != 0 ? maxOut - Rand.Range(0, 2000) : now;
        long d = (long)MathF.Truncate(dur) * 1000;

        var o = new SceneObject("Arrow");
        Utils.SetParent(o, SceneObject);
        var arrow = o.AddComponent<Arrow>();
        arrow.arrowPath = blueprint.path;
        arrow.color = blueprint.color;
        arrow.twinkling = blueprint.twinkling;
        arrow.rotating = blueprint.rotating;
        arrow.size = blueprint.size;
        arrow.startPoint = plan.Start;
        arrow.endPoint = plan.End;
        arrow.clockwise = plan.Clockwise;
        arrow.duration = d / 1000f;
        arrow.enableCollider = true;
        arrow.center = plan.Center;
        arrow.Prepare();

        var item = new ArrowItem
        {
            blueprint = blueprint,
            instance = arrow,
            start = plan.Start,
            end = plan.End,
            center = plan.Center,
            clockwise = plan.Clockwise,
            inTime = inTime,
            outTime = inTime + d,
            inCircleTime = inTime + (long)Math.Round((double)plan.G * d, MidpointRounding.AwayFromZero),
            outCircleTime = inTime + (long)Math.Round((double)(plan.G + plan.H) * d, MidpointRounding.AwayFromZero),
            active = false,
        };
        item.onFlightDone = () => ArrowOut(item);
        arrows.Add(item);
        return item;
    }

    void ArrowOut(ArrowItem item)
    {
        SceneObject.Destroy(item.instance.SceneObject);
        arrows.Remove(item);
        onArrowOut?.Invoke();
        if (arrows.Count == 0) onOutOfArrows?.Invoke();
    }

    /// <summary>A random blueprint within the automatic-mode limits.</summary>
    public Blueprint DrawBlueprint()
    {
        var colour = Arrow.RandomColor();
        var sizeRoll = Arrow.RandomSize();
        var bp = new Blueprint { path = ArrowPath.Line };
        if (availablePaths is { Length: > 0 }) bp.path = availablePaths[Rand.Range(0, availablePaths.Length)];
        if (availableColors is { Length: > 0 }) colour = availableColors[Rand.Range(0, availableColors.Length)];
        bp.color = colour;
        bp.size = sizeRoll;
        if (availableSizes is { Length: > 0 }) bp.size = availableSizes[Rand.Range(0, availableSizes.Length)];
        bp.twinkling = twinkleType switch
        {
            TwinkleType.Every => true,
            TwinkleType.Some => Rand.Range(0, 2) == 0,
            _ => false,
        };
        bp.rotating = ArrowRotateSpeed.None;
        if (rotateType == RotateType.Every || rotateType == RotateType.Some && Rand.Range(0, 2) == 0)
            bp.rotating = Arrow.RandomRotateSpeed(false);
        bp.speed = ArrowSpeed.Random;
        return bp;
    }

    /// <summary>
    /// Lets the flying arrows burst and fade and removes the others; once the last burst is over every
    /// arrow is gone and <paramref name="onArrowsDropped"/> is raised, once. Pause the archer first so the
    /// bursting arrows stand still.
    /// </summary>
    public void DropArrows(Callback onArrowsDropped)
    {
        int counter = 0;
        void Dropped()
        {
            counter--;
            if (counter != 0) return;
            foreach (var child in SceneObject.Children) SceneObject.Destroy(child);
            arrows.Clear();
            onArrowsDropped();
        }

        for (int i = arrows.Count - 1; i >= 0; i--)
        {
            var item = arrows[i];
            if (item.active)
            {
                counter++;
                item.instance.Disapear(Dropped);
            }
            else
            {
                SceneObject.Destroy(item.instance.SceneObject);
                arrows.RemoveAt(i);
            }
        }
        if (counter == 0) onArrowsDropped();
    }

    /// <summary>Removes every arrow at once; nothing is raised.</summary>
    public void DropArrowsImmediately()
    {
        while (arrows.Count > 0)
        {
            var item = arrows[0];
            item.instance.ExitImmediately();
            SceneObject.Destroy(item.instance.SceneObject);
            arrows.RemoveAt(0);
        }
    }
}

/// <summary>A planned path that misses the centre circle or the screen border (only ever by rounding).</summary>
public sealed class PathPlanningException : InvalidOperationException
{
    public PathPlanningException(string message) : base(message) { }
}
