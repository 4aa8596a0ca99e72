using System.Diagnostics;

namespace HaloSentry.Desktop;

/// <summary>
/// Finds the system's text fonts: a Latin sans-serif and a font with Simplified Chinese glyphs.
/// Fontconfig answers on Linux; elsewhere, or when it is missing, the usual font folders are scanned
/// for the well-known file names.
/// </summary>
public static partial class FontFiles
{
    /// <summary>Latin sans-serif files, best first.</summary>
    public static readonly string[] LatinFileNames =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf", "Helvetica.ttc", "HelveticaNeue.ttc",
        "segoeui.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Roboto-Regular.ttf",
    };

    /// <summary>Fonts with Simplified Chinese glyphs, best first.</summary>
    public static readonly string[] ChineseFileNames =
    {
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf",
        "SourceHanSansSC-Regular.otf", "SourceHanSans-Regular.ttc", "wqy-microhei.ttc", "wqy-zenhei.ttc",
        "msyh.ttc", "msyh.ttf", "PingFang.ttc", "STHeiti Light.ttc", "Hiragino Sans GB.ttc", "DroidSansFallbackFull.ttf",
        "DroidSansFallback.ttf", "simhei.ttf", "simsun.ttc",
    };

    /// <summary>Family names fontconfig is asked for, in order, before its own idea of "sans-serif".</summary>
    public static readonly string[] LatinFamilies = { "DejaVu Sans", "Liberation Sans", "Arial", "Helvetica" };

    public static IEnumerable<string> UsualFolders()
    {
        var home = DesktopPlatform.Home() ?? "";
        var xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdgData) && !string.IsNullOrEmpty(home)) xdgData = Path.Combine(home, ".local", "share");
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        var folders = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".fonts"),
            Path.Combine(xdgData ?? "", "fonts"),
            string.IsNullOrEmpty(windows) ? @"C:\Windows\Fonts" : Path.Combine(windows, "Fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts"),
        };
        // A folder relative to wherever the game was started is none of the user's.
        return folders.Where(f => f.Length > 1 && Path.IsPathRooted(f) && Directory.Exists(f)).Distinct();
    }

    /// <summary>
    /// Every font file below the folders. Links are followed, but never into a folder already walked: a link
    /// back up the tree (a loop) or two links to one folder would otherwise walk it forever, or again and again.
    /// </summary>
    public static List<string> Scan(IEnumerable<string> folders)
    {
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<(string dir, int depth)>();
        foreach (var folder in folders.Reverse()) pending.Push((folder, 0));
        while (pending.Count > 0)
        {
            var (dir, depth) = pending.Pop();
            if (depth > MaxFolderDepth || !seen.Add(FolderIdentity(dir))) continue;
            try
            {
                var subfolders = new List<string>();
                foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0 }))
                {
                    bool folder = entry is DirectoryInfo ||
                        entry.LinkTarget != null && Directory.Exists(entry.FullName);
                    if (folder) subfolders.Add(entry.FullName);
                    else if (Path.GetExtension(entry.Name).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc") files.Add(entry.FullName);
                }
                for (int i = subfolders.Count - 1; i >= 0; i--) pending.Push((subfolders[i], depth + 1));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        }
        return files;
    }

    /// <summary>Deeper than any font folder a system lays out; a guard where folders cannot be told apart.</summary>
    const int MaxFolderDepth = 24;

    static string FolderIdentity(string dir)
    {
        if (Native.PosixFiles.Available && Native.PosixFiles.Identity(dir) is { } id)
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{id.device}:{id.inode}");
        try { return new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(dir); }
        catch (IOException) { return Path.GetFullPath(dir); }
    }

    /// <summary>The first file whose name is in the list, in the list's order.</summary>
    public static string? PickByName(IReadOnlyList<string> files, IEnumerable<string> names)
    {
        foreach (var name in names)
            foreach (var f in files)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase))
                    return f;
        return null;
    }

    // ---- fontconfig ---------------------------------------------------------------------------

    /// <summary>Asks fc-match for a pattern; null when fontconfig is not installed or has no answer.</summary>
    public static FontFace? FcMatch(string pattern) => FcMatchFamily(pattern).face;

    /// <summary>The face fc-match gives for a pattern and its family names, in one question.</summary>
    public static (FontFace? face, string? family) FcMatchFamily(string pattern)
    {
        var output = RunTool("fc-match", "--format=%{file}\t%{index}\t%{family}\n", pattern);
        if (output == null) return (null, null);
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (line == null) return (null, null);
        var parts = line.Split('\t');
        if (parts.Length < 1 || !File.Exists(parts[0])) return (null, null);
        int index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
        return (new FontFace(parts[0], index), parts.Length > 2 ? parts[2] : null);
    }

    /// <summary>How long one font lookup may take: fontconfig answers in milliseconds once its cache is made.</summary>
    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(2);

    static volatile bool toolHung;

    /// <summary>The next lookup asks the tool again (fontconfig was mended, or a test is done with its stand-in).</summary>
    public static void ForgetHungTool() => toolHung = false;

    /// <summary>
    /// Runs a tool with arguments (never through a shell); null if it cannot run, fails, or takes longer than
    /// <see cref="LookupTimeout"/>. Once one has hung, the others are not asked: the folders are scanned instead.
    /// </summary>
    static string? RunTool(string tool, params string[] args)
    {
        if (toolHung) return null;
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(LookupTimeout))
            {
                toolHung = true;
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                HaloSentry.Engine.Log.Warning($"{tool} did not answer within {LookupTimeout.TotalSeconds:0} s; the fonts are looked for in the usual folders instead.");
                return null;
            }
            return p.ExitCode == 0 ? stdout.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
