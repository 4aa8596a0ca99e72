/*
 * Checks DesktopStore, which keeps named integers in a JSON file in a data folder. Each test makes
 * a DataFolder, writes through one or more stores or puts raw text in the file, and then compares
 * what GetInt returns with what is on the disk. Later tests cover damaged files, folders that
 * cannot be used and a lock held by someone else. Log is static, so a test that counts warnings
 * clears it first, after any setup that should not count.
 */
using System.Text;
using System.Text.Json;
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>A data folder of its own for one test, removed afterwards (read-only bits and all).</summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>
    /// Set once when the object is made, so the folder stays the same for the whole test.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("halo-store-").FullName;
    /// <summary>
    /// Inside this class Path and File mean these properties, which is why the System.IO types are
    /// written out in full.
    /// </summary>
    public string File => System.IO.Path.Combine(Path, DesktopStore.FileName);

    public void Write(string text) => System.IO.File.WriteAllText(File, text);
    public void Write(byte[] bytes) => System.IO.File.WriteAllBytes(File, bytes);

    /// <summary>
    /// Lists folders as well as files, since a folder standing in the file's place would also count
    /// if it were moved.
    /// </summary>
    public string[] Aside() => Directory.GetFileSystemEntries(Path, DesktopStore.FileName + ".corrupt-*");
    public string[] Temporaries() => Directory.GetFiles(Path, DesktopStore.FileName + ".tmp-*");

    /// <summary>What is on the disk, parsed as the game's own JSON.</summary>
    public Dictionary<string, int> OnDisk() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(System.IO.File.ReadAllText(File))!;

    public void Dispose()
    {
        try
        {
            // Entries cannot be removed from a folder without write permission, so the root and
            // every folder below it get the owner's rights back before the delete.
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

public class DesktopStoreTests
{
    static LogEntry[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    [Fact]
    public void ValuesSurviveANewStoreOnTheSameFolderAndTheFileIsReadableJson()
    {
        using var data = new DataFolder();
        Log.Clear();
        var store = new DesktopStore(data.Path);
        store.SetInt("play_times", 7);
        store.SetInt("max_single_score", -3);
        store.SetInt("play_times", 8);

        // A second store has none of the first one's state, so these values can only come from the
        // file.
        var again = new DesktopStore(data.Path);
        Assert.Equal(8, again.GetInt("play_times", 0));
        Assert.Equal(-3, again.GetInt("max_single_score", 0));
        Assert.Equal(42, again.GetInt("absent", 42));
        Assert.Equal(new Dictionary<string, int> { ["max_single_score"] = -3, ["play_times"] = 8 }, data.OnDisk());
        // One key to a line, in order: a person can read it.
        Assert.Equal("{\n  \"max_single_score\": -3,\n  \"play_times\": 8\n}\n", File.ReadAllText(data.File).ReplaceLineEndings("\n"));
        // Writes go through temporary files, and none may remain once SetInt has returned.
        Assert.Empty(data.Temporaries());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void NothingIsCachedAWriteByAnotherStoreIsSeenAtOnce()
    {
        using var data = new DataFolder();
        var a = new DesktopStore(data.Path);
        var b = new DesktopStore(data.Path);
        Assert.Equal(0, a.GetInt("help_tip_count", 0));
        b.SetInt("help_tip_count", 2);
        Assert.Equal(2, a.GetInt("help_tip_count", 0));
        // Written past both stores, as an editor would do it; the next read must still see 5.
        data.Write("{\"help_tip_count\": 5}");
        Assert.Equal(5, a.GetInt("help_tip_count", 0));
    }

    [Fact]
    public void EraseAllLeavesAnEmptyObjectAndEveryKeyAtItsDefault()
    {
        using var data = new DataFolder();
        var store = new DesktopStore(data.Path);
        store.SetInt("unlocked_chapter_level", 12);
        store.SetInt("play_times", 3);
        store.DeleteAll();
        Assert.Equal(0, store.GetInt("unlocked_chapter_level", 0));
        Assert.Equal(-1, new DesktopStore(data.Path).GetInt("play_times", -1));
        Assert.Empty(data.OnDisk());
        // The store stays usable after an erase, and the old unlocked_chapter_level must not come
        // back with the new write.
        store.SetInt("play_times", 1);
        Assert.Equal(new Dictionary<string, int> { ["play_times"] = 1 }, data.OnDisk());
    }

    [Fact]
    public void TwoStoresWritingDifferentKeysInTurnsLoseNothing()
    {
        using var data = new DataFolder();
        var a = new DesktopStore(data.Path);
        var b = new DesktopStore(data.Path);
        // Each write must start from the file as it is now. If a kept its own copy, its write in
        // round 2 would put b back from -1 to whatever it last knew.
        for (int i = 1; i <= 20; i++)
        {
            a.SetInt("a", i);
            b.SetInt("b", -i);
        }
        Assert.Equal(new Dictionary<string, int> { ["a"] = 20, ["b"] = -20 }, data.OnDisk());
    }

    /// <summary>
    /// Two stores on one folder, each counting its own key up from what it reads, at the same time: every
    /// read-modify-write holds the lock, so neither overwrites the other with a stale copy.
    /// </summary>
    [Fact]
    public async Task TwoStoresCountingAtTheSameTimeLoseNoIncrement()
    {
        using var data = new DataFolder();
        Log.Clear();
        const int n = 150;
        var tasks = new[] { "left", "right" }.Select(key => Task.Run(() =>
        {
            var store = new DesktopStore(data.Path);
            // The read and the write are two separate calls, which works because each task alone
            // changes its key. What the lock must protect is SetInt's merge with the other task's
            // key in the same file.
            for (int i = 0; i < n; i++) store.SetInt(key, store.GetInt(key, 0) + 1);
        })).ToArray();
        await Task.WhenAll(tasks);
        Assert.Equal(new Dictionary<string, int> { ["left"] = n, ["right"] = n }, data.OnDisk());
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// One wrong value condemns the whole file. 2147483648 is one above int.MaxValue, and a file
    /// with no bytes is bad too, while "{}" counts as sound further down.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"play_times\": 8,\n  \"max_sin") },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x7F, 0x42 } },
        { "not json", Encoding.UTF8.GetBytes("play_times = 8") },
        { "a fraction", Encoding.UTF8.GetBytes("{\"play_times\": 1.5}") },
        { "too big for 32 bits", Encoding.UTF8.GetBytes("{\"play_times\": 2147483648}") },
        { "hugely negative", Encoding.UTF8.GetBytes("{\"play_times\": -99999999999999999999}") },
        { "a string", Encoding.UTF8.GetBytes("{\"play_times\": \"8\"}") },
        { "a nested object", Encoding.UTF8.GetBytes("{\"play_times\": {\"value\": 8}}") },
        { "an array", Encoding.UTF8.GetBytes("[8, 9]") },
        { "a bare number", Encoding.UTF8.GetBytes("8") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "empty", Array.Empty<byte>() },
        { "blank", Encoding.UTF8.GetBytes(" \n\t ") },
    };

    /// <summary>
    /// A file that does not parse is moved aside whole, one warning names both paths, reads give the defaults,
    /// and the next write starts a fresh file; the bad bytes are never overwritten.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatDoesNotParseIsSetAsideWithOneWarningAndPlayStartsFromDefaults(string what, byte[] content)
    {
        using var data = new DataFolder();
        data.Write(content);
        Log.Clear();
        var store = new DesktopStore(data.Path);
        Assert.Equal(0, store.GetInt("play_times", 0));
        // By the second read the bad file has been moved away, so this must neither set anything
        // aside nor warn again.
        Assert.Equal(0, store.GetInt("play_times", 0));

        var aside = Assert.Single(data.Aside());
        // The stamp is eight digits, a hyphen and six digits, added to the full file name.
        Assert.Matches(@"progress\.json\.corrupt-\d{8}-\d{6}$", aside);
        // Compared as bytes, because some of the contents are not valid UTF-8 and would change if
        // read as text.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(Warnings());
        Assert.Contains(data.File, warning.Message);
        Assert.Contains(aside, warning.Message);
        Assert.False(File.Exists(data.File), what);

        store.SetInt("play_times", 1);
        Assert.Equal(new Dictionary<string, int> { ["play_times"] = 1 }, data.OnDisk());
        // Still the one warning from before: starting the fresh file is not worth another.
        Assert.Single(Warnings());
    }

    /// <summary>Odd but sound files: what a person's editor might leave, and the widest numbers there are.</summary>
    [Theory]
    [InlineData("{\"play_times\": -5}", "play_times", -5)]
    [InlineData("{\"play_times\": 2147483647}", "play_times", int.MaxValue)]
    [InlineData("{\"play_times\": -2147483648}", "play_times", int.MinValue)]
    [InlineData("\uFEFF{\"play_times\": 3}", "play_times", 3)]
    [InlineData("{\n  // the counter\n  \"play_times\": 4,\n}", "play_times", 4)]
    [InlineData("{}", "play_times", 0)]
    public void SoundFilesReadAsWritten(string text, string key, int expected)
    {
        using var data = new DataFolder();
        data.Write(text);
        Log.Clear();
        Assert.Equal(expected, new DesktopStore(data.Path).GetInt(key, 0));
        // A byte order mark, a comment or a trailing comma must not get a person's edited file set
        // aside.
        Assert.Empty(data.Aside());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AHugeFileIsSetAsideWithoutBeingReadWhole()
    {
        using var data = new DataFolder();
        using (var fs = File.Create(data.File))
        {
            // The file opens with a believable play_times of 8, so the 0 read below shows that
            // nothing was taken from it. SetLength then stretches it to 104857600 bytes without
            // writing them all.
            fs.Write("{\"play_times\": 8, \"pad\": \""u8);
            fs.SetLength(100L * 1024 * 1024);
        }
        Log.Clear();
        var store = new DesktopStore(data.Path);
        Assert.Equal(0, store.GetInt("play_times", 0));
        var aside = Assert.Single(data.Aside());
        Assert.Equal(100L * 1024 * 1024, new FileInfo(aside).Length);
        // The warning gives the length as the reason, not a parse error.
        Assert.Contains("bytes long", Assert.Single(Warnings()).Message);
        store.SetInt("play_times", 2);
        Assert.Equal(2, store.GetInt("play_times", 0));
    }

    [Fact]
    public void TwoBadFilesInOneSecondAreBothKept()
    {
        using var data = new DataFolder();
        var store = new DesktopStore(data.Path);
        data.Write("first");
        Assert.Equal(0, store.GetInt("k", 0));
        // Normally lands in the same second as the first, so both would get the same time stamp;
        // the store has to find another name rather than replace the earlier copy.
        data.Write("second");
        Assert.Equal(0, store.GetInt("k", 0));
        // Sorted because a directory listing has no promised order.
        var contents = data.Aside().Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    /// <summary>
    /// A folder where the file should be, and a folder that cannot be written: one warning naming the folder
    /// and the reason, then the values live in memory for the rest of the run, and nothing is touched.
    /// </summary>
    [SkippableTheory]
    [InlineData("progress.json is a folder")]
    [InlineData("read-only folder")]
    [InlineData("folder cannot be created")]
    [InlineData("the lock file is a folder")]
    public void AnUnusableFolderKeepsTheValuesInMemoryWithOneWarning(string how)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "file modes are a Unix matter");
        using var data = new DataFolder();
        string folder = data.Path;
        switch (how)
        {
            case "progress.json is a folder":
                Directory.CreateDirectory(data.File);
                File.WriteAllText(Path.Combine(data.File, "keep.txt"), "mine");
                break;
            case "the lock file is a folder":
                Directory.CreateDirectory(Path.Combine(folder, DesktopStore.LockFileName));
                break;
            case "read-only folder" when !OperatingSystem.IsWindows():
                // Read and execute without write: the folder can be opened and listed, but nothing
                // can be created in it. DataFolder.Dispose gives the write permission back.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            default:
                // Handles "folder cannot be created": the parent of the wanted folder is an
                // ordinary file, so creating it must fail.
                var blocker = Path.Combine(folder, "not-a-folder");
                File.WriteAllText(blocker, "");
                folder = Path.Combine(blocker, "HaloSentry");
                break;
        }
        // Permission bits do not stop root, so the store would simply work and there would be
        // nothing to check.
        Skip.If(how == "read-only folder" && Environment.UserName == "root", "root writes to read-only folders");
        Log.Clear();
        var store = new DesktopStore(folder);
        store.SetInt("play_times", 5);
        // Reads back the 5 held in memory and stores 6, so counting goes on without a disk.
        store.SetInt("play_times", store.GetInt("play_times", 0) + 1);
        store.SetInt("help_tip_count", 1);

        Assert.Equal(6, store.GetInt("play_times", 0));
        Assert.Equal(1, store.GetInt("help_tip_count", 0));
        Assert.True(store.InMemory);
        // Three writes and several reads, yet one warning: after the first failure the store stays
        // in memory without complaining again.
        var warning = Assert.Single(Warnings());
        Assert.Contains(Path.GetFullPath(folder), warning.Message);
        Assert.Contains("memory", warning.Message);
        // Erasing must work on the values in memory too.
        store.DeleteAll();
        Assert.Equal(0, store.GetInt("play_times", 0));
        // The folder in the file's place belongs to someone else, so its contents must survive the
        // writes and the erase.
        if (how == "progress.json is a folder")
            Assert.Equal("mine", File.ReadAllText(Path.Combine(data.File, "keep.txt")));
        Assert.Empty(data.Temporaries());
    }

    /// <summary>
    /// The lock held elsewhere for longer than the store waits: a warning, the value held in memory and read
    /// back, and written with the next change once the lock is free.
    /// </summary>
    [Fact]
    public void AWriteThatFindsTheLockTakenIsHeldInMemoryAndWrittenWithTheNextOne()
    {
        using var data = new DataFolder();
        // Waits only 50 ms for the lock, so the test does not have to sit through the usual wait.
        var store = new DesktopStore(data.Path, TimeSpan.FromMilliseconds(50));
        store.SetInt("a", 1);
        Log.Clear();
        // FileShare.None keeps the store from opening the lock file until this stream is disposed,
        // standing in for another running copy of the game.
        using (new FileStream(store.LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            store.SetInt("b", 2);
            Assert.Equal(2, store.GetInt("b", 0));
            // The held b and the a on disk are both readable, so a waiting write does not hide the
            // file's other values.
            Assert.Equal(1, store.GetInt("a", 0));
            Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, data.OnDisk());
        }
        var warning = Assert.Single(Warnings());
        Assert.Contains(store.LockPath, warning.Message);
        Assert.Contains("\"b\"", warning.Message);

        // Writing c also carries the held b to the disk, without a separate retry.
        store.SetInt("c", 3);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, data.OnDisk());
        // A busy lock is a passing trouble: unlike an unusable folder, it does not switch the
        // store to memory for good.
        Assert.False(store.InMemory);
    }

    [Fact]
    public void AnEraseThatFindsTheLockTakenStillHidesTheOldValuesAndReachesTheDiskLater()
    {
        using var data = new DataFolder();
        var store = new DesktopStore(data.Path, TimeSpan.FromMilliseconds(50));
        store.SetInt("a", 1);
        using (new FileStream(store.LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The erase cannot reach the file, which still holds a, so the store must remember it
            // and answer with the default.
            store.DeleteAll();
            Assert.Equal(0, store.GetInt("a", 0));
            store.SetInt("b", 2);
        }
        store.SetInt("c", 3);
        // The held erase has to be applied before the held b and the new c. Merging only the new
        // values into the file would bring a back.
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["c"] = 3 }, data.OnDisk());
    }

    [Fact]
    public void TemporariesLeftByAKilledWriteAreClearedWhenTheStoreOpens()
    {
        using var data = new DataFolder();
        data.Write("{\"a\": 1}");
        // Cut off before its closing brace, as a write killed midway would leave it. The value
        // read must be 1 from the real file, not 2 from this one.
        File.WriteAllText(Path.Combine(data.Path, DesktopStore.FileName + ".tmp-123-abc"), "{\"a\": 2");
        Assert.Equal(1, new DesktopStore(data.Path).GetInt("a", 0));
        Assert.Empty(data.Temporaries());
    }
}
