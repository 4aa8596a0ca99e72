using System.Diagnostics;
using StoreCrash;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>
/// Crash safety for real: a writer process counts up in the store as fast as it can and is killed with
/// SIGKILL at random moments. After every kill the file parses and holds the last value whose write had
/// returned, or the one being written at the kill; nothing older, nothing torn, nothing set aside.
/// (tools/StoreCrash runs the same for a thousand kills.)
/// </summary>
public class StoreCrashTests
{
    static ProcessStartInfo Writer(string folder) => new("dotnet")
    {
        ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "StoreCrash.dll"), "write", folder },
    };

    [Fact]
    public void AWriterKilledAtRandomMomentsAlwaysLeavesAWrittenValue()
    {
        var folder = Directory.CreateTempSubdirectory("halo-crash-").FullName;
        try
        {
            var random = new Random(20261224);
            int previous = 0, writes = 0;
            for (int kill = 1; kill <= 30; kill++)
            {
                var o = CrashRun.KillOnce(folder, previous, random, Writer);
                Assert.True(o.Sound, $"kill {kill}: {o.Problem}");
                previous = o.Found!.Value;
                writes += o.Writes;
            }
            Assert.True(writes > 100, $"only {writes} writes were acknowledged: the kills came too early to tell");
            Assert.True(previous >= writes, $"the counter ended at {previous} after {writes} acknowledged writes");
        }
        finally { Directory.Delete(folder, true); }
    }
}
