using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>
/// The C heap, where the graphics driver keeps its buffers. glibc's malloc serves a large block from the
/// heap itself once a block that size has been freed, and keeps freed blocks in the heap's middle as
/// resident memory: the back buffers of every size a window was resized through stay with the process.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Gives the free pages of the C heap back to the system (a few milliseconds at most); nothing where
    /// the C library has no such call (other systems, musl).
    /// </summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }
}
