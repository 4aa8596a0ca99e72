using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>The current frame's input, as game code reads it.</summary>
public static class Input
{
    static InputState S => GameRuntime.Current.Input;

    /// <summary>The frame's whole input snapshot.</summary>
    public static InputState Current => S;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
}
