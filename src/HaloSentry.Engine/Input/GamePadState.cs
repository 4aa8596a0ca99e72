using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// One gamepad as a host read it: plugged in or not, the buttons held, both sticks (-1..1, y positive
/// up) and both triggers (0..1). The default value is a pad that is not there.
/// </summary>
public readonly record struct GamePadState(bool Connected, PadButtons Buttons = PadButtons.None,
    Vector2 LeftStick = default, Vector2 RightStick = default, float LeftTrigger = 0, float RightTrigger = 0)
{
    /// <summary>A pad plugged in with nothing touched.</summary>
    public static GamePadState Idle => new(true);

    public bool IsDown(PadButtons button) => button != PadButtons.None && (Buttons & button) == button;

    public GamePadState With(PadButtons held) => this with { Buttons = held };
}
