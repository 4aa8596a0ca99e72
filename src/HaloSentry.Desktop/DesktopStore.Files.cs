using System.Text.Json;
using HaloSentry.Desktop.Native;

namespace HaloSentry.Desktop;

/// <summary>The store's file and its lock: reading only a regular file, parsing, writing durably, locking.</summary>
public sealed partial class DesktopStore
{
    /// <summary>
    /// The file as it was, under <paramref name="aside"/>, while its good values are written back: a second
    /// name for it (the new file then replaces the first), so some file is always there; a copy of the
    /// bytes read where a file system has no such names.
    /// </summary>
    void KeepAside(string aside, byte[] bytes)
    {
        if (PosixFiles.Available)
        {
            try
            {
                PosixFiles.Link(path, aside);
                return;
            }
            catch (IOException e) when (e.HResult is PosixFiles.EPerm or 95 /* EOPNOTSUPP */ or 38 /* ENOSYS */) { }
        }
        WriteNew(aside, bytes);
    }

    Outcome ReadFile(out Dictionary<string, int>? values, out List<string> dropped, out string reason) =>
        ReadFile(out values, out dropped, out reason, out _);

    Outcome ReadFile(out Dictionary<string, int>? values, out List<string> dropped, out string reason, out byte[]? bytes)
    {
        values = null;
        dropped = new List<string>();
        bytes = PlayerFiles.ReadRegular(path, MaxFileBytes, out reason, out bool badLength, "far more than any progress the game keeps");
        if (bytes == null) return reason.Length == 0 ? Outcome.Missing : badLength ? Outcome.Corrupt : Outcome.Unusable;
        if (!Read(bytes, out values, dropped, out reason)) return Outcome.Corrupt;
        // Written back, a byte of the file takes at most six (a character escaped as \uXXXX): only a file
        // of more than a sixth of the limit can grow past it.
        int written = bytes.Length * 6L + 64 > MaxFileBytes ? Serialize(values!).Length : 0;
        if (written > MaxFileBytes)
        {
            reason = $"its values would take {written} bytes to write back, more than the game reads";
            values = null;
            return Outcome.Corrupt;
        }
        return Outcome.Read;
    }

    FileStamp? StampOrNull()
    {
        try
        {
            if (PosixFiles.Available)
            {
                var s = PosixFiles.StatNoFollow(path);
                return s.Kind == EntryKind.Missing ? null : s;
            }
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(EntryKind.File, info.Length, 0, info.LastWriteTimeUtc.Ticks, info.IsReadOnly) : null;
        }
        catch (Exception e) when (IsFileSystemFailure(e)) { return null; }
    }

    /// <summary>
    /// The file's content as keys and 32-bit whole numbers; false with the reason for anything else (not
    /// JSON, truncated, not an object, or any value that is not such a number).
    /// </summary>
    public static bool Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, int>? values, out string reason)
    {
        var dropped = new List<string>();
        if (!Read(bytes, out values, dropped, out reason)) return false;
        if (dropped.Count == 0) return true;
        reason = $"not 32-bit whole numbers: {string.Join(", ", dropped)}";
        values = null;
        return false;
    }

    /// <summary>
    /// An object's values: false when the bytes are not one JSON object; a value that is not a 32-bit whole
    /// number goes into <paramref name="dropped"/> as its key and text.
    /// </summary>
    static bool Read(ReadOnlySpan<byte> bytes, out Dictionary<string, int>? values, List<string> dropped, out string reason)
    {
        values = null;
        reason = "";
        var text = PlayerFiles.AsUtf8(bytes.ToArray());
        bytes = text;
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "it is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, readOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object of whole numbers";
                return false;
            }
            values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else
                {
                    values.Remove(p.Name);
                    dropped.Add($"\"{PlayerFiles.Escape(p.Name, 60)}\": {PlayerFiles.Escape(p.Value.GetRawText(), 60)}");
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            reason = $"not an object of 32-bit whole numbers: {FirstLine(PlayerFiles.Describe(e, text))}";
            return false;
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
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

    void WriteDurably(byte[] bytes)
    {
        if (StampOrNull() is { ReadOnly: true })
            throw new UnauthorizedAccessException($"\"{path}\" is read-only, and the game does not replace it");
        var temp = Path.Combine(folder, $"{TempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            WriteNew(temp, bytes);
            DurableFiles.Replace(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DurableFiles.FlushFolderEntry(folder);
    }

    static void WriteNew(string file, byte[] bytes) => PlayerFiles.WriteNew(file, bytes);

    // ---- the lock -------------------------------------------------------------------------------------

    /// <summary>
    /// The exclusive lock on the lock file, waiting up to <paramref name="wait"/>. Null when it is not free in
    /// time (<paramref name="failure"/> null) or cannot be had at all (<paramref name="failure"/> says why).
    /// The operating system drops the lock with the handle, so a killed game never leaves it taken.
    /// </summary>
    IDisposable? TakeLock(TimeSpan wait, out string? failure)
    {
        failure = null;
        long deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        while (true)
        {
            try
            {
                if (TryLockOnce() is { } taken) return taken;
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                failure = Directory.Exists(lockPath) ? $"\"{lockPath}\" is a folder, not a file"
                    : e.HResult == PosixFiles.ELoop ? $"the lock file \"{lockPath}\" is a link, which the game does not follow"
                    : $"the lock file \"{lockPath}\" cannot be made ({e.Message})";
                return null;
            }
            if (Environment.TickCount64 >= deadline) return null;
            Thread.Sleep(1);
        }
    }

    IDisposable? TryLockOnce()
    {
        if (!PosixFiles.Available)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsSharingViolation(e)) { return null; }
        }
        var handle = PosixFiles.OpenLockFile(lockPath);
        try
        {
            if (PosixFiles.Stat(handle).Kind != EntryKind.File)
                throw new IOException($"\"{lockPath}\" is not a regular file");
            if (PosixFiles.TryLock(handle, lockPath)) return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        handle.Dispose();
        return null;
    }

    static bool IsSharingViolation(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        int code = e.HResult;
        // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; elsewhere flock's EWOULDBLOCK.
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (IsFileSystemFailure(e)) { }
    }
}
