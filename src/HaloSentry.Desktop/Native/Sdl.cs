using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>
/// The few calls into SDL that MonoGame does not make for us (the event watch, the window icon, the
/// clipboard). They go to the SDL library that MonoGame ships and has already loaded (the same file, so the
/// same copy of SDL's state), never a second one: this class's resolver is the one place that names it.
/// </summary>
internal static partial class Sdl
{
    const string Lib = "SDL2";

    public const uint WindowEvent = 0x200;
    public const byte WindowMoved = 4, WindowResized = 5, WindowSizeChanged = 6;
    public const uint KeyDown = 0x300, KeyUp = 0x301;
    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    public const byte LeftButton = 1;
    public const uint PixelFormatAbgr8888 = 0x16762004;   // bytes R, G, B, A in memory on little-endian

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>The file names MonoGame's SDL package ships for each system.</summary>
    static IEnumerable<string> FileNames()
    {
        if (OperatingSystem.IsWindows()) yield return "SDL2.dll";
        else if (OperatingSystem.IsMacOS()) yield return "libSDL2-2.0.0.dylib";
        else yield return "libSDL2-2.0.so.0";
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        foreach (var file in FileNames())
            if (NativeLibrary.TryLoad(file, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    /// <summary>Called by SDL for every event it queues, on the thread that pumps the events.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    /// <summary>Watches every event SDL queues; the caller keeps <paramref name="filter"/> alive until it stops watching.</summary>
    public static void AddEventWatch(EventFilter filter, IntPtr userdata) =>
        AddEventWatch(Marshal.GetFunctionPointerForDelegate(filter), userdata);

    public static void DelEventWatch(EventFilter filter, IntPtr userdata) =>
        DelEventWatch(Marshal.GetFunctionPointerForDelegate(filter), userdata);

    [LibraryImport(Lib, EntryPoint = "SDL_AddEventWatch")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void AddEventWatch(IntPtr filter, IntPtr userdata);

    [LibraryImport(Lib, EntryPoint = "SDL_DelEventWatch")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void DelEventWatch(IntPtr filter, IntPtr userdata);

    /// <summary>Takes what the window system has for SDL into its queue; the event watches see each event now.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_PumpEvents")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void PumpEvents();

    /// <summary>The display mode of a display (the part of SDL_DisplayMode read here).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetWindowDisplayIndex(IntPtr window);

    /// <summary>0 on success.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetCurrentDisplayMode")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [LibraryImport(Lib, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Lib, EntryPoint = "SDL_FreeSurface")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void FreeSurface(IntPtr surface);

    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowIcon")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    /// <summary>0 on success, else negative with the reason in <see cref="Error"/>.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int SetClipboardText(string text);

    /// <summary>Sets a hint for SDL's next start of a subsystem; false where SDL refuses it or is not there.</summary>
    public static bool TrySetHint(string name, string value)
    {
        try { return SetHint(name, value) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport(Lib, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetHint(string name, string value);

    [LibraryImport(Lib, EntryPoint = "SDL_GetError")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial IntPtr GetErrorPointer();

    public static string Error() => Marshal.PtrToStringUTF8(GetErrorPointer()) ?? "";

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect { public int X, Y, W, H; }

    [LibraryImport(Lib, EntryPoint = "SDL_GetNumVideoDisplays")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetNumVideoDisplays();

    [LibraryImport(Lib, EntryPoint = "SDL_GetDisplayBounds")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetDisplayBounds(int display, out Rect rect);

    /// <summary>The display less its panels and docks (on X11, the window manager's work area).</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetDisplayUsableBounds")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetDisplayUsableBounds(int display, out Rect rect);

    /// <summary>The frame the window manager draws around the window; 0 on success (all 0 before the frame is known).</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowBordersSize")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    /// <summary>The position of the window's client area, as the window system last reported it.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowPosition")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void GetWindowPosition(IntPtr window, out int x, out int y);

    /// <summary>Places the window's client area (SDL takes off the frame once the window manager has said how large it is).</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowPosition")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetWindowPosition(IntPtr window, int x, int y);

    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowMinimumSize")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetWindowMinimumSize(IntPtr window, int w, int h);

    /// <summary>The window system behind an SDL window (the part of SDL_SysWMinfo read here).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SysWmInfo
    {
        public byte Major, Minor, Patch, Pad;
        public int Subsystem;
        public IntPtr Display;
        public IntPtr Window;
        // The rest of SDL's union of window systems, which is never read here.
        public long R0, R1, R2, R3, R4, R5, R6, R7;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Version { public byte Major, Minor, Patch; }

    public const int SubsystemX11 = 2;

    /// <summary>SDL_TRUE (1) when the window's system could be told.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowWMInfo")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetWindowWMInfo(IntPtr window, ref SysWmInfo info);

    [LibraryImport(Lib, EntryPoint = "SDL_GetVersion")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void GetVersion(out Version version);

    /// <summary>The X display and window behind an SDL window; false (both zero) where it is no X11 window.</summary>
    public static bool TryGetX11Window(IntPtr window, out IntPtr display, out IntPtr x11Window)
    {
        GetVersion(out var v);
        var info = new SysWmInfo { Major = v.Major, Minor = v.Minor, Patch = v.Patch };
        bool x11 = GetWindowWMInfo(window, ref info) != 0 && info.Subsystem == SubsystemX11;
        (display, x11Window) = x11 ? (info.Display, info.Window) : (IntPtr.Zero, IntPtr.Zero);
        return x11;
    }

    /// <summary>What SDL_JoystickAttachVirtualEx reads of a joystick to be made (its version 1, SDL 2.26 on).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct VirtualJoystickDesc
    {
        public ushort Version, Type, Axes, Buttons, Hats, VendorId, ProductId, Padding;
        public uint ButtonMask, AxisMask;
        public IntPtr Name, UserData, Update, SetPlayerIndex, Rumble, RumbleTriggers, SetLed, SendEffect;
    }

    public const ushort VirtualJoystickDescVersion = 1, JoystickTypeGameController = 1;

    /// <summary>The new joystick's device index, or negative with the reason in <see cref="Error"/>.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_JoystickAttachVirtualEx")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickAttachVirtualEx(in VirtualJoystickDesc desc);

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickDetachVirtual")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickDetachVirtual(int deviceIndex);

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickOpen")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr JoystickOpen(int deviceIndex);

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickClose")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void JoystickClose(IntPtr joystick);

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickInstanceID")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickInstanceId(IntPtr joystick);

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickGetDeviceInstanceID")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickGetDeviceInstanceId(int deviceIndex);

    [LibraryImport(Lib, EntryPoint = "SDL_NumJoysticks")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int NumJoysticks();

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickSetVirtualAxis")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickSetVirtualAxis(IntPtr joystick, int axis, short value);

    /// <summary>Brings every joystick's state up to what was set on it, as pumping the events does.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_JoystickUpdate")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void JoystickUpdate();

    [LibraryImport(Lib, EntryPoint = "SDL_JoystickSetVirtualButton")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int JoystickSetVirtualButton(IntPtr joystick, int button, byte value);

    /// <summary>
    /// The distinct SDL library files mapped into this process (Linux only; empty elsewhere). One file means
    /// our calls and MonoGame's share one SDL.
    /// </summary>
    public static IReadOnlyList<string> LoadedFiles()
    {
        if (!OperatingSystem.IsLinux()) return Array.Empty<string>();
        try
        {
            return File.ReadLines("/proc/self/maps")
                .Select(l => l.IndexOf('/') is int i and >= 0 ? l[i..] : "")
                .Where(p => Path.GetFileName(p).StartsWith("libSDL2", StringComparison.Ordinal))
                .Distinct().ToList();
        }
        catch (IOException) { return Array.Empty<string>(); }
    }
}

