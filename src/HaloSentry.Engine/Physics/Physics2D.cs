namespace HaloSentry.Engine;

/// <summary>
/// Trigger contacts. Every frame each pair that can touch (at least one side has a rigid body, one side is
/// a trigger) is tested, and a pair that starts to overlap is reported once to the components of both
/// objects.
///
/// A sort-and-sweep along x keeps that linear in the number of colliders: the colliders are kept sorted
/// by the left edge of their bounds (from frame to frame the order hardly changes, so re-sorting is an
/// insertion sort over an almost sorted list), and only colliders whose bounds overlap along x are
/// looked at together. Contacts are reported in the order of the plain all-pairs loop over the colliders
/// in the order they were added, whatever order the sweep found them in.
/// </summary>
public sealed class Physics2D
{
    readonly List<Collider2D> colliders = new();
    HashSet<long> touching = new(), next = new();
    int nextId;
    bool dirty;

    public int ColliderCount
    {
        get
        {
            int n = 0;
            foreach (var c in colliders) if (c != null) n++;
            return n;
        }
    }

    internal void Add(Collider2D c) { c.id = ++nextId; colliders.Add(c); }
    internal void Remove(Collider2D c) { int i = colliders.IndexOf(c); if (i >= 0) { colliders[i] = null!; dirty = true; } }

    /// <summary>A collider taking part this frame: its place among the live colliders in the order they were added.</summary>
    struct Entry
    {
        public Collider2D Collider;
        public float XMin, XMax, YMin, YMax;
        public int Rank;
        public bool Body;
    }

    Entry[] entries = new Entry[64];
    int count;
    // The colliders in sweep order from the last frame, the starting point of this frame's sort.
    Collider2D?[] lastOrder = new Collider2D?[64];
    int lastCount;
    int frame;

    struct Enter
    {
        public int RankA, RankB;
        public Collider2D A, B;
    }

    Enter[] enters = new Enter[16];
    int enterCount;

    internal void Step(GameRuntime rt)
    {
        if (dirty) { colliders.RemoveAll(static c => c == null); dirty = false; }
        frame++;
        Gather();
        SortByLeftEdge();
        Sweep();
        (touching, next) = (next, touching);
        ReportInAddedOrder();
    }

