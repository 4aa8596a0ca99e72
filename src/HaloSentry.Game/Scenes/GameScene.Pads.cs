using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// Gamepads in play. The first pad plugged in turns P1 with its left stick's vertical axis, its d-pad or its
/// triggers: at full deflection as fast as a held key (3 degrees a frame), proportionally slower below, and
/// not at all inside the dead zone. In the two-arc game a second pad turns P2 the same way; with one pad,
/// its right stick turns P2. Start pauses as the pause button does and goes on from the pause dialog; a pad
/// unplugged during play pauses, as the window losing the focus does.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Stick and trigger deflection below this does nothing (a worn stick does not creep).</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>The keys and pads walk the menus only while play is paused (the pause dialog, the ad).</summary>
    void HandlePads()
    {
        var input = GameRuntime.Current.Input;
        GameRuntime.Current.Focus.Blocked = stage != GameStage.Paused;
        if (stage == GameStage.Playing && !leaving && input.PadUnpluggedThisFrame)
        {
            Log.Info("A gamepad was unplugged: the game pauses");
            PressPause();
        }
    }

    void TurnWithPads()
    {
        var input = GameRuntime.Current.Input;
        int first = input.ConnectedPad(0);
        if (first < 0) return;
        var pad1 = input.GetPad(first);
        TurnBy(p1, Deflection(pad1));
        if (p2 == null) return;
        int second = input.ConnectedPad(1);
        TurnBy(p2, second >= 0 ? Deflection(input.GetPad(second)) : DeadZone(pad1.RightStick.Y));
    }

    // Up on the stick or the d-pad, or the left trigger, turns as W does.
    static void TurnBy(Circle c, float deflection)
    {
        if (deflection != 0) Turn(c, -KeyStep * deflection);
    }

    /// <summary>
    /// How far a pad asks P1's arc to turn, from -1 (down, full) to 1 (up, full): the stick's vertical axis,
    /// the d-pad and the triggers added, each past the dead zone.
    /// </summary>
    public static float Deflection(GamePadState pad)
    {
        if (!pad.Connected) return 0;
        float d = DeadZone(pad.LeftStick.Y) + DeadZone(pad.LeftTrigger) - DeadZone(pad.RightTrigger);
        if (pad.IsDown(PadButtons.DPadUp)) d += 1;
        if (pad.IsDown(PadButtons.DPadDown)) d -= 1;
        return Math.Clamp(d, -1f, 1f);
    }

    static float DeadZone(float v) => float.IsFinite(v) && MathF.Abs(v) >= PadDeadZone ? Math.Clamp(v, -1f, 1f) : 0;
}
