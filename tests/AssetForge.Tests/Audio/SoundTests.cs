/*
 * Checks the generated WAV files for format, level and clean edges. xUnit hands the class one
 * generated asset set, and each test reads its sound from it through Load, so no test depends on
 * another. The effects are checked at both ends because they play once; the music is checked at
 * its start, across its loop seam and bar by bar.
 */
using AssetForge.Audio;

namespace AssetForge.Tests;

[Collection(AssetsCollection.Name)]
public class SoundTests(GeneratedAssets assets)
{
    private Wave Load(string name) => Wave.Read(File.ReadAllBytes(assets.PathOf($"Audios/{name}.wav")));

    [Theory]
    [InlineData("drumsofdawn", 30.0, 60.0)]
    [InlineData("arrow-hit", 0.1, 0.5)]
    [InlineData("arrow-fire", 0.1, 0.5)]
    public void Each_sound_is_44k1_mono_pcm_of_the_expected_length_and_below_minus_1_dBFS(string name, double minSeconds, double maxSeconds)
    {
        var wave = Load(name);
        Assert.Equal(44100, wave.SampleRate);
        Assert.InRange(wave.Seconds, minSeconds, maxSeconds);
        Assert.True(wave.PeakDb < -1.0, $"{name} peaks at {wave.PeakDb:F2} dBFS");
        // Not silence either: the loudest sample is within a few dB of the ceiling.
        Assert.True(wave.PeakDb > -6.0, $"{name} peaks at only {wave.PeakDb:F2} dBFS");
    }

    [Theory]
    [InlineData("arrow-hit")]
    [InlineData("arrow-fire")]
    public void Effects_start_and_end_at_rest_so_they_do_not_click(string name)
    {
        var s = Load(name).Samples;
        Assert.True(Math.Abs((int)s[0]) < 100, $"first sample {s[0]}");
        Assert.True(Math.Abs((int)s[^1]) < 100, $"last sample {s[^1]}");
    }

    [Fact]
    public void Music_starts_at_rest_so_starting_it_from_silence_does_not_click()
    {
        var s = Load("drumsofdawn").Samples;
        Assert.True(Math.Abs((int)s[0]) < 330, $"first sample {s[0]}");
    }

    [Fact]
    public void Music_loop_is_a_whole_number_of_bars()
    {
        var wave = Load("drumsofdawn");
        // Samples in one bar of four beats, by integer division: a tempo of 120 would give 88200.
        int bar = 44100 * 60 * 4 / Music.Bpm;
        Assert.Equal(0, wave.Samples.Length % bar);
    }

    [Fact]
    public void Music_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var s = Load("drumsofdawn").Samples;
        int seam = Math.Abs(s[^1] - s[0]);
        // 1 % of full scale, and no larger than the steps the music takes anyway around the seam.
        Assert.True(seam < 328, $"seam jump {seam}");
        // The largest step between neighbouring samples among the first 64 and the last 64 steps
        // of the loop.
        int around = Enumerable.Range(1, 64).Max(i => Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
        // The floor of 16 keeps a quiet seam from failing on tiny steps: with neighbours of at
        // most 5, a jump of 16 still passes.
        Assert.True(seam <= Math.Max(around, 16), $"seam jump {seam} against neighbouring steps of at most {around}");
    }

    [Fact]
    public void Music_is_dense_enough_to_carry_the_game()
    {
        var s = Load("drumsofdawn").Samples;
        // Dividing by 32768 makes full scale 1, so the range below means an RMS of about 0.063 to
        // 0.4.
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32768;
        Assert.InRange(20 * Math.Log10(rms), -24.0, -8.0);
        // Something plays in every bar: no dead stretch inside the loop.
        int bar = s.Length / Music.Bars;
        for (int b = 0; b < Music.Bars; b++)
        {
            // The limit of 0.05 is about -26 dBFS, slightly under the lowest level allowed for the
            // whole loop.
            double barRms = Math.Sqrt(s.Skip(b * bar).Take(bar).Average(v => (double)v * v)) / 32768;
            Assert.True(barRms > 0.05, $"bar {b} is nearly silent");
        }
    }
}
