using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// The keys and pad buttons of each menu action, in one table, and what the frame's input says of them.
/// The left stick counts as the d-pad once pushed past <see cref="StickPush"/>. Enter with Alt held is the
/// full-screen toggle, never a press; Tab with Shift held goes back.
/// </summary>
public static class MenuInput
{
    /// <summary>How far the left stick must lean to count as a d-pad direction.</summary>
    public const float StickPush = 0.5f;

    public readonly record struct Binding(MenuAction Action, Key[] Keys, PadButtons Pad);

    public static readonly Binding[] Bindings =
    {
        new(MenuAction.Up, new[] { Key.Up }, PadButtons.DPadUp),
        new(MenuAction.Down, new[] { Key.Down }, PadButtons.DPadDown),
        new(MenuAction.Left, new[] { Key.Left }, PadButtons.DPadLeft),
        new(MenuAction.Right, new[] { Key.Right }, PadButtons.DPadRight),
        new(MenuAction.Submit, new[] { Key.Enter, Key.Space }, PadButtons.A),
        new(MenuAction.Back, new[] { Key.Escape }, PadButtons.B),
        new(MenuAction.Pause, new[] { Key.P }, PadButtons.Start),
        new(MenuAction.PreviousTab, new[] { Key.PageUp }, PadButtons.LeftShoulder),
        new(MenuAction.NextTab, new[] { Key.PageDown }, PadButtons.RightShoulder),
        new(MenuAction.Mute, new[] { Key.M }, PadButtons.Back),
        new(MenuAction.NextItem, new[] { Key.Tab }, PadButtons.None),
        new(MenuAction.PreviousItem, new[] { Key.Tab }, PadButtons.None),
    };

    static Binding For(MenuAction action) => Bindings[(int)action];

    /// <summary>Whether a key of the action went down this frame (keys only).</summary>
    public static bool KeyPressed(InputState input, MenuAction action)
    {
        foreach (var k in For(action).Keys)
        {
            if (!input.GetKeyDown(k)) continue;
            if (k == Key.Enter && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt))) continue;
            if (k == Key.Tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) != (action == MenuAction.PreviousItem)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Whether a pad button of the action (or the left stick, for a direction) went down this frame.</summary>
    public static bool PadPressed(InputState input, MenuAction action)
    {
        if (input.GetAnyPadButtonDown(For(action).Pad)) return true;
        if (StickDirection(action) is not { } dir) return false;
        for (int i = 0; i < InputState.MaxPads; i++)
        {
            var now = input.GetPad(i);
            if (now.Connected && Leans(now.LeftStick, dir) && !Leans(input.GetPreviousPad(i).LeftStick, dir)) return true;
        }
        return false;
    }

    /// <summary>Whether the action was asked for this frame, from the keys or any pad.</summary>
    public static bool Pressed(MenuAction action) => Pressed(GameRuntime.Current.Input, action);

    public static bool Pressed(InputState input, MenuAction action) => KeyPressed(input, action) || PadPressed(input, action);

    /// <summary>Whether the action is held now (a key, a pad button, or the stick leaning that way).</summary>
    public static bool Held(InputState input, MenuAction action, bool pads = true)
    {
        var b = For(action);
        foreach (var k in b.Keys)
            if (input.GetKey(k)) return true;
        if (!pads) return false;
        if (input.GetAnyPadButton(b.Pad)) return true;
        if (StickDirection(action) is not { } dir) return false;
        for (int i = 0; i < InputState.MaxPads; i++)
            if (input.GetPad(i) is { Connected: true } p && Leans(p.LeftStick, dir)) return true;
        return false;
    }

    static Vector2? StickDirection(MenuAction action) => action switch
    {
        MenuAction.Up => new Vector2(0, 1),
        MenuAction.Down => new Vector2(0, -1),
        MenuAction.Left => new Vector2(-1, 0),
        MenuAction.Right => new Vector2(1, 0),
        _ => null,
    };

    // Leaning means pushed far enough that way, and more that way than across it.
    static bool Leans(Vector2 stick, Vector2 dir)
    {
        float along = Vector2.Dot(stick, dir);
        float across = MathF.Abs(stick.X * dir.Y - stick.Y * dir.X);
        return along >= StickPush && along > across;
    }
}
