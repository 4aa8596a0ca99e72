using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HaloSentry.Desktop.Native;

/// <summary>
/// The few libc calls that opening the progress and share files safely needs on Linux: open without
/// following a link and without blocking on a pipe, then ask the open file what it is (statx, whose layout
/// is the same on every architecture), and an exclusive lock that is never waited for. Elsewhere the
/// callers fall back on what .NET offers.
/// </summary>
public static partial class PosixFiles
{
    /// <summary>Whether the calls below can be used here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONonBlock = 0x800, OCloExec = 0x80000;
    static readonly int ONoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxBasicStats = 0x7ff;
    const int LockEx = 2, LockNb = 4;
    public const int EWouldBlock = 11, ENoEnt = 2, ELoop = 40, EIsDir = 21, EAccess = 13, EPerm = 1;

    /// <summary>What <paramref name="path"/> is, not following a link; Missing when nothing is there.</summary>
    public static FileStamp StatNoFollow(string path)
    {
        var buf = new byte[256];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, buf) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or 20 /* ENOTDIR */) return new FileStamp(EntryKind.Missing, 0, 0, 0, false);
            throw Failure(errno, path);
        }
        return Decode(buf);
    }

    /// <summary>The device and inode of what <paramref name="path"/> names, links followed: the same pair is the same folder.</summary>
    public static (ulong device, ulong inode)? Identity(string path)
    {
        var buf = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxBasicStats, buf) != 0) return null;
        ulong device = ((ulong)BitConverter.ToUInt32(buf, 136) << 32) | BitConverter.ToUInt32(buf, 140);
        return (device, BitConverter.ToUInt64(buf, 32));
    }

    /// <summary>What the open file is.</summary>
    public static FileStamp Stat(SafeFileHandle handle)
    {
        var buf = new byte[256];
        if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxBasicStats, buf) != 0)
            throw Failure(Marshal.GetLastPInvokeError(), "an open file");
        return Decode(buf);
    }

    /// <summary>Opens an existing file to read it: never through a link, never waiting on a pipe's writer.</summary>
    public static SafeFileHandle OpenForReading(string path) => Open(path, ORdOnly | ONonBlock, 0);

    /// <summary>Opens the lock file, making it if need be, never through a link.</summary>
    public static SafeFileHandle OpenLockFile(string path) => Open(path, ORdWr | OCreat | ONonBlock, 0b110_100_100);

    /// <summary>Makes a new file to write; an existing file or link of that name is an error, never written through.</summary>
    public static SafeFileHandle CreateNew(string path) => Open(path, OWrOnly | OCreat | OExcl, 0b110_100_100);

    static SafeFileHandle Open(string path, int flags, int mode)
    {
        int fd = open(path, flags | ONoFollow | OCloExec, mode);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes the exclusive lock if it is free now: true when taken, false when another holds it.</summary>
    public static bool TryLock(SafeFileHandle handle, string path)
    {
        if (flock((int)handle.DangerousGetHandle(), LockEx | LockNb) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EWouldBlock) return false;
        throw Failure(errno, path);
    }

    /// <summary>A second name for an existing file (a hard link); an existing <paramref name="name"/> is an error.</summary>
    public static void Link(string existing, string name)
    {
        if (link(existing, name) != 0) throw Failure(Marshal.GetLastPInvokeError(), name);
    }

    /// <summary>An IOException with the system's message and the errno in its HResult.</summary>
    public static IOException Failure(int errno, string path) =>
        new($"{Marshal.GetPInvokeErrorMessage(errno)} (\"{path}\")", errno);

    static FileStamp Decode(byte[] b)
    {
        uint mode = BitConverter.ToUInt16(b, 28);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Folder,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Pipe,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Other,
        };
        long size = BitConverter.ToInt64(b, 40);
        ulong inode = BitConverter.ToUInt64(b, 32);
        long modified = BitConverter.ToInt64(b, 112) * 1_000_000_000 + BitConverter.ToUInt32(b, 120);
        return new FileStamp(kind, size, inode, modified, ReadOnly: (mode & 0b010_010_010) == 0);
    }

    static bool Probe()
    {
        try
        {
            StatNoFollow("/");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, int mask, [Out] byte[] buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string existing, string name);
}
