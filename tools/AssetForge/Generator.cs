using System.Text;
using AssetForge.Audio;
using AssetForge.Fonts;
using AssetForge.Images;

namespace AssetForge;

/// <summary>Writes every resource of the game. Same code, same bytes: no clocks, fixed seeds, fixed encoder settings.</summary>
public static class Generator
{
    /// <summary>Generates all assets into <paramref name="outDir"/> and returns their paths relative to it, with '/' separators.</summary>
    public static IReadOnlyList<string> Run(string outDir)
    {
        var files = new SortedDictionary<string, Func<byte[]>>(StringComparer.Ordinal);

        foreach (var name in Icons.Names) files[$"Images/{name}.png"] = () => Icons.Draw(name);
        files["Images/single.png"] = Cards.Single;
        files["Images/double.png"] = Cards.Double;
        files["Images/mask.png"] = Cards.Mask;
        files["Images/mask.json"] = () => Text("{\"border\":[20,20,20,20]}\n");
        files["Images/transparent.png"] = Cards.Transparent;
        files["Images/share-pic.png"] = SharePic.Draw;
        foreach (var size in AppIcon.Sizes) files[$"Icons/icon-{size}.png"] = () => AppIcon.Draw(size);
        files["Materials/Particle.png"] = Cards.Particle;
        files["Materials/Particle.json"] = () => Text("{\"texture\":\"Particle.png\",\"blend\":\"alpha\"}\n");

        var clouds = new Lazy<(byte[] png, string json, IReadOnlyList<Clouds.Sprite>)>(Clouds.Build);
        files["Images/cloud.png"] = () => clouds.Value.png;
        files["Images/cloud.atlas.json"] = () => Text(clouds.Value.json);

        var digital = new Lazy<(string fnt, byte[] png)>(DigitalFont.Build);
        files["Fonts/digital.fnt"] = () => Text(digital.Value.fnt);
        files["Fonts/digital_0.png"] = () => digital.Value.png;
        var fallback = new Lazy<(string fnt, byte[] png)>(FallbackFont.Build);
        files["Fonts/fallback.fnt"] = () => Text(fallback.Value.fnt);
        files["Fonts/fallback_0.png"] = () => fallback.Value.png;

        files["Audios/drumsofdawn.wav"] = () => Wav.Encode(Music.Render());
        files["Audios/arrow-hit.wav"] = () => Wav.Encode(Effects.ArrowHit());
        files["Audios/arrow-fire.wav"] = () => Wav.Encode(Effects.ArrowFire());

        // Each asset is independent and seeds its own generator, so building them in parallel
        // changes nothing in the output, only the wall time.
        var results = new byte[files.Count][];
        var jobs = files.ToArray();
        Parallel.For(0, jobs.Length, i => results[i] = jobs[i].Value());

        for (int i = 0; i < jobs.Length; i++)
        {
            var path = Path.Combine(outDir, jobs[i].Key.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, results[i]);
        }
        return jobs.Select(j => j.Key).ToList();
    }

    private static byte[] Text(string s) => new UTF8Encoding(false).GetBytes(s.Replace("\r\n", "\n"));

    /// <summary>The repository root: the nearest folder above <paramref name="start"/> holding the game project.</summary>
    public static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "src", "HaloSentry", "HaloSentry.csproj"))) return dir.FullName;
        return null;
    }

    public static string DefaultOutDir()
    {
        var root = FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("Cannot find the repository root (a folder with src/HaloSentry/HaloSentry.csproj); pass the output folder.");
        return Path.Combine(root, "src", "HaloSentry", "assets");
    }
}
