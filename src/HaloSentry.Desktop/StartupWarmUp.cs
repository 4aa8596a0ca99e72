using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using HaloSentry.Engine;
using Microsoft.Xna.Framework.Input;

namespace HaloSentry.Desktop;

/// <summary>
/// Work that start-up would otherwise do on the main thread, begun on other cores before the main thread
/// gets to it. Each part only saves time: whatever it does not finish, or cannot do, the main thread does
/// as it always would.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>
    /// Reads a small document of every kind of value, so the JSON readers the settings, the controls and
    /// the progress file use are loaded and ready while the command line is read (about 10 ms at a start).
    /// </summary>
    public static Task BeginJson() => Task.Run(static () =>
    {
        const string sample = """{"a":[1,2.5,true,false,null,"b"],"c":{"d":-3}}""";
        using (var doc = JsonDocument.Parse(sample))
            foreach (var p in doc.RootElement.EnumerateObject()) _ = p.Value.ValueKind;
        if (JsonNode.Parse(sample, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) is JsonObject o)
            _ = o["a"]?.GetValueKind();
    });

    /// <summary>
    /// Runs what the first key press of a start would otherwise compile on the main thread while the player
    /// waits for it (some 30 methods, 8 ms): MonoGame's tables of SDL's key codes and its list of held keys,
    /// and a throwaway key down and up through our input, the player's control map and the engine's queue.
    /// Nothing of it reaches the game: the input is one of its own, fed by hand.
    /// </summary>
    public static Task BeginInput(ControlMap controls) => Task.Run(() =>
    {
        const int sdlKeyW = 'w';
        var translated = DesktopInput.FromSdlKey?.Invoke(sdlKeyW) ?? Keys.W;
        var held = new List<Keys> { translated };
        _ = held.Contains(Keys.S);
        _ = new KeyboardState(held.ToArray());
        held.Remove(translated);
        var input = new DesktopInput(controls);
        var state = new InputState();
        foreach (var action in new[] { ControlAction.P1Up, ControlAction.Pause })
            foreach (var key in controls.KeysOf(action))
            {
                input.KeyChanged(key, true);
                input.KeyChanged(key, false);
            }
        input.Drain(state, 1);
    });

    /// <summary>
    /// Loads the OpenGL library and Mesa's driver (one library for every Mesa driver, the software one
    /// included, some 25 MB with its code generator) while the settings are read and the window opens: the
    /// window's graphics device waits for that load otherwise (about 30 ms). The driver is loaded as Mesa
    /// loads it, so Mesa then finds it in place. Where Mesa is not the driver, only that time on another
    /// core is spent.
    /// </summary>
    public static Task BeginGraphicsDriver()
    {
        if (!OperatingSystem.IsLinux()) return Task.CompletedTask;
        return Task.Run(static () =>
        {
            Libc.LoadLibraryNow("libGL.so.1");
            foreach (var dir in DriverFolders())
                if (File.Exists(Path.Combine(dir, "swrast_dri.so")) && Libc.LoadLibraryNow(Path.Combine(dir, "swrast_dri.so"))) return;
        });
    }

    /// <summary>Where Mesa looks for its drivers: the folders the user named, then the usual system ones.</summary>
    public static IEnumerable<string> DriverFolders()
    {
        var named = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(named))
            foreach (var dir in named.Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (Path.IsPathRooted(dir)) yield return dir;
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => null,
        };
        if (triplet != null) yield return $"/usr/lib/{triplet}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
