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
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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
        return folders.Where(f => f.Length > 1 && Directory.Exists(f)).Distinct();
    }

    /// <summary>Every font file below the folders (following links), best-known names first.</summary>
    public static List<string> Scan(IEnumerable<string> folders)
    {
        var files = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var folder in folders)
        {
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*", options))
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    if (ext is ".ttf" or ".otf" or ".ttc") files.Add(f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return files;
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

    /// <summary>Runs a tool with arguments (never through a shell); null if it cannot run or fails.</summary>
    static string? RunTool(string tool, params string[] args)
    {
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
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? stdout.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
