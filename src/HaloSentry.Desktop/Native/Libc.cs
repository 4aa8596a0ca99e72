using System.Runtime.InteropServices;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>The C library's environment, which native libraries read (the managed one they never see).</summary>
internal static partial class Libc
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Sets <paramref name="name"/> for the native libraries of this process (a value already there stays
    /// unless <paramref name="overwrite"/>); false, after a warning, when the C library refuses or is not there.
    /// </summary>
    public static bool SetEnvironment(string name, string value, bool overwrite)
    {
        try
        {
            if (SetEnv(name, value, overwrite ? 1 : 0) == 0) return true;
            Log.Warning($"Cannot set {name} for the native libraries (error {Marshal.GetLastPInvokeError()})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Cannot set {name} for the native libraries ({e.Message})");
        }
        return false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ClockMonotonic = 1;

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanoSleep(int clock, int flags, in TimeSpec request, IntPtr remaining);

    static bool noPreciseSleep;

    /// <summary>
    /// Sleeps for <paramref name="span"/> to a fraction of a millisecond (the managed sleep counts whole
    /// milliseconds); where the C library has no such sleep, for the whole milliseconds in it. A signal may
    /// end the sleep early.
    /// </summary>
    public static void SleepPrecisely(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return;
        if (!noPreciseSleep)
        {
            try
            {
                long ns = span.Ticks * 100;
                _ = ClockNanoSleep(ClockMonotonic, 0, new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noPreciseSleep = true;
            }
        }
        if (span.TotalMilliseconds >= 1) Thread.Sleep((int)span.TotalMilliseconds);
    }

    const int RtldNow = 2, RtldGlobal = 0x100;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string file, int mode);

    /// <summary>
    /// Loads a shared library for good, its symbols bound at once and open to the libraries loaded after
    /// it (as OpenGL loaders load their drivers); false where it is not there or the C library cannot.
    /// </summary>
    public static bool LoadLibraryNow(string file)
    {
        try { return DlOpen(file, RtldNow | RtldGlobal) != IntPtr.Zero; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial IntPtr GetPwUid(uint uid);

    /// <summary>The home folder the user database gives this process's user, or null.</summary>
    public static string? UserDatabaseHome()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var entry = GetPwUid(GetUid());
            if (entry == IntPtr.Zero) return null;
            // struct passwd: name, password, uid and gid (4 bytes each), gecos, dir, shell.
            var dir = Marshal.ReadIntPtr(entry, IntPtr.Size == 8 ? 32 : 20);
            return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libc", EntryPoint = "dlerror")]
    private static partial IntPtr DlError();

    [LibraryImport("libc", EntryPoint = "dlclose")]
    private static partial int DlClose(IntPtr handle);

    // Before glibc 2.34 the loader's functions are in libdl, not in the C library itself.
    [LibraryImport("libdl.so.2", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OldDlOpen(string file, int mode);

    [LibraryImport("libdl.so.2", EntryPoint = "dlerror")]
    private static partial IntPtr OldDlError();

    [LibraryImport("libdl.so.2", EntryPoint = "dlclose")]
    private static partial int OldDlClose(IntPtr handle);

    /// <summary>
    /// Why the C library's loader cannot load <paramref name="file"/> (its own words: the file it misses, the
    /// symbol version it lacks), or null when it loads; the library is let go again at once.
    /// </summary>
    public static string? LoadError(string file)
    {
        try { return LoadError(file, DlOpen, DlError, DlClose); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
        try { return LoadError(file, OldDlOpen, OldDlError, OldDlClose); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (!NativeLibrary.TryLoad(file, out var handle)) return $"{file} cannot be loaded";
        NativeLibrary.Free(handle);
        return null;
    }

    static string? LoadError(string file, Func<string, int, IntPtr> open, Func<IntPtr> error, Func<IntPtr, int> close)
    {
        error();
        var handle = open(file, RtldNow);
        if (handle != IntPtr.Zero)
        {
            _ = close(handle);
            return null;
        }
        return Marshal.PtrToStringUTF8(error()) ?? $"{file} cannot be loaded";
    }
}
