using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Services;

namespace HaloSentry.Tests.Services;

/// <summary>
/// What depends on the stored value is one update of the store: another copy of the game that writes
/// between this copy's look at the value and its change is never undone.
/// </summary>
public class StorageUpdateTests
{
    /// <summary>
    /// A store shared with another copy, which writes once: right after this copy's first plain read (where a
    /// read-then-write would undo it), or just before its first update, which is one step, as the desktop's
    /// store makes it under its lock.
    /// </summary>
    sealed class SharedStore : IKeyValueStore
    {
        readonly MemoryKeyValueStore values = new();
        public Action<IKeyValueStore>? OtherCopy;

        public int GetInt(string key, int defaultValue)
        {
            int v = values.GetInt(key, defaultValue);
            var other = OtherCopy;
            OtherCopy = null;
            other?.Invoke(values);
            return v;
        }

        public void SetInt(string key, int value) => values.SetInt(key, value);
        public void DeleteAll() => values.DeleteAll();
        /// <summary>The other copy's write comes first (it may land at any moment before), then this one step.</summary>
        public int Update(string key, int defaultValue, Func<int, int> change)
        {
            var other = OtherCopy;
            OtherCopy = null;
            other?.Invoke(values);
            return ((IKeyValueStore)values).Update(key, defaultValue, change);
        }
    }

    public static TheoryData<string, string, int, int, int> Cases => new()
    {
        // what this copy does, key, stored, what the other copy writes in between, the value at the end
        { "count a play", "play_times", 5, 6, 7 },
        { "count a play", "play_times", -5, 2, 3 },
        { "raise the best single score", "max_single_score", 10, 80, 80 },
        { "raise the best single score", "max_single_score", 10, 30, 50 },
        { "raise the best double score", "max_double_score", 10, 80, 80 },
        { "open the chapters", "unlocked_chapter_level", 1, 9, 9 },
        { "open the sequels", "unlocked_sequel_level", 1, 9, 9 },
        { "count the help tip", "help_tip_count", 1, 2, 3 },
        { "count the help tip", "help_tip_count", 2, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AChangeOfAnotherCopyInBetweenIsKept(string what, string key, int stored, int other, int expected)
    {
        using var host = GameTestHost.Create();
        var store = new SharedStore();
        host.Services.Store = store;
        store.SetInt(key, stored);
        store.OtherCopy = s => s.SetInt(key, other);
        switch (what)
        {
            case "count a play": Storage.IncPlayTimes(); break;
            case "raise the best single score": Storage.RaiseMaxSingleScore(50); break;
            case "raise the best double score": Storage.RaiseMaxDoubleScore(50); break;
            case "open the chapters": Storage.RaiseUnlockedChapterLevel(3); break;
            case "open the sequels": Storage.RaiseUnlockedSequelLevel(3); break;
            case "count the help tip": Assert.Equal(other < 3, Storage.CountHelpTipBelow(3)); break;
        }
        store.OtherCopy = null;
        Assert.Equal(expected, store.GetInt(key, 0));
    }

    [Fact]
    public void NothingIsWrittenWhenTheStoredValueIsAlreadyAsHighAndTestModeRaisesNoUnlock()
    {
        using var host = GameTestHost.Create();
        var store = new CountingStore();
        host.Services.Store = store;
        store.SetInt("max_single_score", 40);
        store.SetInt("help_tip_count", 3);
        store.Writes.Clear();
        Storage.RaiseMaxSingleScore(40);
        Assert.False(Storage.CountHelpTipBelow(3));
        Storage.RaiseUnlockedChapterLevel(7, testMode: true);
        Assert.Empty(store.Writes);
    }
}
