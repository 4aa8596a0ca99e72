using System.Reflection;
using System.Runtime.InteropServices;
using HaloSentry.Engine;
using Microsoft.Xna.Framework.Input;
using Num = System.Numerics;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop;

/// <summary>
/// Every key and mouse event of the window, in the order they happen, queued for the next frame.
/// Keys and the mouse come from an event watch on SDL, which sees each key, motion, button and wheel event
/// as SDL queues it: the window pumps SDL's events at the start of each update (<see cref="Pump"/>), so an
/// event that came just before is in that update, not in the next. Sampling the devices once a frame would
/// lose a click or a tap shorter than a frame, wheel notches, and the pointer's movement during a drag.
/// Where SDL cannot be watched, or keys cannot be told from its events, keys come from the window's key
/// events, as MonoGame hands them out when it polls.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    enum Kind : byte { KeyDown, KeyUp, Motion, Placed, ButtonDown, ButtonUp, Wheel, ReleaseAll }

    /// <summary>One event as the window reported it: window pixels with y down, wheel in notches; a key's name for the log.</summary>
    readonly record struct Raw(Kind Kind, Key Key, float X, float Y, string? Name = null);

    readonly object gate = new();
    List<Raw> pending = new(), draining = new();
    readonly HashSet<Keys> keysDown = new();
    /// <summary>Keys held as part of a chord the window takes (Enter of Alt+Enter): the game never sees them.</summary>
    readonly HashSet<Keys> windowChords = new();
    readonly int[] engineKeyCount = new int[(int)Key.Count];
    readonly Xna.GameWindow? window;
    readonly Sdl.EventFilter? watch;
    int fullscreenToggles;
    readonly ControlMap controls;
    readonly bool keysFromWindow;
    // The keys' names as the log tells them, made once each.
    readonly Dictionary<Keys, string> names = new();

    /// <summary>
    /// For this long after the window moved, changed size or went in or out of full screen, pointer motion is
    /// the window's doing (SDL says where the pointer is in the window as the window manager moves and
    /// resizes it), not the player's.
    /// </summary>
    public const int WindowSettleMilliseconds = 600;

    long windowQuietUntil;
    (int x, int y)? lastMotion;
    readonly Func<long> clock;

    /// MonoGame's own translation of an SDL key code into its keys, the one its window's key events use
    /// (null where this MonoGame has it under another name: keys then come from those events).
    /// </summary>
    public static readonly Func<int, Keys>? FromSdlKey = FindSdlKeyTranslation();

    static Func<int, Keys>? FindSdlKeyTranslation()
    {
        try
        {
            var method = typeof(Keys).Assembly.GetType("Microsoft.Xna.Framework.Input.KeyboardUtil")
                ?.GetMethod("ToXna", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
            return method?.ReturnType == typeof(Keys) ? method.CreateDelegate<Func<int, Keys>>() : null;
        }
        catch (Exception e) when (e is AmbiguousMatchException or ArgumentException or MemberAccessException) { return null; }
    }

    /// <summary>A queue fed by hand (tests); <see cref="Attach"/> makes one fed by a window.</summary>
    public DesktopInput(ControlMap? controls = null, Func<long>? clock = null)
    {
        this.controls = controls ?? ControlMap.Defaults;
        this.clock = clock ?? (static () => Environment.TickCount64);
    }

    DesktopInput(Xna.GameWindow window, ControlMap controls) : this(controls)
    {
        this.window = window;
        try
        {
            watch = OnSdlEvent;
            Sdl.AddEventWatch(watch, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            watch = null;
            Log.Warning($"The mouse cannot be watched through SDL ({e.Message}); the mouse does nothing.");
        }
        keysFromWindow = watch == null || FromSdlKey == null;
        if (keysFromWindow)
        {
            window.KeyDown += OnKeyDown;
            window.KeyUp += OnKeyUp;
        }
    }

    /// <summary>
    /// Takes in what the window system has queued for SDL, so the watch sees it now: called at the start of
    /// each update, it brings in what arrived since MonoGame last polled (while the loop waited for the update).
    /// </summary>
    public void Pump()
    {
        if (watch == null) return;
        try { Sdl.PumpEvents(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static DesktopInput Attach(Xna.GameWindow window, ControlMap? controls = null) => new(window, controls ?? ControlMap.Defaults);

    // ---- what the window reports, between frames ----

    void OnKeyDown(object? sender, Xna.InputKeyEventArgs e) => KeyChanged(e.Key, true);
    void OnKeyUp(object? sender, Xna.InputKeyEventArgs e) => KeyChanged(e.Key, false);

    /// <summary>
    /// A key of the keyboard went down or up. Auto-repeats are dropped; two keys that mean the same engine
    /// key (the two Enter keys, a digit and its keypad twin, two keys bound to one action) hold it while
    /// either is down. The player's bindings decide which engine keys a key holds (see <see cref="ControlMap"/>).
    /// Enter pressed with Alt held toggles full screen and is the window's alone, down and up: however the
    /// frames fall (Alt let go before the frame that takes the Enter), no menu sees it as a press.
    /// </summary>
    public void KeyChanged(Keys key, bool isDown)
    {
        var engineKeys = controls.Translate(key);
        lock (gate)
        {
            if (isDown ? !keysDown.Add(key) : !keysDown.Remove(key)) return;
            bool chord = isDown && key == Keys.Enter && (keysDown.Contains(Keys.LeftAlt) || keysDown.Contains(Keys.RightAlt));
            if (isDown && (chord || controls.IsBound(key, ControlAction.Fullscreen)))
            {
                fullscreenToggles++;
                windowQuietUntil = clock() + WindowSettleMilliseconds;
            }
            if (chord)
            {
                windowChords.Add(key);
                return;
            }
            if (!isDown && windowChords.Remove(key)) return;
            // The log names the key that was pressed, once, whatever engine keys it holds.
            string? name = null;
            if (isDown && !names.TryGetValue(key, out name)) names[key] = name = key.ToString();
            foreach (var k in engineKeys)
            {
                int before = engineKeyCount[(int)k];
                engineKeyCount[(int)k] = Math.Max(0, before + (isDown ? 1 : -1));
                if (isDown && before == 0)
                {
                    pending.Add(new Raw(Kind.KeyDown, k, 0, 0, name));
                    name = "";
                }
                else if (!isDown && before == 1) pending.Add(new Raw(Kind.KeyUp, k, 0, 0));
            }
        }
    }

    /// <summary>The pointer moved to, or the left button went down or up at, a window pixel (y down).</summary>
    public void Mouse(float x, float y, bool? leftDown = null)
    {
        lock (gate) pending.Add(new Raw(leftDown switch { true => Kind.ButtonDown, false => Kind.ButtonUp, null => Kind.Motion }, Key.None, x, y));
    }

    /// <summary>The window moved or changed size: the pointer motion of the moments after it is not the player's.</summary>
    public void WindowChanged()
    {
        lock (gate) windowQuietUntil = clock() + WindowSettleMilliseconds;
    }

    /// <summary>
    /// The pointer is at a window pixel (y down) as a motion event says: a move of the player's, or a placing
    /// that moves nothing when it is where it was in the window (SDL says it again when the window changes
    /// size, which moves it in the engine's pixels, counted from the bottom) or the window has just moved or
    /// changed size under it.
    /// </summary>
    public void Motion(int x, int y)
    {
        lock (gate)
        {
            bool still = (x, y) == lastMotion || clock() < windowQuietUntil;
            lastMotion = (x, y);
            pending.Add(new Raw(still ? Kind.Placed : Kind.Motion, Key.None, x, y));
        }
    }

    /// <summary>Wheel notches, y positive away from the user.</summary>
    public void Wheel(float x, float y)
    {
        lock (gate) pending.Add(new Raw(Kind.Wheel, Key.None, x, y));
    }

    /// <summary>The window lost the focus: whatever was held is let go, after what came before.</summary>
    public void ReleaseAll()
    {
        lock (gate)
        {
            keysDown.Clear();
            windowChords.Clear();
            Array.Clear(engineKeyCount);
            pending.Add(new Raw(Kind.ReleaseAll, Key.None, 0, 0));
        }
    }

    int OnSdlEvent(IntPtr userdata, IntPtr e)
    {
        // Nothing may escape into SDL's C code.
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case Sdl.KeyDown or Sdl.KeyUp when !keysFromWindow:
                    // The key's code (SDL_Keysym's sym), as MonoGame's own key events translate it.
                    var key = FromSdlKey!(Marshal.ReadInt32(e, 20));
                    if (key != Keys.None) KeyChanged(key, type == Sdl.KeyDown);
                    break;
                case Sdl.MouseMotion:
                    Motion(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case Sdl.WindowEvent:
                    if (Marshal.ReadByte(e, 12) is Sdl.WindowMoved or Sdl.WindowResized or Sdl.WindowSizeChanged) WindowChanged();
                    break;
                case Sdl.MouseButtonDown or Sdl.MouseButtonUp:
                    if (Marshal.ReadByte(e, 16) == Sdl.LeftButton)
                        Mouse(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), type == Sdl.MouseButtonDown);
                    break;
                case Sdl.MouseWheel:
                    float px = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28));
                    float py = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 32));
                    int ix = Marshal.ReadInt32(e, 16), iy = Marshal.ReadInt32(e, 20);
                    // The precise amounts carry a trackpad's fractions; a wheel's notches are whole either way.
                    Wheel(px != 0 || py != 0 ? px : ix, px != 0 || py != 0 ? py : iy);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Input event lost: {ex.Message}");
        }
        return 1;
    }

    // ---- into the frame ----

    /// <summary>
    /// Hands everything queued since the last call to the engine's input, in order, converting window
    /// pixels (y down from the top) into the engine's (y up from the bottom, pixel centres). Returns how
    /// many times F11 or Alt+Enter asked for full screen to be toggled.
    /// </summary>
    public int Drain(InputState input, int screenHeight)
    {
        int toggles;
        lock (gate)
        {
            (pending, draining) = (draining, pending);
            toggles = fullscreenToggles;
            fullscreenToggles = 0;
        }
        foreach (var r in draining)
        {
            var p = new Num.Vector2(r.X + 0.5f, screenHeight - r.Y - 0.5f);
            input.Post(r.Kind switch
            {
                Kind.KeyDown => InputEvent.KeyDown(r.Key, r.Name),
                Kind.KeyUp => InputEvent.KeyUp(r.Key),
                Kind.Motion => InputEvent.PointerMove(p),
                Kind.Placed => InputEvent.PointerPlaced(p),
                Kind.ButtonDown => InputEvent.PointerDown(p),
                Kind.ButtonUp => InputEvent.PointerUp(p),
                Kind.Wheel => InputEvent.WheelNotches(new Num.Vector2(r.X, r.Y)),
                _ => InputEvent.ReleaseAll(),
            });
        }
        draining.Clear();
        return toggles;
    }

    public void Dispose()
    {
        if (window != null && keysFromWindow)
        {
            window.KeyDown -= OnKeyDown;
            window.KeyUp -= OnKeyUp;
        }
        if (watch != null)
        {
            try { Sdl.DelEventWatch(watch, IntPtr.Zero); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        GC.KeepAlive(watch);
    }
}
