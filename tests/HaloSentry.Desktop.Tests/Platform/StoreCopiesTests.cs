using System.Diagnostics;
using System.Globalization;
using StoreCrash;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>
/// Two real copies on one data folder, both updating the same counters at once as the game does (a play
/// counted, a best score kept, a counter of their own): every update of each is in the file at the end.
/// </summary>
public class StoreCopiesTests
{
    [Fact]
    public async Task TwoCopiesUpdatingTheSameCountersLoseNoUpdate()
    {
        var folder = Directory.CreateTempSubdirectory("halo-copies-").FullName;
        try
        {
            const int n = 1000;
            var count = n.ToString(CultureInfo.InvariantCulture);
            await StoreTool.RunTogether(TimeSpan.FromSeconds(300), ["share", folder, "first", count], ["share", folder, "second", count]);
            var bytes = File.ReadAllBytes(Path.Combine(folder, DesktopStore.FileName));
            Assert.True(DesktopStore.Parse(bytes, out var values, out var why), why);
            // "first" offers the odd numbers up to 2n - 1, "second" the even ones up to 2n - 2.
            Assert.Equal(new Dictionary<string, int>
            {
                [CrashRun.SharedKey] = 2 * n,
                [CrashRun.BestKey] = 2 * n - 1,
                ["own_first"] = n,
                ["own_second"] = n,
            }, values);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// A copy whose every change found the lock held by another process ends its run while the lock is
    /// still taken: as it ends it waits for the lock (a bounded time) and writes what it held.
    /// </summary>
    [Fact]
    public async Task WhatACopyHeldForTheLockIsWrittenAsItEnds()
    {
        var folder = Directory.CreateTempSubdirectory("halo-held-").FullName;
        try
        {
            var lockFile = new FileStream(Path.Combine(folder, DesktopStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var psi = StoreTool.Info("share", folder, "first", "5");
            psi.RedirectStandardOutput = true;
            using var p = Process.Start(psi)!;
            // Its updates are made (held, the lock being taken); it is ending now, waiting for the lock.
            Assert.Equal(CrashRun.SharedDone, await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.False(File.Exists(Path.Combine(folder, DesktopStore.FileName)));
            lockFile.Dispose();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, p.ExitCode);
            var bytes = File.ReadAllBytes(Path.Combine(folder, DesktopStore.FileName));
            Assert.True(DesktopStore.Parse(bytes, out var values, out var why), why);
            Assert.Equal(new Dictionary<string, int> { [CrashRun.SharedKey] = 5, [CrashRun.BestKey] = 9, ["own_first"] = 5 }, values);
        }
        finally { Directory.Delete(folder, true); }
    }
}
