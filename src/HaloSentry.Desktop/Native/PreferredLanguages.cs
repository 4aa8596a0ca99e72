/*
 * Fetches language names from kernel32 on Windows or CoreFoundation on macOS and returns them as
 * managed strings in the system's order. Read picks the branch and turns a missing library or
 * entry point into an empty list. The Windows branch gets one block of text that SplitZeroEnded
 * cuts up, while the macOS branch walks a native array that it must release. Nothing is cached, so
 * each call asks the system again.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace HaloSentry.Desktop;

/// <summary>
/// The user's languages as the system keeps them, most wanted first: the user interface languages on
/// Windows, the preferred languages on macOS. The game runs without the runtime's culture data, so it asks
/// the system itself; an empty list when the system cannot say.
/// </summary>
internal static partial class PreferredLanguages
{
    public static IReadOnlyList<string> Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOS();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        return Array.Empty<string>();
    }

    const uint MuiLanguageName = 0x8;

    [LibraryImport("kernel32.dll", EntryPoint = "GetUserPreferredUILanguages", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetUserPreferredUILanguages(uint flags, out uint count, [Out] char[]? buffer, ref uint length);

    /// <summary>"zh-CN\0en-US\0\0": the names, each ended by a zero, the list by another.</summary>
    [SupportedOSPlatform("windows")]
    static IReadOnlyList<string> Windows()
    {
        uint length = 0;
        // With no buffer and a length of 0, the call only reports the size needed, in characters
        // with the closing zeros included.
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref length) || length == 0 || length > 4096) return Array.Empty<string>();
        var buffer = new char[length];
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, buffer, ref length)) return Array.Empty<string>();
        return SplitZeroEnded(buffer.AsSpan(0, (int)Math.Min(length, (uint)buffer.Length)));
    }

    /// <summary>
    /// Dropping empty entries removes what the closing zeros leave: "zh-CN\0en-US\0\0" gives
    /// "zh-CN" and "en-US".
    /// </summary>
    public static IReadOnlyList<string> SplitZeroEnded(ReadOnlySpan<char> list) =>
        new string(list).Split('\0', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    const uint Utf8 = 0x08000100;

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool CFStringGetCString(IntPtr text, [Out] byte[] buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr item);

    [SupportedOSPlatform("macos")]
    static IReadOnlyList<string> MacOS()
    {
        var array = CFLocaleCopyPreferredLanguages();
        if (array == IntPtr.Zero) return Array.Empty<string>();
        try
        {
            var names = new List<string>();
            var buffer = new byte[128];
            nint count = Math.Min(CFArrayGetCount(array), 16);
            for (nint i = 0; i < count; i++)
            {
                // A name that does not fit in 128 bytes with its zero is skipped, and the rest are
                // still read.
                if (!CFStringGetCString(CFArrayGetValueAtIndex(array, i), buffer, buffer.Length, Utf8)) continue;
                // The buffer is reused, so "en" written after "zh-Hans" can leave "en\0Hans\0";
                // cutting at the first zero gives "en".
                int end = Array.IndexOf(buffer, (byte)0);
                names.Add(System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end));
            }
            return names;
        }
        finally
        {
            // A Copy function hands over ownership of the array, but its strings are only
            // borrowed, so they are copied before this and not released themselves.
            CFRelease(array);
        }
    }
}
