using System.Text.RegularExpressions;

namespace HaloSentry.Packaging.Tests;

/// <summary>The maker's details as Directory.Build.props gives them, the one place every package takes them from.</summary>
public static class Publisher
{
    static readonly Lazy<string> props = new(() => File.ReadAllText(Path.Combine(Packages.Built.RepoRoot, "Directory.Build.props")));

    static string Property(string name)
    {
        var value = Regex.Match(props.Value, $"<{name}>([^<]+)</{name}>").Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(value), $"Directory.Build.props has no <{name}>");
        return value;
    }

    public static string Company => Property("Company");
    public static string Copyright => Property("Copyright");
}
