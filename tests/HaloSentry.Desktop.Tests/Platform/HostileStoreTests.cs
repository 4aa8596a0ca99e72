using System.Globalization;
using System.Diagnostics;
using System.Text;
using HaloSentry.Engine;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>
/// What a hostile or careless hand can leave in the data folder: the store opens no pipe, device or folder,
/// follows no link, replaces no read-only file, and drops only the values it cannot use.
/// </summary>
public class HostileStoreTests
{
    static LogEntry[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Something other than a regular file where the file or its lock should be: one warning saying what it
    /// is, the values live in memory, and nothing outside the folder (nor the thing itself) is touched.
    /// </summary>
    [SkippableTheory]
    [InlineData("a named pipe", "named pipe")]
    [InlineData("a link to a file elsewhere", "link")]
    [InlineData("a link to nothing", "link")]
    [InlineData("a link to a device", "link")]
    [InlineData("the lock file a link to a new file elsewhere", "link")]
    [InlineData("the lock file a named pipe", "lock file")]
    [InlineData("a read-only file", "read-only")]
    public async Task WhatIsNotAPlainFileIsNeverOpenedFollowedOrReplaced(string how, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes, links and modes as Linux has them");
        using var data = new DataFolder();
        using var elsewhere = new DataFolder();
        var outside = Path.Combine(elsewhere.Path, "outside.json");
        var lockFile = Path.Combine(data.Path, DesktopStore.LockFileName);
        const string outsideText = "{\"play_times\": 5}";
        switch (how)
        {
            case "a named pipe": Run("mkfifo", data.File); break;
            case "a link to a file elsewhere":
                File.WriteAllText(outside, outsideText);
                File.CreateSymbolicLink(data.File, outside);
                break;
            case "a link to nothing": File.CreateSymbolicLink(data.File, outside); break;
            case "a link to a device": File.CreateSymbolicLink(data.File, "/dev/zero"); break;
            case "the lock file a link to a new file elsewhere": File.CreateSymbolicLink(lockFile, outside); break;
            case "the lock file a named pipe": Run("mkfifo", lockFile); break;
            case "a read-only file":
                data.Write("{\"play_times\": 3}");
                if (OperatingSystem.IsLinux()) File.SetUnixFileMode(data.File, UnixFileMode.UserRead | UnixFileMode.GroupRead);
                break;
        }
        // The lock file is the store's own; nothing else is made or changed.
        string[] Entries() => Directory.GetFileSystemEntries(data.Path).Where(e => e != lockFile).Order().ToArray();
        var before = Entries();
        Log.Clear();

        // A pipe would hang an open that waits for its writer: the store would never come back.
        var store = await Task.Run(() => new DesktopStore(data.Path)).WaitAsync(TimeSpan.FromSeconds(30));
        int start = how == "a read-only file" ? 3 : 0;
        Assert.Equal(start, store.GetInt("play_times", 0));
        store.SetInt("play_times", start + 1);
        store.SetInt("max_single_score", 9);
        Assert.Equal(start + 1, store.GetInt("play_times", 0));
        Assert.Equal(9, store.GetInt("max_single_score", 0));

        Assert.True(store.InMemory);
        var warning = Assert.Single(Warnings());
        Assert.Contains(named, warning.Message);
        Assert.Contains("memory", warning.Message);
        Assert.Equal(before, Entries());
        if (how == "a link to a file elsewhere") Assert.Equal(outsideText, File.ReadAllText(outside));
        else Assert.False(File.Exists(outside), "a file was made through the link");
        if (how == "a read-only file") Assert.Equal("{\"play_times\": 3}", File.ReadAllText(data.File));
        if (how == "a named pipe") Assert.Equal(FileAttributes.Normal, File.GetAttributes(data.File) & ~FileAttributes.ReadOnly);
    }

    const string Good = "\"unlocked_chapter_level\": 12, \"max_single_score\": 40";

    /// <summary>
    /// One value the game cannot use among good ones: it alone is dropped, with one warning naming its key
    /// and text; the good values are read and written back at once; the file as it was is kept aside.
    /// </summary>
    [Theory]
    [InlineData("\"play_times\": 1.5", "\"play_times\": 1.5")]
    [InlineData("\"play_times\": \"8\"", "\"play_times\": \"8\"")]
    [InlineData("\"play_times\": 2147483648", "\"play_times\": 2147483648")]
    [InlineData("\"play_times\": -99999999999999999999", "\"play_times\": -99999999999999999999")]
    [InlineData("\"play_times\": 1e3", "\"play_times\": 1e3")]
    [InlineData("\"play_times\": true", "\"play_times\": true")]
    [InlineData("\"play_times\": null", "\"play_times\": null")]
    [InlineData("\"play_times\": [8]", "\"play_times\": [8]")]
    [InlineData("\"play_times\": {\"v\": 8}", "\"play_times\": {\"v\": 8}")]
    [InlineData("\"nickname\": \"bob\"", "\"nickname\": \"bob\"")]
    public void ABadValueIsDroppedAndTheGoodOnesStay(string bad, string named)
    {
        using var data = new DataFolder();
        var text = "{" + Good + ", " + bad + "}";
        data.Write(text);
        Log.Clear();
        var store = new DesktopStore(data.Path);

        Assert.Equal(12, store.GetInt("unlocked_chapter_level", 0));
        Assert.Equal(40, store.GetInt("max_single_score", 0));
        Assert.Equal(0, store.GetInt("play_times", 0));
        var warning = Assert.Single(Warnings());
        Assert.Contains(named, warning.Message);
        var aside = Assert.Single(data.Aside());
        Assert.Contains(aside, warning.Message);
        Assert.Equal(text, File.ReadAllText(aside));
        // Written back at once, before any change of the game's.
        Assert.Equal(new Dictionary<string, int> { ["unlocked_chapter_level"] = 12, ["max_single_score"] = 40 }, data.OnDisk());

        Log.Clear();
        Assert.Equal(12, new DesktopStore(data.Path).GetInt("unlocked_chapter_level", 0));
        Assert.Empty(Warnings());
        Assert.Single(data.Aside());
    }

    [Fact]
    public void EveryBadValueIsNamedInTheOneWarning()
    {
        using var data = new DataFolder();
        data.Write("{\"a\": 1, \"b\": 2.5, \"c\": \"x\", \"d\": 4}");
        Log.Clear();
        var store = new DesktopStore(data.Path);
        var warning = Assert.Single(Warnings()).Message;
        Assert.Contains("\"b\": 2.5", warning);
        Assert.Contains("\"c\": \"x\"", warning);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["d"] = 4 }, data.OnDisk());
        Assert.Equal(4, store.GetInt("d", 0));
    }

    /// <summary>
    /// A file just under the read limit whose values, written back one to a line, would be longer than the
    /// limit: the game could not read back what it writes, so it is refused as a whole, not written.
    /// </summary>
    [Fact]
    public void WhatTheGameWritesItCanReadBack()
    {
        using var data = new DataFolder();
        var text = new StringBuilder("{");
        for (int i = 0; text.Length < DesktopStore.MaxFileBytes - 64; i++) text.Append(CultureInfo.InvariantCulture, $"\"k{i}\":{i},");
        text.Append("\"play_times\":7}");
        data.Write(text.ToString());
        Assert.True(text.Length <= DesktopStore.MaxFileBytes);
        Assert.True(DesktopStore.Serialize(data.OnDisk()).Length > DesktopStore.MaxFileBytes);
        Log.Clear();
        var store = new DesktopStore(data.Path);
        Assert.Equal(0, store.GetInt("play_times", 0));
        Assert.Contains("write back", Assert.Single(Warnings()).Message);

        // A change that would make the file longer than the limit is not written: the file on the disk stays
        // one the game reads.
        using var full = new DataFolder();
        var values = new Dictionary<string, int>();
        // Each line is "  \"k000000\": 100000,\n", 21 bytes.
        for (int i = 0; i < (DesktopStore.MaxFileBytes - 300) / 21; i++) values[$"k{i:000000}"] = 100_000 + i;
        full.Write(DesktopStore.Serialize(values));
        Assert.InRange(new FileInfo(full.File).Length, DesktopStore.MaxFileBytes - 400, DesktopStore.MaxFileBytes - 200);
        var written = File.ReadAllBytes(full.File);
        Log.Clear();
        var grown = new DesktopStore(full.Path);
        grown.SetInt(new string('x', 400), 1);
        Assert.Equal(1, grown.GetInt(new string('x', 400), 0));
        Assert.True(grown.InMemory);
        Assert.Contains("would not fit", Assert.Single(Warnings()).Message);
        Assert.Equal(written, File.ReadAllBytes(full.File));
        Log.Clear();
        Assert.Equal(100_007, new DesktopStore(full.Path).GetInt("k000007", 0));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Another copy holds the lock for long: start-up does not wait for it (the file is read without it), a
    /// change does not wait for it past the store's small bound, and what is held is written as soon as the
    /// lock is free, without another change.
    /// </summary>
    [Fact]
    public async Task ALockHeldElsewhereHoldsNeitherStartUpNorAChange()
    {
        using var data = new DataFolder();
        new DesktopStore(data.Path).SetInt("a", 1);
        Log.Clear();
        DesktopStore store;
        using (new FileStream(Path.Combine(data.Path, DesktopStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Start-up that waited for the lock would not come back while it is held.
            store = await Task.Run(() => new DesktopStore(data.Path, TimeSpan.FromMilliseconds(20))).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(1, store.GetInt("a", 0));
            store.Update("a", 0, v => v + 1);
            store.Update("a", 0, v => v + 10);
            Assert.Equal(12, store.GetInt("a", 0));
            Assert.True(store.Holding);
            Assert.Single(Warnings());
            Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, data.OnDisk());
            // The copy holding the lock writes: the held increments apply on top of its value, not over it.
            data.Write("{\"a\": 100}");
        }
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (store.Holding && DateTime.UtcNow < deadline) await Task.Delay(10);
        Assert.False(store.Holding);
        Assert.Contains(Log.Entries, e => e.Message.Contains("is in") && e.Message.Contains(data.File));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 111 }, data.OnDisk());
    }

    [Fact]
    public async Task WhatIsHeldIsWrittenWhenTheGameEnds()
    {
        using var data = new DataFolder();
        var store = new DesktopStore(data.Path, TimeSpan.Zero);
        var held = new FileStream(Path.Combine(data.Path, DesktopStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        store.SetInt("best", 7);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(30)));
        // Freed while the end of the game waits for it.
        var release = Task.Delay(200).ContinueWith(_ => held.Dispose());
        Assert.True(store.Flush(DesktopStore.ExitWait));
        await release;
        Assert.Equal(new Dictionary<string, int> { ["best"] = 7 }, data.OnDisk());
    }
}
