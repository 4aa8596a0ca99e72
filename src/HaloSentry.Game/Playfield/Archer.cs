using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// Produces, schedules and fires the arrows of a game. Every blueprint gets a random path through the
/// centre circle and a firing time chained to the arrows before it; every frame the arrows whose time
/// has come are fired. With <see cref="automatic"/> it keeps five arrows scheduled from random blueprints.
/// With <see cref="fairCheck"/> and <see cref="guards"/> it keeps a way out open for the arcs (Archer.Fairness.cs).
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
        AdvancePlan();
        if (!_pause && automatic && arrows.Count <= 4)
        {
            // A path that misses the centre circle by rounding costs this frame's arrow, not the frame.
            try { ProduceFair(DrawBlueprint()); }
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

    /// <summary>Plans one blueprint; tests put a planner of their own here, whose arrows are fired as it planned them.</summary>
    internal Action<Blueprint>? planner;

    /// <summary>
    /// Schedules every blueprint in order; the arrows then come one after another. The plan is the one
    /// <see cref="PlanAhead"/> made for these blueprints, if it did, or one made now; either way, with
    /// <see cref="fairCheck"/> on, one that the arcs of <see cref="guards"/> can survive (see Archer.Fairness.cs).
    /// </summary>
    public void SetArrows(Blueprint[] bps)
    {
        if (planner == null && arrows.Count == 0)
        {
            var plan = TakePlan(bps);
            long now = Now;
            foreach (var a in plan.Arrows) ScheduleAt(a.Blueprint, a.Path, now + a.InTime, a.Duration);
            return;
        }
        foreach (var bp in bps)
        {
            if (planner != null) PlanRetrying(planner, bp);
            else PlanRetrying(b => Produce(b), bp);
        }
    }

    /// <summary>
    /// Every path runs through the centre circle, so a plan could miss it only by rounding; should one ever
    /// do so, that blueprint is planned again on a fresh random path instead of cutting the level short.
    /// False when even the last try missed (said as an error).
    /// </summary>
    static bool PlanRetrying(Action<Blueprint> plan, Blueprint bp)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                plan(bp);
                return true;
            }
            catch (PathPlanningException e) when (attempt < PlanAttempts)
            {
                Log.Warning($"Archer planned a path again: {e.Message}");
            }
            catch (PathPlanningException e)
            {
                Log.Error($"Archer could not produce an arrow: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Plans a random path for <paramref name="blueprint"/>, creates and prepares its arrow and schedules it.</summary>
    public void Produce(Blueprint blueprint) => Schedule(blueprint, DrawPath(blueprint));

    /// <summary>A random path for <paramref name="blueprint"/> through the centre circle: its anchor, its line and its own choices.</summary>
    static PathPlan DrawPath(Blueprint blueprint)
    {
        float w = Env.ScreenWidth, h = Env.ScreenHeight, r = h * Config.LiveRadiusRatio;
        // Anchor inside the centre circle: uniform in x, then uniform within that chord.
        float px = Rand.Range(-r, r);
        float half = MathF.Sqrt(MathF.Max(0f, r * r - px * px));
        float py = Rand.Range(-half, half);
        var anchor = new Vector2(px, py);
        float theta = Rand.Range(0f, TwoPi);
        var line = Common.GetLineByPointRad(anchor, theta);

        return blueprint.path == ArrowPath.Circle
            ? PlanCircle(anchor, line, w, h, r, Rand.Range(MathF.Max(h, w * 0.5f), w), Rand.Range(0, 2), Rand.Range(0, 2))
            : PlanLine(line, w, h, r, Rand.Range(0, 2));
    }

    /// <summary>Creates the arrow for a planned path and enters it in the schedule.</summary>
    internal ArrowItem Schedule(Blueprint blueprint, PathPlan plan)
    {
        var (inTime, d) = DrawTiming(blueprint);
        return ScheduleAt(blueprint, plan, inTime, d);
    }

    /// <summary>When the next arrow is fired (Unix ms) and for how long it flies (whole seconds, in ms): chained to the schedule.</summary>
    (long InTime, long Duration) DrawTiming(Blueprint blueprint)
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
        return (inTime, (long)MathF.Truncate(dur) * 1000);
    }

    static long CircleTime(long inTime, float fraction, long d) =>
        inTime + (long)Math.Round((double)fraction * d, MidpointRounding.AwayFromZero);

    /// <summary>Creates the arrow for a planned path and enters it in the schedule at <paramref name="inTime"/>, flying <paramref name="d"/> ms.</summary>
    internal ArrowItem ScheduleAt(Blueprint blueprint, PathPlan plan, long inTime, long d)
    {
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
            inCircleTime = CircleTime(inTime, plan.G, d),
            outCircleTime = CircleTime(inTime, plan.G + plan.H, d),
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
