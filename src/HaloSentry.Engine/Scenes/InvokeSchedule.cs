/*
 * Holds delayed actions until their due time on the frame clock. Add stamps each with an absolute
 * time, and RunDue first moves the due ones into a second list, then runs them, so an action may
 * add or cancel entries without disturbing the scan.
 */
namespace HaloSentry.Engine;

/// <summary>Delayed calls on frame time. A call whose component is destroyed first is dropped.</summary>
public sealed class InvokeSchedule
{
    struct Entry
    {
        public Component Owner;
        public Action Action;
        public double Due;
    }

    readonly List<Entry> entries = new();
    readonly List<Entry> due = new();

    public int Count => entries.Count;

    internal void Add(Component owner, Action action, float seconds) =>
        entries.Add(new Entry { Owner = owner, Action = action, Due = Time.TimeAsDouble + Math.Max(0, seconds) });

    internal void Cancel(Component owner) => entries.RemoveAll(e => e.Owner == owner);

    internal void Clear() => entries.Clear();

    internal void RunDue(double now)
    {
        if (entries.Count == 0) return;
        due.Clear();
        // Walks backwards so RemoveAt never shifts an entry not yet visited; this fills the due
        // list in reverse.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Owner.IsDestroyed) { entries.RemoveAt(i); continue; }
            // A small tolerance: frame times are sums of floats.
            if (e.Due <= now + 1e-6) { due.Add(e); entries.RemoveAt(i); }
        }
        // Reversing again restores the order of adding, not of due time.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            var e = due[i];
            // An earlier action in this pass may have destroyed the owner.
            if (e.Owner.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { GameRuntime.ReportException(e.Owner, "Invoke", ex); }
        }
        due.Clear();
    }
}
