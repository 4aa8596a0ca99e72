using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// An animation on frame time. Tweens start playing when made and read their start value when they
/// first run (after any delay), not when they are made. A tween whose owner (<see cref="SetTarget"/>)
/// is destroyed is killed without completing; so is a killed tween. Paused time is not counted.
/// </summary>
public abstract class Tween
{
    internal float delay;

    // Time sums are kept in double and compared with a small tolerance: frame times are floats such as
    // 1/60, and sixty of them summed in float fall just short of a second, which would end every tween
    // (and every step of a sequence) one frame late.
    internal double delayElapsed, elapsed;
    internal const float TimeTolerance = 1e-5f;
    internal int loops = 1, completedLoops;
    internal Ease ease = Ease.Linear;
    internal Action? onUpdate, onComplete;
    internal object? owner;
    internal bool paused, killed, completed, nested;

    /// <summary>Length of one run, without the delay.</summary>
    public abstract float Duration { get; }

    public bool IsPlaying => !paused && !killed && !completed;
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public object? Target => owner;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }

    /// <summary>
    /// Keeps the tween in <paramref name="running"/> until it completes: then it leaves the list, and after that
    /// <paramref name="onComplete"/> runs. For owners that pause, resume or kill what they have running. This is
    /// the tween's completion; one set before is replaced.
    /// </summary>
    public Tween TrackIn(List<Tween> running, Action? onComplete = null)
    {
        running.Add(this);
        this.onComplete = () =>
        {
            running.Remove(this);
            onComplete?.Invoke();
        };
        return this;
    }

    /// <summary>Ties the tween to a scene object or component: it dies with it, without completing.</summary>
    public Tween SetTarget(object owner) { this.owner = owner; return this; }

    /// <summary>Number of runs; -1 repeats forever. Each run starts over from the first value.</summary>
    public Tween SetLoops(int count) { loops = count == 0 ? 1 : count; return this; }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween for good; its completion is not raised.</summary>
    public void Kill() => killed = true;

    internal bool OwnerGone => owner switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal bool OwnedBy(SceneObject o) => owner switch
    {
        SceneObject so => so == o,
        Component c => c.SceneObject == o,
        _ => false,
    };

    /// <summary>Moves to <paramref name="localTime"/> seconds into the current run (clamped to the run).</summary>
    internal abstract void Goto(float localTime);

    /// <summary>Prepares another run: completion marks of nested tweens are cleared.</summary>
    internal abstract void Rewind();

    /// <summary>Advances a top-level tween; returns false once it has finished or was killed.</summary>
    internal bool Advance(float dt)
    {
        if (killed) return false;
        if (completed) return false;
        if (OwnerGone) { killed = true; return false; }
        if (paused) return true;

        double step = dt;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeTolerance) return true;
            step = Math.Max(0, delayElapsed - delay);
        }

        float d = Duration;
        elapsed += step;
        if (d <= 0f)
        {
            Goto(0f);
            if (killed) return false;
            return Finish();
        }
        double tolerance = Math.Min(TimeTolerance, d * 1e-3);
        while (elapsed >= d - tolerance)
        {
            Goto(d);
            if (killed || OwnerGone) { killed = true; return false; }
            completedLoops++;
            if (loops >= 0 && completedLoops >= loops) return Finish();
            elapsed = Math.Max(0, elapsed - d);
            Rewind();
        }
        Goto((float)elapsed);
        return !killed;
    }

    bool Finish()
    {
        completed = true;
        onComplete?.Invoke();
        return false;
    }

    // ---- factories --------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float end, float seconds) =>
        TweenManager.Add(new ValueTween<float>(getter, setter, end, seconds, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        TweenManager.Add(new ValueTween<Vector2>(getter, setter, end, seconds, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds) =>
        TweenManager.Add(new ValueTween<Vector3>(getter, setter, end, seconds, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float seconds) =>
        TweenManager.Add(new ValueTween<Color>(getter, setter, end, seconds, HaloSentry.Engine.Color.LerpUnclamped));

    public static Sequence Sequence() => (Sequence)TweenManager.Add(new Sequence());

    /// <summary>Local position of a transform.</summary>
    public static Tween Move(Transform t, Vector3 end, float seconds) =>
        To(() => t.LocalPosition, v => t.LocalPosition = v, end, seconds).SetTarget(t.SceneObject);

    public static Tween MoveX(Transform t, float endX, float seconds) =>
        To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endX, seconds).SetTarget(t.SceneObject);

    public static Tween MoveY(Transform t, float endY, float seconds) =>
        To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endY, seconds).SetTarget(t.SceneObject);

    /// <summary>Local rotation in degrees, interpolated as a plain number: -360 from 0 is a full clockwise turn.</summary>
    public static Tween Rotate(Transform t, float endDegrees, float seconds) =>
        To(() => t.LocalRotation, r => t.LocalRotation = r, endDegrees, seconds).SetTarget(t.SceneObject);

    public static Tween Scale(Transform t, Vector3 end, float seconds) =>
        To(() => t.LocalScale, s => t.LocalScale = s, end, seconds).SetTarget(t.SceneObject);

    /// <summary>Colour of a material; owned by <paramref name="owner"/>.</summary>
    public static Tween Color(Material m, HaloSentry.Engine.Color end, float seconds, object owner) =>
        To(() => m.Color, c => m.Color = c, end, seconds).SetTarget(owner);
}

internal sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly T end;
    readonly float duration;
    T start = default!;
    bool captured, runDone;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter; this.setter = setter; this.end = end; this.lerp = lerp;
        this.duration = MathF.Max(0, duration);
    }

    public override float Duration => duration;

    internal override void Goto(float localTime)
    {
        if (runDone) return;
        if (!captured) { start = getter(); captured = true; }
        float p = duration <= 0 || localTime >= duration - TimeTolerance ? 1f : Math.Clamp(localTime / duration, 0f, 1f);
        setter(p >= 1f ? end : lerp(start, end, Easing.Evaluate(ease, p)));
        onUpdate?.Invoke();
        if (p >= 1f && nested)
        {
            runDone = true;
            onComplete?.Invoke();
        }
    }

    internal override void Rewind() => runDone = false;
}
