using System.Globalization;
using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Menus without a mouse. The arrow keys, a pad's d-pad and left stick move a focus ring to the nearest
/// button in that direction, as on a grid: first among those straight that way (overlapping the focused
/// one across the direction), then among the rest of that side; with nothing that way the focus stays.
/// Tab and Shift+Tab walk every button in reading order (rows from the top, each left to right), wrapping
/// at both ends. Enter, Space or pad A press the focused button. The buttons are found afresh every frame
/// the ring is in use: every active, interactable, visible button of the open dialog drawn on top (a
/// <see cref="FocusScope"/>), or of every canvas when no dialog is open, so a button added anywhere later is
/// walked without being named.
///
/// The ring shows only once a menu key or a pad is used, and hides as soon as the mouse moves or a finger
/// touches, so a mouse player never sees it; the first direction only shows where the focus is. In an open
/// dialog the focus is its default button, so Enter presses it at once. A dialog opening takes the focus to
/// its default button; when it closes, the focus goes back to the button that had it. A widget that answers
/// an action itself (a tab strip) is asked first. The focused button inside a scrolling list is scrolled
/// into view, with the block around it that asks for it (a <see cref="FocusReveal"/>: a level and its
/// chapter's title). Holding a direction repeats it after <see cref="RepeatDelay"/>, every <see cref="RepeatInterval"/>.
///
/// Going back to the scene that opened this one (and building a scene again) puts the focus back on the
/// button that was focused there when it was left: back from a page on the button that opened it.
/// </summary>
public sealed class UiFocus
{
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    public const string RingName = "FocusRing";

    /// <summary>The ring's width and its gap around the button, in logical units.</summary>
    public const float RingWidth = 4, RingGap = 6;

    /// <summary>The ring's order on its layer (<see cref="SortingLayers.FocusRing"/>): over what else lies there.</summary>
    public const int RingSortingOrder = 20000;

    public static readonly Color RingColor = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>Below this opacity a button counts as not shown yet (a menu fading in).</summary>
    const float VisibleAlpha = 0.05f;

    readonly struct Entry(Button button, Rect rect, int index, int group, Rect groupRect)
    {
        public readonly Button Button = button;
        public readonly Rect Rect = rect;
        /// <summary>Where it came in the walk of the hierarchy.</summary>
        public readonly int Index = index;
        /// <summary>The scrolling list it lies in (its window's place in <see cref="GroupRect"/>), or a group of its own.</summary>
        public readonly int Group = group;
        public readonly Rect GroupRect = groupRect;
    }

    // A scrolling list reads as one block where its window is, whatever part of it is scrolled into view, and
    // its buttons read in order inside it; so a list scrolled to its end does not put its first rows above
    // the buttons over it.
    static readonly IComparer<Entry> byGroupTop = Comparer<Entry>.Create(static (a, b) =>
    {
        int c = b.GroupRect.Center.Y.CompareTo(a.GroupRect.Center.Y);
        if (c == 0) c = a.GroupRect.Center.X.CompareTo(b.GroupRect.Center.X);
        if (c == 0) c = a.Group.CompareTo(b.Group);
        if (c == 0) c = b.Rect.Center.Y.CompareTo(a.Rect.Center.Y);
        return c != 0 ? c : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    });

    static readonly IComparer<Entry> byGroupLeft = Comparer<Entry>.Create(static (a, b) =>
    {
        int c = a.GroupRect.Center.X.CompareTo(b.GroupRect.Center.X);
        if (c == 0) c = a.Group.CompareTo(b.Group);
        if (c == 0) c = b.Rect.Center.Y.CompareTo(a.Rect.Center.Y);
        return c != 0 ? c : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    });

    static readonly IComparer<Entry> byLeft = Comparer<Entry>.Create(static (a, b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X));

    readonly List<Entry> entries = new();
    readonly List<FocusScope> scopes = new();
    readonly List<IFocusNavigationHandler> handlers = new();
    readonly SceneObject?[] bars = new SceneObject?[4];
    SceneObject? ring;
    Scene? scene;
    FocusScope? scope;
    Button? beforeScope;
    Button? sceneDefault;
    Button? scrolledTo;
    SceneObject? pendingRoot;
    bool blocked;
    MenuAction? repeating;
    float repeatLeft;

