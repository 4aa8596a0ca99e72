using System.Buffers.Binary;
using System.Diagnostics;

namespace HaloSentry.Desktop;

/// <summary>One face of a font file: collections (.ttc) hold several, told apart by index.</summary>
public readonly record struct FontFace(string File, int Index = 0)
{
    public override string ToString() => Index == 0 ? File : $"{File} (face {Index})";
}

/// <summary>
/// Finds the system's text fonts: a Latin sans-serif and a font with Simplified Chinese glyphs.
/// Fontconfig answers on Linux; elsewhere, or when it is missing, the usual font folders are scanned
/// for the well-known file names.
/// </summary>
public static class FontFiles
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
    public static FontFace? FcMatch(string pattern)
    {
        var output = RunTool("fc-match", "--format=%{file}\t%{index}\t%{family}\n", pattern);
        if (output == null) return null;
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (line == null) return null;
        var parts = line.Split('\t');
        if (parts.Length < 1 || !File.Exists(parts[0])) return null;
        int index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
        return new FontFace(parts[0], index);
    }

    /// <summary>The family names of the first face fc-match gives for a pattern (for "did it match?").</summary>
    public static string? FcFamily(string pattern)
    {
        var output = RunTool("fc-match", "--format=%{family}", pattern);
        return string.IsNullOrWhiteSpace(output) ? null : output.Trim();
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

    // ---- font collections ---------------------------------------------------------------------

    /// <summary>
    /// The bytes of one face as a plain font file. The rasterizer reads only the first face of a
    /// collection and rejects the collection header, so a collection face is given its own table
    /// directory up front, with the table offsets moved past it into an untouched copy of the file.
    /// </summary>
    public static byte[] FaceBytes(FontFace face)
    {
        var data = File.ReadAllBytes(face.File);
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) return data; // 'ttcf'
        try
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            int index = face.Index >= 0 && face.Index < count ? face.Index : 0;
            int dir = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index)));
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(dir + 4));
            int dirSize = 12 + 16 * tables;
            var result = new byte[dirSize + data.Length];
            data.AsSpan(dir, dirSize).CopyTo(result);
            data.CopyTo(result, dirSize);
            for (int t = 0; t < tables; t++)
            {
                var offsetField = result.AsSpan(12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offsetField, BinaryPrimitives.ReadUInt32BigEndian(offsetField) + (uint)dirSize);
            }
            return result;
        }
        // A face directory that points outside the file.
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"\"{face}\" is a broken font collection.");
        }
    }

    /// <summary>Whether a face covers a character; false for a file that cannot be read or is a broken collection.</summary>
    public static bool HasGlyph(FontFace face, int codepoint)
    {
        byte[] data;
        try { data = FaceBytes(face); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return false; }
        return HasGlyph(data, codepoint);
    }

    /// <summary>Whether a font file's character map covers a character (read from the file, no rendering).</summary>
    public static bool HasGlyph(byte[] fontData, int codepoint)
    {
        try
        {
            var info = StbTrueTypeSharp.StbTrueType.CreateFont(fontData, 0);
            if (info == null) return false;
            try { return StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0; }
            finally { info.Dispose(); }
        }
        catch (Exception)
        {
            return false;
        }
    }
}
