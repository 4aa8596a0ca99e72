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
}
