using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The desktop's key-value store: one human-readable JSON object of whole numbers, "progress.json", in the
/// game's data folder.
///
/// Progress must never be lost, so:
/// <list type="bullet">
/// <item>Every write is on the disk when the call returns, and atomic: the new content goes to a temporary
/// file in the same folder, is flushed to the disk, and is renamed over the old file. A crash or a kill at
/// any instant leaves the old or the new file, never a torn one.</item>
/// <item>Nothing is cached: every read goes to the file. Two copies of the game on one folder each change
/// the file read-modify-write under an exclusive lock file, held for one operation only, so neither loses
/// the other's writes. A lock that does not come within <see cref="LockWait"/> costs a warning; the value is
/// then held in memory (and seen by this copy's reads) and goes to the disk with the next write.</item>
/// <item>A file that cannot be parsed is renamed aside to "progress.json.corrupt-YYYYMMDD-HHMMSS" with one
/// warning naming both paths, and play starts from defaults. It is never overwritten in place.</item>
/// <item>A folder that cannot be created, read or written costs one warning naming it and the reason; for
/// the rest of the run the values live in memory.</item>
/// </list>
/// </summary>
public sealed class DesktopStore : IKeyValueStore
{
    public const string FileName = "progress.json";
    public const string LockFileName = FileName + ".lock";
    const string TempPrefix = FileName + ".tmp-";
    const string CorruptInfix = ".corrupt-";

    /// <summary>
    /// The largest file that is read. The game writes a few hundred bytes; a file this large was not written
    /// by it, and reading it on every lookup would stall the game.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    static readonly JsonSerializerOptions readOptions = new()
    {
        // People open this file in an editor; a comment or a trailing comma of theirs should not cost the progress.
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 4,
    };

    static readonly JsonWriterOptions writeOptions = new() { Indented = true };

    readonly object gate = new();
    readonly string folder, path, lockPath;

    /// <summary>
    /// Values the disk has not taken. While the file is usable these are writes that found the lock taken
    /// (with <see cref="heldErases"/> when an erase-all did); once it is not, this is the whole store.
    /// </summary>
    readonly Dictionary<string, int> held = new(StringComparer.Ordinal);
    bool heldErases;
    bool inMemory;

    public string Folder => folder;
    public string FilePath => path;
    public string LockPath => lockPath;
    public TimeSpan LockWait { get; }

    /// <summary>Whether the folder proved unusable and the values live in memory for the rest of the run.</summary>
    public bool InMemory { get { lock (gate) return inMemory; } }

