using HaloSentry.Engine;
using System.Runtime.InteropServices;

namespace HaloSentry.Desktop.Native;

/// <summary>The last steps of a durable write: the rename over the old file, and the folder flushed so the rename survives a power cut.</summary>
public static partial class DurableFiles
{
    public static void Replace(string source, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            // Write-through, so the rename itself is on the disk when the call returns.
            if (!MoveFileEx(source, target, MoveFileReplaceExisting | MoveFileWriteThrough))
                throw new IOException($"cannot rename \"{source}\" to \"{target}\"", Marshal.GetHRForLastWin32Error());
            return;
        }
        File.Move(source, target, overwrite: true); // rename(2): atomic on one file system, replaces a link rather than following it
    }

    /// <summary>Flushes the folder itself, so the rename survives a power cut, not only a crash.</summary>
    public static void FlushFolderEntry(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // A folder that cannot be flushed (some file systems refuse) still holds the renamed file:
            // the rename itself has been made, only its survival of a power cut is less sure.
            int flushed = fsync(fd);
            int closed = close(fd);
            if (flushed != 0 || closed != 0) Log.Info($"The folder {dir} could not be flushed to disk (error {Marshal.GetLastPInvokeError()})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const uint MoveFileReplaceExisting = 0x1, MoveFileWriteThrough = 0x8;

    [LibraryImport("kernel32", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existing, string replacement, uint flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
