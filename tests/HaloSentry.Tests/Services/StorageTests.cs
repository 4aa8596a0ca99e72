/*
 * Checks how the game's progress values are read from and written to the key-value store:
 * defaults, clamping, test mode, the play counter behind the ad, and persistence on disk. The
 * static Storage methods work on the store of the current host, so each test creates a host first
 * and, where it matters, looks at the raw store beside the getters. The getters and setters tables
 * map a store key to its method, which lets one theory cover many keys.
 */
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Tests.Services;

public class StorageTests
{
    /// <summary>
    /// Func&lt;int&gt; takes no argument, so the two level entries bind to the overloads without a
    /// test mode parameter.
    /// </summary>
    static readonly Dictionary<string, Func<int>> getters = new()
    {
        ["unlocked_chapter_level"] = Storage.GetUnlockedChapterLevel,
        ["unlocked_sequel_level"] = Storage.GetUnlockedSequelLevel,
        ["max_single_score"] = Storage.GetMaxSingleScore,
        ["max_double_score"] = Storage.GetMaxDoubleScore,
        ["help_tip_count"] = Storage.GetHelpTipCount,
        ["play_times"] = Storage.GetPlayTimes,
    };

    /// <summary>
    /// There is no entry for play_times, which these tests change only through IncPlayTimes and
    /// ResetPlayTimes.
    /// </summary>
    static readonly Dictionary<string, Action<int>> setters = new()
    {
        ["unlocked_chapter_level"] = Storage.SetUnlockedChapterLevel,
        ["unlocked_sequel_level"] = Storage.SetUnlockedSequelLevel,
        ["max_single_score"] = Storage.SetMaxSingleScore,
        ["max_double_score"] = Storage.SetMaxDoubleScore,
        ["help_tip_count"] = Storage.SetHelpTipCount,
    };

    /// <summary>Every key as it reads: absent, stored, negative, large, with test mode off and on.</summary>
    public static TheoryData<string, int?, bool, int> Reads => new()
    {
        // key, stored value (null: absent), Config.TestMode, read
        { "unlocked_chapter_level", null, false, 0 },
        { "unlocked_chapter_level", 6, false, 6 },
        { "unlocked_chapter_level", -3, false, 0 },
        { "unlocked_chapter_level", null, true, 10000 },
        { "unlocked_chapter_level", 6, true, 10000 },
        { "unlocked_sequel_level", null, false, 0 },
        { "unlocked_sequel_level", 14, false, 14 },
        { "unlocked_sequel_level", int.MinValue, false, 0 },
        { "unlocked_sequel_level", 2, true, 10000 },
        { "max_single_score", null, false, 0 },
        { "max_single_score", 57, false, 57 },
        { "max_single_score", -1, false, 0 },
        { "max_single_score", 57, true, 57 },
        { "max_double_score", null, false, 0 },
        { "max_double_score", int.MaxValue, false, int.MaxValue },
        { "max_double_score", -9, true, 0 },
        { "help_tip_count", null, false, 0 },
        { "help_tip_count", -4, false, -4 },
        { "help_tip_count", 1000, true, 1000 },
        { "play_times", null, false, 0 },
        { "play_times", -5, false, 0 },
        { "play_times", 8, true, 8 },
    };

    /// <summary>
    /// Three rules show in the rows. Levels turn negatives into 0 and read 10000 in test mode
    /// whatever is stored; scores and play_times turn negatives into 0 and ignore test mode;
    /// help_tip_count is returned as stored, so -4 stays -4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void EveryKeyReadsItsDefaultItsValueOrItsClamp(string key, int? stored, bool testMode, int expected)
    {
        using var host = GameTestHost.Create();
        // A null leaves the key out of the store, so the getter's own default is what gets read.
        if (stored is int v) host.Services.Store.SetInt(key, v);
        // Only the level getters accept the test mode flag. The other keys go through the table,
        // where the flag has no influence.
        Assert.Equal(expected, key switch
        {
            "unlocked_chapter_level" => Storage.GetUnlockedChapterLevel(testMode),
            "unlocked_sequel_level" => Storage.GetUnlockedSequelLevel(testMode),
            _ => getters[key](),
        });
    }

