namespace HaloSentry.Engine;

/// <summary>Steps every running tween once a frame.</summary>
public sealed class TweenManager
{
    readonly List<Tween> active = new();
    bool stepping;

    public int Count => active.Count;

    internal static Tween Add(Tween t)
    {
        GameRuntime.Current.Tweens.active.Add(t);
        return t;
    }

    /// <summary>A tween appended to a sequence is no longer stepped on its own.</summary>
    internal static void Adopt(Tween t)
    {
        var m = GameRuntime.Current.Tweens;
        t.nested = true;
        // While stepping, the list must keep its shape; the adopted tween is skipped and dropped after the step.
        if (!m.stepping) m.active.Remove(t);
    }

    internal void Step(float dt)
    {
        int n = active.Count;
        bool anyDone = false;
        stepping = true;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.nested) { anyDone = true; continue; }
            bool alive;
            try { alive = t.Advance(dt); }
            catch (Exception e) { GameRuntime.ReportException(null, "tween", e); t.killed = true; alive = false; }
            if (!alive) anyDone = true;
        }
        stepping = false;
        if (anyDone) active.RemoveAll(static t => t.killed || t.completed || t.nested);
    }

    internal void KillOwnedBy(SceneObject o)
    {
        foreach (var t in active)
            if (t.OwnedBy(o)) t.killed = true;
    }

    internal void KillAll()
    {
        foreach (var t in active) t.killed = true;
        active.Clear();
    }

    /// <summary>Tweens owned by this object or component that are still running (for tests and diagnostics).</summary>
    public int CountOwnedBy(object owner)
    {
        int k = 0;
        foreach (var t in active)
            if (!t.killed && !t.completed && !t.nested && Equals(t.owner, owner)) k++;
        return k;
    }
}
