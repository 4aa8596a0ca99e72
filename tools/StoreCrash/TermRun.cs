using System.Diagnostics;
using System.Runtime.InteropServices;
using HaloSentry.Desktop;
using HaloSentry.Desktop.Native;

namespace StoreCrash;

/// <summary>
/// SIGTERM while another copy holds the lock: a copy of the game makes its changes, which wait in memory
/// for the lock another copy holds, and is then sent SIGTERM (a logout, a plain kill). It must end as a quit
/// does, writing what it held once the lock is free: after every round the file holds every change.
/// </summary>
public static partial class TermRun
{
    public const int UpdatesARound = 5;

    /// <summary>The rounds; returns how many changes were lost in all.</summary>
    public static int Run(string folder, int rounds, int seed, Func<string[], ProcessStartInfo> tool, TextWriter? report = null)
    {
        var random = new Random(seed);
        int lost = 0, expected = 0;
        report?.WriteLine($"{rounds} rounds of SIGTERM to a copy waiting for the lock in {folder} (seed {seed})");
        for (int r = 1; r <= rounds; r++)
        {
            var name = $"term{r}";
            var psi = tool(["share", folder, name, UpdatesARound.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            int exit;
            using (var held = HoldLock(folder))
            using (var p = Process.Start(psi)!)
            {
                var done = new ManualResetEventSlim();
                p.OutputDataReceived += (_, e) => { if (e.Data == CrashRun.SharedDone) done.Set(); };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                if (!done.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the copy never made its changes");
                if (kill(p.Id, 15) != 0) throw new IOException($"SIGTERM could not be sent ({Marshal.GetLastPInvokeError()})");
                // The lock stays held a moment after the signal: the copy must wait for it, not give up.
                Thread.Sleep(random.Next(20, 400));
                held.Dispose();
                if (!p.WaitForExit(30_000)) throw new TimeoutException("the copy did not end after SIGTERM");
                p.WaitForExit();
                exit = p.ExitCode;
            }
            expected += UpdatesARound;
            var store = new DesktopStore(folder);
            int shared = store.GetInt(CrashRun.SharedKey, 0), own = store.GetInt("own_" + name, 0);
            int missing = expected - shared + (UpdatesARound - own);
            if (missing != 0) report?.WriteLine($"round {r}: {missing} changes lost (shared {shared} of {expected}, own {own} of {UpdatesARound}; exit {exit})");
            lost += Math.Max(0, missing);
            expected = shared;
        }
        report?.WriteLine($"SIGTERM rounds: {rounds}; changes lost: {lost}");
        return lost;
    }

    static Microsoft.Win32.SafeHandles.SafeFileHandle HoldLock(string folder)
    {
        Directory.CreateDirectory(folder);
        var lockPath = Path.Combine(folder, DesktopStore.LockFileName);
        var handle = PosixFiles.OpenLockFile(lockPath);
        if (!PosixFiles.TryLock(handle, lockPath)) throw new IOException("the lock is taken by someone else");
        return handle;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
