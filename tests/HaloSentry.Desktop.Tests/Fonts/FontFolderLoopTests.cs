namespace HaloSentry.Desktop.Tests.Fonts;

/// <summary>Font folders with links in them: loops and two links to one folder are walked once, and end.</summary>
public class FontFolderLoopTests
{
    [SkippableFact]
    public async Task LinksBackUpTheTreeAndTwoLinksToOneFolderAreWalkedOnce()
    {
        Skip.If(OperatingSystem.IsWindows(), "links as Unix has them");
        var root = Directory.CreateTempSubdirectory("halo-font-loops-").FullName;
        try
        {
            var a = Directory.CreateDirectory(Path.Combine(root, "a")).FullName;
            var deep = Directory.CreateDirectory(Path.Combine(a, "deep")).FullName;
            File.WriteAllBytes(Path.Combine(deep, "Font.ttf"), new byte[16]);
            // Two loops, as a broken package left them, and a second way into one folder.
            Directory.CreateSymbolicLink(Path.Combine(deep, "up"), root);
            Directory.CreateSymbolicLink(Path.Combine(a, "self"), a);
            Directory.CreateSymbolicLink(Path.Combine(root, "b"), deep);
            var files = await Task.Run(() => FontFiles.Scan(new[] { root, a })).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Single(files, f => Path.GetFileName(f) == "Font.ttf");
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>An fc-match that never answers costs one short wait, not one for every lookup.</summary>
    [SkippableFact]
    public void AFontLookupThatHangsIsGivenUpAfterAShortWaitAndNotAskedAgain()
    {
        Skip.If(OperatingSystem.IsWindows(), "fontconfig's tools as Unix has them");
        var bin = Directory.CreateTempSubdirectory("halo-fc-hang-").FullName;
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            var tool = Path.Combine(bin, "fc-match");
            File.WriteAllText(tool, "#!/bin/sh\nsleep 60\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 5; i++) Assert.Null(FontFiles.FcMatch("sans-serif"));
            Assert.True(clock.Elapsed < FontFiles.LookupTimeout * 2, $"five lookups took {clock.Elapsed.TotalSeconds:0.0} s");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            FontFiles.ForgetHungTool();
            Directory.Delete(bin, true);
        }
    }
}
