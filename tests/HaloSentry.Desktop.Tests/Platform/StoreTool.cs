using System.Diagnostics;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>The store writer of tools/StoreCrash, run as a process of its own as a second copy of the game would be.</summary>
static class StoreTool
{
    /// <summary>How to start the writer with <paramref name="args"/> (its first word names what it does).</summary>
    public static ProcessStartInfo Info(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrash.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Starts one writer for each argument list at once and waits for them all; each must end with 0.
    /// Returns what each wrote on standard error, in the order given.
    /// </summary>
    public static async Task<string[]> RunTogether(TimeSpan timeout, params string[][] runs)
    {
        var started = runs.Select(args =>
        {
            var psi = Info(args);
            psi.RedirectStandardError = true;
            var p = Process.Start(psi)!;
            return (p, stderr: p.StandardError.ReadToEndAsync());
        }).ToArray();
        var said = new string[started.Length];
        for (int i = 0; i < started.Length; i++)
        {
            using var p = started[i].p;
            await p.WaitForExitAsync().WaitAsync(timeout);
            said[i] = await started[i].stderr;
            Assert.True(p.ExitCode == 0, said[i]);
        }
        return said;
    }
}
