/*
 * Checks how the locale variables become a language name in two steps: LocaleFromEnvironment picks
 * one value, and LanguageFromLocale maps that value to the name. The variables are looked up
 * through a delegate, so a dictionary stands in for the process's environment and no test has to
 * set a real variable.
 */
namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>Which language a Linux session's locale variables give the game.</summary>
public class LocaleTests
{
    /// <summary>LC_ALL, LC_MESSAGES, LANG: the first one set and not empty decides.</summary>
    [Theory]
    [InlineData(null, null, null, "English")]
    [InlineData("", "", "", "English")]
    [InlineData(null, null, "C", "English")]
    [InlineData(null, null, "POSIX", "English")]
    [InlineData(null, null, "C.UTF-8", "English")]
    [InlineData(null, null, "zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData(null, null, "zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData(null, null, "zh_HK.Big5-HKSCS", "ChineseTraditional")]
    [InlineData(null, null, "zh_MO", "ChineseTraditional")]
    [InlineData(null, null, "zh_SG.GBK", "ChineseSimplified")]
    [InlineData(null, null, "zh", "ChineseSimplified")]
    [InlineData(null, null, "zh_Hans", "ChineseSimplified")]
    [InlineData(null, null, "zh_Hans_HK", "ChineseSimplified")]
    [InlineData(null, null, "zh_Hant", "ChineseTraditional")]
    [InlineData(null, null, "en_US.UTF-8", "English")]
    [InlineData("", "", "zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", null, "zh_CN.UTF-8", "ChineseTraditional")]
    [InlineData("C", "zh_CN.UTF-8", "zh_CN.UTF-8", "English")]
    [InlineData(null, "zh_CN.UTF-8", "en_GB.UTF-8", "ChineseSimplified")]
    [InlineData("", "en_US.UTF-8", "zh_CN.UTF-8", "English")]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "de_DE.UTF-8", "ChineseSimplified")]
    public void TheFirstSetVariableNamesTheLanguage(string? lcAll, string? lcMessages, string? lang, string language)
    {
        // A null here reads like a missing variable, since the lookup returns null for both. "C"
        // counts as set: in LC_ALL it gives English though both later variables say Chinese.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var locale = DesktopPlatform.LocaleFromEnvironment(name => env.GetValueOrDefault(name));
        // The script outranks the region: zh_Hans_HK is Simplified, while zh_HK without a script
        // is Traditional.
        Assert.Equal(language, DesktopPlatform.LanguageFromLocale(locale));
    }

    [SkippableFact]
    public void OnLinuxTheSystemLocaleIsReadFromTheVariables()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the variables decide on Linux only");
        // The two keys left out look up as null, and the value must come back whole, its ".UTF-8"
        // included.
        var env = new Dictionary<string, string?> { ["LC_MESSAGES"] = "zh_CN.UTF-8" };
        Assert.Equal("zh_CN.UTF-8", DesktopPlatform.SystemLocale(name => env.GetValueOrDefault(name)));
    }
}