    public DesktopStore(string folder, TimeSpan? lockWait = null)
    {
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, FileName);
        lockPath = Path.Combine(this.folder, LockFileName);
        LockWait = lockWait ?? DefaultLockWait;
        try
        {
            Directory.CreateDirectory(this.folder);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            GiveUpOnFolder($"the folder cannot be created ({e.Message})");
            return;
        }
        CheckOnOpen();
    }

    // ---- the store --------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue)
    {
        lock (gate)
        {
            if (held.TryGetValue(key, out int v)) return v;
            if (inMemory || heldErases) return defaultValue;
            var values = ReadForLookup();
            if (inMemory) return held.TryGetValue(key, out v) ? v : defaultValue;
            return values != null && values.TryGetValue(key, out v) ? v : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate) Change(key, d => d[key] = value);
    }

    public void DeleteAll()
    {
        lock (gate) Change(null, d => d.Clear());
    }

    // ---- reading ------------------------------------------------------------------------------------

    enum Outcome { Read, Missing, Corrupt, Unusable }

    /// <summary>
    /// Reads the file: true with its values (null when there is none, or when the folder cannot be used,
    /// which is then given up on), false when the file is corrupt and has to be set aside for
    /// <paramref name="reason"/>.
    /// </summary>
    bool ReadUnlessCorrupt(out Dictionary<string, int>? values, out string reason)
    {
        switch (ReadFile(out values, out reason))
        {
            case Outcome.Read:
                return true;
            case Outcome.Missing:
                values = null;
                return true;
            case Outcome.Unusable:
                GiveUpOnFolder(reason);
                values = null;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The file's values for a lookup, or null for none. No lock is needed to read: the file is only ever
    /// replaced whole. A file found corrupt is set aside under the lock.
    /// </summary>
    Dictionary<string, int>? ReadForLookup()
    {
        if (ReadUnlessCorrupt(out var values, out _)) return values;
        using var fileLock = TryLock(out var lockFailure);
        if (fileLock == null)
        {
            // Someone else holds the file; the next lookup or write sets it aside.
            if (lockFailure != null) GiveUpOnFolder(lockFailure, BestKnown());
            return null;
        }
        return ReadLocked();
    }

    /// <summary>The file's values with the lock held: a corrupt file is set aside and reads as empty.</summary>
    Dictionary<string, int>? ReadLocked()
    {
        if (ReadUnlessCorrupt(out var values, out var reason)) return values;
        string aside = AsideName();
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            GiveUpOnFolder($"\"{path}\" cannot be read ({reason}) and cannot be moved aside ({e.Message})");
            return null;
        }
        Log.Warning($"The progress file \"{path}\" cannot be read ({reason}); it was moved to \"{aside}\" " +
            "and the game starts from the defaults.");
        return null;
    }

    Outcome ReadFile(out Dictionary<string, int>? values, out string reason)
    {
        values = null;
        reason = "";
        if (Directory.Exists(path))
        {
            reason = $"\"{path}\" is a folder, not a file";
            return Outcome.Unusable;
        }
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                bufferSize: 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > MaxFileBytes)
            {
                reason = $"it is {length} bytes long, far more than any progress the game keeps";
                return Outcome.Corrupt;
            }
            bytes = new byte[length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (EndOfStreamException)
        {
            reason = "it ends before its stated length";
            return Outcome.Corrupt;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            reason = $"\"{path}\" cannot be read ({e.Message})";
            return Outcome.Unusable;
        }
        return Parse(bytes, out values, out reason) ? Outcome.Read : Outcome.Corrupt;
    }

    /// <summary>
    /// The file's content as keys and 32-bit whole numbers. Anything else (not JSON, truncated, a number with
    /// a fraction or out of range, a string, a nested value, an array, null) is refused with the reason.
    /// </summary>
    public static bool Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, int>? values, out string reason)
    {
        values = null;
        reason = "";
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        if (IsBlank(bytes))
        {
            reason = "it is empty";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes, readOptions);
            if (read == null)
            {
                reason = "it holds null instead of an object of whole numbers";
                return false;
            }
            values = new Dictionary<string, int>(read, StringComparer.Ordinal);
            return true;
        }
        catch (JsonException e)
        {
            reason = $"not an object of 32-bit whole numbers: {FirstLine(e.Message)}";
            return false;
        }
    }

    static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    string AsideName()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = path + CorruptInfix + stamp;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{path}{CorruptInfix}{stamp}-{n}";
        return name;
    }

    /// <summary>What the store holds as far as can be told without the lock: the file, if it reads, and what is held back.</summary>
    Dictionary<string, int> BestKnown()
    {
        var values = !heldErases && ReadFile(out var read, out _) == Outcome.Read ? read! : new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in held) values[k] = v;
        return values;
    }

    // ---- writing -----------------------------------------------------------------------------------

    /// <summary>One read-modify-write of the file under the lock; <paramref name="key"/> null for an erase-all.</summary>
    void Change(string? key, Action<Dictionary<string, int>> change)
    {
        if (inMemory)
        {
            change(held);
            return;
        }
        using var fileLock = TryLock(out var lockFailure);
        if (fileLock == null)
        {
            if (lockFailure != null)
            {
                var kept = BestKnown();
                change(kept);
                GiveUpOnFolder(lockFailure, kept);
                return;
            }
            if (key == null) { held.Clear(); heldErases = true; }
            else change(held);
            Log.Warning($"The lock \"{lockPath}\" was not free within {LockWait.TotalMilliseconds:0} ms (another copy of " +
                $"the game is using the progress file); {(key == null ? "the erase" : $"\"{key}\"")} is kept in memory " +
                "and goes to the disk with the next change.");
            return;
        }

        var values = heldErases ? null : ReadLocked();
        if (inMemory)
        {
            // Reading showed the folder unusable; what there is lives on in memory.
            change(held);
            return;
        }
        values ??= new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in held) values[k] = v;
        change(values);
        try
        {
            WriteDurably(values);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            GiveUpOnFolder($"\"{path}\" cannot be written ({e.Message})", values);
            return;
        }
        held.Clear();
        heldErases = false;
    }

    void WriteDurably(Dictionary<string, int> values)
    {
        var bytes = Serialize(values);
        var temp = Path.Combine(folder, $"{TempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Replace(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolderEntry(folder);
    }

    /// <summary>The file's text: the keys in order, one to a line, so a person can read and edit it.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writeOptions))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// The folder cannot hold the progress: one warning, and from now on the values live in memory, starting
    /// from <paramref name="state"/>, everything the store held when it failed (null: only what it held back
    /// from the disk, the file having given nothing).
    /// </summary>
    void GiveUpOnFolder(string reason, Dictionary<string, int>? state = null)
    {
        if (inMemory) return;
        inMemory = true;
        if (state != null)
        {
            held.Clear();
            foreach (var (k, v) in state) held[k] = v;
        }
        heldErases = false;
        Log.Warning($"Progress cannot be kept in the folder \"{folder}\": {reason}. " +
            "It is kept in memory until the game ends.");
    }

    // ---- the lock ------------------------------------------------------------------------------------

    /// <summary>
    /// The exclusive lock on the lock file, waiting up to <see cref="LockWait"/>. Null when it is not free in
    /// time (<paramref name="failure"/> null) or cannot be made at all (<paramref name="failure"/> says why).
    /// The operating system drops the lock with the handle, so a killed game never leaves it taken.
    /// </summary>
    FileStream? TryLock(out string? failure)
    {
        failure = null;
        long deadline = Stopwatch.GetTimestamp() + (long)(LockWait.TotalSeconds * Stopwatch.Frequency);
        int pause = 1;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                if (Stopwatch.GetTimestamp() >= deadline) return null;
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 16);
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                failure = Directory.Exists(lockPath)
                    ? $"\"{lockPath}\" is a folder, not a file"
                    : $"the lock file \"{lockPath}\" cannot be made ({e.Message})";
                return null;
            }
        }
    }

    static bool IsSharingViolation(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        int code = e.HResult;
        // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Elsewhere .NET takes the lock with
        // flock and reports a held one with its errno, EWOULDBLOCK.
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// At start-up, with the lock held (so no write is under way): temporary files of a write that was killed
    /// halfway go, and a file that cannot be used is reported now rather than at the first lookup.
    /// </summary>
    void CheckOnOpen()
    {
        using var fileLock = TryLock(out var failure);
        if (fileLock == null)
        {
            if (failure != null) GiveUpOnFolder(failure, BestKnown());
            return;
        }
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, TempPrefix + "*")) TryDelete(stale);
        }
        catch (Exception e) when (IsFileSystemFailure(e)) { }
        ReadLocked();
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (IsFileSystemFailure(e)) { }
    }

    // ---- the operating system ------------------------------------------------------------------------

    static void Replace(string source, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            // Write-through, so the rename itself is on the disk when the call returns.
            if (!MoveFileEx(source, target, MoveFileReplaceExisting | MoveFileWriteThrough))
                throw new IOException($"cannot rename \"{source}\" to \"{target}\"", Marshal.GetHRForLastWin32Error());
            return;
        }
        File.Move(source, target, overwrite: true); // rename(2): atomic on one file system
    }

    /// <summary>Flushes the folder itself, so the rename survives a power cut, not only a crash.</summary>
    static void FlushFolderEntry(string dir)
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
