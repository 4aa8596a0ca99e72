/*
 * Feeds pad states, keys, pointer and wheel input straight into an InputState and checks what it
 * reports once a frame has begun. A test posts first, calls Frame to begin a frame, and then reads
 * the pads, the button presses or the last device. No host or component takes part; the tests use
 * the input field alone, which starts out new for each test because xUnit makes a new instance of
 * the class.
 */
using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Engine.Tests;

/// <summary>Pads in the input snapshot: posted states taken one a frame, presses, unplugging, the device used last.</summary>
public class GamePadInputTests
{
    readonly InputState input = new();

    void Frame() => input.BeginFrame();

    [Fact]
    public void A_tapped_button_is_held_for_one_frame_and_pressed_in_it()
    {
        input.SetGamePad(0, GamePadState.Idle);
        input.PressPadButton(0, PadButtons.A);
        var seen = new List<string>();
        // PressPadButton queues a press and its release, and these take a frame each after the
        // Idle state. The frames read idle, pressed and released, and the fourth shows that
        // nothing is left over.
        for (int i = 0; i < 4; i++)
        {
            Frame();
            seen.Add($"{input.GetPad(0).IsDown(PadButtons.A)}/{input.GetPadButtonDown(0, PadButtons.A)}/{input.GetAnyPadButtonDown(PadButtons.A)}");
        }
        Assert.Equal(new[] { "False/False/False", "True/True/True", "False/False/False", "False/False/False" }, seen);
    }

    [Fact]
    public void A_held_state_stays_until_the_next_one_and_unplugging_shows_for_one_frame()
    {
        input.SetGamePad(2, new GamePadState(true, LeftStick: new Vector2(0, 0.7f)));
        Frame();
        Frame();
        Assert.Equal(0.7f, input.GetPad(2).LeftStick.Y);
        Assert.Equal(1, input.ConnectedPadCount);
        // ConnectedPad takes an index among the connected pads and gives the slot: index 0 is slot
        // 2, and -1 means there is no such pad.
        Assert.Equal(2, input.ConnectedPad(0));
        Assert.Equal(-1, input.ConnectedPad(1));
        // A default state is not connected, so posting it unplugs the pad.
        input.SetGamePad(2, default);
        Frame();
        Assert.True(input.PadUnpluggedThisFrame);
        Assert.Equal(0, input.ConnectedPadCount);
        Frame();
        Assert.False(input.PadUnpluggedThisFrame);
        // Slots out of range are nothing.
        input.SetGamePad(7, GamePadState.Idle);
        input.SetGamePad(-1, GamePadState.Idle);
        Frame();
        Assert.False(input.GetPad(7).Connected);
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touched_and_a_resting_stick_takes_nothing()
    {
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        input.PressKey(Key.Down);
        Frame();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // A stick that rests a little off centre is not the player using the pad.
        input.SetGamePad(0, new GamePadState(true, LeftStick: new Vector2(0.1f, 0.15f)));
        Frame();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // A trigger at 0.6 counts as use, while the stick above, about 0.18 off centre, did not.
        input.SetGamePad(0, new GamePadState(true, RightTrigger: 0.6f));
        Frame();
        Assert.Equal(InputDevice.GamePad, input.LastDevice);
        input.AddWheel(new Vector2(0, 1));
        Frame();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        // Held on, the trigger does not take it back; a button does.
        Frame();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        input.PressPadButton(0, PadButtons.B);
        Frame();
        Assert.Equal(InputDevice.GamePad, input.LastDevice);
        input.SetPointer(new Vector2(10, 10), false);
        Frame();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
    }
}
