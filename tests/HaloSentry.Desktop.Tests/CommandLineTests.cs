/*
 * Checks the desktop command line from two sides. Most tests run DesktopCommandLine.Parse
 * in-process on string writers and look at the options, the exit code and the text of both
 * streams; a refusal there means null options, exit code 2 and a single line on stderr, while help
 * and version also give null options but exit with 0. The rules that need knowledge of the game,
 * such as scene names and modes, are tested through Program.Main, which works on process-wide
 * state that has to be put back. One test starts the real program as a separate process.
 */
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each call gets its own pair of writers, so text from one parse can't show up in the
    /// assertions of another. Tests that need a description or scene names call the parser
    /// directly, because this helper passes neither.
    /// </summary>
    static (ParsedCommandLine result, string stdout, string stderr) Parse(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var r = DesktopCommandLine.Parse(args, o, e, programName: HaloSentry.Program.Definition.ProgramName);
        return (r, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each row pairs a command line with the word its error must name. Numbers fail in different
    /// ways: 99999999999 is above int.MaxValue (2147483647), 59.94 is not whole, and 29 is one
    /// below the 30 that the refresh test further down accepts.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 1334", "--size")]
    [InlineData("--size 1334x", "--size")]
    [InlineData("--size 0x750", "--size")]
    [InlineData("--size -5x750", "--size")]
    [InlineData("--size 99999x750", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--lang fr", "--lang")]
    [InlineData("--lang", "--lang")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir ", "--data-dir")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--seed 99999999999", "99999999999")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--platform windows", "--platform")]
    [InlineData("--fullscreen yes", "yes")]
    [InlineData("extra-argument", "extra-argument")]
    [InlineData("--msaa 3", "--msaa")]
    [InlineData("--msaa -4", "--msaa")]
    [InlineData("--msaa many", "--msaa")]
    [InlineData("--refresh 29", "--refresh")]
    [InlineData("--refresh 1001", "--refresh")]
    [InlineData("--refresh 59.94", "--refresh")]
    [InlineData("--refresh", "--refresh")]
    [InlineData("--stage 0", "--stage")]
    [InlineData("--stage eight", "--stage")]
    public void BadInputEndsWithOneLineAndExitCodeTwo(string commandLine, string named)
    {
        // Splitting on single spaces keeps empty pieces, which two rows rely on: "--data-dir"
        // becomes one argument with its value missing, while "--data-dir " becomes two, the second
        // an empty string. A value containing a space can't be written in these rows.
        var (r, stdout, stderr) = Parse(commandLine.Split(' '));
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        // The message ends in a newline, which would leave an empty last piece; dropping empty
        // pieces makes "text\n" count as one line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        // A stack trace contains " at " and an exception's full name often starts with "System.",
        // so these two checks keep raw exceptions out of the message. They also bind its wording:
        // a plain sentence with the word "at" in it would fail.
        Assert.DoesNotContain(" at ", stderr);
        Assert.DoesNotContain("System.", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        var (r, _, stderr) = Parse("--size", "1920x1080", "--fullscreen", "--lang", "zh", "--data-dir", "/tmp/d", "--seed", "42",
            "--mute", "--start", "GameScene", "--mode", "double", "--frames", "150", "--screenshot", "a.png", "--platform", "ios", "--verbose");
        // Checked before the options, so that if a flag is refused the failure shows the parser's
        // message and not just a null.
        Assert.Equal("", stderr);
        var o = Assert.IsType<DesktopOptions>(r.Options);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.True(o.Mute);
        Assert.True(o.Verbose);
        Assert.Equal(("zh", "/tmp/d", 42), (o.Language, o.DataDir, o.Seed));
        Assert.Equal(("GameScene", "double", 150, "a.png"), (o.StartScene, o.Mode, o.Frames, o.Screenshot));
        Assert.Equal(RuntimePlatform.IPhonePlayer, o.Platform);
    }

    /// <summary>
    /// A leading minus is taken as part of the value here, not as the start of another flag;
    /// "--frames -3" above is refused, as a frame count has to be positive.
    /// </summary>
    [Theory]
    [InlineData("-7", -7)]
    [InlineData("2147483647", int.MaxValue)]
    public void A_seed_may_be_any_whole_number(string text, int seed) =>
        Assert.Equal(seed, Parse("--seed", text).result.Options!.Seed);

    /// <summary>
    /// Leaving the flag out and giving 0 both end as 0, so the options can't tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--msaa", "0" }, 0)]
    [InlineData(new[] { "--msaa", "4" }, 4)]
    [InlineData(new[] { "--msaa", "16" }, 16)]
    public void Multisampling_is_off_unless_asked_for(string[] args, int samples) =>
        Assert.Equal(samples, Parse(args).result.Options!.Msaa);

    /// <summary>
    /// Unlike multisampling, a missing flag stays null and gets no number, so code reading Refresh
    /// has to handle null as "not asked for".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--refresh", "60" }, 60)]
    [InlineData(new[] { "--refresh", "144" }, 144)]
    [InlineData(new[] { "--refresh", "30" }, 30)]
    public void The_pictures_a_second_follow_the_display_unless_asked_for(string[] args, int? refresh) =>
        Assert.Equal(refresh, Parse(args).result.Options!.Refresh);

    [Fact]
    public void NoFlagsIsTheDefaultWindow()
    {
        // Frames is null, not 0, when no limit was given; 0 is refused as input.
        var o = Parse().result.Options!;
        Assert.Equal((1334, 750, false, null, RuntimePlatform.Other), (o.Width, o.Height, o.Fullscreen, o.Frames, o.Platform));
        Assert.Equal(RuntimePlatform.Android, Parse("--platform", "android").result.Options!.Platform);
    }

    [Fact]
    public void HelpListsTheFlagsAndSucceeds()
    {
        var (r, stdout, _) = Parse("--help");
        Assert.Null(r.Options);
        Assert.Equal(0, r.ExitCode);
        // The names are typed out here, so a new flag is checked in the help only once it is added
        // to this list.
        foreach (var flag in new[] { "--size", "--fullscreen", "--lang", "--data-dir", "--seed", "--mute", "--start", "--mode",
                     "--frames", "--screenshot", "--platform", "--msaa", "--stage", "--verbose", "--version" })
            Assert.Contains(flag, stdout);
        Assert.DoesNotContain("--play-clip", stdout);
    }

    [Fact]
    public void VersionPrintsTheVersionAndSucceeds()
    {
        var (r, stdout, stderr) = Parse("--version");
        Assert.Null(r.Options);
        Assert.Equal(0, r.ExitCode);
        // The expected text comes from AppVersion itself, so this only proves that the two agree;
        // the shape of the number is checked by the next test.
        Assert.Equal($"HaloSentry {DesktopPlatform.AppVersion()}", stdout.Trim());
        Assert.Equal("", stderr);
    }

    /// <summary>The real program, with no display: had it started the game it would fail for want of one.</summary>
    [Fact]
    public void VersionEndsTheProgramWithoutOpeningAWindow()
    {
        // DISPLAY is X11's variable and WAYLAND_DISPLAY is Wayland's. Both are overridden, since
        // either one alone could still let a window open.
        var run = GameProcess.Run(new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        // Anchored at both ends, so a log line before or after the version fails the test; only
        // trailing white space, such as the newline, is let through.
        Assert.Matches(@"^HaloSentry \d+\.\d+\.\d+\s*$", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// Relative targets are placed in the test's temporary folder, the rooted one is used as it
    /// stands. "a-file/shot.png" treats a regular file as a folder, and so gets the same reason as
    /// a folder that is missing.
    /// </summary>
    public static TheoryData<string, string> UnwritableScreenshots => new()
    {
        { "missing/shot.png", "does not exist" },
        { "a-file/shot.png", "does not exist" },
        { "a-folder.png", "it is a folder" },
        { "/proc/shot.png", "cannot be written" },
    };

    /// <summary>A screenshot that cannot be written is found out at start-up, in one line, and no folder is made.</summary>
    [Theory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void AScreenshotThatCannotBeWrittenEndsAtStartUpWithExitCodeTwo(string target, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("halo-shot-");
        try
        {
            // Both obstacles must exist before the parse, while "missing" is deliberately not
            // made: the last assertion checks that the parser didn't create it.
            File.WriteAllText(Path.Combine(dir.FullName, "a-file"), "");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "a-folder.png"));
            var file = Path.IsPathRooted(target) ? target : Path.Combine(dir.FullName, target);

            var (r, stdout, stderr) = Parse("--screenshot", file);

            Assert.Null(r.Options);
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file, line);
            Assert.Contains(reason, line);
            Assert.Equal("", stdout);
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "missing")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AWritableScreenshotFolderIsAcceptedAndLeftAsItWas()
    {
        var dir = Directory.CreateTempSubdirectory("halo-shot-");
        try
        {
            var (r, _, stderr) = Parse("--screenshot", Path.Combine(dir.FullName, "shot.png"));
            Assert.Equal("", stderr);
            Assert.NotNull(r.Options);
            // Accepting the path must leave nothing behind, not even an empty shot.png.
            Assert.Empty(Directory.GetFileSystemEntries(dir.FullName));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void TheNameAndDescriptionAreTheGamesOwn()
    {
        // Both parses write to the same two writers, so the last assertion covers the error and
        // the help together and shows that the game's own name isn't built into the parser.
        var o = new StringWriter();
        var e = new StringWriter();
        DesktopCommandLine.Parse(["--bogus"], o, e, programName: "Sentinel", description: "Sentinel: a test of the backend.");
        Assert.StartsWith("Sentinel: ", e.ToString());

        DesktopCommandLine.Parse(["--help"], o, e, programName: "Sentinel", description: "Sentinel: a test of the backend.");
        Assert.Contains("Sentinel: a test of the backend.", o.ToString());
        Assert.DoesNotContain("Halo Sentry", o.ToString() + e.ToString());
    }

    /// <summary>The game's own checks come after the flags: scene names and game modes.</summary>
    [Theory]
    [InlineData("--start NoSuchScene", "no scene named 'NoSuchScene'", "HomeScene, LevelScene, GameScene, SettingScene, AboutScene")]
    [InlineData("--mode chapter:9:1", "chapter", "1 to 7")]
    [InlineData("--start GameScene --mode chapter:1:1 --stage 3", "--stage 3", "endless")]
    [InlineData("--start HomeScene --mode endless", "--mode starts a game", "--start GameScene")]
    [InlineData("--start SettingScene --stage 3", "--stage starts a game", "leave out --start SettingScene")]
    [InlineData("--start UiShowcase --mode modal --stage 2", "--stage starts a game", "--start GameScene")]
    public void TheGameRejectsWhatItDoesNotKnow(string commandLine, string message, string hint)
    {
        var err = new StringWriter();
        // Main reports on the static Console.Error, so the writer is swapped in for the call. The
        // log sink is saved too, and the finally block restores both even when the exit code is
        // wrong; otherwise later tests would inherit them.
        var before = Console.Error;
        var sink = Log.Sink;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, HaloSentry.Program.Main(commandLine.Split(' ')));
        }
        finally
        {
            Console.SetError(before);
            Log.Sink = sink;
        }
        Assert.Contains(message, err.ToString());
        Assert.Contains(hint, err.ToString());
        // With only one line printed, the message and the hint checked above must both stand in
        // it.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TheHelpNamesEverySceneStartAccepts()
    {
        var o = new StringWriter();
        var r = DesktopCommandLine.Parse(new[] { "--help" }, o, new StringWriter(), sceneNames: HaloSentry.GameApp.SceneNames);
        Assert.Equal(0, r.ExitCode);
        foreach (var scene in new[] { "HomeScene", "LevelScene", "GameScene", "SettingScene", "AboutScene", "UiShowcase" })
            Assert.Contains(scene, o.ToString());
    }

    [Fact]
    public void EverySceneOfTheGameIsThereToStartAndTheWindowOpensHome()
    {
        var runtime = new GameRuntime(new HostServices());
        HaloSentry.GameApp.RegisterScenes(runtime);
        // A scene registered but not listed, or listed but not registered, fails here; the list is
        // also what the help is given.
        Assert.Equal(HaloSentry.GameApp.SceneNames, runtime.SceneNames);
        Assert.Equal("HomeScene", HaloSentry.Program.Definition.FirstScene);
        Assert.DoesNotContain("ArcScene", runtime.SceneNames);
    }

    /// <summary>
    /// Rows with three values leave stage at its default of null; the last row shows that a stage
    /// without a mode also leads to GameScene.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("endless", null, "GameScene")]
    [InlineData("chapter:1:1", null, "GameScene")]
    [InlineData("modal", "UiShowcase", "UiShowcase")]
    [InlineData(null, null, "GameScene", 3)]
    public void AGameModeAloneStartsTheGameDirectly(string? mode, string? start, string? opens, int? stage = null)
    {
        var options = new DesktopOptions { Mode = mode, StartScene = start, Stage = stage };
        var definition = HaloSentry.Program.Definition;
        // A given start wins, and FirstSceneFor is asked only when it is null. With mode "endless"
        // it answers GameScene; with neither mode nor stage it answers null, meaning no scene is
        // forced.
        Assert.Equal(opens, start ?? definition.FirstSceneFor!(options));
    }
}
