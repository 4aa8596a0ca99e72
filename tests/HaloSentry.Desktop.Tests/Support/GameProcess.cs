/*
 * Starts the game with "dotnet exec" in a child process, waits for it within a time limit and
 * returns its exit code and both output streams as a ProcessResult. A non-zero exit code is
 * returned, not thrown; only a failed start or a timeout throws.
 */
using System.Diagnostics;

namespace HaloSentry.Desktop.Tests;

public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr)
{
    public string Output => Stdout + Stderr;
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Runs the real game executable (the built HaloSentry.dll next to the tests) in a child process.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "HaloSentry.dll");

    public static ProcessResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90,
        string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value takes the variable away from the child, which would otherwise
                // inherit it from the test process.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        // Both streams are read while the game runs; a full pipe would otherwise block it and the
        // wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Ending the whole tree closes the pipes, so the reads finish and the message can
            // include the output so far.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"HaloSentry {string.Join(' ', args)} did not finish in {timeoutSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}
