/*
 * Checks how locale variables become a language name in two steps: LocaleFromEnvironment picks one
 * locale string through a lookup delegate, and LanguageFromLocale turns that string into a name.
 * The lookups read dictionaries instead of the process environment, so the cases share no state
 * and the machine's own settings cannot change a result. SafeCulture is checked for a separate
 * question, which locale the console would use and whether its character set part is empty; there
 * LANGUAGE plays no part.
 */
namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>Which language a Linux session's locale variables give the game.</summary>
public class LocaleTests
{
    /// <summary>Without LANGUAGE: LC_ALL, LC_MESSAGES, LANG, the first one set and not empty decides.</summary>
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
        // A null in a row stands for an unset variable, since the lookup returns null both for a
        // stored null and for a missing key. An empty string is passed over like an unset one:
        // with LC_ALL "" and LC_MESSAGES "en_US.UTF-8", LC_MESSAGES decides and the Chinese LANG
        // is not reached.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // LANGUAGE is not in the dictionary, so it looks unset here even if the machine running
        // the test has it.
        var locale = DesktopPlatform.LocaleFromEnvironment(name => env.GetValueOrDefault(name));
        Assert.Equal(language, DesktopPlatform.LanguageFromLocale(locale));
    }

    /// <summary>LANGUAGE comes first, its first name counting, unless the locale the others name is C or POSIX.</summary>
    [Theory]
    [InlineData("zh_CN:en_US:en", null, "en_US.UTF-8", "ChineseSimplified")]
    [InlineData("en_US:zh_CN", null, "zh_CN.UTF-8", "English")]
    [InlineData(":zh_TW", null, "en_US.UTF-8", "ChineseTraditional")]
    [InlineData("zh_CN", null, null, "ChineseSimplified")]
    [InlineData("", null, "zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("::", null, "zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_CN", "C", "en_US.UTF-8", "English")]
    [InlineData("zh_CN", "C.UTF-8", null, "English")]
    [InlineData("zh_CN", null, "POSIX", "English")]
    [InlineData("de_DE:en", "fr_FR.UTF-8", null, "German")]
    public void LanguageComesFirstUnlessTheLocaleIsC(string? language, string? lcAll, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang };
        // The row "zh_CN" with LC_ALL "C" must give English, because a C locale switches LANGUAGE
        // off; with no other variable set, LANGUAGE still counts. Empty names in the list are
        // skipped: ":zh_TW" yields zh_TW, while "::" holds no name and leaves the choice to LANG.
        var locale = DesktopPlatform.LocaleFromEnvironment(name => env.GetValueOrDefault(name));
        Assert.Equal(expected, DesktopPlatform.LanguageFromLocale(locale));
    }

    /// <summary>Odd values name a language or none, and never reach the runtime's culture data (the players' builds have none).</summary>
    [Theory]
    [InlineData("en_US.", "English")]
    [InlineData("C.", "English")]
    [InlineData(".", "English")]
    [InlineData("zh_CN.", "ChineseSimplified")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("nb_NO.UTF-8", "Norwegian")]
    [InlineData("xx_YY.UTF-8", "Unknown")]
    [InlineData("en US.UTF-8", "Unknown")]
    [InlineData("../../etc/passwd", "English")]
    public void OddLocalesNameALanguageOrUnknown(string locale, string language) =>
        Assert.Equal(language, DesktopPlatform.LanguageFromLocale(locale));

    /// <summary>The locales whose empty character set the console would fail on.</summary>
    [Theory]
    [InlineData("en_US.", true)]
    [InlineData("C.", true)]
    [InlineData(".", true)]
    [InlineData("en_US.@euro", true)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("en_US", false)]
    [InlineData("C", false)]
    [InlineData("de_DE@euro", false)]
    [InlineData("de_DE.ISO-8859-15@euro", false)]
    [InlineData(null, false)]
    public void AnEmptyCharacterSetIsTold(string? locale, bool empty) =>
        Assert.Equal(empty, SafeCulture.HasEmptyCharset(locale));

    [Fact]
    public void TheConsolesLocaleIsTheFirstOfTheThreeVariablesSet()
    {
        // LANGUAGE must be passed over although it is set, and the empty LC_MESSAGES too, which
        // leaves LANG. Its trailing dot has to survive, because HasEmptyCharset tells "en_US."
        // from "en_US" by it.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = "zh_CN", ["LC_MESSAGES"] = "", ["LANG"] = "en_US." };
        Assert.Equal("en_US.", SafeCulture.ConsoleLocale(name => env.GetValueOrDefault(name)));
        // With nothing set the result is null, a value HasEmptyCharset accepts and answers with
        // false.
        Assert.Null(SafeCulture.ConsoleLocale(_ => null));
    }

    [SkippableFact]
    public void OnLinuxTheSystemLocaleIsReadFromTheVariables()
    {
        // Elsewhere this ends the test as skipped, so the report does not count it as passed.
        Skip.IfNot(OperatingSystem.IsLinux(), "the variables decide on Linux only");
        var env = new Dictionary<string, string?> { ["LC_MESSAGES"] = "zh_CN.UTF-8" };
        // The value comes back whole, character set included; turning it into a language is left
        // to LanguageFromLocale.
        Assert.Equal("zh_CN.UTF-8", DesktopPlatform.SystemLocale(name => env.GetValueOrDefault(name)));
    }
}
