using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Routes the pointer (the mouse, and each finger on a touch screen) to the topmost raycast-target
/// graphic under it, across every canvas in drawing order. Events go to the nearest object up the
/// hierarchy that handles them: enter and exit, press, release, click, drag and wheel.
///
/// A press becomes a click when it is released over the object that took the press. Moving the pointer
/// <see cref="DragThresholdPixels"/> from where it went down makes it a drag instead: the pressed object
/// gets its release at once and no click, and the nearest drag handler (a scroll area) takes over.
///
/// Work happens only when a pointer does something, so an idle frame costs a few checks and no memory.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>How far, in pixels, a pointer moves before a press turns into a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    readonly PointerEventData mouse = new(PointerEventData.MouseId);
    readonly List<PointerEventData> touches = new();
    readonly List<PointerEventData> touchPool = new();
    readonly List<(Graphic Graphic, DrawKey Key)> graphics = new();
    readonly List<ScrollRect> scrollRects = new();
    bool graphicsFresh;
    Camera? camera;

    /// <summary>A kind of pointer event: which handlers take it, how they are called, and the name an error report gives.</summary>
    abstract class Ev(string name)
    {
        public static readonly Ev Enter = new Kind<IPointerEnterHandler>("OnPointerEnter", static (h, e) => h.OnPointerEnter(e));
        public static readonly Ev Exit = new Kind<IPointerExitHandler>("OnPointerExit", static (h, e) => h.OnPointerExit(e));
        public static readonly Ev Down = new Kind<IPointerDownHandler>("OnPointerDown", static (h, e) => h.OnPointerDown(e));
        public static readonly Ev Up = new Kind<IPointerUpHandler>("OnPointerUp", static (h, e) => h.OnPointerUp(e));
        public static readonly Ev Click = new Kind<IPointerClickHandler>("OnPointerClick", static (h, e) => h.OnPointerClick(e));
        public static readonly Ev InitDrag = new Kind<IInitializePotentialDragHandler>("OnInitializePotentialDrag", static (h, e) => h.OnInitializePotentialDrag(e));
        public static readonly Ev BeginDrag = new Kind<IBeginDragHandler>("OnBeginDrag", static (h, e) => h.OnBeginDrag(e));
        public static readonly Ev Drag = new Kind<IDragHandler>("OnDrag", static (h, e) => h.OnDrag(e));
        public static readonly Ev EndDrag = new Kind<IEndDragHandler>("OnEndDrag", static (h, e) => h.OnEndDrag(e));
        public static readonly Ev Scroll = new Kind<IScrollHandler>("OnScroll", static (h, e) => h.OnScroll(e));

        public string Name { get; } = name;
        public abstract bool IsHandler(Component c);
        public abstract void Call(Component c, PointerEventData e);
    }

    sealed class Kind<THandler>(string name, Action<THandler, PointerEventData> call) : Ev(name) where THandler : class
    {
        public override bool IsHandler(Component c) => c is THandler;
        public override void Call(Component c, PointerEventData e)
        {
            if (c is THandler handler) call(handler, e);
        }
    }

    internal void Register(ScrollRect s) => scrollRects.Add(s);
    internal void Unregister(ScrollRect s) => scrollRects.Remove(s);

    /// <summary>The mouse pointer's state, for tests and diagnostics.</summary>
    public PointerEventData Mouse => mouse;

    internal void Process(GameRuntime rt, float deltaTime)
    {
        graphicsFresh = false;
        ProcessMouse(rt);
        ProcessTouches(rt);
        for (int i = 0; i < scrollRects.Count; i++)
        {
            var s = scrollRects[i];
            if (s.IsDestroyed) continue;
            try { s.LateStep(deltaTime); }
            catch (Exception e) { GameRuntime.ReportException(s, "LateStep", e); }
        }
    }

    /// <summary>Whether a UI element would take the pointer at this pixel position.</summary>
    public bool IsOverUi(GameRuntime rt, Vector2 pixel)
    {
        graphicsFresh = false;
        return Raycast(rt, ToWorld(rt, pixel)) != null;
    }

    /// <summary>The topmost raycast-target graphic at a world point, or null.</summary>
    public Graphic? RaycastWorld(GameRuntime rt, Vector2 world)
    {
        graphicsFresh = false;
        return Raycast(rt, world);
    }

    // ---- the mouse ----------------------------------------------------------------------------

    void ProcessMouse(GameRuntime rt)
    {
        var input = rt.Input;
        var e = mouse;
        var pos = input.PointerPosition;
        bool held = input.PointerHeld;
        bool down = input.PointerDown || (held && !e.IsPressed);
        bool up = e.IsPressed && (!held || input.PointerDown);
        var wheel = input.MouseScrollDelta;
        bool moved = pos != e.Position;
        if (!down && !up && !moved && wheel == Vector2.Zero) return;

        e.Delta = pos - e.Position;
        e.Position = pos;
        e.WorldPosition = ToWorld(rt, pos);
        var hit = Raycast(rt, e.WorldPosition)?.SceneObject;
        e.PointerCurrent = hit;

        if (up) Release(e, hit, keepHover: true);
        if (moved || down) HandleEnterExit(e, hit);
        if (down) Press(e, hit);
        else if (moved && e.IsPressed) Move(e);

        if (wheel != Vector2.Zero)
        {
            e.ScrollDelta = wheel;
            Execute(GetHandler(hit, Ev.Scroll), Ev.Scroll, e);
            e.ScrollDelta = Vector2.Zero;
        }
    }

    // ---- fingers --------------------------------------------------------------------------------

    void ProcessTouches(GameRuntime rt)
    {
        var input = rt.Input;
        int n = input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = input.GetTouch(i);
            // A mouse drag that the input turned into a touch is already handled as the mouse.
            if (t.FingerId == InputState.MouseFingerId) continue;
            var e = FindTouch(t.FingerId);
            if (t.Phase == TouchPhase.Began || e == null)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                if (e != null) Release(e, e.PointerCurrent, keepHover: false);
                e ??= TakeTouch(t.FingerId);
            }
            e.Delta = t.Position - e.Position;
            e.Position = t.Position;
            e.WorldPosition = ToWorld(rt, t.Position);
            bool needsHit = t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled || e.Delta != Vector2.Zero;
            var hit = needsHit ? Raycast(rt, e.WorldPosition)?.SceneObject : e.PointerCurrent;
            e.PointerCurrent = hit;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    HandleEnterExit(e, hit);
                    Press(e, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!e.IsPressed) { HandleEnterExit(e, hit); Press(e, hit); }
                    else if (e.Delta != Vector2.Zero) Move(e);
                    break;
                default:
                    if (t.Phase == TouchPhase.Canceled) e.EligibleForClick = false;
                    Release(e, hit, keepHover: false);
                    touches.Remove(e);
                    touchPool.Add(e);
                    break;
            }
        }
    }

    PointerEventData? FindTouch(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].PointerId == id) return touches[i];
        return null;
    }

    PointerEventData TakeTouch(int id)
    {
        PointerEventData e;
        if (touchPool.Count > 0) { e = touchPool[^1]; touchPool.RemoveAt(touchPool.Count - 1); e.PointerId = id; }
        else e = new PointerEventData(id);
        touches.Add(e);
        return e;
    }

    // ---- press, move, release -------------------------------------------------------------------

    static void Press(PointerEventData e, SceneObject? hit)
    {
        e.IsPressed = true;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.Delta = Vector2.Zero;
        e.PressPosition = e.Position;
        var pressed = GetHandler(hit, Ev.Down);
        if (pressed != null) Execute(pressed, Ev.Down, e);
        else pressed = GetHandler(hit, Ev.Click);
        e.PointerPress = pressed;
        e.RawPointerPress = hit;
        e.PointerDrag = GetHandler(hit, Ev.Drag);
        if (e.PointerDrag != null) Execute(e.PointerDrag, Ev.InitDrag, e);
    }

    void Move(PointerEventData e)
    {
        if (!e.Dragging && e.EligibleForClick
            && Vector2.DistanceSquared(e.Position, e.PressPosition) >= DragThresholdPixels * DragThresholdPixels)
        {
            // Past the threshold the press is a drag: no click, and the pressed object lets go now.
            e.EligibleForClick = false;
            if (e.PointerDrag != null)
            {
                Execute(e.PointerDrag, Ev.BeginDrag, e);
                e.Dragging = true;
            }
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                Execute(e.PointerPress, Ev.Up, e, requireActive: false);
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
        }
        if (e.Dragging && e.PointerDrag != null) Execute(e.PointerDrag, Ev.Drag, e);
    }

    static void Release(PointerEventData e, SceneObject? hit, bool keepHover)
    {
        if (e.PointerPress != null) Execute(e.PointerPress, Ev.Up, e, requireActive: false);
        var clickHandler = GetHandler(hit, Ev.Click);
        if (e.EligibleForClick && e.PointerPress != null && e.PointerPress == clickHandler)
            Execute(clickHandler, Ev.Click, e);
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        if (e.Dragging && e.PointerDrag != null) Execute(e.PointerDrag, Ev.EndDrag, e, requireActive: false);
        e.Dragging = false;
        e.PointerDrag = null;
        e.IsPressed = false;
        HandleEnterExit(e, keepHover ? hit : null);
    }

    /// <summary>Exit for the objects left, enter for the objects entered, stopping at the common ancestor.</summary>
    static void HandleEnterExit(PointerEventData e, SceneObject? enter)
    {
        if (enter == null || e.PointerEnter == null)
        {
            for (int i = 0; i < e.Hovered.Count; i++) Execute(e.Hovered[i], Ev.Exit, e, requireActive: false);
            e.Hovered.Clear();
            if (enter == null) { e.PointerEnter = null; return; }
        }
        if (e.PointerEnter == enter) return;
        var common = CommonAncestor(e.PointerEnter, enter);
        for (var t = e.PointerEnter?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, Ev.Exit, e, requireActive: false);
            e.Hovered.Remove(t.SceneObject);
        }
        e.PointerEnter = enter;
        for (var t = enter.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, Ev.Enter, e);
            e.Hovered.Add(t.SceneObject);
        }
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (x == y) return x.SceneObject;
        return null;
    }

    // ---- finding and calling handlers -----------------------------------------------------------

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of the event.</summary>
    static SceneObject? GetHandler(SceneObject? start, Ev ev)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (Handles(t.SceneObject, ev, requireActive: true)) return t.SceneObject;
        return null;
    }

    static bool Handles(SceneObject o, Ev ev, bool requireActive)
    {
        if (o.IsDestroyed) return false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled || (requireActive && !c.SceneObject.ActiveInHierarchy)) continue;
            if (ev.IsHandler(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Calls the event on every handler component of the object. Releases and exits reach objects that
    /// were hidden meanwhile, so a button hidden while held does not stay pressed.
    /// </summary>
    static void Execute(SceneObject? o, Ev ev, PointerEventData e, bool requireActive = true)
    {
        if (o == null || o.IsDestroyed) return;
        var comps = o.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled || (requireActive && !o.ActiveInHierarchy)) continue;
            try { ev.Call(c, e); }
            catch (Exception ex) { GameRuntime.ReportException(c, ev.Name, ex); }
        }
    }

    // ---- hit testing ----------------------------------------------------------------------------

    Graphic? Raycast(GameRuntime rt, Vector2 world)
    {
        if (!graphicsFresh)
        {
            CanvasWalker.CollectGraphics(rt, graphics);
            graphicsFresh = true;
        }
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var (g, key) = graphics[i];
            if (!g.RaycastTarget || g.IsDestroyed) continue;
            if (key.Clip is { } c && !c.Contains(world)) continue;
            if (g.HitTest(world)) return g;
        }
        return null;
    }

    /// <summary>Pixels to logical units through the camera the UI is drawn with.</summary>
    Vector2 ToWorld(GameRuntime rt, Vector2 pixel)
    {
        var cam = UiCamera(rt);
        if (cam != null) return cam.ScreenToWorld(pixel);
        return pixel - new Vector2(rt.Host.ScreenWidth / 2f, rt.Host.ScreenHeight / 2f);
    }

    Camera? UiCamera(GameRuntime rt)
    {
        var canvases = rt.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.WorldCamera is { IsDestroyed: false } wc) return wc;
        }
        if (camera == null || camera.IsDestroyed) camera = Camera.MainOf(rt);
        return camera;
    }
}
