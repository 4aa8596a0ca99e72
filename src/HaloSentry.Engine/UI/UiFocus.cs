using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Menus without a mouse. The arrow keys, a pad's d-pad and left stick move a focus ring between the
/// buttons in reading order (rows from the top, each left to right), wrapping at both ends; Enter, Space
/// or pad A press the focused button. The buttons are found afresh every frame the ring is in use: every
/// active, interactable, visible button of the open dialog drawn on top (a <see cref="FocusScope"/>), or of
/// every canvas when no dialog is open, so a button added anywhere later is walked without being named.
///
/// The ring shows only once a menu key or a pad is used, and hides as soon as the mouse moves or a finger
/// touches, so a mouse player never sees it. A dialog opening takes the focus to its default button; when
/// it closes, the focus goes back to the button that had it. A widget that answers an action itself (a tab
/// strip, Left and Right) is asked first. The focused button inside a scrolling list is scrolled into view.
/// Holding a direction repeats it after <see cref="RepeatDelay"/>, every <see cref="RepeatInterval"/>.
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
            return;
        }

        var direction = ReadDirection(input, deltaTime);
        bool submit = MenuInput.Pressed(input, MenuAction.Submit);
        bool tabBack = MenuInput.Pressed(input, MenuAction.PreviousTab);
        bool tabOn = MenuInput.Pressed(input, MenuAction.NextTab);
        bool other = MenuInput.Pressed(input, MenuAction.Back) || MenuInput.Pressed(input, MenuAction.Pause);
        bool acted = direction != null || submit || tabBack || tabOn || other;
        if (!RingVisible && !acted)
        {
            ShowRing(rt, null);
            return;
        }

        Gather(rt);
        TakePendingRoot();
        ResolveFocus();
        bool wasVisible = RingVisible;
        if (acted) RingVisible = true;

        if (tabBack) Navigate(MenuAction.PreviousTab, wasVisible);
        if (tabOn) Navigate(MenuAction.NextTab, wasVisible);
        if (direction is { } d) Navigate(d, wasVisible);
        if (submit && wasVisible) Press();

        if (Focused != null && !ReferenceEquals(scrolledTo, Focused))
        {
            ScrollIntoView(Focused);
            scrolledTo = Focused;
        }
        ShowRing(rt, RingVisible ? Focused : null);
    }

    /// <summary>In a new scene nothing of the last one is focused, and the menus start unblocked.</summary>
    void SyncScene(GameRuntime rt)
    {
        if (ReferenceEquals(scene, rt.ActiveScene)) return;
        scene = rt.ActiveScene;
        Focused = beforeScope = scrolledTo = sceneDefault = null;
        pendingRoot = null;
        scope = null;
        ring = null;
        Array.Clear(bars);
        blocked = false;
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
        int step = action is MenuAction.Up or MenuAction.Left ? -1 : 1;
        int at = IndexOf(Focused);
        int next = at < 0 ? 0 : (at + step + entries.Count) % entries.Count;
        Focused = entries[next].Button;
    }

    void Press()
    {
        var b = Focused;
        if (b == null || !b.Interactable || !b.IsActiveAndEnabled) return;
        try { b.OnClick.Invoke(b); }
        catch (Exception e) { GameRuntime.ReportException(b, "OnClick", e); }
    }

    /// <summary>Moves the lists that hold the button (innermost first) so all of it lies inside their windows.</summary>
    static void ScrollIntoView(Button b)
    {
        for (var t = b.SceneObject.Transform.parent; t != null; t = t.parent)
        {
            var scroll = t.SceneObject.GetComponent<ScrollRect>();
            if (scroll?.Content is not { } content || scroll.IsDestroyed) continue;
            var view = (scroll.Viewport ?? scroll.SceneObject.RectTransform)?.WorldRect;
            if (view is not { } v) continue;
            var item = b.RectTransform.WorldRect;
            var shift = Vector2.Zero;
            if (scroll.Vertical) shift.Y = Overhang(item.YMin - RingGap - RingWidth, item.YMax + RingGap + RingWidth, v.YMin, v.YMax);
            if (scroll.Horizontal) shift.X = Overhang(item.XMin - RingGap - RingWidth, item.XMax + RingGap + RingWidth, v.XMin, v.XMax);
            if (shift == Vector2.Zero) continue;
            scroll.StopMovement();
            content.AnchoredPosition += shift;
        }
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
