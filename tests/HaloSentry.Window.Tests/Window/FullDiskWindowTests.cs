namespace HaloSentry.Window.Tests.Window;

/// <summary>A cache folder on a disk with no room left: the game starts, without the graphics driver's shader cache.</summary>
public class FullDiskWindowTests
{
    static int Run(string program, params string[] args)
    {
        using var p = XProcesses.Spawn(program, null, args);
        p.WaitForExit();
        return p.ExitCode;
    }

    [SkippableFact]
    public void AFullCacheDiskStartsTheGameWithOneWarning()
    {
        var full = Directory.CreateTempSubdirectory("halo-full-").FullName;
        try
        {
            // A disk of its own, filled: only root may mount one.
            Skip.If(!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", full) != 0, "cannot mount a small disk here");
            try
            {
                using (var f = new FileStream(Path.Combine(full, "fill"), FileMode.CreateNew))
                    try { f.Write(new byte[2 << 20]); } catch (IOException) { }
                using var desk = VirtualDisplay.Start();
                using var game = LiveGame.Start(desk, new[] { "--frames", "30" }, env: new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = full },
                    waitForWindow: false);
                var exit = game.WaitForExit();
                Assert.True(exit.ExitCode == 0, $"the game ended with {exit.ExitCode}:\n{game.Output}");
                Assert.Contains("shader cache is off for this run", exit.Stderr);
            }
            finally { Run("umount", full); }
        }
        finally { Directory.Delete(full, true); }
    }
}
