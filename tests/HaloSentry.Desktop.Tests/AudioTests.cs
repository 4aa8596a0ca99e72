using System.Buffers.Binary;

namespace HaloSentry.Desktop.Tests;

/// <summary>
/// What the desktop sound backend really plays, heard through OpenAL Soft's file backend in a child
/// process (the environment must be set before OpenAL loads).
/// </summary>
public sealed class AudioTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("halo-audio-");

    public void Dispose() => dir.Delete(true);

    static string Clip => Path.Combine(AppContext.BaseDirectory, "assets", "Audios", "arrow-hit.wav");

    [Fact]
    public void ThePlayedClipReachesTheMixedOutput()
    {
        Assert.True(File.Exists(Clip), $"missing {Clip}");
        var output = Path.Combine(dir.FullName, "out.wav");
        var conf = Path.Combine(dir.FullName, "alsoft.conf");
        File.WriteAllText(conf, $"[wave]\nfile = {output}\n");

        var run = GameProcess.Run(new[] { "--play-clip", "Audios/arrow-hit" },
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("on DesktopAudio", run.Stdout);
        Assert.True(File.Exists(output), $"OpenAL wrote no file: {run}");
        var (peak, loudFrames, rate) = Loudness(File.ReadAllBytes(output));
        Assert.True(peak > 0.05, $"the output is silent (peak {peak})");
        // The clip lasts about a third of a second; its sound must fill a good part of that, not one click.
        Assert.True(loudFrames > rate / 20, $"only {loudFrames} loud frames at {rate} Hz");
    }

    [Fact]
    public void WithoutAnAudioDeviceOneWarningAndTheGameGoesOnSilent()
    {
        var run = GameProcess.Run(new[] { "--play-clip", "Audios/arrow-hit" },
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver", ["ALSOFT_CONF"] = "/dev/null" }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        var warnings = run.Stderr.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)).ToList();
        var w = Assert.Single(warnings);
        Assert.Contains(DesktopAudio.NoDeviceWarning, w);
        Assert.Contains("on SilentAudioBackend", run.Stdout);
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>
    /// OpenAL Soft on ALSA with an ALSA configuration that has no default device, so ALSA reports an error
    /// on any machine. A player sees the game's one warning; --verbose adds the libraries' own lines.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSoundLibrariesOwnErrorLinesShowOnlyWithVerbose(bool verbose)
    {
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _), "ALSA is not installed here");
        var alsaConf = Path.Combine(dir.FullName, "asound.conf");
        File.WriteAllText(alsaConf, "");
        var args = new List<string> { "--play-clip", "Audios/arrow-hit" };
        if (verbose) args.Add("--verbose");

        var run = GameProcess.Run(args, new Dictionary<string, string?>
        {
            ["ALSOFT_DRIVERS"] = "alsa", ["ALSOFT_CONF"] = "/dev/null", ["ALSOFT_LOGLEVEL"] = null, ["ALSA_CONFIG_PATH"] = alsaConf,
        }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(DesktopAudio.NoDeviceWarning, lines[^1]);
        if (verbose) Assert.Contains(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        else Assert.Single(lines);
    }

    /// <summary>
    /// OpenAL Soft on PipeWire with no PipeWire configuration and no server: PipeWire's client library writes
    /// its own "[W]" and "[E]" lines. A player sees the game's one warning; --verbose adds PipeWire's lines.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void PipeWiresOwnLinesShowOnlyWithVerbose(bool verbose)
    {
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad("libpipewire-0.3.so.0", out _), "PipeWire's client library is not installed here");
        var empty = Directory.CreateDirectory(Path.Combine(dir.FullName, "empty")).FullName;
        var args = new List<string> { "--play-clip", "Audios/arrow-hit" };
        if (verbose) args.Add("--verbose");

        var run = GameProcess.Run(args, new Dictionary<string, string?>
        {
            ["ALSOFT_DRIVERS"] = "pipewire", ["ALSOFT_CONF"] = "/dev/null", ["ALSOFT_LOGLEVEL"] = null, ["PIPEWIRE_DEBUG"] = null,
            ["PIPEWIRE_CONFIG_DIR"] = empty, ["XDG_RUNTIME_DIR"] = empty, ["PIPEWIRE_RUNTIME_DIR"] = empty,
        }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        var pipewire = run.Output.Split('\n').Where(l => l.StartsWith("[W]", StringComparison.Ordinal) || l.StartsWith("[E]", StringComparison.Ordinal)).ToList();
        if (verbose) Assert.NotEmpty(pipewire);
        else Assert.True(pipewire.Count == 0, run.ToString());
        Assert.Contains(run.Stderr.Split('\n'), l => l.StartsWith("[warning]", StringComparison.Ordinal) && l.Contains("runs silent", StringComparison.Ordinal));
    }

    /// <summary>
    /// Peak level and number of frames above a small threshold. The writer is stopped with the process, so
    /// the sizes in its header may never be filled in: the data runs to the end of the file.
    /// </summary>
    static (double peak, int loudFrames, int rate) Loudness(byte[] wav)
    {
        int pos = 12, format = 0, channels = 1, rate = 0, bits = 0;
        while (pos + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                int end = size <= 0 || body + (long)size > wav.Length ? wav.Length : body + size;
                return Measure(wav.AsSpan(body, end - body), format, bits, channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the output");
    }

    static (double, int, int) Measure(ReadOnlySpan<byte> data, int format, int bits, int channels, int rate)
    {
        int bytes = bits / 8, frame = bytes * channels;
        double peak = 0;
        int loud = 0;
        for (int f = 0; f + frame <= data.Length; f += frame)
        {
            double framePeak = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice(f + c * bytes, bytes);
                double v = (format, bits) switch
                {
                    (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
                    (1, 8) => (s[0] - 128) / 128.0,
                    (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
                    _ => throw new InvalidDataException($"unexpected sample format {format}/{bits}"),
                };
                framePeak = Math.Max(framePeak, Math.Abs(v));
            }
            peak = Math.Max(peak, framePeak);
            if (framePeak > 0.01) loud++;
        }
        return (peak, loud, rate);
    }
}
