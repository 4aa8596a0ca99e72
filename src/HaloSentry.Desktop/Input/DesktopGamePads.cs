using HaloSentry.Engine;
using Microsoft.Xna.Framework.Input;
using Num = System.Numerics;
using XnaPad = Microsoft.Xna.Framework.Input.GamePad;

namespace HaloSentry.Desktop;

/// <summary>
/// Reads every gamepad once a frame through MonoGame (SDL's game controller layer, so a pad in SDL's
/// controller database has its buttons where the names say) into the engine's input. A pad plugged in
/// while the game runs is read from the next frame on; plugging in and out is logged once each time.
/// </summary>
public sealed class DesktopGamePads
{
    static readonly (Buttons Xna, PadButtons Engine)[] buttonMap =
    {
        (Buttons.A, PadButtons.A), (Buttons.B, PadButtons.B), (Buttons.X, PadButtons.X), (Buttons.Y, PadButtons.Y),
        (Buttons.Start, PadButtons.Start), (Buttons.Back, PadButtons.Back),
        (Buttons.LeftShoulder, PadButtons.LeftShoulder), (Buttons.RightShoulder, PadButtons.RightShoulder),
        (Buttons.DPadUp, PadButtons.DPadUp), (Buttons.DPadDown, PadButtons.DPadDown),
        (Buttons.DPadLeft, PadButtons.DPadLeft), (Buttons.DPadRight, PadButtons.DPadRight),
        (Buttons.LeftStick, PadButtons.LeftStick), (Buttons.RightStick, PadButtons.RightStick),
    };

    readonly bool[] connected = new bool[InputState.MaxPads];
    bool broken;

    /// <summary>Posts the state of every pad slot to the engine's input for the coming frame.</summary>
    public void Poll(InputState input)
    {
        if (broken) return;
        int slots = Math.Min(InputState.MaxPads, XnaPad.MaximumGamePadCount);
        for (int i = 0; i < slots; i++)
        {
            Microsoft.Xna.Framework.Input.GamePadState s;
            try
            {
                // Raw values: the dead zones are the game's own, and a stick's axes are read apart.
                s = XnaPad.GetState(i, GamePadDeadZone.None);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
            {
                broken = true;
                Log.Warning($"Gamepads cannot be read ({e.Message}); play on with the keys and the mouse.");
                return;
            }
            input.SetGamePad(i, Convert(s));
            if (s.IsConnected != connected[i])
            {
                connected[i] = s.IsConnected;
                Log.Info(s.IsConnected ? $"Gamepad {i + 1} plugged in: {Name(i)}" : $"Gamepad {i + 1} unplugged");
            }
        }
    }

    static string Name(int index)
    {
        try { return XnaPad.GetCapabilities(index).DisplayName ?? "unnamed"; }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { return "unnamed"; }
    }

    /// <summary>MonoGame's state as the engine's; stick y is positive up in both.</summary>
    public static HaloSentry.Engine.GamePadState Convert(Microsoft.Xna.Framework.Input.GamePadState s)
    {
        if (!s.IsConnected) return default;
        var held = PadButtons.None;
        foreach (var (xna, engine) in buttonMap)
            if (s.IsButtonDown(xna)) held |= engine;
        var l = s.ThumbSticks.Left;
        var r = s.ThumbSticks.Right;
        return new HaloSentry.Engine.GamePadState(true, held, new Num.Vector2(l.X, l.Y), new Num.Vector2(r.X, r.Y),
            s.Triggers.Left, s.Triggers.Right);
    }
}
