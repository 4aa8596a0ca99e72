using System.Numerics;

namespace HaloSentry.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of this frame: position in pixels with y upwards, movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of one frame. Hosts feed it between frames; <see cref="BeginFrame"/> turns what they fed
/// into the snapshot that the frame reads.
/// </summary>
public sealed class InputState
{
    /// <summary>Finger id of the touch that a left-button drag outside the UI produces.</summary>
    public const int MouseFingerId = 1000;

    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] prevHeld = new bool[(int)Key.Count];
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] queuedDown = new bool[(int)Key.Count];
    readonly List<Touch> queuedTouches = new();
    readonly List<Touch> touches = new();
    Vector2 queuedWheel;
    Vector2 pointer, prevPointer;
    bool pointerHeld, prevPointerHeld, pointerQueuedDown;
    bool mouseTouchActive;

    /// <summary>Whether a left-button drag outside the UI also arrives as a touch (the desktop does this).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>Set by the runtime: is there a UI element under this pixel position?</summary>
    internal Func<Vector2, bool>? IsOverUi { get; set; }

    // ---- what hosts feed ----

    public void SetKey(Key key, bool isHeld)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (isHeld && !held[(int)key]) queuedDown[(int)key] = true;
        held[(int)key] = isHeld;
    }

    /// <summary>A press that goes down and up between two frames still counts as pressed in the next frame.</summary>
    public void PressKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        queuedDown[(int)key] = true;
    }

    public void ReleaseAllKeys() => Array.Clear(held);

    public void AddTouch(Touch t) => queuedTouches.Add(t);

    public void AddWheel(Vector2 notches) => queuedWheel += notches;

    public void SetPointer(Vector2 pixelPosition, bool leftHeld)
    {
        pointer = pixelPosition;
        if (leftHeld && !pointerHeld) pointerQueuedDown = true;
        pointerHeld = leftHeld;
    }

    // ---- the snapshot ----

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && held[(int)key];
    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && down[(int)key];

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Mouse wheel movement of this frame, in notches (y positive away from the user).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public Vector2 PointerPosition => pointer;
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    internal void BeginFrame()
    {
        for (int i = 0; i < held.Length; i++)
        {
            down[i] = queuedDown[i] || (held[i] && !prevHeld[i]);
            queuedDown[i] = false;
            prevHeld[i] = held[i];
        }

        touches.Clear();
        touches.AddRange(queuedTouches);
        queuedTouches.Clear();

        MouseScrollDelta = queuedWheel;
        queuedWheel = Vector2.Zero;

        // A click quicker than a frame is held for this frame and released in the next, so the release
        // is never lost.
        PointerDown = pointerQueuedDown;
        PointerHeld = pointerHeld || pointerQueuedDown;
        PointerUp = prevPointerHeld && !PointerHeld;
        PointerDelta = pointer - prevPointer;
        pointerQueuedDown = false;

        if (MouseAsTouch)
        {
            if (PointerDown && !(IsOverUi?.Invoke(pointer) ?? false))
            {
                mouseTouchActive = true;
                touches.Add(new Touch(MouseFingerId, TouchPhase.Began, pointer, Vector2.Zero));
            }
            else if (mouseTouchActive)
            {
                if (!pointerHeld)
                {
                    mouseTouchActive = false;
                    touches.Add(new Touch(MouseFingerId, TouchPhase.Ended, pointer, PointerDelta));
                }
                else
                {
                    var phase = PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    touches.Add(new Touch(MouseFingerId, phase, pointer, PointerDelta));
                }
            }
        }

        prevPointerHeld = PointerHeld;
        prevPointer = pointer;
    }
}

/// <summary>The current frame's input, as game code reads it.</summary>
public static class Input
{
    static InputState S => GameRuntime.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static Vector2 MousePosition => S.PointerPosition;
}
