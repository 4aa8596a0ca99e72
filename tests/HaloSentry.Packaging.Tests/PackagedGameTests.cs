using StbImageSharp;

namespace HaloSentry.Packaging.Tests;

/// <summary>
/// The game as a player's machine runs it from each Linux package: with nothing of the machine's .NET
/// (no DOTNET_ROOT, no dotnet on PATH), every run with a home and a virtual screen of its own.
/// </summary>
public class PackagedGameTests
{
    static Packages P => Packages.Built;

    public static TheoryData<string> LinuxPackages => new() { "deb", "tarball" };

    static ToolResult RunPackaged(string package, string home, IEnumerable<string> args, Dictionary<string, string?>? more = null)
    {
        var env = Unpacked.PlayerEnvironment(home);
        foreach (var (k, v) in more ?? new()) env[k] = v;
        return Tool.Run(Unpacked.Command(package), args, env, timeoutSeconds: 120, workingDirectory: home, clean: Unpacked.IsDotnetVariable);
    }

    /// <summary>
    /// --version prints the package's version, and the host's own trace shows the runtime it started: the
    /// one in the package, not the machine's.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(LinuxPackages))]
    public void VersionPrintsThePackagesVersionOnThePackagesOwnRuntime(string package)
    {
        var home = Packages.TempFolder("home");
        var trace = Path.Combine(home, "host-trace.txt");
        var run = RunPackaged(package, home, new[] { "--version" }, new() { ["COREHOST_TRACE"] = "1", ["COREHOST_TRACEFILE"] = trace });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"HaloSentry {P.Version}", run.Stdout.Trim());

        var gameDir = Path.GetDirectoryName(Path.GetFullPath(ResolveLinks(Unpacked.Command(package))))!;
        var hostLog = File.ReadAllText(trace);
        Assert.Contains($"Using dotnet root path [{gameDir}/]", hostLog);
        var machineDotnet = Tool.Find("dotnet") is { } d ? Path.GetDirectoryName(ResolveLinks(d)) : null;
        if (machineDotnet != null) Assert.DoesNotContain(machineDotnet, hostLog);
    }

    /// <summary>
    /// The tarball on a system without ICU: in a mount namespace of its own every ICU library of this machine
    /// is covered by an empty file, as on a minimal system where none is installed. The game starts, reads a
    /// locale whose character set is left empty, and prints as usual: its builds need none of ICU's data.
    /// </summary>
    [SkippableTheory]
    [InlineData("--version", "en_US.UTF-8")]
    [InlineData("--print-controls", "en_US.")]
    [InlineData("--help", "zh_CN.UTF-8")]
    public void TheTarballRunsWithICUHidden(string flag, string lang)
    {
        var unshare = Tool.Require("unshare", "util-linux");
        var icu = new[] { "/usr/lib/x86_64-linux-gnu", "/usr/lib64", "/usr/lib", "/lib/x86_64-linux-gnu" }.Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "libicu*.so*")).ToList();
        Skip.If(icu.Count == 0, "no ICU on this machine to hide");
        var home = Packages.TempFolder("home");
        var env = Unpacked.PlayerEnvironment(home);
        env["LANG"] = lang;
        env["LC_ALL"] = null;
        env["LC_MESSAGES"] = null;
        const string hide = "for f in \"$@\"; do mount --bind /dev/null \"$f\" || exit 99; done; exec \"$GAME\" \"$FLAG\"";
        env["GAME"] = Unpacked.Command("tarball");
        env["FLAG"] = flag;
        var run = Tool.Run(unshare, new[] { "--mount", "--propagation", "private", "sh", "-c", hide, "hide-icu" }.Concat(icu), env,
            timeoutSeconds: 60, workingDirectory: home, clean: Unpacked.IsDotnetVariable);
        Skip.If(run.ExitCode == 99 || run.Stderr.Contains("unshare failed", StringComparison.Ordinal), $"no mount namespace here (needs root): {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("ICU", run.Output);
        Assert.NotEqual("", run.Stdout.Trim());
    }

    static string ResolveLinks(string path) => new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;

    static readonly Lazy<ImageResult> developmentHome = new(() =>
    {
        // The development build, run the developer's way.
        var home = Packages.TempFolder("dev-home");
        var shot = Path.Combine(home, "home.png");
        using var screen = VirtualScreen.Start();
        var env = Unpacked.PlayerEnvironment(home);
        env["PATH"] = Environment.GetEnvironmentVariable("PATH");
        env["DISPLAY"] = screen.Display;
        var run = Tool.Run("dotnet", new[] { "exec", Path.Combine(AppContext.BaseDirectory, "HaloSentry.dll") }.Concat(HomeShot(home, shot)), env, workingDirectory: home);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), $"the development build's run:\n{run}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    });

    static string[] HomeShot(string home, string shot) =>
        new[] { "--frames", "60", "--screenshot", shot, "--mute", "--seed", "1", "--size", "1334x750", "--data-dir", Path.Combine(home, "progress") };

    /// <summary>
    /// Sixty frames in, the home scene's opening shows exactly as it does in the development build: frames
    /// are counted, not timed, so the two pictures are the same but for rounding.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(LinuxPackages))]
    public void ItOpensOnTheHomeScene(string package)
    {
        var home = Packages.TempFolder("home");
        var shotFile = Path.Combine(home, "home.png");
        using var screen = VirtualScreen.Start();
        var run = RunPackaged(package, home, HomeShot(home, shotFile), new() { ["DISPLAY"] = screen.Display });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Screenshot written", run.Stdout);
        Assert.DoesNotContain("[error]", run.Output);

        var shot = ImageResult.FromMemory(File.ReadAllBytes(shotFile), ColorComponents.RedGreenBlue);
        var reference = developmentHome.Value;
        Assert.Equal((reference.Width, reference.Height), (shot.Width, shot.Height));
        int differ = 0, drawn = 0;
        var (r0, g0, b0) = (reference.Data[0], reference.Data[1], reference.Data[2]);
        for (int i = 0; i < shot.Data.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(shot.Data[i] - reference.Data[i]), Math.Max(Math.Abs(shot.Data[i + 1] - reference.Data[i + 1]), Math.Abs(shot.Data[i + 2] - reference.Data[i + 2])));
            if (d > 8) differ++;
            if (shot.Data[i] != r0 || shot.Data[i + 1] != g0 || shot.Data[i + 2] != b0) drawn++;
        }
        int pixels = shot.Width * shot.Height;
        // Not two empty screens: the opening's disc covers a good part of the window.
        Assert.True(drawn > pixels / 10, $"only {drawn} of {pixels} pixels differ from the background");
        Assert.True(differ < pixels / 200, $"{differ} of {pixels} pixels differ from the development build's home scene");
    }
}
