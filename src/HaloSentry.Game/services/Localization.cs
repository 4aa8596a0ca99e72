using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>One row of the text table: a key and its English and Simplified Chinese texts.</summary>
public readonly record struct StringItem(string k, string en, string zh);

/// <summary>
/// Every text the player reads, in English and Simplified Chinese. The language is asked of the system
/// on every lookup, so nothing here needs resetting when it changes.
/// </summary>
public class Localization
{
    public static readonly StringItem[] items =
    {
        new("chapters", "Chapters", "章节"),
        new("sequel", "Sequel", "续曲"),
        new("endless", "Endless", "无尽"),
        new("back_tip", "Press back button again to exit", "再按一次返回键退出游戏"),
    };

    /// <summary>Only Simplified Chinese gets the Chinese texts; Traditional Chinese reads English.</summary>
    public static bool IsChinese() => Application.SystemLanguage == "ChineseSimplified";

    /// <summary>
    /// The text of <paramref name="key"/> (exact, case-sensitive). An unknown key is logged and gives an
    /// empty string, so a typo shows as an empty label rather than stopping the scene.
    /// </summary>
    public static string Value(string key)
    {
        foreach (var item in items)
        {
            if (item.k == key) return IsChinese() ? item.zh : item.en;
        }
        Log.Warning($"Invalid localization key: {key}");
        return "";
    }
}
