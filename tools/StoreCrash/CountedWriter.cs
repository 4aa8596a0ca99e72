using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace StoreCrash;

/// <summary>
/// A writer process whose "N ok" lines are counted as it runs: the last value it acknowledged, how many writes
/// it acknowledged, and a signal once it has acknowledged <c>wanted</c> of them (never, when that is 0).
/// </summary>
sealed partial class CountedWriter : IDisposable
{
    [GeneratedRegex(@"^(\d+) ok$")]
    private static partial Regex Acknowledgement();

    readonly Process process;
    readonly ManualResetEventSlim enough = new();
    readonly object gate = new();
    readonly int wanted;
    int last, writes;

    public CountedWriter(ProcessStartInfo psi, int previous, int wanted)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        process = new Process { StartInfo = psi };
        last = previous;
        this.wanted = wanted;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || Acknowledgement().Match(e.Data) is not { Success: true } m) return;
            lock (gate)
            {
                last = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                if (++writes >= this.wanted && this.wanted > 0) enough.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Whether the wanted number of writes was acknowledged within <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout) => enough.Wait(timeout);

    /// <summary>SIGKILL (on Unix), then what had been acknowledged before it.</summary>
    public (int last, int writes) Kill()
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit();
        lock (gate) return (last, writes);
    }

    public void Dispose()
    {
        process.Dispose();
        enough.Dispose();
    }
}
