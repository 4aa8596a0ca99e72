namespace HaloSentry.Packaging.Tests;

/// <summary>
/// The packages as tools/package.sh makes them, built once for every test of this project into a folder
/// of its own. A build that fails fails every test with the script's output; only a missing tool that
/// .ci/run installs skips them.
/// </summary>
public sealed class Packages
{
    static readonly Lazy<Packages> built = new(() => new Packages(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Packages Built => built.Value;

    public string RepoRoot { get; }
    public string Dist { get; }
    /// <summary>The one version, as Directory.Build.props gives it.</summary>
    public string Version { get; }
    public string BuildLog { get; }

    public string Deb => Path.Combine(Dist, $"halo-sentry_{Version}_amd64.deb");
    public string Tarball => Path.Combine(Dist, $"halo-sentry-{Version}-linux-x64.tar.gz");
    public string WindowsZip => Path.Combine(Dist, $"halo-sentry-{Version}-win-x64.zip");
    public string MacZip => Path.Combine(Dist, $"halo-sentry-{Version}-osx-arm64.zip");

    Packages()
    {
        RepoRoot = FindRepoRoot();
        var props = File.ReadAllText(Path.Combine(RepoRoot, "Directory.Build.props"));
        Version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(Version), "Directory.Build.props has no <Version>");

        foreach (var (tool, package) in new[] { ("bash", "bash"), ("dpkg-deb", "dpkg"), ("zip", "zip"), ("gzip", "gzip"), ("tar", "tar"), ("strip", "binutils") })
            Tool.Require(tool, package);

        Dist = TempFolder("dist");
        var run = Tool.Run("bash", new[] { Path.Combine(RepoRoot, "tools", "package.sh") },
            new Dictionary<string, string?> { ["DIST"] = Dist }, timeoutSeconds: 900, workingDirectory: RepoRoot,
            // The test host's own build settings are not the script's.
            clean: k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase));
        BuildLog = run.Output;
        Assert.True(run.ExitCode == 0, $"tools/package.sh failed:\n{run}");
        foreach (var f in new[] { Deb, Tarball, WindowsZip, MacZip })
            Assert.True(File.Exists(f), $"tools/package.sh made no {Path.GetFileName(f)}:\n{run}");
    }

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HaloSentry.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no HaloSentry.sln above {AppContext.BaseDirectory}");
    }

    const string TempPrefix = "halo-sentry-packaging-";

    /// <summary>
    /// This run's temporary folder. The test host may end without running exit handlers, so the folders of
    /// earlier runs whose process is gone (the packages and two unpacked copies: some 300 MB) go first.
    /// </summary>
    static readonly Lazy<string> tempRoot = new(() =>
    {
        foreach (var old in Directory.EnumerateDirectories(Path.GetTempPath(), TempPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(old)[TempPrefix.Length..], out int pid) || pid == Environment.ProcessId || ProcessAlive(pid)) continue;
            try { Directory.Delete(old, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var root = Path.Combine(Path.GetTempPath(), TempPrefix + Environment.ProcessId);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } };
        return root;
    });

    static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A fresh folder in this run's temporary folder.</summary>
    public static string TempFolder(string name)
    {
        var dir = Path.Combine(tempRoot.Value, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
