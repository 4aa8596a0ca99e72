using AssetForge;

namespace AssetForge.Tests;

/// <summary>One generation shared by the tests of a class: the generator is run once, not per test.</summary>
public sealed class GeneratedAssets : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "assetforge-" + Guid.NewGuid().ToString("N"));
    public IReadOnlyList<string> Files { get; }

    public GeneratedAssets() => Files = Generator.Run(Dir);

    public string PathOf(string relative) => Path.Combine(Dir, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>Every file under <paramref name="dir"/>, relative with '/' separators, sorted ordinally.</summary>
    public static List<string> ListFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
}

[CollectionDefinition(Name)]
public sealed class AssetsCollection : ICollectionFixture<GeneratedAssets>
{
    public const string Name = "generated assets";
}