    [Theory]
    [InlineData("unlocked_chapter_level")]
    [InlineData("unlocked_sequel_level")]
    [InlineData("max_single_score")]
    [InlineData("max_double_score")]
    [InlineData("help_tip_count")]
    public void SettersStoreTheirValueUnderTheirKeyUnchanged(string key)
    {
        using var host = GameTestHost.Create();
        var store = (MemoryKeyValueStore)host.Services.Store;
        setters[key](-7);
        // Setters do not clamp: -7 is stored as it is, and a negative is dealt with on reading.
        // Comparing the whole dictionary also shows that no other key was written.
        Assert.Equal(new Dictionary<string, int> { [key] = -7 }, store.Values);
        setters[key](3);
        Assert.Equal(3, store.Values[key]);
    }

    /// <summary>
    /// The stored value is clamped before one is added, so -5 gives 0 + 1 = 1 and not -4. At
    /// int.MaxValue the counter stays put instead of wrapping round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void APlayIsCountedFromTheClampedCounter(int? stored, int after)
    {
        using var host = GameTestHost.Create();
        if (stored is int v) host.Services.Store.SetInt("play_times", v);
        Storage.IncPlayTimes();
        // Read straight from the store, with a fallback of -100 that no case expects, so a key
        // that was not written cannot pass.
        Assert.Equal(after, host.Services.Store.GetInt("play_times", -100));
    }

    [Fact]
    public void TheAdIsDueAfterEightPlaysAndNotAfterAReset()
    {
        using var host = GameTestHost.Create();
        Assert.False(Storage.IsTimeToPlayAd());
        // Seven plays are one short of the limit; the eighth, below, makes the ad due.
        for (int i = 0; i < 7; i++) Storage.IncPlayTimes();
        Assert.False(Storage.IsTimeToPlayAd());
        Storage.IncPlayTimes();
        Assert.True(Storage.IsTimeToPlayAd());
        Storage.ResetPlayTimes();
        // With a fallback of -1, reading 0 shows that the reset stores a zero and does not remove
        // the key.
        Assert.Equal(0, host.Services.Store.GetInt("play_times", -1));
        Assert.False(Storage.IsTimeToPlayAd());
        Storage.IncPlayTimes();
        Assert.Equal(1, Storage.GetPlayTimes());
    }

    [Fact]
    public void ErasingTheStoreReturnsEveryGetterToItsDefault()
    {
        using var host = GameTestHost.Create();
        foreach (var set in setters.Values) set(12);
        // Nine plays are past the eight that make the ad due, so the last check depends on the
        // erase having cleared the counter.
        for (int i = 0; i < 9; i++) Storage.IncPlayTimes();
        KeyValueStore.DeleteAll();
        Assert.All(getters, g => Assert.Equal(0, g.Value()));
        Assert.False(Storage.IsTimeToPlayAd());
    }

    [Fact]
    public void TheHeadlessHostKeepsItsStoreInMemory()
    {
        using var host = GameTestHost.Create();
        // IsType wants this exact class. Tests that cast the store to MemoryKeyValueStore to look
        // at its values rely on it.
        Assert.IsType<MemoryKeyValueStore>(host.Services.Store);
    }

    /// <summary>Progress made in one run of the game is there in the next, through the file in the data folder.</summary>
    [Fact]
    public void ProgressSurvivesANewRuntimeOverTheSameFolder()
    {
        var folder = Directory.CreateTempSubdirectory("halo-progress-").FullName;
        try
        {
            // The first host is disposed at the end of this block, before the second is created,
            // and each has its own DesktopStore. The values can therefore only travel through the
            // folder.
            using (var first = GameTestHost.Create())
            {
                // The store is replaced before anything is written; otherwise the progress would
                // go to the host's in-memory store.
                first.Services.Store = new DesktopStore(folder);
                Storage.SetUnlockedChapterLevel(7);
                Storage.SetMaxDoubleScore(31);
                Storage.SetHelpTipCount(3);
                for (int i = 0; i < 8; i++) Storage.IncPlayTimes();
            }
            using var second = GameTestHost.Create();
            second.Services.Store = new DesktopStore(folder);
            Assert.Equal(7, Storage.GetUnlockedChapterLevel());
            Assert.Equal(0, Storage.GetUnlockedSequelLevel());
            Assert.Equal(31, Storage.GetMaxDoubleScore());
            Assert.Equal(3, Storage.GetHelpTipCount());
            // True only if all eight plays of the first run were carried over.
            Assert.True(Storage.IsTimeToPlayAd());
            Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        }
        finally { Directory.Delete(folder, true); }
    }
}
