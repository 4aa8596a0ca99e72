namespace HaloSentry.Window.Tests.Window;

/// <summary>The real program in a window under locale variables that name no culture the runtime knows: it never aborts.</summary>
public class LocaleWindowTests
{
    public static TheoryData<string, string> Values => LocaleRun.Values;

    [SkippableTheory]
    [MemberData(nameof(Values))]
    public void AShortRunInAWindowNeverAborts(string variable, string value)
    {
        using var desk = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("halo-locale-");
        try
        {
            var run = LocaleRun.RunWith(variable, value, $"--frames 20 --mute --data-dir '{data.FullName}'", desk.Display);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains(WindowRun.FirstFrameLine, run.Stdout);
            Assert.DoesNotContain("Process terminated", run.Output);
            Assert.DoesNotContain("[error]", run.Output);
        }
        finally { data.Delete(true); }
    }
}
