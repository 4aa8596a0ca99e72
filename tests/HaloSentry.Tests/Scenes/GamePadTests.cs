/*
 * Drives the game scene with simulated pads and checks how far each arc turns, how Start and
 * unplugging change the stage, and which help tip comes up. Load creates the host, enters the
 * scene with a given game and keeps both in fields; StartPlay then runs out the countdown, so a
 * test about play calls them in that order. A pad state set with SetPad holds for the following
 * frames until it is replaced. Turning is read from startAngle in radians, while the case tables
 * give degrees a frame.
 */
using HaloSentry.Content;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;
using static HaloSentry.Tests.Scenes.GameSceneTests;

namespace HaloSentry.Tests.Scenes;

/// <summary>Gamepads in play, through the headless host's pads: the same snapshot the window's pads go through.</summary>
public sealed class GamePadTests : GameHostFixture
{
    /// <summary>
    /// Pi over 180: the tables are in degrees and startAngle is in radians, so a full stick's 3
    /// degrees is about 0.0524 a frame.
    /// </summary>
    const float Deg = 0.017453292f;

    /// <summary>
    /// Set by Load; null until then, so a test that skips Load fails on its first use.
    /// </summary>
    GameScene scene = null!;

    void Load(GameConfig gc)
    {
        // Seed and game are in place before LoadScene, so the scene starts with both; the single
        // step runs its first frame before the component is fetched.
        Rand.Seed(1);
        Global.gameConfig = gc;
        host = GameTestHost.Create();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        scene = host.Get("Canvas").GetComponent<GameScene>()!;
    }

    void StartPlay()
    {
        // At most 360 frames, six seconds at 60 a second; the assertion after the loop turns a
        // countdown that never ends into a failure.
        for (int f = 0; f < 6 * 60 && scene.stage != GameStage.Playing; f++) host.Step();
        Assert.Equal(GameStage.Playing, scene.stage);
        // Far from the arrows: nothing ends the game while a test turns.
        scene.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        // Only the two-arc game has a P2; it goes to the opposite side, equally out of reach.
        if (scene.p2 != null) scene.p2.Transform.LocalPosition = new Vector3(-100_000, 0, 0);
    }

    /// <summary>
    /// The leading true marks the pad as plugged in, so Pad() is a resting pad while default is an
    /// empty slot. The right stick's sideways axis is fixed at 0.
    /// </summary>
    static GamePadState Pad(float leftY = 0, float leftTrigger = 0, float rightTrigger = 0, PadButtons held = PadButtons.None,
        float rightY = 0, float leftX = 0) =>
        new(true, held, new Vector2(leftX, leftY), new Vector2(0, rightY), leftTrigger, rightTrigger);

    /// <summary>
    /// Up is negative, as for W. The rate is the raw reading times 3 with no rescaling past the
    /// dead zone: -0.2 gives 0.6 degrees, while 0.19 gives none. Inputs add up and are capped at
    /// full, so opposite ones cancel.
    /// </summary>
    public static TheoryData<string, GamePadState, float> P1Rates => new()
    {
        // what, the pad, degrees a frame (W turns -3)
        { "stick up, full", Pad(leftY: 1), -3 },
        { "stick down, full", Pad(leftY: -1), 3 },
        { "stick half up", Pad(leftY: 0.5f), -1.5f },
        { "stick inside the dead zone", Pad(leftY: 0.19f), 0 },
        { "stick at the dead zone's edge", Pad(leftY: -0.2f), 0.6f },
        { "stick sideways only", Pad(leftX: 1), 0 },
        { "left trigger, full", Pad(leftTrigger: 1), -3 },
        { "right trigger, half", Pad(rightTrigger: 0.5f), 1.5f },
        { "right trigger resting", Pad(rightTrigger: 0.1f), 0 },
        { "d-pad up", Pad(held: PadButtons.DPadUp), -3 },
        { "d-pad down", Pad(held: PadButtons.DPadDown), 3 },
        { "stick and d-pad together, no faster than full", Pad(leftY: 1, held: PadButtons.DPadUp), -3 },
        { "stick up, trigger the other way", Pad(leftY: 1, rightTrigger: 1), 0 },
        { "the right stick, one arc", Pad(rightY: 1), 0 },
        { "a stick reading that is not a number", Pad(leftY: float.NaN), 0 },
    };

