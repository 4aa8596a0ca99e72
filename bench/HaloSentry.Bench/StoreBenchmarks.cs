using BenchmarkDotNet.Attributes;
using HaloSentry.Desktop;

namespace HaloSentry.Bench;

/// <summary>
/// The progress store on the disk, holding a file the size the game writes (its six keys). A write is
/// the whole durable path: the lock, reading the file, a temporary file flushed to the disk, the rename
/// over the old file and the flush of the folder. A read asks the file system whether the file has changed
/// since the store last read it (it has not, here) and answers from what it read then.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    string folder = null!;
    DesktopStore store = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("halo-bench-store-").FullName;
        store = new DesktopStore(folder);
        foreach (var key in new[] { "unlocked_chapter_level", "unlocked_sequel_level", "max_single_score",
                     "max_double_score", "help_tip_count", "play_times" })
            store.SetInt(key, 7);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark]
    public void Write() => store.SetInt("play_times", ++n);

    [Benchmark]
    public int Read() => store.GetInt("max_single_score", 0);
}
