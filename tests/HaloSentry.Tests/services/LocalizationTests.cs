/*
 * Checks the lookup of texts by key in a headless host whose system language the tests can change:
 * which language gets the Chinese text, that a change takes effect at once, and that a bad key
 * yields an empty text and a warning.
 */
using HaloSentry;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Ui;

public class LocalizationTests
{
    [Theory]
    [InlineData("English", "Press back button again to exit")]
    [InlineData("ChineseSimplified", "再按一次返回键退出游戏")]
    [InlineData("ChineseTraditional", "Press back button again to exit")]
    [InlineData("Chinese", "Press back button again to exit")]
    public void Only_simplified_chinese_reads_the_chinese_column(string language, string expected)
    {
        using var host = GameTestHost.Create();
        host.Services.SystemLanguage = language;
        Assert.Equal(expected, Localization.Value("back_tip"));
        Assert.Equal(language == "ChineseSimplified", Localization.IsChinese());
    }

    [Fact]
    public void The_language_is_asked_on_every_lookup()
    {
        using var host = GameTestHost.Create();
        Assert.Equal("Chapters", Localization.Value("chapters"));
        // Changed between two lookups in the same host, so a language remembered from the first
        // would fail.
        host.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal("章节", Localization.Value("chapters"));
    }

    /// <summary>
    /// Back_tip differs from a real key only by its capital, so keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Back_tip")]
    [InlineData("no_such_key")]
    public void An_unknown_key_gives_an_empty_text_and_a_warning(string key)
    {
        using var host = GameTestHost.Create();
        Assert.Equal("", Localization.Value(key));
        Assert.True(Log.Contains(LogLevel.Warning, $"Invalid localization key: {key}"));
    }

    [Fact]
    public void Keys_are_unique()
    {
        // Distinct drops repeats, so the counts differ as soon as two entries share a key.
        Assert.Equal(Localization.items.Length, Localization.items.Select(i => i.k).Distinct().Count());
    }
}
