namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The real program under locale variables that name no culture the runtime knows: it never aborts, for
/// --version, --help and --print-controls as for a short run in a window. The values are written as bash writes them, so
/// bytes that are not UTF-8 reach the program as they are.
/// </summary>
public class LocaleProgramTests
{
    public static TheoryData<string, string> Values => LocaleRun.Values;

    [Theory]
    [MemberData(nameof(Values))]
    public void VersionAndHelpNeverAbort(string variable, string value)
    {
        var version = LocaleRun.RunWith(variable, value, "--version");
        Assert.True(version.ExitCode == 0, version.ToString());
        Assert.StartsWith("HaloSentry ", version.Stdout);
        Assert.Equal("", version.Stderr);

        var help = LocaleRun.RunWith(variable, value, "--help");
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("--data-dir", help.Stdout);
        Assert.Equal("", help.Stderr);

        var controls = LocaleRun.RunWith(variable, value, "--print-controls");
        Assert.True(controls.ExitCode == 0, controls.ToString());
        Assert.Contains("\"pause\"", controls.Stdout);
    }
}
