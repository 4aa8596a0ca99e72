using System.Globalization;
namespace HaloSentry.Packaging.Tests;

/// <summary>One line of "dpkg-deb --contents" or "tar -tv": mode, owner, size and path (and a link's target).</summary>
public sealed record ListedFile(string Mode, string Owner, long Size, string Path, string? LinkTarget)
{
    public bool IsDirectory => Mode[0] == 'd';
    public bool IsLink => Mode[0] == 'l';

    /// <summary>Lines as tar prints them: "-rw-r--r-- root/root 1234 2026-01-01 00:00 ./path [-> target]".</summary>
    public static List<ListedFile> Parse(string listing)
    {
        var files = new List<ListedFile>();
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) throw new FormatException($"not a listing line: '{line}'");
            var path = parts[5];
            string? target = null;
            if (parts[0][0] == 'l' && path.IndexOf(" -> ", StringComparison.Ordinal) is int arrow and >= 0)
            {
                target = path[(arrow + 4)..];
                path = path[..arrow];
            }
            if (path.StartsWith("./", StringComparison.Ordinal)) path = path[1..];
            files.Add(new ListedFile(parts[0], parts[1], long.Parse(parts[2], CultureInfo.InvariantCulture), path.TrimEnd('/'), target));
        }
        return files;
    }
}
