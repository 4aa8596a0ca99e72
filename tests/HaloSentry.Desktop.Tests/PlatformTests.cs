/*
 * Exercises the desktop platform layer inside the test process, without opening a window: language
 * choice, link filtering, data and cache folders, the version and the PNG writer. Most tests pass
 * literal input to a static method and compare what it returns; the language and services tests
 * instead hand over a HostServices and read back what was filled in. The expected version comes
 * from Directory.Build.props, found by walking up from the test binaries, and a written PNG is
 * checked by decoding it again with Screenshot. The log is static, so the test that counts its
 * entries clears it first.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh-Hans-CN", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("en_GB@euro", "English")]
    [InlineData("C", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("", "English")]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("de_DE", "German")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    public void TheLocaleNamesTheLanguage(string locale, string language) =>
        Assert.Equal(language, DesktopPlatform.LanguageFromLocale(locale));

    /// <summary>
    /// A given language wins over the machine's locale, so these cases hold on any machine. Passing
    /// null asks for the system's own language instead.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("zh", "ChineseSimplified")]
    public void LangOverridesTheSystem(string lang, string language) =>
        Assert.Equal(language, DesktopPlatform.SystemLanguage(lang));

    /// <summary>
    /// --lang is the run's choice of language as the settings' row would make it (so the row names it, and
    /// going on to "the system's" gives the system's own); without it settings.json's choice holds.
    /// </summary>
    [Theory]
    [InlineData("zh", null, "ChineseSimplified")]
    [InlineData("zh", "English", "ChineseSimplified")]
    [InlineData("en", "ChineseSimplified", "English")]
    [InlineData(null, "ChineseSimplified", "ChineseSimplified")]
    [InlineData(null, null, null)]
    public void LangIsTheRunsChoiceOfLanguage(string? flag, string? saved, string? chosen)
    {
        // German appears in no flag or saved choice, so finding it afterwards proves the value was
        // left alone. With a flag it must give way to the language detected on this machine.
        var services = new HostServices { SystemLanguage = "German" };
        DesktopPlatform.ChooseLanguage(services, flag, saved);
        // Null means no override, which is expected only when both the flag and the saved choice
        // are absent; when both are given, the flag wins.
        Assert.Equal(chosen, services.LanguageOverride);
        // The system's language is the system's, whatever the flag said.
        Assert.Equal(flag == null ? "German" : DesktopPlatform.SystemLanguage(null), services.SystemLanguage);
    }

    [Theory]
    [InlineData("https://example.org/halo", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x?y=1&z=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("-e http://example.org", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    public void OnlyWebLinksAreOpened(string url, bool web) => Assert.Equal(web, DesktopPlatform.IsWebLink(url));

    [Fact]
    public void AnythingButAWebLinkIsRefusedWithAWarningAndNothingStarts()
    {
        // Entries left by earlier tests would make the single-entry check below fail.
        Log.Clear();
        Assert.False(DesktopPlatform.OpenUrl("file:///etc/passwd"));
        var w = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Warning, w.Level);
        Assert.Contains("file:///etc/passwd", w.Message);
    }

    [Fact]
    public void TheDataFolderIsTheGivenOneOrTheUsersOwn()
    {
        var mine = Path.Combine(Path.GetTempPath(), "halo-data-x");
        Assert.Equal(mine, DesktopPlatform.DataPath(mine, "HaloSentry"));
        var dflt = DesktopPlatform.DataPath(null, "HaloSentry");
        Assert.EndsWith("HaloSentry", dflt);
        Assert.True(Path.IsPathRooted(dflt));
        // XDG_DATA_HOME moves the default folder, so the exact path is checked only where that
        // variable is unset or empty.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is not { Length: > 0 })
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "HaloSentry"), dflt);
    }

    [Fact]
    public void TheServicesFollowTheOptions()
    {
        var data = Directory.CreateTempSubdirectory("halo-services-");
        try
        {
            // The data folder "d" does not exist yet, so finding it afterwards shows that
            // Configure created it.
            var services = new HostServices();
            DesktopPlatform.Configure(services, new DesktopOptions
            {
                Language = "zh", DataDir = Path.Combine(data.FullName, "d"), Platform = RuntimePlatform.Android,
            }, "HaloSentry");
            Assert.Equal("ChineseSimplified", services.SystemLanguage);
            Assert.Equal(RuntimePlatform.Android, services.Platform);
            Assert.True(Directory.Exists(services.DataPath));
            Assert.True(Directory.Exists(services.TemporaryCachePath));
            Assert.Equal("HaloSentry", Path.GetFileName(services.TemporaryCachePath));
            // The pattern is anchored only at its start, so a suffix after the three numbers also
            // passes.
            Assert.Matches(@"^\d+\.\d+\.\d+", services.Version);
        }
        finally { data.Delete(true); }
    }

    /// <summary>The version is written in one place, Directory.Build.props, which the packages read too.</summary>
    [Fact]
    public void TheVersionIsTheGamesWithoutBuildMetadata() =>
        Assert.Equal(PropsVersion(), DesktopPlatform.AppVersion(typeof(HaloSentry.GameApp).Assembly));

    /// <summary>
    /// Takes the nearest props file at or above the test binaries that holds a matching version;
    /// one without it is passed over and the climb goes on. The pattern excludes "+", so 1.2.3
    /// matches but 1.2.3+abc does not.
    /// </summary>
    static string PropsVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props) && System.Text.RegularExpressions.Regex.Match(File.ReadAllText(props), "<Version>([^<+]+)</Version>") is { Success: true } m)
                return m.Groups[1].Value;
        }
        throw new FileNotFoundException("no Directory.Build.props with a <Version> above the tests");
    }

    [Fact]
    public void ScreenshotsAreValidPngs()
    {
        // The process id keeps test runs side by side from writing the same file.
        var file = Path.Combine(Path.GetTempPath(), $"halo-png-{Environment.ProcessId}.png");
        // Three bytes a pixel, 4 wide and 2 high: 24 bytes, all black until set.
        var rgb = new byte[3 * 4 * 2];
        rgb[0] = 255;                      // top-left red
        // Pixel (3, 1) has index 1 * 4 + 3 = 7, so its blue byte is 3 * 7 + 2 = 23, the last in
        // the array.
        rgb[3 * 7 + 2] = 200;              // bottom-right blue
        try
        {
            PngWriter.WriteRgb(file, 4, 2, rgb);
            var shot = new Screenshot(file);
            Assert.Equal((4, 2), (shot.Width, shot.Height));
            Assert.Equal((1f, 0f, 0f), shot.Pixel(0, 0));
            Assert.Equal(200 / 255f, shot.Pixel(3, 1).b, 3);
            // The neighbour of the red corner must stay black, which a shifted channel or pixel
            // would break.
            Assert.Equal((0f, 0f, 0f), shot.Pixel(1, 0));
        }
        finally { File.Delete(file); }
    }
}
