namespace HaloSentry.Packaging.Tests;

/// <summary>
/// The Linux packages unpacked as a player's machine would hold them: the .deb into a temporary root
/// (dpkg-deb -x), the tarball into a folder. Each is unpacked once for every test.
/// </summary>
public static class Unpacked
{
    static readonly Lazy<string> debRoot = new(() =>
    {
        var root = Packages.TempFolder("deb-root");
        Tool.Output("dpkg-deb", "-x", Packages.Built.Deb, root);
        return root;
    });

    static readonly Lazy<string> tarFolder = new(() =>
    {
        var dir = Packages.TempFolder("tarball");
        Tool.Output("tar", "-xzf", Packages.Built.Tarball, "-C", dir);
        return Path.Combine(dir, $"halo-sentry-{Packages.Built.Version}-linux-x64");
    });

    /// <summary>The root the .deb was unpacked into (its files under opt/ and usr/).</summary>
    public static string DebRoot => debRoot.Value;

    /// <summary>The tarball's one folder.</summary>
    public static string TarFolder => tarFolder.Value;

    /// <summary>
    /// The command a player runs: the .deb's /usr/bin/halo-sentry points at /opt, which is under the
    /// temporary root here, so its target is run; the tarball's is the link at the top of its folder.
    /// </summary>
    public static string Command(string package) => package switch
    {
        "deb" => Path.Combine(DebRoot, "opt", "halo-sentry", "HaloSentry"),
        "tarball" => Path.Combine(TarFolder, "halo-sentry"),
        _ => throw new ArgumentException(package),
    };

    /// <summary>Variables of .NET and of its host that the game must not need: all are removed.</summary>
    public static bool IsDotnetVariable(string name) =>
        name.StartsWith("DOTNET_", StringComparison.Ordinal) || name.StartsWith("COREHOST_", StringComparison.Ordinal) ||
        name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name == "NUGET_PACKAGES";

    static readonly Lazy<string> pathWithoutDotnet = new(() =>
    {
        // A folder of PATH that holds dotnet is replaced by one with links to everything else in it, so the
        // system's tools (fontconfig's fc-list) are still found.
        var dirs = new List<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!File.Exists(Path.Combine(dir, "dotnet"))) { dirs.Add(dir); continue; }
            var copy = Packages.TempFolder("path");
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
            {
                var name = Path.GetFileName(entry);
                if (name == "dotnet") continue;
                File.CreateSymbolicLink(Path.Combine(copy, name), entry);
            }
            dirs.Add(copy);
        }
        return string.Join(':', dirs);
    });

    /// <summary>PATH with no dotnet on it.</summary>
    public static string PathWithoutDotnet => pathWithoutDotnet.Value;

    /// <summary>The variables of a player's run: a home and folders of its own, and no .NET.</summary>
    public static Dictionary<string, string?> PlayerEnvironment(string home) => new()
    {
        ["PATH"] = PathWithoutDotnet,
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
        ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
    };
}
