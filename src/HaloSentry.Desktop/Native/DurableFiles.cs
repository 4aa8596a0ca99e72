using System.Runtime.InteropServices;

namespace HaloSentry.Desktop.Native;

/// <summary>The last steps of a durable write: the rename over the old file, and the folder flushed so the rename survives a power cut.</summary>
public static class DurableFiles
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
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const uint MoveFileReplaceExisting = 0x1, MoveFileWriteThrough = 0x8;

    [DllImport("kernel32", EntryPoint = "MoveFileExW", CharSet = CharSet.Unicode, SetLastError = true)]
    static extern bool MoveFileEx(string existing, string replacement, uint flags);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
