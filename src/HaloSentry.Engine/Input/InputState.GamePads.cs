using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// The gamepads of the snapshot. A host posts each pad's state whenever it reads it (the desktop once a
/// frame, a test as it likes); every frame takes the oldest state not yet taken, so a button held in one
/// posted state is held for one frame at least, as a tapped key is. A pad whose last state was plugged in
/// and whose new one is not has been unplugged this frame.
/// </summary>
public sealed partial class InputState
{
    /// <summary>How many pads the snapshot keeps (slot 0 is the first pad plugged in).</summary>
    public const int MaxPads = 4;

    /// <summary>How far a stick or trigger must move before it counts as the player using the pad.</summary>
    const float PadActivity = 0.2f;

    readonly GamePadState[] pads = new GamePadState[MaxPads];
    readonly GamePadState[] previousPads = new GamePadState[MaxPads];
    readonly List<GamePadState>[] queuedPads = { new(), new(), new(), new() };
    readonly GamePadState[] postedPads = new GamePadState[MaxPads];

    /// <summary>Queues the state of pad <paramref name="index"/> for the next frame; other slots are ignored.</summary>
    public void SetGamePad(int index, GamePadState state)
    {
        if ((uint)index >= MaxPads) return;
        var queue = queuedPads[index];
        // A host that posts once a frame never lets this grow; one that posts faster keeps the latest.
        if (queue.Count >= 64) queue.RemoveAt(queue.Count - 1);
        queue.Add(state);
        postedPads[index] = state;
    }

    /// <summary>A tap on a pad that is plugged in: the button is held for one frame, the rest stays as last posted.</summary>
    public void PressPadButton(int index, PadButtons button)
    {
        if ((uint)index >= MaxPads) return;
        var before = postedPads[index];
        if (!before.Connected) before = GamePadState.Idle;
        SetGamePad(index, before with { Buttons = before.Buttons | button });
        SetGamePad(index, before with { Buttons = before.Buttons & ~button });
    }

    /// <summary>Pad <paramref name="index"/> in this frame (not connected when out of range).</summary>
    public GamePadState GetPad(int index) => (uint)index < MaxPads ? pads[index] : default;

    /// <summary>Pad <paramref name="index"/> as the frame before saw it.</summary>
    public GamePadState GetPreviousPad(int index) => (uint)index < MaxPads ? previousPads[index] : default;

    /// <summary>Whether a button of pad <paramref name="index"/> went down this frame.</summary>
    public bool GetPadButtonDown(int index, PadButtons button) =>
        (uint)index < MaxPads && pads[index].IsDown(button) && !previousPads[index].IsDown(button);

    /// <summary>Whether a button went down this frame on any pad.</summary>
    public bool GetAnyPadButtonDown(PadButtons button)
    {
        for (int i = 0; i < MaxPads; i++)
            if (GetPadButtonDown(i, button)) return true;
        return false;
    }

    /// <summary>Whether any button of any pad went down this frame.</summary>
    public bool AnyPadButtonDown
    {
        get
        {
            for (int i = 0; i < MaxPads; i++)
                if ((pads[i].Buttons & ~previousPads[i].Buttons) != 0) return true;
            return false;
        }
    }

    /// <summary>Whether a button is held on any pad.</summary>
    public bool GetAnyPadButton(PadButtons button)
    {
        for (int i = 0; i < MaxPads; i++)
            if (pads[i].IsDown(button)) return true;
        return false;
    }

    /// <summary>Whether a pad that was plugged in last frame is gone in this one.</summary>
    public bool PadUnpluggedThisFrame
    {
        get
        {
            for (int i = 0; i < MaxPads; i++)
                if (previousPads[i].Connected && !pads[i].Connected) return true;
            return false;
        }
    }

    /// <summary>How many pads are plugged in this frame.</summary>
    public int ConnectedPadCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxPads; i++)
                if (pads[i].Connected) n++;
            return n;
        }
    }

    /// <summary>The slot of the <paramref name="nth"/> pad plugged in (counting from 0), or -1.</summary>
    public int ConnectedPad(int nth)
    {
        for (int i = 0; i < MaxPads; i++)
            if (pads[i].Connected && nth-- == 0) return i;
        return -1;
    }

    /// <summary>The device the player used last: the mouse until a key or a pad says otherwise.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    void BeginPadFrame()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            previousPads[i] = pads[i];
            var queue = queuedPads[i];
            if (queue.Count == 0) continue;
            pads[i] = queue[0];
            queue.RemoveAt(0);
        }
    }

    /// <summary>After the frame's events are taken: which device did something this frame, the pad last.</summary>
    void UpdateLastDevice(bool pointerUsed, bool keyPressed)
    {
        if (pointerUsed) LastDevice = InputDevice.Mouse;
        if (keyPressed) LastDevice = InputDevice.Keyboard;
        for (int i = 0; i < MaxPads; i++)
        {
            var now = pads[i];
            if (!now.Connected) continue;
            var before = previousPads[i];
            if ((now.Buttons & ~before.Buttons) != PadButtons.None
                || Moved(now.LeftStick, before.LeftStick) || Moved(now.RightStick, before.RightStick)
                || Pulled(now.LeftTrigger, before.LeftTrigger) || Pulled(now.RightTrigger, before.RightTrigger))
                LastDevice = InputDevice.GamePad;
        }
    }

    // Only a stick or trigger that leaves its rest counts, so a pad lying on the table with a worn stick does
    // not take the hints from a mouse player at every frame.
    static bool Moved(Vector2 now, Vector2 before) => Pulled(now.X, before.X) || Pulled(now.Y, before.Y);

    static bool Pulled(float now, float before) => MathF.Abs(now) >= PadActivity && MathF.Abs(before) < PadActivity;
}
