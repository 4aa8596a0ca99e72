/*
 * Checks a built Debian package from several sides: its control fields and file listing as
 * dpkg-deb prints them, and the files of an unpacked copy. Field reads one control field, contents
 * holds the parsed listing, and Installed turns a package path into one under the unpacked root.
 * The tests feed these into assertions or into outside tools such as lintian, objdump and
 * appstreamcli. They change nothing in the package, so they need no order among themselves; they
 * share the one build behind P and the listing, which is read on first use.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace HaloSentry.Packaging.Tests;

/// <summary>The .deb: what dpkg says of it, what it installs, and what Debian's own checkers say of that.</summary>
public class DebianPackageTests
{
    static Packages P => Packages.Built;

    /// <summary>
    /// Runs dpkg-deb anew at each call and trims the newline it ends with, so that callers can
    /// compare the value exactly.
    /// </summary>
    static string Field(string name) => Tool.Output("dpkg-deb", "-f", P.Deb, name).Trim();

    /// <summary>
    /// Lazy lets a single thread run the listing while others wait, so tests side by side share one
    /// result. It also keeps an exception: if the first listing fails, each later reader gets the
    /// same failure without another try.
    /// </summary>
    static readonly Lazy<List<ListedFile>> contents = new(() => ListedFile.Parse(Tool.Output("dpkg-deb", "--contents", P.Deb)));

    /// <summary>
    /// The leading slash has to go, because Path.Combine drops its first argument when the second
    /// is rooted: "/usr/bin" would then mean the machine's own directory instead of the package's.
    /// </summary>
    static string Installed(string path) => Path.Combine(Unpacked.DebRoot, path.TrimStart('/'));

    [SkippableFact]
    public void TheControlFileNamesTheGameItsVersionAndTheSystemLibrariesItLoads()
    {
        var info = Tool.Output("dpkg-deb", "--info", P.Deb);
        Assert.Contains("Package: halo-sentry", info);
        Assert.Equal(P.Version, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        Assert.Equal("games", Field("Section"));
        Assert.Matches(@"^.+ <[^@ ]+@[^@ ]+>$", Field("Maintainer"));
        // What the game opens itself: OpenGL, X11 (the window's icon), fontconfig (the font search) and the C++ runtime (.NET).
        var depends = Field("Depends").Split(',', StringSplitOptions.TrimEntries);
        // A dependency may offer alternatives separated by "|", and one of them is enough.
        // Matching by prefix lets a version follow the name, as in "libc6 (>= 2.27)".
        foreach (var needed in new[] { "libc6", "libstdc++6", "libgl1", "libx11-6", "fontconfig" })
            Assert.True(depends.Any(d => d.Split('|', StringSplitOptions.TrimEntries).Any(alt => alt.StartsWith(needed, StringComparison.Ordinal))),
                $"Depends lacks {needed}: {string.Join(", ", depends)}");
        // The players' builds need none of ICU's data (the invariant globalization mode).
        Assert.DoesNotContain("libicu", Field("Depends"));
        var recommends = Field("Recommends").Split(',', StringSplitOptions.TrimEntries);
        Assert.Contains(recommends, r => r.Contains("fonts-dejavu-core", StringComparison.Ordinal));
        Assert.Contains(recommends, r => r.Contains("fonts-noto-cjk", StringComparison.Ordinal));
        // The sound client libraries OpenAL Soft plays through: ALSA's, and PulseAudio's or PipeWire's.
        Assert.Contains(recommends, r => r.Split('|', StringSplitOptions.TrimEntries).Contains("libasound2"));
        // Both names must stand in the same entry, as alternatives of each other; two separate
        // entries would not pass.
        Assert.Contains(recommends, r => r.Split('|', StringSplitOptions.TrimEntries).Contains("libpulse0") && r.Contains("libpipewire", StringComparison.Ordinal));
        // OpenAL Soft and SDL come with the game, so no distribution's version is asked for.
        Assert.DoesNotContain("openal", Field("Depends"));
        // Debian gives Installed-Size in units of 1024 bytes, so the bound is about one megabyte.
        Assert.True(int.Parse(Field("Installed-Size"), CultureInfo.InvariantCulture) > 1000, "Installed-Size is missing or too small");
    }

    /// <summary>
    /// No program or library in the package asks for a newer C or C++ library than Depends promises: the
    /// highest GLIBC_ and GLIBCXX_ symbol version each needs, as objdump reads them, against libc6's and
    /// libstdc++6's minimums (libstdc++6 carries the version of the GCC whose library first has it).
    /// </summary>
    [SkippableFact]
    public void NoBundledLibraryNeedsANewerSystemLibraryThanDependsPromises()
    {
        var objdump = Tool.Require("objdump", "binutils");
        var opt = Installed("/opt/halo-sentry");
        var elves = Directory.EnumerateFiles(opt).Where(f => File.ReadAllBytes(f).AsSpan().StartsWith("\u007fELF"u8)).ToList();
        // Without a least count, an empty or misplaced folder would leave the loop below nothing
        // to check and the test would pass.
        Assert.True(elves.Count >= 5, $"only {elves.Count} native files in {opt}");
        var depends = Field("Depends");
        var libc = Minimum(depends, "libc6");
        var libstdcxx = Minimum(depends, "libstdc++6");
        foreach (var elf in elves)
        {
            // The pattern wants dotted numbers after the underscore, so a name such as
            // GLIBC_PRIVATE is passed over instead of breaking Version.Parse.
            var needs = Regex.Matches(Tool.Output(objdump, "-p", elf), @"\b(GLIBC|GLIBCXX)_(\d+(?:\.\d+)+)\b")
                .Select(m => (set: m.Groups[1].Value, version: Version.Parse(m.Groups[2].Value))).ToList();
            foreach (var (set, version) in needs)
            {
                // A glibc version compares directly with libc6's; a GLIBCXX one goes through GccOf
                // first. GLIBCXX_3.4.25 becomes 8.0, which "libstdc++6 (>= 8)" covers and "(>= 7)"
                // does not. Plain GLIBCXX_3.4 has a Build of -1 and falls in the lowest arm. A
                // number above the table becomes 99.0 and fails, so a newer toolchain means adding
                // a row there.
                bool kept = set == "GLIBC" ? version <= libc : GccOf(version) <= libstdcxx;
                Assert.True(kept, $"{Path.GetFileName(elf)} needs {set}_{version}, more than Depends promises: {depends}");
            }
        }
    }

    /// <summary>The GCC release whose libstdc++ first has GLIBCXX_3.4.N.</summary>
    static Version GccOf(Version glibcxx) => glibcxx.Build switch
    {
        <= 19 => new Version(4, 0),
        <= 21 => new Version(5, 0),
        22 => new Version(6, 0),
        23 => new Version(7, 0),
        <= 25 => new Version(8, 0),
        26 => new Version(9, 0),
        <= 28 => new Version(10, 0),
        29 => new Version(11, 0),
        30 => new Version(12, 0),
        31 => new Version(13, 0),
        32 => new Version(13, 2),
        33 => new Version(14, 0),
        _ => new Version(99, 0),
    };

    /// <summary>The version after "(>= " of a package in a Depends line; 0 when it is unversioned.</summary>
    static Version Minimum(string depends, string package)
    {
        // The name must follow the line's start or a comma, so it cannot match the tail of a
        // longer name, and Escape keeps the plus signs of libstdc++6 literal. Only digits and dots
        // are read as the version.
        var m = Regex.Match(depends, @"(?:^|,)\s*" + Regex.Escape(package) + @"\s*\(>=\s*([0-9.]+)\)");
        // Zero promises nothing, so any symbol version a library needs then exceeds it and the
        // caller's test fails.
        if (!m.Success) return new Version(0, 0);
        var v = m.Groups[1].Value;
        // Version.Parse refuses a single number, so "12" is read as "12.0".
        return Version.Parse(v.Contains('.') ? v : v + ".0");
    }

    [SkippableFact]
    public void ThePackageIsAtMost45Megabytes()
    {
        // Megabytes are decimal here: the limit is 45,000,000 bytes, not 45 times 1,048,576.
        var bytes = new FileInfo(P.Deb).Length;
        Assert.True(bytes <= 45_000_000, $"the .deb is {bytes / 1e6:0.0} MB");
    }

    /// <summary>
    /// The mode is the whole string of the listing, so its first character also fixes the kind of
    /// entry: "-" for a file, "d" for a directory.
    /// </summary>
    public static TheoryData<string, string> InstalledFiles => new()
    {
        { "/opt/halo-sentry/HaloSentry", "-rwxr-xr-x" },
        { "/opt/halo-sentry/HaloSentry.dll", "-rw-r--r--" },
        { "/opt/halo-sentry/libcoreclr.so", "-rw-r--r--" },
        { "/opt/halo-sentry/System.Private.CoreLib.dll", "-rw-r--r--" },
        { "/opt/halo-sentry/libSDL2-2.0.so.0", "-rw-r--r--" },
        { "/opt/halo-sentry/libopenal.so", "-rw-r--r--" },
        { "/opt/halo-sentry/assets/Audios/drumsofdawn.wav", "-rw-r--r--" },
        { "/opt/halo-sentry/assets/Icons/icon-256.png", "-rw-r--r--" },
        { "/usr/share/applications/halo-sentry.desktop", "-rw-r--r--" },
        { "/usr/share/metainfo/com.kestrelbyte.HaloSentry.metainfo.xml", "-rw-r--r--" },
        { "/usr/share/man/man6/halo-sentry.6.gz", "-rw-r--r--" },
        { "/usr/share/doc/halo-sentry/copyright", "-rw-r--r--" },
        { "/usr/share/doc/halo-sentry/changelog.gz", "-rw-r--r--" },
        { "/usr/share/icons/hicolor/16x16/apps/halo-sentry.png", "-rw-r--r--" },
        { "/usr/share/icons/hicolor/256x256/apps/halo-sentry.png", "-rw-r--r--" },
        { "/usr/bin", "drwxr-xr-x" },
    };

    [SkippableTheory]
    [MemberData(nameof(InstalledFiles))]
    public void ItInstallsTheGameUnderOptAndItsDesktopFilesUnderUsr(string path, string mode)
    {
        // SingleOrDefault throws when a path is listed twice, so a duplicate entry fails the test
        // as well as a missing one.
        var file = contents.Value.SingleOrDefault(f => f.Path == path);
        Assert.True(file != null, $"{path} is not in the package");
        Assert.Equal(mode, file!.Mode);
        Assert.Equal("root/root", file.Owner);
    }

    [SkippableFact]
    public void TheCommandInUsrBinIsTheGameInOpt()
    {
        var link = contents.Value.SingleOrDefault(f => f.Path == "/usr/bin/halo-sentry");
        Assert.True(link is { IsLink: true }, "/usr/bin/halo-sentry is not a link");
        Assert.Equal("/opt/halo-sentry/HaloSentry", link!.LinkTarget);
        // The listing also holds the parent directories, so the root (an empty path), /opt and
        // /usr are allowed by exact match.
        Assert.All(contents.Value, f => Assert.True(f.Path == "" || f.Path.StartsWith("/opt/halo-sentry", StringComparison.Ordinal) ||
            f.Path.StartsWith("/usr/", StringComparison.Ordinal) || f.Path is "/opt" or "/usr", $"{f.Path} is outside /opt/halo-sentry and /usr"));
    }

    /// <summary>Symbols, the debugger's and crash dumper's parts, other systems' libraries and other languages' resources.</summary>
    [SkippableFact]
    public void NothingThatAPlayerNeverRunsIsShipped()
    {
        var shipped = contents.Value.Where(f => !f.IsDirectory).Select(f => f.Path).ToList();
        // The endings are anchored, so ".a" catches a static library but not a longer extension
        // that starts with a. Of the .dll files only the named native ones and resource assemblies
        // are unwanted; the game's managed assemblies pass.
        var unwanted = new Regex(@"\.(pdb|dbg|dylib|a|lib|exe)$|/createdump$|/libmscordbi\.so$|/libmscordaccore\.so$|/libclrgc(exp)?\.so$|" +
            @"/(SDL2|soft_oal|libSkiaSharp|coreclr)\.dll$|\.resources\.dll$|/runtimes/");
        Assert.DoesNotContain(shipped, p => unwanted.IsMatch(p));
    }

    [SkippableFact]
    public void LintianReportsNoError()
    {
        var lintian = Tool.Require("lintian", "lintian");
        // A display limit of 0 lifts lintian's cap on repeats of one tag, so a failure shows each
        // instance.
        var run = Tool.Run(lintian, new[] { "--tag-display-limit", "0", P.Deb }, timeoutSeconds: 300);
        var errors = run.Output.Split('\n').Where(l => l.StartsWith("E: ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0 && run.ExitCode == 0, $"lintian:\n{run}");
    }

    [SkippableFact]
    public void TheDesktopEntryIsValidAndMatchesTheWindow()
    {
        var validate = Tool.Require("desktop-file-validate", "desktop-file-utils");
        var file = Installed("/usr/share/applications/halo-sentry.desktop");
        var run = Tool.Run(validate, file);
        // The validator can print a warning and still exit with 0, so its output must be empty
        // too.
        Assert.True(run.ExitCode == 0 && run.Output.Trim() == "", $"desktop-file-validate:\n{run}");

        // Cuts at the first "=", so a value may contain more of them, and drops lines without one,
        // such as the group header. ToDictionary throws on a repeated key, so a second group with
        // its own Name would break this reading.
        var entry = File.ReadAllLines(file).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Halo Sentry", entry["Name"]);
        Assert.Equal("Game;ArcadeGame;", entry["Categories"]);
        Assert.Equal("halo-sentry", entry["Exec"]);
        Assert.Equal("halo-sentry", entry["Icon"]);
        Assert.Matches("^[A-Za-z]", entry["Comment"]);
        Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", entry["Comment[zh_CN]"]);
        // The class the game gives its window, which task bars match to this entry.
        var definition = HaloSentry.Program.Definition;
        // A game definition without a window class falls back to its program name, and the entry
        // must follow the same choice.
        Assert.Equal(definition.WindowClass ?? definition.ProgramName, entry["StartupWMClass"]);
    }

    [SkippableFact]
    public void TheAppStreamMetadataIsValidAndNamesTheRelease()
    {
        var appstream = Tool.Require("appstreamcli", "appstream");
        var file = Installed("/usr/share/metainfo/com.kestrelbyte.HaloSentry.metainfo.xml");
        // The screenshot is on the maker's site, which a test machine cannot reach.
        var run = Tool.Run(appstream, "validate", "--no-net", file);
        Assert.True(run.ExitCode == 0, $"appstreamcli validate:\n{run}");

        var component = XDocument.Load(file).Root!;
        Assert.Equal("com.kestrelbyte.HaloSentry", component.Element("id")?.Value);
        Assert.Equal("halo-sentry.desktop", component.Element("launchable")?.Value);
        // Element returns the first match, so the current version must be the first release
        // listed.
        Assert.Equal(P.Version, component.Element("releases")?.Element("release")?.Attribute("version")?.Value);
        Assert.Matches(@"^https://.+\.png$", component.Element("screenshots")?.Element("screenshot")?.Element("image")?.Value ?? "");
    }

    [SkippableFact]
    public void TheIconIsInstalledInEveryFreedesktopSize()
    {
        // The sizes come from the game's own window icon code, so a size added there must also be
        // packaged. The dimensions are read from each PNG, which catches an image filed under the
        // wrong size.
        foreach (var size in HaloSentry.Desktop.WindowIcon.Sizes)
        {
            var file = Installed($"/usr/share/icons/hicolor/{size}x{size}/apps/halo-sentry.png");
            Assert.True(File.Exists(file), $"no {size}x{size} icon");
            Assert.Equal((size, size), Png.Size(File.ReadAllBytes(file)));
        }
    }

    /// <summary>The man page is the game's own --help: every option, each under its own tag.</summary>
    [SkippableFact]
    public void TheManPageListsEveryOptionOfHelp()
    {
        var help = Tool.Output(Unpacked.Command("deb"), "--help");
        using var gz = new GZipStream(File.OpenRead(Installed("/usr/share/man/man6/halo-sentry.6.gz")), CompressionMode.Decompress);
        var page = new StreamReader(gz).ReadToEnd();
        Assert.StartsWith(".TH HALO-SENTRY 6 ", page);
        Assert.Contains($"halo-sentry {P.Version}", page);
        Assert.Contains(".SH NAME\nhalo-sentry \\- ", page);
        // Takes the option names at the start of each line indented by two spaces and keeps the
        // last, long one: "  -h, --help" gives "-h, --help", then "--help". In "  --size WxH" the
        // match stops before the value, which has no dash.
        var options = Regex.Matches(help, @"(?m)^  (-\S+(?:,? -\S+)*)").Select(m => m.Groups[1].Value.Split(',')[^1].Trim()).ToList();
        Assert.True(options.Count >= 10, $"no options found in --help:\n{help}");
        // The page writes hyphens as "\-", so --size is sought as "\-\-size" on a line opening in
        // bold. The space or \fR required after it keeps a longer option from standing in for a
        // shorter one.
        foreach (var option in options)
            Assert.Matches(@"(?m)^\\fB.*" + Regex.Escape(option.Replace("-", "\\-")) + @"( |\\fR)", page);
        // Equal counts catch the other direction: an option left in the page after it has gone
        // from --help.
        Assert.Equal(options.Count, Regex.Count(Section(page, "OPTIONS"), @"(?m)^\.TP$"));
        // The controls, with every action of controls.json and its default keys, and the files the game reads and writes.
        var controls = Section(page, "CONTROLS");
        foreach (var action in new[] { "p1_up", "p1_down", "p2_up", "p2_down", "pause", "back", "fullscreen", "mute" })
            Assert.Matches(@"(?m)^" + action + @"\t\S", controls);
        var files = Section(page, "FILES");
        foreach (var file in new[] { "progress.json", "settings.json", "controls.json" })
            Assert.Contains(file, files);
        // Rendering is an extra check, made only where man is installed; the checks above read the
        // source and hold without it.
        var man = Tool.Find("man");
        if (man != null)
        {
            // The fixed width, C locale and cat as pager keep the output independent of the
            // machine and stop man from waiting for a key.
            var rendered = Tool.Run(man, new[] { "-l", Installed("/usr/share/man/man6/halo-sentry.6.gz") },
                new Dictionary<string, string?> { ["MANWIDTH"] = "100", ["LANG"] = "C", ["LC_ALL"] = "C", ["PAGER"] = "cat" });
            Assert.True(rendered.ExitCode == 0 && rendered.Stdout.Contains("--size"), $"man -l:\n{rendered}");
        }
    }

    /// <summary>The text of a man page's section, up to the next one.</summary>
    static string Section(string page, string name)
    {
        // Matches lazily up to the next .SH line or the end of the page, so the last section works
        // too. The name goes into the pattern unescaped and must be a plain word.
        var m = Regex.Match(page, @"(?ms)^\.SH " + name + @"$(.*?)(?=^\.SH |\z)");
        Assert.True(m.Success, $"no section {name} in the man page");
        return m.Groups[1].Value;
    }

    [SkippableFact]
    public void TheCopyrightFileIsMachineReadableAndCoversTheShippedLibraries()
    {
        var text = File.ReadAllText(Installed("/usr/share/doc/halo-sentry/copyright"));
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/", text);
        foreach (var library in new[] { "MonoGame.Framework.dll", "libSDL2-2.0.so.0", "libopenal.so", "System.*" })
            Assert.Contains(library, text);
    }
}
