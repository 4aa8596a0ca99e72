/*
 * Guards the asset generator's output in three ways: two runs must agree byte for byte, the set of
 * files must match a fixed list, and the committed assets must match a fresh run. The injected set
 * serves as the reference in all three. Only the comparison with the committed files allows
 * rounding differences, through SamePixels and SameSamples, since both sets of the two-run test
 * come from the same machine.
 */
using SkiaSharp;

namespace AssetForge.Tests;

[Collection(AssetsCollection.Name)]
public class DeterminismTests(GeneratedAssets first)
{
    [Fact]
    public void Two_runs_write_the_same_files_byte_for_byte()
    {
        using var second = new GeneratedAssets();
        // Compares the reported file lists first, then what is on disk, so the byte loop below can
        // open each name in both folders.
        Assert.Equal(first.Files, second.Files);
        Assert.Equal(GeneratedAssets.ListFiles(first.Dir), GeneratedAssets.ListFiles(second.Dir));
        foreach (var file in first.Files)
            Assert.True(File.ReadAllBytes(first.PathOf(file)).AsSpan().SequenceEqual(File.ReadAllBytes(second.PathOf(file))), $"{file} differs between two runs");
    }

    [Fact]
    public void Generator_writes_exactly_the_resources_the_game_loads()
    {
        // Kept in ordinal order because Assert.Equal compares position by position: icon-128 comes
        // before icon-16, and share-pic.png before share.png, as '-' sorts before '.'. A new asset
        // has to be inserted at its sorted place.
        string[] expected =
        [
            "Audios/arrow-fire.wav", "Audios/arrow-hit.wav", "Audios/drumsofdawn.wav",
            "Fonts/digital.fnt", "Fonts/digital_0.png", "Fonts/fallback.fnt", "Fonts/fallback_0.png",
            "Icons/icon-128.png", "Icons/icon-16.png", "Icons/icon-24.png", "Icons/icon-256.png", "Icons/icon-32.png",
            "Icons/icon-48.png", "Icons/icon-64.png",
            "Images/arrow-right.png", "Images/back.png", "Images/close.png", "Images/cloud.atlas.json", "Images/cloud.png",
            "Images/correct.png", "Images/double.png", "Images/mask.json", "Images/mask.png", "Images/pause.png",
            "Images/play.png", "Images/setting.png", "Images/share-pic.png", "Images/share.png", "Images/single.png",
            "Images/transparent.png", "Materials/Particle.json", "Materials/Particle.png",
        ];
        Assert.Equal(expected, GeneratedAssets.ListFiles(first.Dir));
    }

    /// <summary>
    /// The committed assets must be what the generator makes now, so a change to the generator
    /// cannot land without its outputs. PNGs are compared by pixels with a tolerance of two levels
    /// per channel and WAVs by samples within one step: the anti-aliasing rasteriser and the maths
    /// library may round differently on another processor, and that is not a forgotten re-run.
    /// </summary>
    [Fact]
    public void Committed_assets_match_a_fresh_generation()
    {
        var root = Generator.FindRepoRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        var committed = Path.Combine(root, "src", "HaloSentry", "assets");
        // Catches missing and left-over committed files, and must come before the loop, which
        // would otherwise throw on a missing file instead of reporting it.
        Assert.Equal(GeneratedAssets.ListFiles(first.Dir), GeneratedAssets.ListFiles(committed));

        // Collects the stale names so that one failure lists them all.
        var stale = new List<string>();
        foreach (var file in first.Files)
        {
            var fresh = File.ReadAllBytes(first.PathOf(file));
            var kept = File.ReadAllBytes(Path.Combine(committed, file));
            if (fresh.AsSpan().SequenceEqual(kept)) continue;
            // Only files whose bytes differ get here; fonts' .fnt and .json files have no
            // tolerance and count as stale at once.
            bool close = Path.GetExtension(file) switch
            {
                ".png" => SamePixels(fresh, kept, 2),
                ".wav" => SameSamples(fresh, kept, 1),
                _ => false,
            };
            if (!close) stale.Add(file);
        }
        Assert.True(stale.Count == 0, "Re-run `dotnet run --project tools/AssetForge` and commit: stale " + string.Join(", ", stale));
    }

    private static bool SamePixels(byte[] a, byte[] b, int tolerance)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        // Sizes must match first, as the loop uses x's bounds to read both bitmaps.
        if (x.Width != y.Width || x.Height != y.Height) return false;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                // Byte channels are subtracted as int, so the difference cannot wrap: 200 against
                // 202 passes, 200 against 203 fails.
                if (Math.Abs(p.Red - q.Red) > tolerance || Math.Abs(p.Green - q.Green) > tolerance
                    || Math.Abs(p.Blue - q.Blue) > tolerance || Math.Abs(p.Alpha - q.Alpha) > tolerance) return false;
            }
        return true;
    }

    private static bool SameSamples(byte[] a, byte[] b, int tolerance)
    {
        var x = Wave.Read(a);
        var y = Wave.Read(b);
        // Equal lengths are needed before the loop indexes both arrays; a different sample rate
        // fails even when the samples agree.
        if (x.SampleRate != y.SampleRate || x.Samples.Length != y.Samples.Length) return false;
        for (int i = 0; i < x.Samples.Length; i++)
            if (Math.Abs(x.Samples[i] - y.Samples[i]) > tolerance) return false;
        return true;
    }
}
