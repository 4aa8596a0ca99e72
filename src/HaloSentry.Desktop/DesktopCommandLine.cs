/*
 * Turns the argument array into either a filled DesktopOptions or an exit code, so DesktopHost
 * goes on with a run just when options come back. Parse declares the options, each with its own
 * value parser or validator where the text needs checking, lets System.CommandLine read the
 * arguments, and then deals in order with errors, help, version and the screenshot path. The value
 * parsers report bad text by adding an error to the result and returning null; Parse stops on
 * those errors before it reads a value. Nothing is kept between calls, but a screenshot path makes
 * ScreenshotProblem write a short-lived probe file to disk.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The game's command line. Bad input ends with one line on standard error and exit code 2; --help prints
/// the usage and ends with 0.
/// </summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// DesktopHost returns this code too when it refuses a scene name or a combination of options,
    /// so a script sees the same code for those as for a misspelt flag.
    /// </summary>
    public const int UsageError = 2;

    /// <param name="sceneNames">The scenes --start accepts, for its help.</param>
    /// <param name="programName">Starts the line of a bad command line; none when null.</param>
    /// <param name="description">The first line of --help.</param>
    /// <param name="commandName">The command a player types, which --help's usage shows; the executable's name when null.</param>
    public static ParsedCommandLine Parse(string[] args, TextWriter? output = null, TextWriter? error = null, string? modeHelp = null,
        IReadOnlyList<string>? sceneNames = null, string? programName = null, string? description = null, string? commandName = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        // Nullable, so that a size not given can be told from one that was: null leaves the
        // default width and height and sets SizeGiven to false.
        var size = new Option<(int w, int h)?>("--size")
        {
            Description = "Window size in pixels, e.g. 1334x750",
            HelpName = "WxH",
            CustomParser = r => ParseSize(r),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 or Alt+Enter toggles)" };
        var lang = new Option<string?>("--lang") { Description = "Language of the texts instead of the system's", HelpName = "en|zh" };
        OneOf(lang, "en", "zh");
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved progress", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            // An empty folder name would quietly mean the default folder: say so instead.
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
                r.AddError("--data-dir needs the name of a folder.");
        });
        var configDir = new Option<string?>("--config-dir") { Description = "Folder for settings.json and controls.json", HelpName = "DIR" };
        configDir.Validators.Add(r =>
        {
            // Blank counts as empty here too: a name of spaces is refused like "".
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
                r.AddError("--config-dir needs the name of a folder.");
        });
        var printControls = new Option<bool>("--print-controls") { Description = "Print the keys in effect (controls.json) as JSON and quit" };
        // Null means no seed was asked for, and DesktopHost then leaves the random numbers
        // unseeded; 0 is a seed like any other.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random numbers, for repeatable games",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--seed"),
        };
        var mute = new Option<bool>("--mute") { Description = "Play no sound" };
        // The name is not checked here: sceneNames just fills the help text. DesktopHost compares
        // the name with the game's scenes after parsing.
        var start = new Option<string?>("--start")
        {
            Description = "Open this scene instead of the first one" +
                (sceneNames is { Count: > 0 } ? ": " + string.Join(", ", sceneNames) : ""),
            HelpName = "SCENE",
        };
        // Any text passes at this point; the game's own Validate gets the parsed options from
        // DesktopHost and may refuse them.
        var mode = new Option<string?>("--mode") { Description = modeHelp ?? "Game mode for the game scene", HelpName = "MODE" };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames",
            HelpName = "N",
            CustomParser = r => ParsePositive(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write the last frame to this PNG file before quitting",
            HelpName = "FILE.png",
        };
        screenshot.Validators.Add(r =>
        {
            // The ending is compared without regard to case, so "shot.PNG" passes and "shot.jpg"
            // does not. Whether the folder can take the file is tested after parsing, by
            // ScreenshotProblem.
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot needs a file name ending in .png, not '{v}'.");
        });
        var platform = new Option<string?>("--platform") { Description = "Behave like the game on a phone", HelpName = "android|ios" };
        OneOf(platform, "android", "ios");
        // An absent flag and "--msaa 0" come out the same, as Msaa 0 in the options.
        var msaa = new Option<int?>("--msaa")
        {
            Description = "Smooth edges by multisampling with N samples (2, 4, 8 or 16) instead of in the shapes; 0 is off",
            HelpName = "N",
            CustomParser = r => ParseSamples(r),
        };
        var refresh = new Option<int?>("--refresh")
        {
            Description = $"Draw HZ pictures a second ({MinRefresh} to {MaxRefresh}) instead of the display's refresh rate; the game still steps 60 times a second",
            HelpName = "HZ",
            CustomParser = r => ParseRefresh(r),
        };
        var stage = new Option<int?>("--stage")
        {
            Description = "Start endless play at stage N instead of the first (with --mode endless or double)",
            HelpName = "N",
            CustomParser = r => ParsePositive(r, "--stage"),
        };
        // Hidden keeps it out of --help while it still parses; DesktopHost answers it by playing
        // the clip without opening a window.
        var playClip = new Option<string?>("--play-clip") { Hidden = true, Description = "Play one sound resource and quit" };
        var verbose = new Option<bool>("--verbose") { Description = "Also show what the sound and window libraries report" };

        // An option has to be in this list to be recognised: one declared above but left out here
        // would be reported as an unknown argument.
        var root = new RootCommand(description ?? "")
        {
            size, fullscreen, lang, dataDir, configDir, printControls, seed, mute, start, mode, frames, screenshot, platform, msaa, refresh, stage, verbose, playClip,
        };
        // RootCommand brings its own version option. It is looked up to reword its help, and kept
        // because its action is how a version request is recognised below.
        var version = root.Options.OfType<VersionOption>().First();
        version.Description = "Print the version and quit";
        // Without a replacer an argument that starts with "@" stays plain text; the library would
        // otherwise read it as the name of a file holding more arguments.
        var config = new ParserConfiguration { ResponseFileTokenReplacer = null };
        // Parsing runs nothing: a help or version request is just recorded in the result's Action,
        // and handled below.
        var result = root.Parse(args, config);

        if (result.Errors.Count > 0)
        {
            // The first error alone is told. Splitting on a null separator cuts at any white
            // space, line breaks included, so a message such as "a", a line break and "b" becomes
            // "a b" and stays on one line.
            var message = string.Join(" ", result.Errors[0].Message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            error.WriteLine(programName is null ? $"{message} (see --help)" : $"{programName}: {message} (see --help)");
            return new ParsedCommandLine(null, UsageError);
        }
        if (result.Action is HelpAction)
        {
            // Help is written to memory first, because the usage line may need the executable's
            // name replaced before the text goes to the output.
            var help = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = help, Error = error });
            output.Write(commandName == null ? help.ToString() : UsageOf(help.ToString(), root.Name, commandName));
            return new ParsedCommandLine(null, 0);
        }
        // The null test matters: an ordinary run has no action, and must not be taken for a
        // version request by two nulls comparing equal.
        if (result.Action != null && result.Action == version.Action)
        {
            output.WriteLine(programName is null ? DesktopPlatform.AppVersion() : $"{programName} {DesktopPlatform.AppVersion()}");
            return new ParsedCommandLine(null, 0);
        }
        // Found out now rather than after the whole run: the folder must be there and take a file.
        if (result.GetValue(screenshot) is { } shot && ScreenshotProblem(shot) is { } problem)
        {
            error.WriteLine(programName is null ? problem : $"{programName}: {problem}");
            return new ParsedCommandLine(null, UsageError);
        }

        // A fresh options object supplies the default size, so the numbers are not repeated here.
        var defaults = new DesktopOptions();
        var sz = result.GetValue(size);
        // The platform switch can fall to Other just when --platform is absent, as OneOf has
        // already refused other names. A missing --size replaces width and height together, never
        // one of them.
        return new ParsedCommandLine(new DesktopOptions
        {
            Width = sz?.w ?? defaults.Width,
            Height = sz?.h ?? defaults.Height,
            SizeGiven = sz != null,
            Fullscreen = result.GetValue(fullscreen),
            Language = result.GetValue(lang),
            DataDir = result.GetValue(dataDir),
            ConfigDir = result.GetValue(configDir),
            PrintControls = result.GetValue(printControls),
            Seed = result.GetValue(seed),
            Mute = result.GetValue(mute),
            StartScene = result.GetValue(start),
            Mode = result.GetValue(mode),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Platform = result.GetValue(platform) switch
            {
                "android" => RuntimePlatform.Android,
                "ios" => RuntimePlatform.IPhonePlayer,
                _ => RuntimePlatform.Other,
            },
            Msaa = result.GetValue(msaa) ?? 0,
            Refresh = result.GetValue(refresh),
            Stage = result.GetValue(stage),
            PlayClip = result.GetValue(playClip),
            Verbose = result.GetValue(verbose),
        }, 0);
    }

    /// <summary>Why a screenshot could not be written to <paramref name="file"/>, or null when it can. Folders are never made.</summary>
    public static string? ScreenshotProblem(string file)
    {
        string full;
        // A bare "shot.png" has no folder part; made absolute against the working directory it
        // gets one, which the tests below need.
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot cannot be written to '{file}': {e.Message}";
        }
        // A folder may itself be named "shots.png", which passes the test of the ending.
        if (Directory.Exists(full)) return $"--screenshot cannot be written to '{file}': it is a folder.";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            return $"--screenshot cannot be written to '{file}': the folder '{dir}' does not exist.";
        // Asking for permissions says little (root, read-only mounts, network folders); writing says all.
        var probe = Path.Combine(dir, $".halosentry-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            // CreateNew fails rather than touch an existing file, and DeleteOnClose removes the
            // probe as soon as the using block closes it, so a successful check leaves nothing
            // behind.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot cannot be written to '{file}': the folder '{dir}' cannot be written ({e.Message}).";
        }
    }

    /// <summary>The help text with the executable's name in its usage line replaced by the command's.</summary>
    static string UsageOf(string help, string executable, string command) =>
        System.Text.RegularExpressions.Regex.Replace(help, @"(?m)^(Usage:\r?\n\s+)" + System.Text.RegularExpressions.Regex.Escape(executable) + @"\b",
            m => m.Groups[1].Value + command);

    /// <summary>
    /// The comparison is exact, so "EN" is refused where "en" passes. An option that was not given
    /// is not validated, which leaves its value null.
    /// </summary>
    static void OneOf(Option<string?> option, params string[] values) => option.Validators.Add(r =>
    {
        var v = r.GetValueOrDefault<string?>();
        if (v == null || !values.Contains(v))
            r.AddError($"{option.Name} must be {string.Join(" or ", values)}, not '{v}'.");
    });

    /// <summary>
    /// The empty string stands for a missing value; it fails the number and size tests of the
    /// parsers below, so it ends as an error rather than an exception.
    /// </summary>
    static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = Token(r);
        // "1334X750" gives two parts and so (1334, 750); "1334x750x2" gives three and is refused.
        // NumberStyles.None also refuses signs and spaces, as in "1334 x 750".
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        r.AddError($"--size needs WIDTHxHEIGHT in pixels (64 to 16384 each), e.g. 1334x750, not '{text}'.");
        return null;
    }

    static int? ParseWhole(ArgumentResult r, string name)
    {
        var text = Token(r);
        // A leading sign is allowed, so "-5" is a seed. 2147483648 is one past the largest int:
        // TryParse returns false instead of wrapping, and the error names the range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        r.AddError($"{name} needs a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
        return null;
    }

    static int? ParseSamples(ArgumentResult r)
    {
        var text = Token(r);
        // "3" is a number but not one of the listed counts, so it gets the same error as "abc".
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is 0 or 2 or 4 or 8 or 16) return n;
        r.AddError($"--msaa needs 0 (off), 2, 4, 8 or 16 samples, not '{text}'.");
        return null;
    }

    /// <summary>The pictures a second --refresh (and settings.json's "refresh") take.</summary>
    public const int MinRefresh = 30, MaxRefresh = 1000;

    static int? ParseRefresh(ArgumentResult r)
    {
        var text = Token(r);
        // Both ends are included: 30 and 1000 pass, 29 and 1001 do not. A fraction such as "59.94"
        // is refused, since no decimal point is allowed.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= MinRefresh && n <= MaxRefresh) return n;
        r.AddError($"--refresh needs a whole number of pictures a second from {MinRefresh} to {MaxRefresh}, not '{text}'.");
        return null;
    }

    static int? ParsePositive(ArgumentResult r, string name)
    {
        var text = Token(r);
        // Signs already fail to parse, so the test above 0 is there for "0" itself. The name
        // parameter puts the right flag in the message, as --frames and --stage share this parser.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        r.AddError($"{name} needs a whole number above 0, not '{text}'.");
        return null;
    }
}
