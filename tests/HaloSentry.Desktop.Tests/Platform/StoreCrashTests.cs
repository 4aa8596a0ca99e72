using System.Globalization;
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
    static ProcessStartInfo Writer(string folder) => StoreTool.Info("write", folder);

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
            // With this seed the kills in the loop wait for 115 acknowledged writes in all, however slow the disk.
            Assert.True(writes > 100, $"only {writes} writes were acknowledged: the kills came too early to tell");
            Assert.True(previous >= writes, $"the counter ended at {previous} after {writes} acknowledged writes");
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>
/// A file with a bad value, its repair killed again and again at random moments (the same bad file put back
/// each time): one copy of it is kept aside, not one a kill.
/// </summary>
public class RepairCrashTests
{
    [Fact]
    public void RepairsKilledAgainAndAgainKeepOneCopyOfTheFileAsItWas()
    {
        var folder = Directory.CreateTempSubdirectory("halo-repair-crash-").FullName;
        try
        {
            var file = Path.Combine(folder, DesktopStore.FileName);
            const string bad = "{\"counter\": 5, \"padding_00\": 0.5}";
            var random = new Random(29);
            int repaired = 0;
            for (int round = 0; round < 12; round++)
            {
                File.WriteAllText(file, bad);
                var psi = StoreTool.Info("write", folder);
                psi.RedirectStandardOutput = true;
                using var p = Process.Start(psi)!;
                _ = p.StandardOutput.ReadToEndAsync();
                Thread.Sleep(random.Next(50, 600));
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit();
                if (File.ReadAllText(file) != bad) repaired++;
            }
            Assert.True(repaired > 0, "no kill came after a repair: the test tells nothing");
            Assert.Single(Directory.GetFiles(folder, DesktopStore.FileName + ".corrupt-*"));
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>Two copies of the game on one data folder, each writing its own key as fast as it can.</summary>
public class TwoProcessStoreTests
{
    [Fact]
    public async Task TwoProcessesWritingAtOnceLoseNothingOfEachOther()
    {
        var folder = Directory.CreateTempSubdirectory("halo-two-").FullName;
        try
        {
            const int n = 300;
            var count = n.ToString(CultureInfo.InvariantCulture);
            var said = await StoreTool.RunTogether(TimeSpan.FromSeconds(120), ["count", folder, "first", count], ["count", folder, "second", count]);
            Assert.All(said, stderr => Assert.Equal("", stderr));
            var text = File.ReadAllText(Path.Combine(folder, HaloSentry.Desktop.DesktopStore.FileName));
            Assert.True(HaloSentry.Desktop.DesktopStore.Parse(System.Text.Encoding.UTF8.GetBytes(text), out var values, out var why), why);
            Assert.Equal(new Dictionary<string, int> { ["first"] = n, ["second"] = n }, values);
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>
/// settings.json under the same kills: a writer saving the settings as fast as it can, killed with SIGKILL,
/// leaves a file that reads back whole, and the next start clears what the killed write left.
/// (tools/StoreCrash settings runs the same for 400 kills.)
/// </summary>
public class SettingsCrashTests
{
    [Fact]
    public void ASettingsWriterKilledInsideItsWritesLeavesAWholeFileAndNoTemporaryFileAfterTheNextStart()
    {
        var folder = Directory.CreateTempSubdirectory("halo-settings-crash-").FullName;
        try
        {
            var random = new Random(20270104);
            int previous = 0, inside = 0;
            for (int kill = 1; kill <= 25; kill++)
            {
                var o = SettingsCrashRun.KillOnce(folder, previous, random, f => StoreTool.Info("settings-write", f));
                Assert.True(o.Sound, $"kill {kill}: {o.Problem}");
                if (o.InsideWrite) inside++;
                previous = DesktopSettings.Load(Path.Combine(folder, DesktopSettings.FileName)).X ?? previous;
            }
            // Without kills inside a write, the test would tell nothing of them.
            Assert.True(inside >= 3, $"only {inside} of 25 kills came inside a write");
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>SIGTERM to a copy whose changes wait for the lock another copy holds: it writes them once the lock is free.</summary>
    [SkippableFact]
    public void ACopySentSigtermWhileItsChangesWaitForTheLockWritesThemAll()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals and the lock as Linux has them");
        var folder = Directory.CreateTempSubdirectory("halo-term-").FullName;
        try
        {
            var said = new StringWriter();
            Assert.True(TermRun.Run(folder, 3, 7, StoreTool.Info, said) == 0, said.ToString());
        }
        finally { Directory.Delete(folder, true); }
    }
}
