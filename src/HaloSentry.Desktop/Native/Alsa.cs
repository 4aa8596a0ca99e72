using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>ALSA's error printing, which the program may replace (OpenAL Soft loads ALSA on Linux).</summary>
internal static unsafe partial class Alsa
{
    /// <summary>0 on success. The same libasound that OpenAL opens (one copy per process), so the handler is the one it uses.</summary>
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Silence(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>Makes ALSA print nothing; the reason when it cannot (no ALSA here is none), else null.</summary>
    public static string? Quiet()
    {
        try
        {
            int status = SetErrorHandler(&Silence);
            return status == 0 ? null : $"ALSA refused the error handler ({status})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
