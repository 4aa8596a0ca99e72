using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// A gamepad made inside the game's own SDL, for proving the pads' whole path (SDL's game controller layer,
/// MonoGame's GamePad, our mapping) on a machine with none plugged in. It is there only when the
/// environment variable <see cref="Variable"/> names a file: the pad is plugged in at start, and the lines
/// written to that file drive it, one after the other, each said once it is done ("Virtual pad: LINE"):
/// <list type="bullet">
/// <item><c>press BUTTON [FRAMES]</c>: the button held for FRAMES frames (3 unless given), then let go
/// (the game reads it held in exactly those frames);
/// buttons by their names in <see cref="ButtonNames"/>;</item>
/// <item><c>stick X Y [FRAMES]</c>: the left stick pushed to (X, Y), each -1..1 with y up, then let go;</item>
/// <item><c>detach</c> and <c>attach</c>: the pad unplugged and plugged in again.</item>
/// </list>
/// </summary>
public sealed class VirtualPad
{
    public const string Variable = "HALO_VIRTUAL_PAD";

    /// <summary>The buttons in the standard controller layout's order, which is the order of the pad's own.</summary>
    public static readonly string[] ButtonNames =
    {
        "A", "B", "X", "Y", "Back", "Guide", "Start", "LeftStick", "RightStick", "LeftShoulder", "RightShoulder",
        "DPadUp", "DPadDown", "DPadLeft", "DPadRight",
    };

    const int Axes = 6, LeftX = 0, LeftY = 1, LeftTrigger = 4, RightTrigger = 5;
    const int DefaultFrames = 3;

    readonly ConcurrentQueue<string> lines = new();
    IntPtr joystick;
    string? holding;
    int framesLeft;
    Action? release;

    VirtualPad(string path)
    {
        Attach();
        var reader = new Thread(() => Read(path)) { IsBackground = true, Name = "Virtual pad" };
        reader.Start();
    }

    /// <summary>The pad the environment asks for, plugged in; null when it asks for none. SDL must be running.</summary>
    public static VirtualPad? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new VirtualPad(path) : null;

    /// <summary>Once a frame, before the pads are read: the held control goes on or is let go, or the next line starts.</summary>
    public void Frame()
    {
        if (holding != null)
        {
            if (--framesLeft > 0) return;
            release?.Invoke();
            Done(holding);
            holding = null;
            return;
        }
        // One line a frame, so SDL has pumped what the last one did before the next is read.
        if (lines.TryDequeue(out var line)) Run(line.Trim());
    }

    void Run(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;
        switch (words[0])
        {
            case "press" when words.Length >= 2 && Array.IndexOf(ButtonNames, words[1]) is int b and >= 0:
                Hold(line, Frames(words, 2), () => Button(b, true), () => Button(b, false));
                return;
            case "stick" when words.Length >= 3 && Number(words[1]) is float x && Number(words[2]) is float y:
                // SDL's stick y grows downwards.
                Hold(line, Frames(words, 3), () => { Axis(LeftX, x); Axis(LeftY, -y); }, () => { Axis(LeftX, 0); Axis(LeftY, 0); });
                return;
            case "detach":
                Detach();
                Done(line);
                return;
            case "attach":
                if (joystick == IntPtr.Zero) Attach();
                Done(line);
                return;
            default:
                Log.Warning($"Virtual pad: cannot do \"{line}\"");
                return;
        }
    }

    void Hold(string line, int frames, Action press, Action letGo)
    {
        press();
        Apply();
        holding = line;
        framesLeft = frames;
        release = () =>
        {
            letGo();
            Apply();
        };
    }

    /// <summary>
    /// What was set reaches the pad's state now, not at SDL's next pumping of events: the pads are read
    /// right after this in the same frame, so a control held for N frames is seen in exactly N, however
    /// many frames a busy machine runs between two pumps.
    /// </summary>
    static void Apply() => Sdl.JoystickUpdate();

    static void Done(string line) => Log.Event($"Virtual pad: {line}");

    static int Frames(string[] words, int at) =>
        words.Length > at && int.TryParse(words[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : DefaultFrames;

    static float? Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? Math.Clamp(v, -1f, 1f) : null;

    void Button(int button, bool down)
    {
        if (joystick != IntPtr.Zero) Check(Sdl.JoystickSetVirtualButton(joystick, button, down ? (byte)1 : (byte)0));
    }

    void Axis(int axis, float value)
    {
        if (joystick != IntPtr.Zero) Check(Sdl.JoystickSetVirtualAxis(joystick, axis, (short)MathF.Round(value * short.MaxValue)));
    }

    static void Check(int result)
    {
        if (result < 0) Log.Warning($"Virtual pad: SDL would not set it ({Sdl.Error()})");
    }

    void Attach()
    {
        var name = Marshal.StringToCoTaskMemUTF8("Halo Sentry virtual pad");
        int index;
        try
        {
            var desc = new Sdl.VirtualJoystickDesc
            {
                Version = Sdl.VirtualJoystickDescVersion,
                Type = Sdl.JoystickTypeGameController,
                Axes = Axes,
                Buttons = (ushort)ButtonNames.Length,
                ButtonMask = (1u << ButtonNames.Length) - 1,
                AxisMask = (1u << Axes) - 1,
                Name = name,
            };
            index = Sdl.JoystickAttachVirtualEx(desc);
        }
        finally { Marshal.FreeCoTaskMem(name); }
        if (index < 0)
        {
            Log.Warning($"Virtual pad: SDL would not make one ({Sdl.Error()})");
            return;
        }
        joystick = Sdl.JoystickOpen(index);
        if (joystick == IntPtr.Zero)
        {
            Log.Warning($"Virtual pad: SDL made one but would not open it ({Sdl.Error()})");
            return;
        }
        // A trigger's axis rests at its lowest; at 0 it would read as half pulled.
        Check(Sdl.JoystickSetVirtualAxis(joystick, LeftTrigger, short.MinValue));
        Check(Sdl.JoystickSetVirtualAxis(joystick, RightTrigger, short.MinValue));
        Log.Event("Virtual pad: attached");
    }

    void Detach()
    {
        if (joystick == IntPtr.Zero) return;
        int id = Sdl.JoystickInstanceId(joystick);
        Sdl.JoystickClose(joystick);
        joystick = IntPtr.Zero;
        for (int i = 0; i < Sdl.NumJoysticks(); i++)
        {
            if (Sdl.JoystickGetDeviceInstanceId(i) != id) continue;
            if (Sdl.JoystickDetachVirtual(i) < 0) Log.Warning($"Virtual pad: SDL would not unplug it ({Sdl.Error()})");
            return;
        }
    }

    /// <summary>Follows the file as lines are added to it, whole lines only.</summary>
    void Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[4096];
            var pending = new StringBuilder();
            while (true)
            {
                int n = file.Read(buffer, 0, buffer.Length);
                if (n == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                pending.Append(Encoding.UTF8.GetString(buffer, 0, n));
                var text = pending.ToString();
                int end = text.LastIndexOf('\n');
                if (end < 0) continue;
                foreach (var l in text[..end].Split('\n'))
                    if (l.Trim().Length > 0) lines.Enqueue(l);
                pending.Clear().Append(text[(end + 1)..]);
            }
        }
        catch (IOException e) { Log.Warning($"Virtual pad: cannot read {path} ({e.Message})"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Virtual pad: cannot read {path} ({e.Message})"); }
    }
}