    [Theory]
    [MemberData(nameof(P1Rates))]
    public void A_pad_turns_p1_at_the_held_key_rate_proportionally_past_the_dead_zone(string what, GamePadState pad, float degreesPerFrame)
    {
        // The text only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = what;
        Load(Level());
        StartPlay();
        float a = scene.p1.startAngle;
        host.SetPad(0, pad);
        host.Step(10);
        // Ten frames from one SetPad show that the rate holds while the stick is held: half up
        // gives 10 x -1.5 = -15 degrees, about -0.2618 radians, compared to four decimals.
        Assert.Equal(a + 10 * degreesPerFrame * Deg, scene.p1.startAngle, 4);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// Slots and pads are parallel arrays: pads[i] goes into slots[i]. The right stick serves P2
    /// only as long as a single pad is plugged in.
    /// </summary>
    public static TheoryData<string, int[], GamePadState[], float, float> P2Cases => new()
    {
        // what, the slots plugged in, their pads, P1 and P2 degrees a frame
        { "one pad: its left stick turns P1 only", new[] { 0 }, new[] { Pad(leftY: 1) }, -3, 0 },
        { "one pad: its right stick turns P2", new[] { 0 }, new[] { Pad(rightY: 1) }, 0, -3 },
        { "one pad: both sticks at once", new[] { 0 }, new[] { Pad(leftY: -1, rightY: 0.5f) }, 3, -1.5f },
        { "two pads: the second turns P2", new[] { 0, 1 }, new[] { Pad(), Pad(leftY: -1) }, 0, 3 },
        { "two pads: the first one's right stick no longer turns P2", new[] { 0, 1 }, new[] { Pad(rightY: 1), Pad() }, 0, 0 },
        { "two pads: triggers and d-pad on the second", new[] { 0, 1 }, new[] { Pad(held: PadButtons.DPadDown), Pad(leftTrigger: 1) }, 3, -3 },
        { "pads in the second and fourth slots count as first and second", new[] { 1, 3 }, new[] { Pad(leftY: 1), Pad(leftY: -0.5f) }, -3, 1.5f },
    };

    [Theory]
    [MemberData(nameof(P2Cases))]
    public void In_the_two_arc_game_a_second_pad_or_the_right_stick_turns_p2(string what, int[] slots, GamePadState[] pads, float p1, float p2)
    {
        _ = what;
        Load(Endless(two: true));
        StartPlay();
        float a1 = scene.p1.startAngle, a2 = scene.p2!.startAngle;
        // All pads go in before the one step, so the scene meets them in the same frame and a lone
        // first pad never gets to drive P2 for a frame.
        for (int i = 0; i < slots.Length; i++) host.SetPad(slots[i], pads[i]);
        host.Step();
        Assert.Equal(a1 + p1 * Deg, scene.p1.startAngle, 4);
        Assert.Equal(a2 + p2 * Deg, scene.p2.startAngle, 4);
    }

    [Fact]
    public void A_pad_plugged_in_during_play_turns_at_its_first_frame()
    {
        Load(Level());
        StartPlay();
        host.Step(30);
        float a = scene.p1.startAngle;
        // The pad sits alone in the third slot and still turns P1. One step must give the full 3
        // degrees, so no frame may be lost on noticing the new pad.
        host.SetPad(2, Pad(leftY: 1));
        host.Step();
        Assert.Equal(a - 3 * Deg, scene.p1.startAngle, 4);
    }

    [Fact]
    public void Start_pauses_as_the_pause_button_does_and_goes_on_from_the_dialog()
    {
        Load(Level());
        // The pad is plugged in at rest before the countdown ends, so its arrival cannot be
        // mistaken for input later.
        host.SetPad(0, GamePadState.Idle);
        // Before play Start does nothing.
        host.PressPadButton(0, PadButtons.Start);
        host.Step(2);
        Assert.False(scene.modal.SceneObject.ActiveSelf);
        StartPlay();

        host.PressPadButton(0, PadButtons.Start);
        host.Step(2);
        Assert.Equal(GameStage.Paused, scene.stage);
        Assert.True(scene.modal.SceneObject.ActiveSelf);
        Assert.False(scene.pauseObj!.ActiveSelf);
        // While paused the pad turns nothing.
        float a = scene.p1.startAngle;
        host.SetPad(0, Pad(leftY: 1));
        // Thirty frames at full stick would turn the arc by 90 degrees if the pause let input
        // through.
        host.StepSeconds(0.5f);
        // Idle lets go of the stick but keeps the pad plugged in; default would empty the slot.
        host.SetPad(0, GamePadState.Idle);
        Assert.Equal(a, scene.p1.startAngle);

        host.PressPadButton(0, PadButtons.Start);
        // Play resumes only after the panel has slid out, so the wait is longer than a frame or
        // two.
        host.StepSeconds(0.6f);
        Assert.Equal(GameStage.Playing, scene.stage);
        Assert.False(scene.modal.SceneObject.ActiveSelf);
        Assert.True(scene.pauseObj!.ActiveSelf);
        TestSceneHost.AssertNoErrors();
    }

    public static TheoryData<string, bool> Unplugging => new()
    {
        // when the pad goes, whether the game pauses
        { "during play", true },
        { "during the countdown", false },
        { "while paused", false },
    };

    [Theory]
    [MemberData(nameof(Unplugging))]
    public void Unplugging_a_pad_during_play_pauses_as_losing_the_focus_does(string when, bool pauses)
    {
        Load(Level());
        host.SetPad(1, Pad());
        // One frame with the pad present, so that its going is a change the scene can notice.
        host.Step();
        if (when != "during the countdown") StartPlay();
        if (when == "while paused")
        {
            host.PressKey(Key.P);
            host.StepSeconds(0.5f);
            Assert.Equal(GameStage.Paused, scene.stage);
        }
        // The cases that must not pause are compared with the stage they were in just before.
        var before = scene.stage;
        host.SetPad(1, default);
        host.Step();
        Assert.Equal(pauses ? GameStage.Paused : before, scene.stage);
        // The dialog is open in two cases: the unplugging opened it, or P had opened it already.
        Assert.Equal(pauses || when == "while paused", scene.modal.SceneObject.ActiveSelf);
        if (pauses) Assert.Contains(Log.Entries, e => e.Message.Contains("gamepad was unplugged", StringComparison.Ordinal));
        // Plugged in again, it does not take the pause back.
        host.SetPad(1, Pad());
        host.Step(30);
        if (pauses) Assert.Equal(GameStage.Paused, scene.stage);
    }

    public static TheoryData<string, string> HelpTips => new()
    {
        // the device used before the tip, its key
        { "none", "msg_help_tip_pc" },
        { "wheel", "msg_help_tip_pc" },
        { "keys", "msg_help_tip_keys" },
        { "pad", "msg_help_tip_pad" },
        { "pad then mouse", "msg_help_tip_pc" },
        { "mouse then keys", "msg_help_tip_keys" },
    };

    [Theory]
    [MemberData(nameof(HelpTips))]
    public void The_help_tip_names_the_control_used_last(string device, string key)
    {
        Load(Level());
        // A case such as "pad then mouse" is split into two uses, each with a frame of its own, so
        // their order is certain.
        foreach (var used in device.Split(" then "))
        {
            // "none" matches no case, so that run only steps a frame and shows the tip for an
            // untouched game.
            switch (used)
            {
                case "wheel": host.Wheel(1); break;
                case "mouse": host.Input.SetPointer(new Vector2(300, 300), false); break;
                case "keys": host.PressKey(Key.W); break;
                // 0.8 is well past the dead zone.
                case "pad": host.SetPad(0, Pad(leftY: 0.8f)); break;
            }
            host.Step();
        }
        // The tip appears three seconds into the visit, so it is on screen half a second later.
        host.StepSeconds(3.5f);
        // Toasts are found by the name "Item"; the null checks let through objects of that name
        // that hold no text.
        var shown = host.Scene.FindAll("Item").Select(i => i.FindChild("Content")?.GetComponent<Text>()?.Content).ToArray();
        Assert.Contains(Localization.Value(key), shown);
    }

    [Theory]
    [InlineData(InputDevice.Mouse, "Scroll to control the arc", "滚动鼠标来控制圆弧")]
    [InlineData(InputDevice.Keyboard, "Press W and S or Up and Down to control the arc", "按 W 和 S 键或上下方向键来控制圆弧")]
    [InlineData(InputDevice.GamePad, "Tilt the left stick to control the arc", "推动左摇杆来控制圆弧")]
    public void The_device_tips_are_in_both_languages_and_a_phone_keeps_its_own(InputDevice device, string english, string chinese)
    {
        // A host local to this test, let go by its own using; the fixture's field stays null. No
        // scene is loaded, since only the key and its text are looked up.
        using var h = GameTestHost.Create();
        h.Services.SystemLanguage = "English";
        Assert.Equal(english, Localization.Value(GameScene.HelpTipKey(false, device)));
        h.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal(chinese, Localization.Value(GameScene.HelpTipKey(false, device)));
        // The phone flag outranks both the device and the number of arcs.
        Assert.Equal("msg_help_tip_phone", GameScene.HelpTipKey(true, device));
        Assert.Equal("msg_help_tip_phone", GameScene.HelpTipKey(true, device, twoArcs: true));
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "msg_help_tip_double")]
    [InlineData(InputDevice.GamePad, "msg_help_tip_double")]
    [InlineData(InputDevice.Mouse, "msg_help_tip_double")]
    public void With_two_arcs_the_tip_names_both_players_keys_whatever_was_used_last(InputDevice device, string key)
    {
        Load(Endless(two: true));
        // The mouse case sends no input at all; the other two use a device first, which in the
        // one-arc game would have changed the tip.
        if (device == InputDevice.Keyboard) host.PressKey(Key.I);
        if (device == InputDevice.GamePad) host.PressPadButton(0, PadButtons.A);
        host.StepSeconds(3.5f);
        var shown = host.Scene.FindAll("Item").Select(i => i.FindChild("Content")?.GetComponent<Text>()?.Content).ToArray();
        Assert.Contains(Localization.Value(key), shown);
    }
}
