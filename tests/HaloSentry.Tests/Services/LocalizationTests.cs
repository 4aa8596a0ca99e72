/*
 * Checks how the text table answers a lookup: which column a system language selects, what an
 * unknown key gives, and what each row reads. Localization is static and takes its language from
 * the current host's services, so every lookup needs a host created first and SystemLanguage set
 * on it when English is not wanted. Two theories walk the table: DesignTable holds expected texts
 * written out by hand, while Keys is taken from the table itself, so a new row is checked for
 * being filled in without any change here.
 */
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Tests.Services;

public class LocalizationTests
{
    /// <summary>
    /// The language name must match in full: "Chinese" alone, like "ChineseTraditional", falls back
    /// to the English column.
    /// </summary>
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
        // IsChinese has to agree with the column chosen, so it is false for the other two Chinese
        // names as well.
        Assert.Equal(language == "ChineseSimplified", Localization.IsChinese());
    }

    [Fact]
    public void The_language_is_asked_on_every_lookup()
    {
        using var host = GameTestHost.Create();
        // No language is set here, so this relies on a new host starting in English.
        Assert.Equal("Chapters", Localization.Value("chapters"));
        // Changed on the same host after a first lookup; a language remembered from that lookup
        // would still give the English text.
        host.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal("章节", Localization.Value("chapters"));
    }

    /// <summary>
    /// The cases are an empty key, a key that differs from "back_tip" only in its capital, since
    /// the lookup is case-sensitive, and one that is absent.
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
        // A repeated key would leave fewer distinct keys than rows. It would also make the Single
        // call in Every_key_has_a_text_in_both_languages throw.
        Assert.Equal(Localization.items.Length, Localization.items.Select(i => i.k).Distinct().Count());
    }

    /// <summary>The design's table, which the game's own keys follow: its rows come first, in this order, as the player must read them.</summary>
    public static TheoryData<string, string, string> DesignTable => new()
    {
        { "app_name", "Halo Sentry", "圆环守卫" },
        { "app_desc", "Life is in a circle, facing uncertainties, bad or good, so we should learn how to avoid danger, pursue happiness.", "人生其实是限制在一个范围内，面对着来自四面八方的不确定因素，或好运，或厄运，因此我们应该学会避祸趋福的本领。" },
        { "chapters", "Chapters", "章节" },
        { "sequel", "Sequel", "续曲" },
        { "endless", "Endless", "无尽" },
        { "ch_hello", "Hello", "初来乍到" },
        { "ch_difference", "Accept Difference", "接受不同" },
        { "ch_size", "Long & Short", "长短相形" },
        { "ch_opacity", "Twinkle, Twinkle", "暗箭难防" },
        { "ch_rotate", "Spin dancer", "旋转舞者" },
        { "ch_colorful", "Colorful", "五彩斑斓" },
        { "ch_growup", "Grow up", "成长" },
        { "se_cloud", "Cloudy", "乌云密布" },
        { "se_twinkle_again", "Twinkle again", "再次闪烁" },
        { "se_hurry", "In a hurry", "手足无措" },
        { "setting_review", "Review & Suggest", "评价和建议" },
        { "setting_about", "About", "关于" },
        { "setting_reset", "Reset", "重置" },
        { "reset_done", "Reset done", "重置完成" },
        { "about_music", "Music", "音乐" },
        { "msg_level_is_locked", "The level is locked", "此关卡是锁定的" },
        { "msg_mission_complete", "Mission Complete", "过关" },
        { "msg_help_tip_phone", "Drag up and down to control the arc", "上下拖拽来控制圆弧" },
        { "msg_help_tip_pc", "Scroll to control the arc", "滚动鼠标来控制圆弧" },
        { "setting_more_games", "More games", "更多游戏" },
        { "play_ad", "Play", "播放" },
        { "ad_tip", "Watch video for free game", "观看视频以继续免费游戏" },
        { "exit", "Exit", "退出" },
        { "back_tip", "Press back button again to exit", "再按一次返回键退出游戏" },
    };

    [Theory]
    [MemberData(nameof(DesignTable))]
    public void Every_key_of_the_design_gives_its_english_and_its_chinese_text(string key, string english, string chinese)
    {
        using var host = GameTestHost.Create();
        host.Services.SystemLanguage = "English";
        Assert.Equal(english, Localization.Value(key));
        host.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal(chinese, Localization.Value(key));
        // A key missing from the table would have logged a warning. The check covers the whole
        // log, so a warning or error from setting up the host fails it too.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_design_s_rows_come_first_and_in_order()
    {
        var design = DesignTable.Select(row => (string)row[0]).ToArray();
        // The comparison below takes only as many table rows as the design has, so it would still
        // pass if the last design row were deleted. The fixed count catches that.
        Assert.Equal(29, design.Length);
        Assert.Equal(design, Localization.items.Take(design.Length).Select(i => i.k).ToArray());
    }

    /// <summary>Every key of the table, the game's own after the design's.</summary>
    public static TheoryData<string> Keys => new(Localization.items.Select(i => i.k));

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_has_a_text_in_both_languages(string key)
    {
        using var host = GameTestHost.Create();
        // Single throws when the key is absent or doubled.
        var item = Localization.items.Single(i => i.k == key);
        // Blank texts are ruled out first, because the comparisons with Value below would hold for
        // an empty column as well.
        Assert.False(string.IsNullOrWhiteSpace(item.en), $"{key} has no English text");
        Assert.False(string.IsNullOrWhiteSpace(item.zh), $"{key} has no Chinese text");
        host.Services.SystemLanguage = "English";
        Assert.Equal(item.en, Localization.Value(key));
        host.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal(item.zh, Localization.Value(key));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>The command line's --lang reaches the table through the desktop's platform services.</summary>
    [Theory]
    [InlineData("zh", "圆环守卫")]
    [InlineData("en", "Halo Sentry")]
    public void The_lang_option_chooses_the_column(string lang, string appName)
    {
        // A new temporary folder serves as the data directory, so the desktop services are not
        // pointed at a player's own data.
        var data = Directory.CreateTempSubdirectory("halo-lang-");
        try
        {
            // Both writers are TextWriter.Null, so whatever the parser prints is dropped.
            var parsed = HaloSentry.Desktop.DesktopCommandLine.Parse(new[] { "--lang", lang, "--data-dir", data.FullName },
                TextWriter.Null, TextWriter.Null);
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder.
            using var host = GameTestHost.Create();
            // SystemLanguage is not set by hand here: the language comes from the parsed options.
            // The zh case is the telling one, since a new host answers in English anyway.
            HaloSentry.Desktop.DesktopPlatform.Configure(host.Services, parsed.Options!, HaloSentry.Program.Definition.FolderName);
            Assert.Equal(appName, Localization.Value("app_name"));
            Assert.Equal(lang == "zh", Localization.IsChinese());
        }
        finally { data.Delete(true); }
    }
}
