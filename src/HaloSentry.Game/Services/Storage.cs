using HaloSentry.Engine;

namespace HaloSentry.Services;

/// <summary>
/// The keys under which progress is kept in the platform's key-value store. Nothing is held here:
/// every read goes to the store and every write straight to it, so a value written in one scene is
/// seen at once by every other.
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

    public static int GetUnlockedChapterLevel() =>
        Config.TestMode ? AllLevels : Math.Max(0, KeyValueStore.GetInt(UnlockedChapterLevel, 0));

    public static void SetUnlockedChapterLevel(int n) => KeyValueStore.SetInt(UnlockedChapterLevel, n);

    public static int GetUnlockedSequelLevel() =>
        Config.TestMode ? AllLevels : Math.Max(0, KeyValueStore.GetInt(UnlockedSequelLevel, 0));

    public static void SetUnlockedSequelLevel(int n) => KeyValueStore.SetInt(UnlockedSequelLevel, n);

    public static int GetMaxSingleScore() => Math.Max(0, KeyValueStore.GetInt(MaxSingleScore, 0));
    public static void SetMaxSingleScore(int n) => KeyValueStore.SetInt(MaxSingleScore, n);

    public static int GetMaxDoubleScore() => Math.Max(0, KeyValueStore.GetInt(MaxDoubleScore, 0));
    public static void SetMaxDoubleScore(int n) => KeyValueStore.SetInt(MaxDoubleScore, n);

    /// <summary>Read unclamped: any value of 3 or more simply stops the tip.</summary>
    public static int GetHelpTipCount() => KeyValueStore.GetInt(HelpTipCount, 0);
    public static void SetHelpTipCount(int n) => KeyValueStore.SetInt(HelpTipCount, n);

    /// <summary>Counts one play; a counter already at the largest value (a hand-edited file) stays there rather than wrapping to a negative.</summary>
    public static void IncPlayTimes()
    {
        int n = GetPlayTimes();
        KeyValueStore.SetInt(PlayTimes, n == int.MaxValue ? n : n + 1);
    }

    public static int GetPlayTimes() => Math.Max(0, KeyValueStore.GetInt(PlayTimes, 0));
    public static void ResetPlayTimes() => KeyValueStore.SetInt(PlayTimes, 0);

    public static bool IsTimeToPlayAd() => GetPlayTimes() >= Config.FreeTimes;
}
