/*
 * Calls the game's Main in the test process with bad arguments and checks the exit code, the
 * message on standard error and that no file or folder appeared. The constructor points the XDG
 * folders into an empty temporary root, and xUnit builds a new instance for each case, so every
 * case starts with its own root. Environment variables, the console writers and the log sink are
 * shared by the whole process, so each is saved before it is changed or put at risk and restored
 * afterwards.
 */
using HaloSentry.Engine;

namespace HaloSentry.Desktop.Tests;

/// <summary>A command line the game refuses ends with exit code 2 before anything is made: no data folder, lock, cache or settings.</summary>
public sealed class RejectedCommandLineTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("halo-rejected-").FullName;
    readonly Dictionary<string, string?> before = new();

    public RejectedCommandLineTests()
    {
        // The subfolders are only named, not created, so even an empty folder made by the game
        // would show up in the root.
        foreach (var (name, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") })
        {
            before[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, Path.Combine(root, sub));
        }
    }

    public void Dispose()
    {
        // A variable that was unset was saved as null, and setting null removes it again.
        foreach (var (name, value) in before) Environment.SetEnvironmentVariable(name, value);
        Directory.Delete(root, true);
    }

    [Theory]
    [InlineData(new[] { "--mode", "" }, "--mode needs a game")]
    [InlineData(new[] { "--mode", " " }, "--mode needs a game")]
    [InlineData(new[] { "--print-controls", "--mode", "nope" }, "Unknown game mode")]
    [InlineData(new[] { "--print-controls", "--start", "Nowhere" }, "no scene named 'Nowhere'")]
    [InlineData(new[] { "--stage", "99" }, "--stage must be")]
    [InlineData(new[] { "--start", "HomeScene", "--mode", "endless" }, "--mode starts a game")]
    [InlineData(new[] { "--size", "3x3" }, "--size")]
    public void ARefusedCommandLineMakesNothing(string[] args, string says)
    {
        var err = new StringWriter();
        var (stderr, stdout, sink) = (Console.Error, Console.Out, Log.Sink);
        Console.SetError(err);
        Console.SetOut(new StringWriter());
        try
        {
            Assert.Equal(2, HaloSentry.Program.Main(args));
        }
        finally
        {
            // Restored even when the exit code check throws, or later tests would write into this
            // test's buffers.
            Console.SetError(stderr);
            Console.SetOut(stdout);
            Log.Sink = sink;
        }
        Assert.Contains(says, err.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(root));
    }
}
