using System.Globalization;
using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// The input of one frame. Hosts post device events in the order they happen, whenever they see them;
/// <see cref="BeginFrame"/> turns them into the snapshot that the frame reads.
/// <para>
/// Nothing posted is lost. A frame takes the events in order until one would undo what an earlier event
/// of the same frame did (a key or the button that went down this frame going up, or the other way round);
/// that event and all after it wait for the next frame, and so do movement after the button changed and a
/// release after movement. So a key tapped between two frames is held for exactly one frame, a click
/// quicker than a frame is a press in one frame and a release in the next, a drag's movement all arrives
/// while the button is held, and events keep their order however many frames they are spread over.
/// </para>
/// </summary>
public sealed partial class InputState
{
    /// <summary>Finger id of the touch that a left-button drag outside the UI produces.</summary>
    public const int MouseFingerId = 1000;

    // The devices as the events taken so far leave them.
    readonly bool[] live = new bool[(int)Key.Count];
    bool pointerLive;
    Vector2 pointer;

    // The snapshot of this frame.
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] up = new bool[(int)Key.Count];
    readonly int[] heldFrames = new int[(int)Key.Count];
    readonly string?[] keyNames = new string?[(int)Key.Count];
    int buttonFrames;
    readonly List<Touch> touches = new();
    Vector2 prevPointer;
    bool mouseTouchActive;

    readonly List<InputEvent> queue = new();
    readonly List<Touch> queuedTouches = new();

    // What has been posted so far, so SetKey and SetPointer post only changes.
    readonly bool[] postedKeys = new bool[(int)Key.Count];
    bool postedPointerHeld;

    /// <summary>Whether a left-button drag outside the UI also arrives as a touch (the desktop does this).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>Set by the runtime: is there a UI element under this pixel position?</summary>
    internal Func<Vector2, bool>? IsOverUi { get; set; }

    /// <summary>Events posted and not yet taken into a frame.</summary>
    public int PendingEvents => queue.Count;

    // ---- what hosts feed ----

    /// <summary>Queues one device event for the next frame. Keys out of range are ignored.</summary>
    public void Post(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                if (e.Key <= Key.None || e.Key >= Key.Count) return;
                postedKeys[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                break;
            case InputEventKind.PointerDown: postedPointerHeld = true; break;
            case InputEventKind.PointerUp: postedPointerHeld = false; break;
            case InputEventKind.ReleaseAll:
                Array.Clear(postedKeys);
                postedPointerHeld = false;
                break;
            case InputEventKind.PointerMove:
                // A motion right after a motion says nothing the later one does not; a long drag between two
                // frames keeps the queue short.
                if (queue.Count > 0 && queue[^1].Kind == InputEventKind.PointerMove)
                {
                    queue[^1] = e;
                    return;
                }
                break;
        }
        queue.Add(e);
    }

    /// <summary>Holds or lets go of a key (posts an event when that changes anything).</summary>
    public void SetKey(Key key, bool isHeld)
    {
        if (key <= Key.None || key >= Key.Count || postedKeys[(int)key] == isHeld) return;
        Post(isHeld ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
    }

    /// <summary>A tap: the key goes down and up, and is held for one frame.</summary>
    public void PressKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (postedKeys[(int)key]) Post(InputEvent.KeyUp(key));
        Post(InputEvent.KeyDown(key));
        Post(InputEvent.KeyUp(key));
    }

    /// <summary>Lets go of every key and the button (the window lost the focus).</summary>
    public void ReleaseAllKeys() => Post(InputEvent.ReleaseAll());

    public void AddTouch(Touch t) => queuedTouches.Add(t);

    public void AddWheel(Vector2 notches) => Post(InputEvent.WheelNotches(notches));

    /// <summary>Moves the pointer there, with the left button held or not.</summary>
    public void SetPointer(Vector2 pixelPosition, bool leftHeld)
    {
        Post(InputEvent.PointerMove(pixelPosition));
        if (leftHeld != postedPointerHeld)
            Post(leftHeld ? InputEvent.PointerDown(pixelPosition) : InputEvent.PointerUp(pixelPosition));
    }

    // ---- the snapshot ----

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && held[(int)key];
    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && down[(int)key];
    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && up[(int)key];

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => Array.IndexOf(down, true) >= 0;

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
        Array.Clear(down);
        Array.Clear(up);
        bool pointerWentDown = false, pointerWentUp = false, draggedThisFrame = false;
        var wheel = Vector2.Zero;

        int taken = 0;
        for (; taken < queue.Count; taken++)
        {
            var e = queue[taken];
            int k = (int)e.Key;
            bool stop = false;
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    if (live[k]) break;             // a repeat
                    if (up[k]) { stop = true; break; }
                    live[k] = down[k] = true;
                    keyNames[k] = e.KeyName;
                    break;
                case InputEventKind.KeyUp:
                    if (!live[k]) break;
                    if (down[k]) { stop = true; break; }
                    live[k] = false;
                    up[k] = true;
                    break;
                case InputEventKind.PointerMove:
                    // Movement after the button changed belongs to the next frame, so a drag's first
                    // frame starts where the button went down and a release ends where it happened.
                    if (pointerWentDown || pointerWentUp) { stop = e.Position != pointer; break; }
                    if (pointerLive && e.Position != pointer) draggedThisFrame = true;
                    pointer = e.Position;
                    break;
                case InputEventKind.PointerPlaced:
                    // The window moved under a still pointer: it is elsewhere in the window, but nobody moved it.
                    if (pointerWentDown || pointerWentUp) { stop = e.Position != pointer; break; }
                    prevPointer += e.Position - pointer;
                    pointer = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    if (pointerLive) { pointer = e.Position; break; }
                    if (pointerWentUp) { stop = true; break; }
                    pointer = e.Position;
                    pointerLive = pointerWentDown = true;
                    break;
                case InputEventKind.PointerUp:
                    if (!pointerLive) { pointer = e.Position; break; }
                    // A release waits for the next frame after a press or after movement of this frame, so
                    // a drag's last movement arrives as movement, not folded into its end.
                    if (pointerWentDown || draggedThisFrame) { stop = true; break; }
                    pointer = e.Position;
                    pointerLive = false;
                    pointerWentUp = true;
                    break;
                case InputEventKind.Wheel:
                    wheel += e.Wheel;
                    break;
                case InputEventKind.ReleaseAll:
                    if (pointerWentDown || Array.IndexOf(down, true) >= 0) { stop = true; break; }
                    for (int i = 0; i < live.Length; i++)
                        if (live[i]) { live[i] = false; up[i] = true; }
                    if (pointerLive) { pointerLive = false; pointerWentUp = true; }
                    break;
            }
            if (stop) break;
        }
        queue.RemoveRange(0, taken);
        Array.Copy(live, held, live.Length);
        if (Log.Events) TellHolds(pointerWentUp, wheel.Y);
        BeginPadFrame();

        touches.Clear();
        touches.AddRange(queuedTouches);
        queuedTouches.Clear();

        MouseScrollDelta = wheel;

        PointerDown = pointerWentDown;
        PointerHeld = pointerLive;
        PointerUp = pointerWentUp;
        PointerDelta = pointer - prevPointer;

        if (MouseAsTouch)
        {
            if (PointerDown && !(IsOverUi?.Invoke(pointer) ?? false))
            {
                mouseTouchActive = true;
                touches.Add(new Touch(MouseFingerId, TouchPhase.Began, pointer, Vector2.Zero));
            }
            else if (mouseTouchActive)
            {
                if (!PointerHeld)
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

        UpdateLastDevice(pointerWentDown || PointerDelta != Vector2.Zero || wheel != Vector2.Zero || touches.Count > 0,
            Array.IndexOf(down, true) >= 0);
        prevPointer = pointer;
    }

    /// <summary>
    /// With event lines on, says how many frames each key and the pointer's button were held once they are let
    /// go (a key named as the key the player pressed, <see cref="InputEvent.KeyName"/>), and how many wheel
    /// notches a frame took: automation that presses a key, drags or turns the wheel can tell what the game saw
    /// of it, and when, however the machine's load spaced the frames.
    /// </summary>
    void TellHolds(bool buttonWentUp, float notches)
    {
        if (notches != 0)
            Log.Event(string.Create(CultureInfo.InvariantCulture, $"Wheel turned: {notches:0.##} {(MathF.Abs(notches) == 1 ? "notch" : "notches")}"));
        if (buttonWentUp && buttonFrames > 0)
        {
            Log.Event(string.Create(CultureInfo.InvariantCulture, $"Button let go after {buttonFrames} {(buttonFrames == 1 ? "frame" : "frames")}"));
            buttonFrames = 0;
        }
        if (pointerLive) buttonFrames++;
        for (int k = 0; k < held.Length; k++)
        {
            if (up[k] && heldFrames[k] > 0)
            {
                if (keyNames[k] is not "")
                    Log.Event(string.Create(CultureInfo.InvariantCulture,
                        $"Key let go: {keyNames[k] ?? ((Key)k).ToString()} after {heldFrames[k]} {(heldFrames[k] == 1 ? "frame" : "frames")}"));
                heldFrames[k] = 0;
            }
            if (held[k]) heldFrames[k]++;
        }
    }
}
