/*
 * Builds one table of key pairs when the class is initialised, then finds a MonoGame key in it by
 * linear scan, giving Key.None for a key the table lacks.
 */
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop;

/// <summary>MonoGame keys to the engine's keys.</summary>
public static class KeyMap
{
    public static readonly (Keys key, Key engine)[] Pairs = Build();

    static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>();
        // The offsets need both enums to keep their letters consecutive and in the same order: i =
        // 2 pairs Keys.C with Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((Keys.D0 + i, Key.D0 + i));
            // The keypad digit lands on the same engine key as the top-row one, so an engine key
            // can appear in several pairs.
            list.Add((Keys.NumPad0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (Keys.Escape, Key.Escape), (Keys.BrowserBack, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space),
            (Keys.Tab, Key.Tab), (Keys.Back, Key.Backspace),
            (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
            (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }

    public static Key ToEngine(Keys key)
    {
        foreach (var (k, e) in Pairs) if (k == key) return e;
        return Key.None;
    }
}
