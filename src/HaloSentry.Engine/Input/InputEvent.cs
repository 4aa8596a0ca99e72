using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// One device event as a host saw it: a key going down or up, the pointer moving, the pointer placed
/// elsewhere in the window without moving (the window moved or changed size under it), the left button
/// going down or up (positions in pixels, y up), wheel notches, or everything let go (the window lost the focus).
/// A key going down may carry the name of the key the player pressed, which the event lines tell when it is
/// let go: a key bound to an action arrives as the game's key for it (Space bound to pause as P). Null tells
/// the engine key's own name; empty tells nothing, for a key that went down with another that is told.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default, Vector2 Wheel = default,
    string? KeyName = null)
{
    public static InputEvent KeyDown(Key key, string? keyName = null) => new(InputEventKind.KeyDown, key, KeyName: keyName);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key);
    public static InputEvent PointerMove(Vector2 pixel) => new(InputEventKind.PointerMove, Position: pixel);
    public static InputEvent PointerPlaced(Vector2 pixel) => new(InputEventKind.PointerPlaced, Position: pixel);
    public static InputEvent PointerDown(Vector2 pixel) => new(InputEventKind.PointerDown, Position: pixel);
    public static InputEvent PointerUp(Vector2 pixel) => new(InputEventKind.PointerUp, Position: pixel);
    public static InputEvent WheelNotches(Vector2 notches) => new(InputEventKind.Wheel, Wheel: notches);
    public static InputEvent ReleaseAll() => new(InputEventKind.ReleaseAll);
}
