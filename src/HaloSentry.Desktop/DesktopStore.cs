using System.Collections.Concurrent;
using System.Text.Json;
using HaloSentry.Desktop.Native;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The desktop's key-value store: one human-readable JSON object of whole numbers, "progress.json", in the
/// game's data folder. Progress must never be lost, so:
/// <list type="bullet">
/// <item>Every change is one read-modify-write of the file under an exclusive lock file shared by every
/// running copy of the game, so copies on one folder never undo each other's changes; an increment or a
/// "keep the larger" is computed inside the lock (<see cref="Update"/>). The new content goes to a
/// temporary file, is flushed to the disk, and is renamed over the old file: a crash or a kill at any
/// instant leaves the old or the new file, never a torn one.</item>
/// <item>No change holds the frame for the lock: one that does not get it within <see cref="LockWait"/>
/// is held in memory (and seen by this copy's lookups), written off the frame as soon as the lock is
/// free, and at the latest when the game ends (waiting up to <see cref="ExitWait"/> then).</item>
/// <item>Lookups use the values read at the last load or write while the file is unchanged since (the
/// same file, size and modification time).</item>
/// <item>Only a regular file is ever opened, and no link is followed: a link, pipe, device or folder in
/// the file's place, or a read-only file, leaves the folder unused (one warning; the values live in
/// memory for the rest of the run).</item>
/// <item>A file that is not an object of whole numbers is renamed aside to
/// "progress.json.corrupt-YYYYMMDD-HHMMSS" with one warning naming both paths. A value that is not a 32-bit
/// whole number is dropped with one warning naming its key and text: the original is kept aside under such a
/// name, the good values are written back at once.</item>
/// </list>
/// </summary>
public sealed partial class DesktopStore : IKeyValueStore
{
    public const string FileName = "progress.json";
    public const string LockFileName = FileName + ".lock";
    const string TempPrefix = FileName + ".tmp-";

    /// <summary>
    /// The largest file that is read, and so the largest the store writes: a file whose values, written
    /// back, would not fit is refused as a whole. The game writes a few hundred bytes.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>How long a change may wait for the lock on the caller's thread: a frame's small part.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromMilliseconds(4);

    /// <summary>How long the last changes held in memory wait for the lock when the game ends.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(25);

    static readonly JsonDocumentOptions readOptions = new()
    {
        // People open this file in an editor; a comment or a trailing comma of theirs should not cost the progress.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 4,
    };

    static readonly JsonWriterOptions writeOptions = new() { Indented = true };

    /// <summary>Stores of one folder in one process take the file lock in turn (the lock is per open file).</summary>
    static readonly ConcurrentDictionary<string, object> folderGates = new(StringComparer.Ordinal);
    static readonly HashSet<DesktopStore> holding = new();

    static DesktopStore() => AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();

    /// <summary>A change not yet on the disk: <see cref="Key"/> null erases everything.</summary>
    readonly record struct Change(string? Key, int Default, Func<int, int> Apply);

    readonly object gate;
    readonly string folder, path, lockPath;
    Dictionary<string, int> known = new(StringComparer.Ordinal);
    FileStamp? knownStamp;
    bool knownCurrent; // whether known is the file's content as of knownStamp (else the file is read again)
    readonly List<Change> pending = new();
    Timer? retry;
    bool inMemory, warnedBusy;

    public string Folder => folder;
    public string FilePath => path;
    public string LockPath => lockPath;
    public TimeSpan LockWait { get; }

    /// <summary>Whether the folder proved unusable and the values live in memory for the rest of the run.</summary>
    public bool InMemory { get { lock (gate) return inMemory; } }

    /// <summary>Whether changes are held in memory waiting for the lock.</summary>
    public bool Holding { get { lock (gate) return pending.Count > 0; } }

    public DesktopStore(string folder, TimeSpan? lockWait = null)
    {
        this.folder = Path.GetFullPath(folder);
        path = Path.Combine(this.folder, FileName);
        lockPath = Path.Combine(this.folder, LockFileName);
        LockWait = lockWait ?? DefaultLockWait;
        gate = folderGates.GetOrAdd(lockPath, _ => new object());
        lock (gate) Open();
    }

    DesktopStore()
    {
        folder = path = lockPath = "";
        gate = new object();
        inMemory = true;
    }

    /// <summary>A store with no folder at all (there is no home for it): the values live in memory until the game ends.</summary>
    public static DesktopStore InMemoryOnly() => new();

