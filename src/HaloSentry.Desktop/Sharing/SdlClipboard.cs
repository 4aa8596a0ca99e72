using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>
/// The system clipboard through the SDL library that MonoGame already ships and loads. SDL needs its video
/// part running (the window does that), so without a window there is no clipboard, which is no failure.
/// </summary>
public static class SdlClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetClipboardText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetError();

    static readonly Lazy<(SetClipboardText? set, GetError? error, string why)> sdl = new(Load);

    static string LibraryName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    static (SetClipboardText?, GetError?, string) Load()
    {
        IntPtr lib;
        // The copy next to the program (MonoGame's), else the system's.
        if (!NativeLibrary.TryLoad(LibraryName, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out lib) &&
            !NativeLibrary.TryLoad(LibraryName, out lib))
            return (null, null, $"the SDL library ({LibraryName}) is not there");
        if (!NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set))
            return (null, null, "the SDL library has no clipboard");
        NativeLibrary.TryGetExport(lib, "SDL_GetError", out var error);
        return (Marshal.GetDelegateForFunctionPointer<SetClipboardText>(set),
            error == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<GetError>(error), "");
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; null on success, else why it could not.</summary>
    public static string? TrySet(string text)
    {
        var (set, error, why) = sdl.Value;
        if (set == null) return why;
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            if (set(utf8) == 0) return null;
            var message = error == null ? null : Marshal.PtrToStringUTF8(error());
            return string.IsNullOrEmpty(message) ? "SDL refused the text" : message;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