    /// <summary>The scenes gone through, each with the place of the button focused when it was left.</summary>
    readonly List<(string scene, FocusPath? path)> history = new();
    const int HistoryLimit = 16;
    /// <summary>The button to focus again in this scene, once it is there.</summary>
    FocusPath? restore;
    /// <summary>The button to focus again in the scene being loaded.</summary>
    FocusPath? restoreNext;

    /// <summary>Whether the ring is showing (a key or pad was used since the mouse last moved).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The button Enter would press, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The open dialog that holds the focus, or null.</summary>
    public FocusScope? Scope => scope;

    /// <summary>
    /// The buttons of the frame in reading order, as the last frame that used the focus found them.
    /// </summary>
    public IEnumerable<Button> Order
    {
        get
        {
            for (int i = 0; i < entries.Count; i++) yield return entries[i].Button;
        }
    }

    /// <summary>
    /// While true (set again each frame by a scene that needs it, and false in every new scene) the keys and
    /// pads belong to the scene, not the menus: the ring hides and nothing moves or presses.
    /// </summary>
    public bool Blocked
    {
        get => blocked;
        set
        {
            SyncScene(GameRuntime.Current);
            blocked = value;
        }
    }

    /// <summary>The button a scene wants focused first when no dialog is open (the next level, the start button).</summary>
    public void SetSceneDefault(Button? button)
    {
        SyncScene(GameRuntime.Current);
        sceneDefault = button;
    }

