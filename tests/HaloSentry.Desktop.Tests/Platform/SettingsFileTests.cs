/*
 * Follows the desktop settings from disk to a run and back: Load reads the file or falls back to
 * defaults, Under merges the result with the command-line flags, and SettingsKeeper decides what
 * is written and when. The test framework builds a new instance for each test, so each has its own
 * temporary folder. Log is static and shared, so it is cleared before and after each test, and the
 * warning checks rely on that.
 */
using HaloSentry.Engine;

namespace HaloSentry.Desktop.Tests;

/// <summary>settings.json: the defaults, a good file, each kind of bad file, clamping, the flags winning, and what is written back.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("halo-settings-").FullName;

    public SettingsFileTests() => Log.Clear();

    public void Dispose()
    {
        Log.Clear();
        // Nothing uses the folder after this, so an IOException while deleting it must not fail a
        // test whose checks have passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string FilePath => Path.Combine(dir, DesktopSettings.FileName);

    /// <summary>
    /// Takes a snapshot of the messages at warning level only; other entries do not disturb the
    /// counts.
    /// </summary>
    static string[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void No_file_means_the_defaults_without_a_word()
    {
        var s = DesktopSettings.Load(FilePath);
        // Settings compare by value, so two separately built objects with the same fields are
        // equal; the round trip below relies on this as well.
        Assert.Equal(new DesktopSettings(), s);
        Assert.True(s.Sound);
        Assert.Equal("system", s.Language);
        Assert.Null(s.Width);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_good_file_reads_back_what_was_saved()
    {
        // Sound, Language, Refresh, Vsync and Fullscreen all differ from their defaults, so a
        // field dropped by Save or Load would show up as a mismatch. The negative Y checks that a
        // position off the screen's edge survives.
        var s = new DesktopSettings
        {
            Width = 1280, Height = 720, X = 40, Y = -8, Fullscreen = true, Sound = false, Language = "zh", Refresh = 144, Vsync = false,
        };
        // Save reports success by returning null.
        Assert.Null(s.Save(FilePath));
        Assert.Equal(s, DesktopSettings.Load(FilePath));
        Assert.Equal("ChineseSimplified", s.LanguageName);
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(dir));   // no temporary file left beside it
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("not json", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"window\": 3}", "\"window\" is not an object")]
    [InlineData("{\"window\": {\"width\": 1280}}", "both a width and a height")]
    [InlineData("{\"window\": {\"width\": 12, \"height\": 720}}", "\"width\" must be a whole number")]
    [InlineData("{\"window\": {\"width\": 1280.5, \"height\": 720}}", "\"width\" must be a whole number")]
    [InlineData("{\"window\": {\"fullscreen\": \"yes\"}}", "\"fullscreen\" must be true or false")]
    [InlineData("{\"sound\": 1}", "\"sound\" must be true or false")]
    [InlineData("{\"language\": \"fr\"}", "\"language\" must be system, en, zh")]
    [InlineData("{\"refresh\": 10}", "\"refresh\" must be a whole number from 30 to 1000")]
    [InlineData("{\"refresh\": \"144\"}", "\"refresh\" must be a whole number")]
    [InlineData("{\"vsync\": \"off\"}", "\"vsync\" must be true or false")]
    public void A_bad_file_is_one_warning_and_the_defaults(string text, string says)
    {
        File.WriteAllText(FilePath, text);
        // A refused value is not replaced on its own: with width 12 and height 720, the valid
        // height is dropped too and the result equals the plain defaults.
        Assert.Equal(new DesktopSettings(), DesktopSettings.Load(FilePath));
        var warning = Assert.Single(Warnings());
        Assert.Contains(FilePath, warning);
        Assert.Contains(says, warning);
    }

    /// <summary>
    /// Each side is limited by itself, without keeping the proportions: 3000 x 700 on a 1920 x 1080
    /// screen becomes 1920 x 700. A screen size of 0 x 0 sets no limit, so 1280 x 720 stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(3000, 2000, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 700, 1920, 1080, 1920, 700)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_remembered_size_larger_than_the_screen_is_clamped(int w, int h, int sw, int sh, int cw, int ch) =>
        Assert.Equal((cw, ch), DesktopSettings.ClampSize(w, h, sw, sh));

    [Fact]
    public void The_flags_win_over_the_file_and_only_a_remembered_size_is_fitted_to_the_screen()
    {
        var saved = new DesktopSettings { Width = 1600, Height = 900, Fullscreen = true };
        var plain = saved.Under(new DesktopOptions());
        Assert.Equal((1600, 900, true, true), (plain.Width, plain.Height, plain.SizeFromSettings, plain.Fullscreen));
        // SizeGiven makes the flags' size win over the saved 1600 x 900. SizeFromSettings is then
        // false, which keeps a size the player asked for from being fitted to the screen.
        var sized = saved.Under(new DesktopOptions { Width = 800, Height = 600, SizeGiven = true });
        Assert.Equal((800, 600, false), (sized.Width, sized.Height, sized.SizeFromSettings));
        var none = new DesktopSettings().Under(new DesktopOptions());
        // With no size in the file or the flags, the window is 1334 x 750, and that does not count
        // as a remembered size.
        Assert.Equal((1334, 750, false, false), (none.Width, none.Height, none.SizeFromSettings, none.Fullscreen));
        // Pictures a second: the flag, else the file, else the display's (null); vsync is the file's.
        Assert.Equal((null, true), (none.Refresh, none.Vsync));
        var paced = new DesktopSettings { Refresh = 60, Vsync = false };
        Assert.Equal((60, false), (paced.Under(new DesktopOptions()).Refresh, paced.Under(new DesktopOptions()).Vsync));
        Assert.Equal(144, paced.Under(new DesktopOptions { Refresh = 144 }).Refresh);
    }

    [Fact]
    public void What_a_flag_set_is_not_remembered_unless_the_player_changes_it_during_the_run()
    {
        var file = new DesktopSettings { Width = 1600, Height = 900, Sound = true, Language = "en" };
        var flags = new DesktopOptions { Width = 800, Height = 600, SizeGiven = true, Mute = true, Language = "zh" };
        // These are the values the run began with, flags applied. Compose compares the current
        // state with them: a field still equal to its start value keeps what the file had, and a
        // changed one is taken over.
        var start = new DesktopSettings { Width = 800, Height = 600, Sound = false, Language = "system" };
        var keeper = new SettingsKeeper(FilePath, file, start, flags);

        var moved = keeper.Compose(start with { X = 10, Y = 20 });
        // Only X and Y moved, so the width stays the file's 1600 although the window is 800 wide.
        Assert.Equal(file with { X = 10, Y = 20 }, moved);
        var changed = keeper.Compose(start with { Width = 1000, Height = 700, Language = "zh" });
        // Size and language changed during the run and are kept. Sound is still false as at the
        // start, so the file's true stays and the mute flag is not remembered.
        Assert.Equal((1000, 700, "zh", true), (changed.Width, changed.Height, changed.Language, changed.Sound));
    }

    [Fact]
    public void A_change_is_written_once_it_has_held_still_and_the_rest_on_exit()
    {
        var keeper = new SettingsKeeper(FilePath, new DesktopSettings(), new DesktopSettings(), new DesktopOptions());
        var now = new DesktopSettings { Width = 1000, Height = 700, X = 5, Y = 6 };
        // Stops one call short of QuietFrames, so no write may have begun yet.
        for (int i = 0; i < SettingsKeeper.QuietFrames - 1; i++) keeper.Observe(now);
        Assert.False(File.Exists(FilePath));
        keeper.Observe(now);
        keeper.Observe(now);
        keeper.Flush(now);          // waits for the write under way; nothing new to write
        Assert.Equal(now, DesktopSettings.Load(FilePath));

        var muted = now with { Sound = false };
        // This change has been seen only once; Flush has to write it without waiting for the quiet
        // frames.
        keeper.Observe(muted);
        keeper.Flush(muted);
        Assert.Equal(muted, DesktopSettings.Load(FilePath));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_warning()
    {
        // A plain file stands where the folder should be, so writing below it fails whatever
        // rights the user running the test has.
        var blocked = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocked, "");
        var keeper = new SettingsKeeper(Path.Combine(blocked, DesktopSettings.FileName), new DesktopSettings(), new DesktopSettings(), new DesktopOptions());
        keeper.Flush(new DesktopSettings { Sound = false });
        // The two calls pass different settings, so each has something to write, yet the second
        // failure must not add another warning.
        keeper.Flush(new DesktopSettings { Sound = true, Language = "en" });
        Assert.Contains("will not be remembered", Assert.Single(Warnings()));
    }

    [Theory]
    [InlineData("/abs/config", "/abs/config/HaloSentry")]
    [InlineData("relative", null)]
    [InlineData("", null)]
    public void The_config_folder_follows_XDG_CONFIG_HOME_when_it_is_absolute(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when a check fails.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            // Passing null removes the variable, so the empty row tests the unset case.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg.Length == 0 ? null : xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".config", "HaloSentry"), DesktopPlatform.ConfigPath(null, "HaloSentry"));
            // An explicit path wins over the variable and is used as given, without the
            // application name added.
            Assert.Equal(Path.GetFullPath("/x/y"), DesktopPlatform.ConfigPath("/x/y", "HaloSentry"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }

    [Fact]
    public void A_run_that_quits_on_its_first_frame_reports_a_real_first_frame()
    {
        var t = new RunTimings();
        t.Drawing(0);
        var report = t.Report(1);
        Assert.DoesNotContain("-1", report);
        // No frame has been counted, so the average must still print as a plain number: the
        // pattern would not match NaN or a decimal comma.
        Assert.Matches(@"Timings: first frame [0-9]+\.[0-9]{3} s after start, [0-9.]+ ms CPU a frame over 0 frames", report);
    }
}
