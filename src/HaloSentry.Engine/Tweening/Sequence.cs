namespace HaloSentry.Engine;

/// <summary>Tweens and pauses played one after another.</summary>
public sealed class Sequence : Tween
{
    readonly List<(Tween? tween, Action? callback, float at, float length)> items = new();
    float total;
    int firedUpTo = -1;

    public override float Duration => total;

    /// <summary>Plays <paramref name="t"/> after everything appended so far; the sequence now drives it.</summary>
    public Sequence Append(Tween t)
    {
        TweenManager.Adopt(t);
        float len = t.delay + t.Duration;
        items.Add((t, null, total, len));
        total += len;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        total += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action a)
    {
        items.Add((null, a, total, 0));
        return this;
    }

    internal override void Goto(float localTime)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (tw, cb, at, len) = items[i];
            if (localTime < at - TimeTolerance) break;
            if (cb != null)
            {
                if (i > firedUpTo) { firedUpTo = i; cb(); }
                continue;
            }
            if (tw == null || tw.killed) continue;
            // A part whose owner is gone dies on its own; the sequence goes on without it.
            if (tw.OwnerGone) { tw.killed = true; continue; }
            float inner = MathF.Min(localTime - at, len) - tw.delay;
            if (inner < -TimeTolerance) continue;
            tw.Goto(inner);
            if (killed) return;
        }
        onUpdate?.Invoke();
        if (nested && localTime >= total - TimeTolerance && !nestedDone)
        {
            nestedDone = true;
            onComplete?.Invoke();
        }
    }
    bool nestedDone;

    internal override void Rewind()
    {
        firedUpTo = -1;
        nestedDone = false;
        foreach (var it in items) it.tween?.Rewind();
    }
}
