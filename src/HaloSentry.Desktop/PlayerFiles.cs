using System.Globalization;
using System.Text;
using System.Text.Json;
using HaloSentry.Desktop.Native;
using Microsoft.Win32.SafeHandles;

namespace HaloSentry.Desktop;

/// <summary>
/// What the files a player may edit (progress.json, settings.json, controls.json) share: they are opened
/// only when they are regular files (no link followed, no pipe waited on, no device read), read up to a
/// size limit, decoded alike whatever Unicode encoding an editor saved them in, and quoted in warnings with
/// the place as an editor counts it and with their control characters escaped.
/// </summary>
public static class PlayerFiles
{
    /// <summary>
    /// The bytes of <paramref name="file"/>: null when nothing is there (<paramref name="why"/> empty) or when it
    /// cannot or must not be read (<paramref name="why"/> says why: not a regular file, larger than
    /// <paramref name="maxBytes"/>, unreadable).
    /// </summary>
    public static byte[]? ReadRegular(string file, long maxBytes, out string why, string tooLarge = "far more than the game writes") =>
        ReadRegular(file, maxBytes, out why, out _, tooLarge);

    /// <summary>
    /// As <see cref="ReadRegular(string, long, out string, string)"/>; <paramref name="badLength"/> tells a regular
    /// file whose length is wrong (too long, or shorter than it said) from one that could not be opened or read.
    /// </summary>
    public static byte[]? ReadRegular(string file, long maxBytes, out string why, out bool badLength, string tooLarge)
    {
        badLength = false;
        try
        {
            using var stream = OpenRegular(file, out why);
            if (stream == null) return null;
            long length = stream.Length;
            if (length > maxBytes)
            {
                why = $"it is {length} bytes long, {tooLarge}";
                badLength = true;
                return null;
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (EndOfStreamException)
        {
            why = "it ends before its stated length";
            badLength = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            why = $"\"{file}\" cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Opens <paramref name="file"/> if, and only if, it is a regular file (no link followed, no pipe waited
    /// on); null when there is nothing there (<paramref name="why"/> empty) or something else is (why says what).
    /// </summary>
    public static FileStream? OpenRegular(string file, out string why)
    {
        why = "";
        if (!PosixFiles.Available)
        {
            var info = new FileInfo(file);
            if (info.LinkTarget != null) why = $"\"{file}\" is a link, which the game does not follow";
            else if (Directory.Exists(file)) why = $"\"{file}\" is a folder, not a file";
            else if (!info.Exists) return null;
            if (why.Length > 0) return null;
            return new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        var before = PosixFiles.StatNoFollow(file);
        if (before.Kind == EntryKind.Missing) return null;
        if (before.Kind != EntryKind.File)
        {
            why = NotAFile(file, before.Kind);
            return null;
        }
        SafeFileHandle handle;
        try
        {
            handle = PosixFiles.OpenForReading(file);
        }
        catch (IOException e) when (e.HResult == PosixFiles.ENoEnt) { return null; }
        catch (IOException e) when (e.HResult == PosixFiles.ELoop)
        {
            why = NotAFile(file, EntryKind.Link);
            return null;
        }
        var after = PosixFiles.Stat(handle);
        if (after.Kind != EntryKind.File)
        {
            handle.Dispose();
            why = NotAFile(file, after.Kind);
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    public static string NotAFile(string file, EntryKind kind) => kind switch
    {
        EntryKind.Folder => $"\"{file}\" is a folder, not a file",
        EntryKind.Link => $"\"{file}\" is a link, which the game does not follow",
        EntryKind.Pipe => $"\"{file}\" is a named pipe, not a file",
        EntryKind.Device => $"\"{file}\" is a device, not a file",
        _ => $"\"{file}\" is not a regular file",
    };

    /// <summary>
    /// The text as UTF-8 without a byte order mark: a file an editor saved as UTF-16 or UTF-32 (which it marks
    /// with one) is converted; anything else is taken as UTF-8.
    /// </summary>
    public static byte[] AsUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        Encoding? from =
            b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0]) ? new UTF32Encoding(bigEndian: false, byteOrderMark: true)
            : b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]) ? new UTF32Encoding(bigEndian: true, byteOrderMark: true)
            : b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ? Encoding.Unicode
            : b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) ? Encoding.BigEndianUnicode
            : null;
        if (from != null)
        {
            int mark = from.Preamble.Length;
            return Encoding.UTF8.GetBytes(from.GetString(bytes, mark, bytes.Length - mark));
        }
        return b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
    }

    /// <summary>"line L, column C" of a UTF-8 offset, both counted from 1 as an editor counts them (a column a character).</summary>
    public static string Place(ReadOnlySpan<byte> utf8, long offset)
    {
        offset = Math.Clamp(offset, 0, utf8.Length);
        int line = 1, start = 0;
        for (int i = 0; i < offset; i++)
        {
            if (utf8[i] != (byte)'\n') continue;
            line++;
            start = i + 1;
        }
        int column = 1 + Encoding.UTF8.GetCharCount(utf8[start..(int)offset]);
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}");
    }

