/*
 * Checks DesktopGamePads.Convert, which turns a MonoGame pad state into the engine's own. Each
 * test builds a state in memory through Pad, so no real pad is needed, and compares the converted
 * buttons, sticks and triggers.
 */
using HaloSentry.Engine;
using Microsoft.Xna.Framework;
using Xna = Microsoft.Xna.Framework.Input;

namespace HaloSentry.Desktop.Tests;

/// <summary>MonoGame's pad state as the engine reads it: every button by name, sticks y up, triggers as they are.</summary>
public class GamePadConvertTests
{
    /// <summary>
    /// A state built by this constructor counts as connected, which the Connected check below
    /// relies on. D-pad left and right stay released.
    /// </summary>
    static Xna.GamePadState Pad(Xna.Buttons buttons = 0, Xna.ButtonState up = Xna.ButtonState.Released, Xna.ButtonState down = Xna.ButtonState.Released,
        Vector2 left = default, Vector2 right = default, float lt = 0, float rt = 0) =>
        new(new Xna.GamePadThumbSticks(left, right), new Xna.GamePadTriggers(lt, rt),
            new Xna.GamePadButtons(buttons), new Xna.GamePadDPad(up, down, Xna.ButtonState.Released, Xna.ButtonState.Released));

    [Theory]
    [InlineData(Xna.Buttons.A, PadButtons.A)]
    [InlineData(Xna.Buttons.B, PadButtons.B)]
    [InlineData(Xna.Buttons.Start, PadButtons.Start)]
    [InlineData(Xna.Buttons.Back, PadButtons.Back)]
    [InlineData(Xna.Buttons.LeftShoulder | Xna.Buttons.RightShoulder, PadButtons.LeftShoulder | PadButtons.RightShoulder)]
    public void Buttons_keep_their_names(Xna.Buttons held, PadButtons expected)
    {
        var s = DesktopGamePads.Convert(Pad(held));
        Assert.True(s.Connected);
        Assert.Equal(expected, s.Buttons);
    }

    [Fact]
    public void The_d_pad_sticks_and_triggers_come_through_as_read()
    {
        var s = DesktopGamePads.Convert(Pad(up: Xna.ButtonState.Pressed, left: new Vector2(0.25f, -0.5f), right: new Vector2(0, 0.75f), lt: 0.3f, rt: 1));
        // Exact equality also shows that tilted sticks and a trigger pulled to 1 add no button
        // flags of their own.
        Assert.Equal(PadButtons.DPadUp, s.Buttons);
        Assert.Equal(new System.Numerics.Vector2(0.25f, -0.5f), s.LeftStick);
        Assert.Equal(0.75f, s.RightStick.Y);
        Assert.Equal((0.3f, 1f), (s.LeftTrigger, s.RightTrigger));
    }

    [Fact]
    public void A_pad_that_is_not_there_is_the_default()
    {
        // An absent pad must equal the engine's default value, so no button or stick reading can
        // linger from it.
        Assert.Equal(default, DesktopGamePads.Convert(Xna.GamePadState.Default));
    }
}
