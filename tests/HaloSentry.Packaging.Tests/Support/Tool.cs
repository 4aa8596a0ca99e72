using System.Diagnostics;

namespace HaloSentry.Packaging.Tests;

/// <summary>The programs the tests start: the system's tools, the packaging script and the packaged game.</summary>
public static class Tool
{
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Skips the test when a tool that .ci/run installs is not there.</summary>
    public static string Require(string name, string debianPackage)
    {
        var path = Find(name);
        Skip.If(path == null, $"{name} is not installed (apt-get install {debianPackage}; .ci/run installs it)");
        return path!;
    }

    /// <summary>
    /// Runs a program to its end. <paramref name="env"/> sets variables, or removes those given null;
    /// <paramref name="clean"/> removes every variable it matches first.
    /// </summary>
    public static ToolResult Run(string exe, IEnumerable<string> args, IDictionary<string, string?>? env = null,
        int timeoutSeconds = 120, string? workingDirectory = null, Func<string, bool>? clean = null)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (clean != null)
            foreach (var k in psi.Environment.Keys.Where(clean).ToList()) psi.Environment.Remove(k);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish in {timeoutSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new ToolResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static ToolResult Run(string exe, params string[] args) => Run(exe, (IEnumerable<string>)args);

    /// <summary>Runs a tool that must succeed and returns what it printed.</summary>
    public static string Output(string exe, params string[] args)
    {
        var r = Run(exe, args);
        Assert.True(r.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {r}");
        return r.Stdout;
    }
}
