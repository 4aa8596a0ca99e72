/*
 * Checks the sentence that WindowFailure.Describe makes out of a probe's findings. The table
 * starts every case from one x11 probe and changes with "with" just the fields the case is about,
 * so the expected text shows which finding decides. The last test has ProbeLinux fill the probe on
 * the running machine and sends it through the same Describe.
 */
namespace HaloSentry.Desktop.Tests;

/// <summary>A window that cannot open says which piece is missing: the display, the OpenGL driver or a system library, named.</summary>
public class WindowFailureTests
{
    /// <summary>
    /// Shows up in the table's last row only: once a piece is found missing, the general message is
    /// left out.
    /// </summary>
    const string Fallback = "Failed to create graphics device!";

    static readonly WindowFailure.Probe x11 = new() { Driver = "x11", Display = ":95" };

    /// <summary>
    /// The libX11 row has two findings at once, a library that does not load and a display that
    /// does not answer; the library is named, so it comes before the display.
    /// </summary>
    public static TheoryData<WindowFailure.Probe, string> Causes => new()
    {
        { x11 with { DisplayAnswers = false }, "no display at ':95' (nothing answers there)" },
        { x11 with { Driver = "wayland", Display = "wayland-1", DisplayAnswers = false }, "no Wayland display at 'wayland-1' (nothing answers there)" },
        { x11 with { GlLoadError = "libGL.so.1: cannot open shared object file: No such file or directory" }, "no OpenGL driver: a system library is missing: libGL.so.1" },
        { x11 with { DisplayHasGl = false }, "no OpenGL driver: the display at ':95' offers no OpenGL (GLX)" },
        { x11 with { ClientLoadError = "libX11.so.6: cannot open shared object file: No such file or directory", DisplayAnswers = false }, "a system library is missing: libX11.so.6" },
        {
            x11 with { SdlLoadError = "/lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.34' not found (required by /opt/halo-sentry/libSDL2-2.0.so.0)" },
            "a system library is too old: libSDL2-2.0.so.0 needs GLIBC_2.34 of libc.so.6, which is older than the game's minimum system"
        },
        {
            x11 with { SdlLoadError = "/lib/x86_64-linux-gnu/libstdc++.so.6: version `GLIBCXX_3.4.29' not found (required by /opt/halo-sentry/libSDL2-2.0.so.0)" },
            "a system library is too old: libSDL2-2.0.so.0 needs GLIBCXX_3.4.29 of libstdc++.so.6, which is older than the game's minimum system"
        },
        { x11 with { SdlLoadError = "/opt/halo-sentry/libSDL2-2.0.so.0: file too short" }, "a system library cannot be loaded: /opt/halo-sentry/libSDL2-2.0.so.0: file too short" },
        { x11 with { DisplayHasGl = true }, $"the OpenGL driver could not make a window ({Fallback})" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void TheFirstMissingPieceIsNamed(WindowFailure.Probe probe, string expected) =>
        Assert.Equal(expected, WindowFailure.Describe(probe, Fallback));

    /// <summary>On this machine, a display number nobody serves is found out as such, and nothing else is blamed.</summary>
    [SkippableFact]
    public void AnUnservedDisplayIsNoDisplay()
    {
        // Skip ends the test here on other systems, before ProbeLinux runs.
        Skip.IfNot(OperatingSystem.IsLinux(), "the pieces are tried on Linux");
        var probe = WindowFailure.ProbeLinux("x11", ":9873", sdlFile: null);
        Assert.False(probe.DisplayAnswers);
        // A client library that failed to load would be named in place of the display, so this
        // must be null for the sentence below.
        Assert.Null(probe.ClientLoadError);
        Assert.Equal("no display at ':9873' (nothing answers there)", WindowFailure.Describe(probe, Fallback));
    }
}