    // ---- the store ------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue)
    {
        lock (gate)
        {
            Refresh();
            if (pending.Count == 0) return known.TryGetValue(key, out int v) ? v : defaultValue;
            return View().TryGetValue(key, out int held) ? held : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Commit(new Change(key, 0, _ => value));

    public void DeleteAll() => Commit(new Change(null, 0, _ => 0));

    /// <summary>Stores <paramref name="change"/> of the key's value (its default when absent) in one step under the lock.</summary>
    public int Update(string key, int defaultValue, Func<int, int> change)
    {
        Commit(new Change(key, defaultValue, change));
        return GetInt(key, defaultValue);
    }

    /// <summary>Writes what is held in memory, waiting up to <paramref name="wait"/> for the lock; true when nothing is held any more.</summary>
    public bool Flush(TimeSpan wait)
    {
        lock (gate) return pending.Count == 0 || TryWrite(wait);
    }

    static void Apply(Change c, Dictionary<string, int> values)
    {
        if (c.Key == null) values.Clear();
        else values[c.Key] = c.Apply(values.TryGetValue(c.Key, out int v) ? v : c.Default);
    }

    /// <summary>The values as this copy sees them: the file's, then the changes it holds.</summary>
    Dictionary<string, int> View()
    {
        var values = new Dictionary<string, int>(known, StringComparer.Ordinal);
        foreach (var c in pending) Apply(c, values);
        return values;
    }

    void Commit(Change change)
    {
        lock (gate)
        {
            if (inMemory)
            {
                Apply(change, known);
                return;
            }
            pending.Add(change);
            if (TryWrite(LockWait) || inMemory || warnedBusy) return;
            warnedBusy = true;
            Log.Warning($"The lock \"{lockPath}\" is held by another copy of the game; " +
                $"{(change.Key == null ? "the erase" : $"\"{change.Key}\"")} is kept in memory and written as soon as " +
                "the lock is free, or when the game ends.");
            lock (holding) holding.Add(this);
            retry ??= new Timer(_ => RetryHeld(), null, RetryEvery, RetryEvery);
        }
    }

    void RetryHeld()
    {
        lock (gate)
        {
            if (pending.Count == 0 || !TryWrite(TimeSpan.Zero)) return;
            Log.Info($"The progress held in memory is in \"{path}\" now.");
        }
    }

