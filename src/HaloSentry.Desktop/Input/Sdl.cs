using System.Reflection;
using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>
/// The few calls into SDL that MonoGame does not make for us. They go to the SDL library that MonoGame
/// ships and has already loaded (the same file, so the same copy of SDL's state), never a second one.
/// </summary>
internal static class Sdl
{
    const string Lib = "SDL2";

    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    public const byte LeftButton = 1;
    public const uint PixelFormatAbgr8888 = 0x16762004;   // bytes R, G, B, A in memory on little-endian

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>Makes sure the resolver is in place before another class of this assembly imports from SDL.</summary>
    public static void EnsureResolver() { }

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

    [DllImport(Lib, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(EventFilter filter, IntPtr userdata);

    [DllImport(Lib, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(EventFilter filter, IntPtr userdata);

    [DllImport(Lib, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom", CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Lib, EntryPoint = "SDL_FreeSurface", CallingConvention = CallingConvention.Cdecl)]
    public static extern void FreeSurface(IntPtr surface);

    [DllImport(Lib, EntryPoint = "SDL_SetWindowIcon", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Lib, EntryPoint = "SDL_GetError", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr GetErrorPointer();

    public static string Error() => Marshal.PtrToStringUTF8(GetErrorPointer()) ?? "";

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

