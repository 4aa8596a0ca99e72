using System.Diagnostics;

namespace HaloSentry.Window.Tests;

/// <summary>
/// The real program under locale variables that name no culture the runtime knows. The values are written
/// as bash writes them, so bytes that are not UTF-8 reach the program as they are.
/// </summary>
public static class LocaleRun
{
    public static TheoryData<string, string> Values => new()
    {
        { "LANG", "$'en US.UTF-8'" },
        { "LANG", "$'en/US'" },
        { "LANG", "$'en\\tUS.UTF-8'" },
        { "LANG", "$'\\xff\\xfe\\xc3('" },
        { "LANG", "$'../../etc/passwd'" },
        { "LANG", "$'zh_CN.UTF-8@'" },
        { "LC_ALL", "$'en US.UTF-8'" },
        { "LC_ALL", "$'\\xc3\\x28'" },
        { "LC_MESSAGES", "$'zh CN'" },
        { "LC_MESSAGES", "$'/'" },
        // A character set named and left empty: the runtime's own lookup of the console's encoding fails on it.
        { "LANG", "$'en_US.'" },
        { "LANG", "$'C.'" },
        { "LANG", "$'.'" },
        { "LC_ALL", "$'C.'" },
        { "LC_MESSAGES", "$'en_US.'" },
    };

    public static ProcessResult RunWith(string variable, string bashValue, string args, string? display = null)
    {
        var psi = new ProcessStartInfo("bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        // Given through env, so that bash itself never sets its locale from the value.
        psi.ArgumentList.Add($"exec env {variable}={bashValue} dotnet exec '{GameProcess.Dll}' {args}");
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment.Remove("LANG");
        psi.Environment.Remove("LANGUAGE");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = ConfigIsolation.ForOneRun();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{variable}={bashValue} {args}: no end");
        }
        p.WaitForExit();
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}