    static void FlushAll()
    {
        DesktopStore[] stores;
        lock (holding) stores = holding.ToArray();
        foreach (var s in stores)
        {
            lock (s.gate)
            {
                if (s.Flush(ExitWait)) continue;
                Log.Warning($"The lock \"{s.lockPath}\" stayed held by another copy of the game; the last changes " +
                    $"({string.Join(", ", s.pending.Select(c => c.Key == null ? "the erase" : $"\"{c.Key}\""))}) were not saved.");
            }
        }
    }

    // ---- the disk -------------------------------------------------------------------------------------

    /// <summary>
    /// One read-modify-write under the lock: the file read afresh, the held changes applied in order, the
    /// result written. False when the lock did not come within <paramref name="wait"/>.
    /// </summary>
    bool TryWrite(TimeSpan wait)
    {
        using var fileLock = TakeLock(wait, out var failure);
        if (fileLock == null)
        {
            if (failure != null) GiveUpOnFolder(failure, View());
            return inMemory;
        }
        if (!ReadLocked(out var values, out bool repaired)) return true;
        int changes = pending.Count;
        foreach (var c in pending) Apply(c, values);
        if (changes > 0 || repaired)
        {
            var bytes = Serialize(values);
            if (bytes.Length > MaxFileBytes)
            {
                GiveUpOnFolder($"{bytes.Length} bytes of values would not fit the file", values);
                return true;
            }
            try
            {
                WriteDurably(bytes);
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                GiveUpOnFolder($"\"{path}\" cannot be written ({e.Message})", values);
                return true;
            }
        }
        known = values;
        knownStamp = StampOrNull();
        knownCurrent = true;
        pending.Clear();
        warnedBusy = false;
        retry?.Dispose();
        retry = null;
        lock (holding) holding.Remove(this);
        return true;
    }

    /// <summary>At start-up: the file read, and if the lock is free now, what a killed write left cleared and a bad file dealt with.</summary>
    void Open()
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            GiveUpOnFolder($"the folder cannot be created ({e.Message})");
            return;
        }
        using (var fileLock = TakeLock(TimeSpan.Zero, out var failure))
        {
            if (failure != null)
            {
                Refresh();
                GiveUpOnFolder(failure, known);
                return;
            }
            if (fileLock != null)
            {
                try
                {
                    foreach (var stale in Directory.EnumerateFiles(folder, TempPrefix + "*")) TryDelete(stale);
                }
                catch (Exception e) when (IsFileSystemFailure(e)) { }
            }
        }
        // Read and, if it is bad, dealt with under the lock; with the lock taken by another copy that is
        // writing, read as it is, and a bad file is dealt with at the next change.
        if (!TryWrite(TimeSpan.Zero)) Refresh();
    }

    /// <summary>The values of the file as it is now, read again only if it has changed since the last read.</summary>
    void Refresh()
    {
        if (inMemory) return;
        var stamp = StampOrNull();
        if (knownCurrent && stamp == knownStamp) return;
        var outcome = ReadFile(out var values, out var dropped, out var reason);
        if (outcome == Outcome.Unusable)
        {
            GiveUpOnFolder(reason, View());
            return;
        }
        known = values ?? new Dictionary<string, int>(StringComparer.Ordinal);
        knownStamp = stamp;
        knownCurrent = outcome is Outcome.Read or Outcome.Missing && dropped.Count == 0;
        // A bad file is set aside under the lock, if it is free now; until then the good values serve and
        // the file is read again at each lookup.
        if (!knownCurrent && pending.Count == 0) TryWrite(TimeSpan.Zero);
    }

    enum Outcome { Read, Missing, Corrupt, Unusable }

    /// <summary>
    /// The file's values with the lock held. A corrupt file is renamed aside; a file with bad values is copied
    /// aside, and <paramref name="repaired"/> says its good values must be written back. False when the
    /// folder proved unusable.
    /// </summary>
    bool ReadLocked(out Dictionary<string, int> values, out bool repaired)
    {
        repaired = false;
        var outcome = ReadFile(out var read, out var dropped, out var reason, out var bytes);
        values = read ?? new Dictionary<string, int>(StringComparer.Ordinal);
        if (outcome == Outcome.Unusable)
        {
            GiveUpOnFolder(reason, View());
            return false;
        }
        if (outcome == Outcome.Read && dropped.Count == 0) return true;
        if (outcome == Outcome.Missing) return true;
        // The same content kept aside before (a repair that a kill cut short, again and again) is kept once.
        string aside = PlayerFiles.AsideName(path, bytes, out bool keptAlready);
        try
        {
            if (keptAlready)
            {
                if (outcome == Outcome.Corrupt) File.Delete(path);
            }
            else if (outcome == Outcome.Corrupt) File.Move(path, aside, overwrite: false);
            else KeepAside(aside, bytes!);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            var state = new Dictionary<string, int>(values, StringComparer.Ordinal);
            foreach (var c in pending) Apply(c, state);
            GiveUpOnFolder($"\"{path}\" cannot be read ({reason}) and cannot be kept aside ({e.Message})", state);
            return false;
        }
        if (outcome == Outcome.Corrupt)
            Log.Warning($"The progress file \"{path}\" cannot be read ({reason}); it was moved to \"{aside}\" " +
                "and the game starts from the defaults.");
        else
        {
            Log.Warning($"The progress file \"{path}\" holds values that are not 32-bit whole numbers, which were " +
                $"dropped: {string.Join(", ", dropped)}. The other values are kept; the file as it was was moved to \"{aside}\".");
            repaired = values.Count > 0;
            // With nothing good left, the file goes as a corrupt one does.
            if (!repaired) TryDelete(path);
        }
        return true;
    }

    /// <summary>
    /// The folder cannot hold the progress: one warning, and from now on the values live in memory, starting
    /// from <paramref name="state"/> (null: the file gave nothing, only what was held back counts).
    /// </summary>
    void GiveUpOnFolder(string reason, Dictionary<string, int>? state = null)
    {
        if (inMemory) return;
        inMemory = true;
        state ??= View();
        known = new Dictionary<string, int>(state, StringComparer.Ordinal);
        pending.Clear();
        retry?.Dispose();
        retry = null;
        lock (holding) holding.Remove(this);
        Log.Warning($"Progress cannot be kept in the folder \"{folder}\": {reason}. " +
            "It is kept in memory until the game ends.");
    }

}
