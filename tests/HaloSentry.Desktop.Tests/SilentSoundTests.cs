namespace HaloSentry.Desktop.Tests;

/// <summary>A silent start says why: the sound library cannot load, no sound client library is there, or (null) the device is missing.</summary>
public class SilentSoundTests
{
    const string OpenAl = "/opt/halo-sentry/libopenal.so";
    const string Missing = ": cannot open shared object file: No such file or directory";

    public static TheoryData<string[], string?, string?> Cases => new()
    {
        // libraries that fail to load, OpenAL's own error, the warning expected (null: the device's)
        { Array.Empty<string>(), null, null },
        { new[] { "libpulse.so.0", "libpipewire-0.3.so.0" }, null, null },
        { new[] { "libasound.so.2", "libpulse.so.0", "libpipewire-0.3.so.0" }, null, DesktopAudio.NoLibraryWarning + "." },
        {
            Array.Empty<string>(), "/lib/x86_64-linux-gnu/libstdc++.so.6: version `GLIBCXX_3.4.29' not found (required by /opt/halo-sentry/libopenal.so)",
            "The sound library cannot be loaded (a system library is too old: libopenal.so needs GLIBCXX_3.4.29 of libstdc++.so.6, which is older than the game's minimum system); the game runs silent."
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWarningTellsALibraryFromADevice(string[] failing, string? openAlError, string? expected)
    {
        string? LoadError(string file) => file == OpenAl ? openAlError : failing.Contains(file) ? file + Missing : null;
        Assert.Equal(expected, DesktopAudio.WhySilent(LoadError, OpenAl));
    }
}
