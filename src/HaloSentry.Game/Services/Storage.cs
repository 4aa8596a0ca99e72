using HaloSentry.Engine;

namespace HaloSentry.Services;

/// <summary>
/// The keys under which progress is kept in the platform's key-value store. Nothing is held here:
/// every read goes to the store and every write straight to it, so a value written in one scene is
/// seen at once by every other. What depends on the stored value (counting up, keeping the larger) is
/// one update of the store, so another copy of the game writing in between is never undone.
/// </summary>
public class Storage
{
    const string UnlockedChapterLevel = "unlocked_chapter_level";
    const string UnlockedSequelLevel = "unlocked_sequel_level";
    const string MaxSingleScore = "max_single_score";
    const string MaxDoubleScore = "max_double_score";
    const string HelpTipCount = "help_tip_count";
    const string PlayTimes = "play_times";

    /// <summary>What the unlock counters read in test mode: more than there are levels.</summary>
    const int AllLevels = 10000;

    public static int GetUnlockedChapterLevel() => GetUnlockedChapterLevel(Config.TestMode);

    /// <summary>The chapters' counter as it reads with test mode <paramref name="testMode"/>.</summary>
    internal static int GetUnlockedChapterLevel(bool testMode) => Unlocked(UnlockedChapterLevel, testMode);

    /// <summary>An unlock counter as it reads with test mode <paramref name="testMode"/>: every level, or what is stored (never below 0).</summary>
    static int Unlocked(string key, bool testMode) => testMode ? AllLevels : Math.Max(0, KeyValueStore.GetInt(key, 0));

    public static void SetUnlockedChapterLevel(int n) => KeyValueStore.SetInt(UnlockedChapterLevel, n);

    /// <summary>Opens the chapters up to level <paramref name="n"/> unless more are open already.</summary>
    public static void RaiseUnlockedChapterLevel(int n) => RaiseUnlockedChapterLevel(n, Config.TestMode);

    internal static void RaiseUnlockedChapterLevel(int n, bool testMode) => Raise(UnlockedChapterLevel, n, unlock: true, testMode);

    public static int GetUnlockedSequelLevel() => GetUnlockedSequelLevel(Config.TestMode);

    internal static int GetUnlockedSequelLevel(bool testMode) => Unlocked(UnlockedSequelLevel, testMode);

    public static void SetUnlockedSequelLevel(int n) => KeyValueStore.SetInt(UnlockedSequelLevel, n);

    public static void RaiseUnlockedSequelLevel(int n) => Raise(UnlockedSequelLevel, n, unlock: true, Config.TestMode);

    public static int GetMaxSingleScore() => Math.Max(0, KeyValueStore.GetInt(MaxSingleScore, 0));
    public static void SetMaxSingleScore(int n) => KeyValueStore.SetInt(MaxSingleScore, n);

    /// <summary>Stores <paramref name="n"/> as the best single score if it is better; an equal one is not written again.</summary>
    public static void RaiseMaxSingleScore(int n) => Raise(MaxSingleScore, n, unlock: false, Config.TestMode);

    public static int GetMaxDoubleScore() => Math.Max(0, KeyValueStore.GetInt(MaxDoubleScore, 0));
    public static void SetMaxDoubleScore(int n) => KeyValueStore.SetInt(MaxDoubleScore, n);
    public static void RaiseMaxDoubleScore(int n) => Raise(MaxDoubleScore, n, unlock: false, Config.TestMode);

    /// <summary>
    /// The value read as its getter does (clamped at 0) replaced by <paramref name="n"/> when that is higher.
    /// In test mode the unlock counters read as every level open, so they are not raised.
    /// </summary>
    static void Raise(string key, int n, bool unlock, bool testMode)
    {
        if (unlock && testMode) return;
        if (Math.Max(0, KeyValueStore.GetInt(key, 0)) >= n) return;
        KeyValueStore.Update(key, 0, v => Math.Max(0, v) < n ? n : v);
    }

    /// <summary>Read unclamped: any value of 3 or more simply stops the tip.</summary>
    public static int GetHelpTipCount() => KeyValueStore.GetInt(HelpTipCount, 0);
    public static void SetHelpTipCount(int n) => KeyValueStore.SetInt(HelpTipCount, n);

    /// <summary>Counts one showing of the help tip if it has been shown fewer than <paramref name="times"/> times; true when it was counted.</summary>
    public static bool CountHelpTipBelow(int times)
    {
        if (GetHelpTipCount() >= times) return false;
        bool counted = false;
        KeyValueStore.Update(HelpTipCount, 0, c =>
        {
            counted = c < times;
            return counted ? c + 1 : c;
        });
        return counted;
    }

    /// <summary>Counts one play; a counter already at the largest value (a hand-edited file) stays there rather than wrapping to a negative.</summary>
    public static void IncPlayTimes() =>
        KeyValueStore.Update(PlayTimes, 0, stored =>
        {
            int n = Math.Max(0, stored);
            return n == int.MaxValue ? n : n + 1;
        });

    public static int GetPlayTimes() => Math.Max(0, KeyValueStore.GetInt(PlayTimes, 0));
    public static void ResetPlayTimes() => KeyValueStore.SetInt(PlayTimes, 0);

    public static bool IsTimeToPlayAd() => GetPlayTimes() >= Config.FreeTimes;
}
