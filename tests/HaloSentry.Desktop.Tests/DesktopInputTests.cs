using System.Numerics;
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// What the window's events become before the engine sees them: keys through the key map, window pixels
/// into engine pixels, and the full-screen keys counted as they are pressed.
/// </summary>
public sealed class DesktopInputTests : IDisposable
{
    readonly HeadlessHost host = new(800, 600);
    readonly DesktopInput input = new();

    public void Dispose() => host.Dispose();

    int Frame()
    {
        int toggles = input.Drain(host.Input, 600);
        host.Step();
        return toggles;
    }

    [Theory]
    [InlineData(new[] { Keys.F11 }, 1)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, 1)]
    [InlineData(new[] { Keys.RightAlt, Keys.Enter }, 1)]
    [InlineData(new[] { Keys.Enter }, 0)]
    [InlineData(new[] { Keys.LeftControl, Keys.Enter }, 0)]
    public void The_full_screen_keys_count_once_per_press_however_short(Keys[] keys, int toggles)
    {
        foreach (var k in keys) input.KeyChanged(k, true);
        foreach (var k in keys) input.KeyChanged(k, true);   // the keyboard's auto-repeat
        foreach (var k in keys.Reverse()) input.KeyChanged(k, false);
        Assert.Equal(toggles, Frame());
        Assert.Equal(0, Frame());
    }

    [Theory]
    // Alt let go before the frame that takes the Enter: the whole chord between two frames.
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt")]
    [InlineData("+LeftAlt +Enter -LeftAlt -Enter")]
    [InlineData("+RightAlt +Enter -RightAlt | -Enter")]
    [InlineData("+LeftAlt | +Enter | -LeftAlt | -Enter")]
    public void Enter_of_alt_enter_never_reaches_the_game_however_the_frames_fall(string steps)
    {
        var script = steps.Split(' ');
        bool enterSeen = false;
        int toggles = 0;
        foreach (var step in script)
        {
            if (step == "|")
            {
                toggles += Frame();
                enterSeen |= host.Input.GetKeyDown(Key.Enter) || host.Input.GetKey(Key.Enter);
                continue;
            }
            input.KeyChanged(Enum.Parse<Keys>(step[1..]), step[0] == '+');
        }
        for (int i = 0; i < 3; i++)
        {
            toggles += Frame();
            enterSeen |= host.Input.GetKeyDown(Key.Enter) || host.Input.GetKey(Key.Enter);
        }
        Assert.Equal(1, toggles);
        Assert.False(enterSeen);
        // A plain Enter afterwards is a press again.
        input.KeyChanged(Keys.Enter, true);
        Frame();
        Assert.True(host.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void Pointer_motion_the_window_makes_places_the_pointer_without_moving_it()
    {
        long now = 0;
        var timed = new DesktopInput(clock: () => now);
        int Step(int height = 600)
        {
            timed.Drain(host.Input, height);
            host.Step();
            return (int)host.Input.PointerDelta.Length();
        }
        timed.Motion(100, 50);
        Step();
        timed.Motion(120, 50);
        Assert.Equal(20, Step());
        // The window grew 150 pixels taller and SDL says the pointer's place again: it is elsewhere in the
        // engine's pixels (counted from the bottom), but it did not move.
        timed.Motion(120, 50);
        Assert.Equal(0, Step(750));
        Assert.Equal(new Vector2(120.5f, 699.5f), host.Input.PointerPosition);
        // Full screen: what the window manager makes SDL say for a moment after is not the player's.
        timed.KeyChanged(Keys.F11, true);
        timed.KeyChanged(Keys.F11, false);
        now += 100;
        timed.Motion(0, 30);
        timed.Motion(180, 115);
        Assert.Equal(0, Step(750));
        timed.WindowChanged();
        now += DesktopInput.WindowSettleMilliseconds - 1;
        timed.Motion(10, 10);
        Assert.Equal(0, Step(750));
        now += 2;
        timed.Motion(40, 50);
        Assert.Equal(50, Step(750));
    }

    /// <summary>
    /// The event line of a key let go names the key that was pressed, once, whatever engine keys it held:
    /// Space bound to pause holds P and Space, and is told as Space.
    /// </summary>
    [Theory]
    [InlineData("", Keys.W, "W")]
    [InlineData("{ \"pause\": \"Space\" }", Keys.Space, "Space")]
    [InlineData("{ \"p1_up\": [\"W\", \"Up\"] }", Keys.Up, "Up")]
    [InlineData("{ \"mute\": \"OemComma\" }", Keys.OemComma, "OemComma")]
    public void A_key_let_go_is_told_by_the_name_of_the_key_pressed(string controls, Keys key, string told)
    {
        var bound = new DesktopInput(ControlMap.Parse(controls, "controls.json"));
        Log.Clear();
        Log.Events = true;
        try
        {
            bound.KeyChanged(key, true);
            bound.Drain(host.Input, 600);
            host.Step(2);
            bound.KeyChanged(key, false);
            bound.Drain(host.Input, 600);
            host.Step();
        }
        finally { Log.Events = false; }
        Assert.Equal(new[] { $"Key let go: {told} after 2 frames" },
            Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Key let go", StringComparison.Ordinal)));
    }

    [Fact]
    public void SDL_key_codes_are_translated_as_MonoGames_own_key_events_translate_them()
    {
        Assert.NotNull(DesktopInput.FromSdlKey);
        Assert.Equal(Keys.W, DesktopInput.FromSdlKey!('w'));
        Assert.Equal(Keys.Space, DesktopInput.FromSdlKey!(' '));
        // SDLK_F11 is its scancode with bit 30 set.
        Assert.Equal(Keys.F11, DesktopInput.FromSdlKey!(68 | 1 << 30));
    }

    [Fact]
    public async Task The_input_warm_up_runs_through_without_touching_the_game()
    {
        Log.Clear();
        await StartupWarmUp.BeginInput(ControlMap.Defaults);
        Assert.Empty(Log.Entries);
        Assert.Equal(0, host.Input.PendingEvents);
    }

    [Fact]
    public void A_key_and_its_keypad_twin_hold_the_engine_key_while_either_is_down()
    {
        input.KeyChanged(Keys.D1, true);
        input.KeyChanged(Keys.NumPad1, true);
        input.KeyChanged(Keys.D1, false);
        Frame();
        Assert.True(host.Input.GetKey(Key.D1));
        input.KeyChanged(Keys.NumPad1, false);
        Frame();
        Assert.False(host.Input.GetKey(Key.D1));
    }

    [Fact]
    public void Window_pixels_become_engine_pixels_and_a_click_inside_one_frame_is_a_press_then_a_release()
    {
        input.Mouse(100, 50);
        input.Mouse(100, 50, leftDown: true);
        input.Mouse(100, 50, leftDown: false);
        input.Wheel(0, 2);
        Frame();
        // y runs up from the bottom in the engine, through the middle of the pixel.
        Assert.Equal(new Vector2(100.5f, 549.5f), host.Input.PointerPosition);
        Assert.True(host.Input.PointerDown);
        Frame();
        Assert.True(host.Input.PointerUp);
        Assert.Equal(new Vector2(0, 2), host.Input.MouseScrollDelta);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_held_keys_so_they_press_anew_afterwards()
    {
        input.KeyChanged(Keys.W, true);
        Frame();
        input.ReleaseAll();
        Frame();
        Assert.False(host.Input.GetKey(Key.W));
        // The key's release arrives after the focus is back: nothing is held, so nothing changes.
        input.KeyChanged(Keys.W, false);
        input.KeyChanged(Keys.W, true);
        Frame();
        Assert.True(host.Input.GetKeyDown(Key.W));
    }
}