    /// <summary>
    /// Refreshes the live colliders and lists them in last frame's sweep order, new ones after. Each
    /// collider is stamped with the frame and its rank, so the two lists are matched without a lookup.
    /// </summary>
    void Gather()
    {
        int rank = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            c.Refresh();
            c.sweepFrame = frame;
            c.sweepRank = rank++;
        }
        count = 0;
        EnsureEntries(rank);
        for (int i = 0; i < lastCount; i++)
        {
            var c = lastOrder[i]!;
            lastOrder[i] = null;
            if (c.sweepFrame != frame || c.sweepQueued == frame) continue;
            Queue(c);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.sweepFrame == frame && c.sweepQueued != frame) Queue(c);
        }
    }

    void Queue(Collider2D c)
    {
        c.sweepQueued = frame;
        var b = c.bounds;
        // Bounds with NaN in them overlap nothing (every comparison fails); the sweep leaves them out.
        if (float.IsNaN(b.XMin) || float.IsNaN(b.XMax) || float.IsNaN(b.YMin) || float.IsNaN(b.YMax)) return;
        ref var e = ref entries[count++];
        e.Collider = c;
        e.XMin = b.XMin; e.XMax = b.XMax; e.YMin = b.YMin; e.YMax = b.YMax;
        e.Rank = c.sweepRank;
        e.Body = HasBody(c);
    }

    void EnsureEntries(int n)
    {
        if (entries.Length < n) entries = new Entry[Math.Max(n, entries.Length * 2)];
        // Last frame's order is still being read: it moves over with the room.
        if (lastOrder.Length < n) Array.Resize(ref lastOrder, Math.Max(n, lastOrder.Length * 2));
    }

    /// <summary>Insertion sort by the left edge: close to one pass when little has moved since the last frame.</summary>
    void SortByLeftEdge()
    {
        var e = entries;
        for (int i = 1; i < count; i++)
        {
            if (e[i - 1].XMin <= e[i].XMin) continue;
            var item = e[i];
            int j = i - 1;
            while (j >= 0 && e[j].XMin > item.XMin)
            {
                e[j + 1] = e[j];
                j--;
            }
            e[j + 1] = item;
        }
        for (int i = 0; i < count; i++) lastOrder[i] = e[i].Collider;
        lastCount = count;
    }

    void Sweep()
    {
        next.Clear();
        enterCount = 0;
        var e = entries;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref e[i];
            for (int j = i + 1; j < count && e[j].XMin <= a.XMax; j++)
            {
                ref var b = ref e[j];
                if (a.YMin > b.YMax || b.YMin > a.YMax) continue;
                if (!a.Body && !b.Body) continue;
                var ca = a.Collider;
                var cb = b.Collider;
                if (ca.SceneObject == cb.SceneObject) continue;
                if (!(ca.IsTrigger || cb.IsTrigger)) continue;
                if (!Overlap(ca, cb)) continue;
                long key = Key(ca.id, cb.id);
                next.Add(key);
                if (touching.Contains(key)) continue;
                if (enterCount == enters.Length) Array.Resize(ref enters, enterCount * 2);
                enters[enterCount++] = a.Rank < b.Rank
                    ? new Enter { RankA = a.Rank, RankB = b.Rank, A = ca, B = cb }
                    : new Enter { RankA = b.Rank, RankB = a.Rank, A = cb, B = ca };
            }
        }
    }

    void ReportInAddedOrder()
    {
        // Few contacts begin in one frame: an insertion sort by (first, second) rank is all it takes.
        var en = enters;
        for (int i = 1; i < enterCount; i++)
        {
            var item = en[i];
            int j = i - 1;
            while (j >= 0 && (en[j].RankA > item.RankA || (en[j].RankA == item.RankA && en[j].RankB > item.RankB)))
            {
                en[j + 1] = en[j];
                j--;
            }
            en[j + 1] = item;
        }
        int n = enterCount;
        for (int i = 0; i < n; i++)
        {
            var (a, b) = (en[i].A, en[i].B);
            en[i] = default;
            Notify(a.SceneObject, b);
            Notify(b.SceneObject, a);
        }
        enterCount = 0;
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static bool HasBody(Collider2D c) => c.SceneObject.GetComponentInParent<Rigidbody2D>() != null;

    static bool Overlap(Collider2D a, Collider2D b)
    {
        switch (a, b)
        {
            case (EdgeCollider2D e, BoxCollider2D x): return EdgeBox(e, x);
            case (BoxCollider2D x, EdgeCollider2D e): return EdgeBox(e, x);
            case (BoxCollider2D x, BoxCollider2D y): return !x.degenerate && !y.degenerate && Geometry2D.QuadsOverlap(x.corners, y.corners);
            default: return false;
        }
    }

    static bool EdgeBox(EdgeCollider2D e, BoxCollider2D box)
    {
        var w = e.world;
        var bb = box.bounds;
        for (int i = 0; i + 1 < w.Length; i++)
        {
            var p = w[i]; var q = w[i + 1];
            if (MathF.Max(p.X, q.X) < bb.XMin || MathF.Min(p.X, q.X) > bb.XMax ||
                MathF.Max(p.Y, q.Y) < bb.YMin || MathF.Min(p.Y, q.Y) > bb.YMax) continue;
            if (box.Intersects(p, q)) return true;
        }
        return false;
    }

    static void Notify(SceneObject o, Collider2D other)
    {
        if (o.IsDestroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.Enabled) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception ex) { GameRuntime.ReportException(c, "OnTriggerEnter2D", ex); }
        }
    }
}
