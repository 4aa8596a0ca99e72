namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// The real program where a window cannot open, for causes a test can make: a display number nobody serves,
/// and a display whose OpenGL library is a broken file. Each line names its cause, not a missing display
/// for all of them.
/// </summary>
public class WindowFailureWindowTests
{
    [SkippableFact]
    public void ADisplayNobodyServesIsNamed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the causes are told apart on Linux");
        var run = GameProcess.Run(new[] { "--frames", "5", "--mute" },
            new Dictionary<string, string?> { ["DISPLAY"] = ":9871", ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot open a window: no display at ':9871' (nothing answers there)", run.Stderr);
        Assert.DoesNotContain("   at ", run.Output);
    }

    [SkippableFact]
    public void ABrokenOpenGLLibraryIsNoOpenGLDriverNotNoDisplay()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the causes are told apart on Linux");
        using var desk = VirtualDisplay.Start("800x600x24");
        var broken = Directory.CreateTempSubdirectory("halo-nogl-");
        try
        {
            // Found first by the loader, and no library at all.
            File.WriteAllBytes(Path.Combine(broken.FullName, "libGL.so.1"), Array.Empty<byte>());
            var run = GameProcess.Run(new[] { "--frames", "5", "--mute", "--data-dir", Path.Combine(broken.FullName, "data") },
                new Dictionary<string, string?> { ["DISPLAY"] = desk.Display, ["LD_LIBRARY_PATH"] = broken.FullName, ["SDL_VIDEODRIVER"] = null });
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("cannot open a window: no OpenGL driver: ", run.Stderr);
            Assert.Contains("libGL.so.1", run.Stderr);
            Assert.DoesNotContain("no display", run.Stderr);
        }
        finally { broken.Delete(true); }
    }
}