    /// <summary>Moves the focus to <paramref name="button"/>.</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        pendingRoot = null;
        scrolledTo = null;
    }

    /// <summary>
    /// Moves the focus to the first button under <paramref name="root"/> in hierarchy order, as soon as there
    /// is one: a page just shown builds its list at its first frame (a tab strip turning its page).
    /// </summary>
    public void FocusFirstIn(SceneObject root) => pendingRoot = root;

    internal void Process(GameRuntime rt, float deltaTime)
    {
        var input = rt.Input;
        SyncScene(rt);
        if (input.PointerDown || input.PointerDelta != Vector2.Zero || input.MouseScrollDelta != Vector2.Zero || input.TouchCount > 0)
            RingVisible = false;
        if (blocked)
        {
            RingVisible = false;
            repeating = null;
            ShowRing(rt, null);
            if (Log.Events) TellFocus();
            return;
        }

        var direction = ReadDirection(input, deltaTime);
        bool submit = MenuInput.Pressed(input, MenuAction.Submit);
        bool tabBack = MenuInput.Pressed(input, MenuAction.PreviousTab);
        bool tabOn = MenuInput.Pressed(input, MenuAction.NextTab);
        bool nextItem = MenuInput.Pressed(input, MenuAction.NextItem);
        bool previousItem = MenuInput.Pressed(input, MenuAction.PreviousItem);
        bool other = MenuInput.Pressed(input, MenuAction.Back) || MenuInput.Pressed(input, MenuAction.Pause);
        bool acted = direction != null || submit || tabBack || tabOn || nextItem || previousItem || other;
        if (!RingVisible && !acted)
        {
            ShowRing(rt, null);
            if (Log.Events) TellFocus();
            return;
        }

        // The ring goes by where the buttons are: a list just built or changed is laid out first.
        if (rt.Layout.IsDirty) rt.Layout.RebuildDirty(rt);
        Gather(rt);
        TakePendingRoot();
        TakeRestore(acted);
        ResolveFocus();
        bool wasVisible = RingVisible;
        if (acted) RingVisible = true;

        if (tabBack) Navigate(MenuAction.PreviousTab, wasVisible);
        if (tabOn) Navigate(MenuAction.NextTab, wasVisible);
        if (previousItem) Navigate(MenuAction.PreviousItem, wasVisible);
        if (nextItem) Navigate(MenuAction.NextItem, wasVisible);
        if (direction is { } d) Navigate(d, wasVisible);
        // A dialog's focus is never in doubt (it opens on its default button): Enter answers it at once.
        if (submit && (wasVisible || scope != null)) Press();

        if (Focused != null && !ReferenceEquals(scrolledTo, Focused))
        {
            ScrollIntoView(Focused);
            scrolledTo = Focused;
        }
        ShowRing(rt, RingVisible ? Focused : null);
        if (Log.Events) TellFocus();
    }

    Button? told;
    Vector2 toldAt;

    /// <summary>
    /// With event lines on, says where the ring goes (the button's name and its middle in logical units), so
    /// automation that walks the menus with the keys can wait for the focus to be where it expects.
    /// </summary>
    void TellFocus()
    {
        var b = RingVisible && Focused is { IsActiveAndEnabled: true } f ? f : null;
        var at = b?.RectTransform.WorldRect.Center ?? Vector2.Zero;
        if (ReferenceEquals(b, told) && (b == null || Vector2.Distance(at, toldAt) < 0.5f)) return;
        told = b;
        toldAt = at;
        Log.Event(b == null ? "Focus hidden"
            : string.Create(CultureInfo.InvariantCulture, $"Focus on: {b.SceneObject.Name} at {MathF.Round(at.X):0}, {MathF.Round(at.Y):0}"));
    }

    /// <summary>In a new scene nothing of the last one is focused, and the menus start unblocked.</summary>
    void SyncScene(GameRuntime rt)
    {
        if (ReferenceEquals(scene, rt.ActiveScene)) return;
        scene = rt.ActiveScene;
        restore = restoreNext;
        restoreNext = null;
        Focused = beforeScope = scrolledTo = sceneDefault = null;
        pendingRoot = null;
        scope = null;
        ring = null;
        Array.Clear(bars);
        blocked = false;
    }

    /// <summary>
    /// The runtime is about to leave <paramref name="leaving"/> for the scene <paramref name="next"/>. Going back
    /// to a scene gone through before (the one that opened this, or further back), or building the same scene
    /// again, the focus returns to the button it had there; going on to a new scene, this one's button is kept
    /// for the way back.
    /// </summary>
    internal void SceneChanging(Scene leaving, string next)
    {
        var path = ReferenceEquals(scene, leaving) ? FocusPath.Of(Focused) : null;
        restoreNext = null;
        if (next == leaving.Name)
        {
            restoreNext = path;
            return;
        }
        int back = history.FindLastIndex(h => h.scene == next);
        if (back >= 0)
        {
            restoreNext = history[back].path;
            history.RemoveRange(back, history.Count - back);
            return;
        }
        history.Add((leaving.Name, path));
        if (history.Count > HistoryLimit) history.RemoveAt(0);
    }

    /// <summary>
    /// Focuses the button to go back to once the scene has made it (the home scene's buttons come in with its
    /// arc); a key pressed before it is there gives up on it.
    /// </summary>
    void TakeRestore(bool acted)
    {
        if (restore == null) return;
        if (scope != null)
        {
            restore = null;
            return;
        }
        var b = restore.Find(scene);
        if (b != null && IndexOf(b) >= 0)
        {
            Focused = b;
            pendingRoot = null;
            restore = null;
        }
        else if (acted) restore = null;
    }

    /// <summary>Where a button lies in its scene: the names and places among their siblings from the root down.</summary>
    sealed class FocusPath
    {
        readonly (string name, int index)[] steps;

        FocusPath((string name, int index)[] steps) => this.steps = steps;

        public static FocusPath? Of(Button? b)
        {
            if (b == null || b.IsDestroyed || b.SceneObject.IsDestroyed) return null;
            var steps = new List<(string, int)>();
            for (var t = b.SceneObject.Transform; t != null; t = t.parent)
            {
                var o = t.SceneObject;
                int index = t.parent != null ? t.parent.children.IndexOf(t) : IndexOfRoot(o);
                steps.Add((o.Name, index));
            }
            steps.Reverse();
            return new FocusPath(steps.ToArray());
        }

        static int IndexOfRoot(SceneObject o)
        {
            var roots = o.Scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (ReferenceEquals(roots[i], o)) return i;
            return -1;
        }

        /// <summary>The button at this place in <paramref name="scene"/>: by place where the name agrees, else the first of that name.</summary>
        public Button? Find(Scene? scene)
        {
            if (scene == null || steps.Length == 0) return null;
            SceneObject? at = Pick(scene.RootObjects, o => o, steps[0]);
            for (int i = 1; at != null && i < steps.Length; i++)
                at = Pick(at.Transform.children, t => t.SceneObject, steps[i]);
            return at is { IsDestroyed: false } ? at.GetComponent<Button>() : null;
        }

        static SceneObject? Pick<T>(IReadOnlyList<T> among, Func<T, SceneObject> obj, (string name, int index) step)
        {
            if (step.index >= 0 && step.index < among.Count && obj(among[step.index]) is var o && o.Name == step.name && !o.IsDestroyed)
                return o;
            for (int i = 0; i < among.Count; i++)
                if (obj(among[i]) is { IsDestroyed: false } other && other.Name == step.name) return other;
            return null;
        }
    }

    // ---- input ----

    MenuAction? ReadDirection(InputState input, float deltaTime)
    {
        for (var a = MenuAction.Up; a <= MenuAction.Right; a++)
        {
            if (!MenuInput.Pressed(input, a)) continue;
            repeating = a;
            repeatLeft = RepeatDelay;
            return a;
        }
        if (repeating is { } held && MenuInput.Held(input, held))
        {
            repeatLeft -= deltaTime;
            if (repeatLeft > 0) return null;
            repeatLeft += RepeatInterval;
            return held;
        }
        repeating = null;
        return null;
    }

    // ---- what can be focused ----

    void Gather(GameRuntime rt)
    {
        scopes.Clear();
        var canvases = rt.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (IsLiveRoot(c)) CollectScopes(c.SceneObject);
        }
        var top = TopScope();
        if (!ReferenceEquals(top, scope))
        {
            if (scope == null) beforeScope = Focused;
            Focused = top != null ? top.DefaultButton : beforeScope;
            if (top == null) beforeScope = null;
            scope = top;
        }

        entries.Clear();
        handlers.Clear();
        if (scope != null) Collect(scope.SceneObject, insideScope: true);
        else
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (IsLiveRoot(c)) Collect(c.SceneObject, insideScope: false);
            }
        }
        SortReadingOrder();
    }

    static bool IsLiveRoot(Canvas c) => !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && c.IsRootCanvas;

    void CollectScopes(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FocusScope { Enabled: true, IsDestroyed: false } s) scopes.Add(s);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectScopes(children[i].SceneObject);
    }

    /// <summary>The open dialog drawn on top: highest layer, then order, then the one made last.</summary>
    FocusScope? TopScope()
    {
        FocusScope? best = null;
        (int, int, int) bestKey = default;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            var canvas = SortingCanvas(s.SceneObject);
            (int, int, int) key = (canvas?.SortingLayer ?? 0, canvas?.SortingOrder ?? 0, s.SceneObject.CreationOrder);
            if (best == null || key.CompareTo(bestKey) > 0) { best = s; bestKey = key; }
        }
        return best;
    }

    static Canvas? SortingCanvas(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && (c.OverrideSorting || c.IsRootCanvas)) return c;
        }
        return null;
    }

    void Collect(SceneObject o, bool insideScope)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            // A closed dialog is inactive and never reached; an open one that is not on top keeps its buttons.
            if (c is FocusScope && !insideScope) return;
            if (c is IFocusNavigationHandler h) handlers.Add(h);
            if (c is Button b && IsFocusable(b)) entries.Add(MakeEntry(b));
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, false);
    }

    static bool IsFocusable(Button b)
    {
        if (!b.Interactable || b.SceneObject.Transform is not RectTransform rt) return false;
        var size = rt.Size;
        if (size.X <= 0 || size.Y <= 0) return false;
        var g = b.SceneObject.GetComponent<Graphic>();
        return g == null || g.DrawColor.A >= VisibleAlpha;
    }

    Entry MakeEntry(Button b)
    {
        var rect = b.RectTransform.WorldRect;
        for (var t = b.SceneObject.Transform.parent; t != null; t = t.parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { IsDestroyed: false, Viewport: { } viewport } scroll)
                return new Entry(b, rect, entries.Count, scroll.SceneObject.CreationOrder, viewport.WorldRect);
        }
        return new Entry(b, rect, entries.Count, -1 - entries.Count, rect);
    }

    /// <summary>
    /// Rows from the top (things whose middles lie within half the lower one's height of each other), each
    /// left to right: first the lists and the loose buttons, then the buttons inside each list.
    /// </summary>
    void SortReadingOrder()
    {
        entries.Sort(byGroupTop);
        SortRows(0, entries.Count, grouped: true);
        int start = 0;
        while (start < entries.Count)
        {
            int end = start + 1;
            while (end < entries.Count && entries[end].Group == entries[start].Group) end++;
            if (end - start > 1) SortRows(start, end, grouped: false);
            start = end;
        }
    }

    void SortRows(int from, int to, bool grouped)
    {
        int start = from;
        while (start < to)
        {
            var first = grouped ? entries[start].GroupRect : entries[start].Rect;
            int end = start + 1;
            while (end < to)
            {
                var r = grouped ? entries[end].GroupRect : entries[end].Rect;
                float tolerance = MathF.Min(first.Height, r.Height) / 2;
                if (first.Center.Y - r.Center.Y > tolerance) break;
                end++;
            }
            if (end - start > 1) entries.Sort(start, end - start, grouped ? byGroupLeft : byLeft);
            start = end;
        }
    }

    int IndexOf(Button? b)
    {
        if (b == null) return -1;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Button, b)) return i;
        return -1;
    }

    void TakePendingRoot()
    {
        if (pendingRoot == null) return;
        if (pendingRoot.IsDestroyed) { pendingRoot = null; return; }
        int best = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            if (best >= 0 && entries[i].Index >= entries[best].Index) continue;
            for (var t = entries[i].Button.SceneObject.Transform; t != null; t = t.parent)
            {
                if (!ReferenceEquals(t.SceneObject, pendingRoot)) continue;
                best = i;
                break;
            }
        }
        if (best < 0) return;
        Focused = entries[best].Button;
        pendingRoot = null;
    }

    void ResolveFocus()
    {
        if (IndexOf(Focused) >= 0) return;
        var preferred = scope != null ? scope.DefaultButton : sceneDefault;
        Focused = IndexOf(preferred) >= 0 ? preferred : entries.Count > 0 ? entries[0].Button : null;
    }

    // ---- acting ----

    void Navigate(MenuAction action, bool ringWasVisible)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                if (handlers[i].OnFocusNavigate(action)) return;
            }
            catch (Exception e) { GameRuntime.ReportException(handlers[i] as Component, "OnFocusNavigate", e); }
        }
        // The first key only shows where the focus is.
        if (!ringWasVisible || entries.Count == 0 || action is MenuAction.PreviousTab or MenuAction.NextTab) return;
        int at = IndexOf(Focused);
        if (at < 0)
        {
            Focused = entries[0].Button;
            return;
        }
        if (action is MenuAction.NextItem or MenuAction.PreviousItem)
        {
            int step = action == MenuAction.PreviousItem ? -1 : 1;
            Focused = entries[(at + step + entries.Count) % entries.Count].Button;
            return;
        }
        int next = Nearest(at, action);
        if (next < 0) return;
        var to = entries[next].Button;
        for (int i = 0; i < handlers.Count; i++)
        {
            try { to = handlers[i].RedirectFocus(Focused, to) ?? to; }
            catch (Exception e) { GameRuntime.ReportException(handlers[i] as Component, "RedirectFocus", e); }
        }
        Focused = IndexOf(to) >= 0 ? to : entries[next].Button;
    }

    /// <summary>
    /// The button a direction leads to from entry <paramref name="at"/>, or -1 when nothing lies that way.
    /// A button straight that way (overlapping the focused one across the direction) wins over one off to the
    /// side; among them the nearest along the direction, then the nearest across it. Off to the side (no further
    /// across than ahead), a step along counts for more than a step across. A button
    /// of another scrolling list counts only where its window shows it: a list scrolled far down keeps its
    /// first rows out of the way of the buttons above it.
    /// </summary>
    int Nearest(int at, MenuAction action)
    {
        var from = entries[at].Rect;
        var dir = action switch
        {
            MenuAction.Up => new Vector2(0, 1),
            MenuAction.Down => new Vector2(0, -1),
            MenuAction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        bool vertical = dir.X == 0;
        int best = -1;
        bool bestInBeam = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == at) continue;
            var e = entries[i];
            var r = e.Rect;
            if (e.Group >= 0 && e.Group != entries[at].Group)
            {
                r = Rect.Intersect(r, e.GroupRect);
                if (r.Width < 1 || r.Height < 1) continue;
            }
            var offset = r.Center - from.Center;
            float ahead = Vector2.Dot(offset, dir);
            if (ahead < 1f) continue;
            // From the focused button's leading edge to the candidate's near edge, and between their middles across.
            float along = vertical
                ? (dir.Y > 0 ? r.YMin - from.YMax : from.YMin - r.YMax)
                : (dir.X > 0 ? r.XMin - from.XMax : from.XMin - r.XMax);
            along = MathF.Max(0, along);
            float across = vertical ? MathF.Abs(r.Center.X - from.Center.X) : MathF.Abs(r.Center.Y - from.Center.Y);
            bool inBeam = vertical
                ? MathF.Min(r.XMax, from.XMax) - MathF.Max(r.XMin, from.XMin) > 0.5f
                : MathF.Min(r.YMax, from.YMax) - MathF.Max(r.YMin, from.YMin) > 0.5f;
            // Off to the side, only what lies no further across than ahead (counting from the nearer edges):
            // Right from the last card of a row does not climb to a title above it.
            float gap = vertical
                ? MathF.Max(r.XMin - from.XMax, from.XMin - r.XMax)
                : MathF.Max(r.YMin - from.YMax, from.YMin - r.YMax);
            if (!inBeam && gap > ahead) continue;
            float score = inBeam ? along * 1000 + across : 13 * along * along + across * across;
            if (best >= 0 && (bestInBeam && !inBeam || bestInBeam == inBeam && score >= bestScore)) continue;
            best = i;
            bestInBeam = inBeam;
            bestScore = score;
        }
        return best;
    }

    void Press()
    {
        var b = Focused;
        if (b == null || !b.Interactable || !b.IsActiveAndEnabled) return;
        Log.Event($"Pressed: {b.SceneObject.Name}");
        try { b.OnClick.Invoke(b); }
        catch (Exception e) { GameRuntime.ReportException(b, "OnClick", e); }
    }

    /// <summary>
    /// Moves the lists that hold the button (innermost first) so all of it lies inside their windows, with the
    /// block around it that asks to be seen whole (<see cref="FocusReveal"/>).
    /// </summary>
    static void ScrollIntoView(Button b)
    {
        for (var t = b.SceneObject.Transform.parent; t != null; t = t.parent)
        {
            var scroll = t.SceneObject.GetComponent<ScrollRect>();
            if (scroll?.Content is not { } content || scroll.IsDestroyed) continue;
            var view = (scroll.Viewport ?? scroll.SceneObject.RectTransform)?.WorldRect;
            if (view is not { } v) continue;
            var item = Revealed(b, content);
            var shift = Vector2.Zero;
            if (scroll.Vertical)
            {
                float min = item.YMin - RingGap - RingWidth, max = item.YMax + RingGap + RingWidth;
                // With nothing more between it and an end of the list (only the list's margin), that end comes
                // into view too: back at the first row the list is where it started.
                var whole = content.WorldRect;
                float height = max - min;
                if (whole.YMax - max < height && whole.YMax - min <= v.Height) max = MathF.Max(max, whole.YMax);
                else if (min - whole.YMin < height && max - whole.YMin <= v.Height) min = MathF.Min(min, whole.YMin);
                shift.Y = Overhang(min, max, v.YMin, v.YMax);
                // Never past the list's own ends (the ring may stand out of a list with no margin).
                if (whole.Height > v.Height) shift.Y = Math.Clamp(shift.Y, v.YMax - whole.YMax, v.YMin - whole.YMin);
            }
            if (scroll.Horizontal) shift.X = Overhang(item.XMin - RingGap - RingWidth, item.XMax + RingGap + RingWidth, v.XMin, v.XMax);
            if (shift == Vector2.Zero) continue;
            scroll.StopMovement();
            content.AnchoredPosition += shift;
        }
    }

    /// <summary>What of a list has to be seen for its button: the button, and the block inside the list that holds it and asks for it.</summary>
    static Rect Revealed(Button b, RectTransform content)
    {
        var rect = b.RectTransform.WorldRect;
        for (var t = b.SceneObject.Transform.parent; t != null && !ReferenceEquals(t, content); t = t.parent)
        {
            if (t.SceneObject.GetComponent<FocusReveal>() is not { Enabled: true } || t is not RectTransform block) continue;
            var r = block.WorldRect;
            float xMin = MathF.Min(rect.XMin, r.XMin), yMin = MathF.Min(rect.YMin, r.YMin);
            rect = new Rect(xMin, yMin, MathF.Max(rect.XMax, r.XMax) - xMin, MathF.Max(rect.YMax, r.YMax) - yMin);
        }
        return rect;
    }

    /// <summary>How far to move a span so it lies inside a window: its top edge wins when it is taller.</summary>
    static float Overhang(float min, float max, float viewMin, float viewMax)
    {
        if (max > viewMax) return viewMax - max;
        if (min < viewMin) return viewMin - min;
        return 0;
    }

    // ---- the ring ----

    void ShowRing(GameRuntime rt, Button? around)
    {
        if (around == null || !around.IsActiveAndEnabled)
        {
            if (ring is { IsDestroyed: false } && ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        if (ring == null || ring.IsDestroyed) ring = MakeRing(rt);
        if (!ring.ActiveSelf) ring.SetActive(true);
        DrawAbove(around);
        var r = around.RectTransform.WorldRect;
        var gap = GapOf(around);
        float xMin = r.XMin - gap.X, xMax = r.XMax + gap.X, yMin = r.YMin - gap.Y, yMax = r.YMax + gap.Y;
        float w = xMax - xMin + 2 * RingWidth, h = yMax - yMin;
        Place(0, new Vector2((xMin + xMax) / 2, yMax + RingWidth / 2), new Vector2(w, RingWidth));
        Place(1, new Vector2((xMin + xMax) / 2, yMin - RingWidth / 2), new Vector2(w, RingWidth));
        Place(2, new Vector2(xMin - RingWidth / 2, (yMin + yMax) / 2), new Vector2(RingWidth, h));
        Place(3, new Vector2(xMax + RingWidth / 2, (yMin + yMax) / 2), new Vector2(RingWidth, h));
    }

    /// <summary>The ring lies over its button's canvas, even one drawn above the usual place (the ad video).</summary>
    void DrawAbove(Button around)
    {
        var canvas = ring!.GetComponent<Canvas>()!;
        int layer = SortingLayers.IndexOf(SortingLayers.FocusRing), order = RingSortingOrder;
        if (SortingCanvas(around.SceneObject) is { } under
            && (under.SortingLayer > layer || under.SortingLayer == layer && under.SortingOrder >= order))
        {
            layer = under.SortingLayer;
            order = under.SortingOrder + 1;
        }
        if (canvas.SortingLayer != layer) canvas.SortingLayerName = SortingLayers.Names[layer];
        canvas.SortingOrder = order;
    }

    /// <summary>The gaps the ring keeps beside and above and below <paramref name="button"/>: its own, or <see cref="RingGap"/>.</summary>
    public static Vector2 GapOf(Button button) => button.FocusRingGap ?? new Vector2(RingGap, RingGap);

    void Place(int i, Vector2 centre, Vector2 size)
    {
        var rt = bars[i]!.RectTransform!;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(centre, 0);
    }

    SceneObject MakeRing(GameRuntime rt)
    {
        var o = new SceneObject(RingName);
        var canvas = o.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.MainOf(rt);
        canvas.SortingLayerName = SortingLayers.FocusRing;
        canvas.SortingOrder = RingSortingOrder;
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = new SceneObject("FocusRingEdge");
            bar.Transform.SetParent(o.Transform, false);
            var image = bar.AddComponent<Image>();
            image.Color = RingColor;
            image.RaycastTarget = false;
            bars[i] = bar;
        }
        return o;
    }
}