    /// <summary>
    /// What a JSON reader found wrong, with its place as an editor counts it ("line 9, column 4: ..."), in place
    /// of the reader's own zero-based "LineNumber: 8 | BytePositionInLine: 3".
    /// </summary>
    public static string Describe(JsonException e, ReadOnlySpan<byte> utf8)
    {
        var message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = message.TrimEnd(' ', '.', '|');
        if (e.LineNumber is not long line || e.BytePositionInLine is not long inLine) return Escape(message);
        // The reader's line is counted in line feeds, its position in bytes: found again in the text.
        long at = 0;
        for (long l = 0; l < line && at < utf8.Length; at++)
            if (utf8[(int)at] == (byte)'\n') l++;
        return $"{Place(utf8, at + inLine)}: {Escape(message)}";
    }

    /// <summary>Text from a file made safe for a terminal: control characters written as escapes, long text cut.</summary>
    public static string Escape(string text, int max = 120)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            if (c == '\t') sb.Append("\\t");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A new name beside <paramref name="file"/> for keeping it aside ("FILE.corrupt-YYYYMMDD-HHMMSS"), or the
    /// name of a copy already kept with exactly these bytes (<paramref name="existing"/> true), so repairs of
    /// the same content again and again leave one copy.
    /// </summary>
    public static string AsideName(string file, byte[]? bytes, out bool existing)
    {
        existing = false;
        var dir = Path.GetDirectoryName(file)!;
        var prefix = Path.GetFileName(file) + CorruptInfix;
        if (bytes != null && KeptAlready(dir, prefix, bytes) is { } kept)
        {
            existing = true;
            return kept;
        }
        var when = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = file + CorruptInfix + when;
        for (int n = 2; File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget != null; n++)
            name = $"{file}{CorruptInfix}{when}-{n}";
        return name;
    }

    public const string CorruptInfix = ".corrupt-";

    static string? KeptAlready(string dir, string prefix, byte[] bytes)
    {
        try
        {
            foreach (var other in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                var stamp = PosixFiles.Available ? PosixFiles.StatNoFollow(other) : new FileStamp(EntryKind.File, new FileInfo(other).Length, 0, 0, false);
                if (stamp.Kind != EntryKind.File || stamp.Size != bytes.Length) continue;
                var kept = ReadRegular(other, bytes.Length, out _);
                if (kept != null && bytes.AsSpan().SequenceEqual(kept)) return other;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A new file with these bytes, flushed to the disk; an existing file or link of that name is never written through.</summary>
    public static void WriteNew(string file, ReadOnlySpan<byte> bytes)
    {
        using var fs = PosixFiles.Available
            ? new FileStream(PosixFiles.CreateNew(file), FileAccess.Write, 1)
            : new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="file"/> whole: a new temporary file of an unguessable
    /// name beside it (made new, never through a link planted there), flushed, then renamed over the old one.
    /// </summary>
    public static void ReplaceDurably(string file, ReadOnlySpan<byte> bytes, string tempPrefix)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var temp = Path.Combine(dir, $"{tempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            WriteNew(temp, bytes);
            DurableFiles.Replace(temp, file);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        DurableFiles.FlushFolderEntry(dir);
    }

    /// <summary>
    /// Removes the temporary files named <paramref name="tempPrefix"/>PID… in <paramref name="dir"/> that a
    /// killed writer left, those of a process that is still running excepted; returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir, string tempPrefix)
    {
        int removed = 0;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, tempPrefix + "*"))
            {
                var rest = Path.GetFileName(temp)[tempPrefix.Length..];
                int end = rest.IndexOfAny(['-', '.']);
                // A copy of the game that is running may be writing its own right now.
                if (end > 0 && int.TryParse(rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) &&
                    (pid == Environment.ProcessId || IsRunning(pid))) continue;
                try
                {
                    File.Delete(temp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
