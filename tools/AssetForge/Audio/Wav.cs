/*
 * Turns sample arrays into WAV bytes and supplies the filter that shapes the synthesised voices.
 * Normalize rescales a buffer in place; Encode only clips to ±1, so the level has to be set before
 * it. Svf carries state between samples, so each voice makes its own and feeds it in time order.
 * SampleRate sets both the header and the filter tuning.
 */
using System.Buffers.Binary;

namespace AssetForge.Audio;

/// <summary>16-bit PCM mono WAV: a bare RIFF header and the samples, nothing that could carry a date.</summary>
public static class Wav
{
    public const int SampleRate = 44100;

    public static byte[] Encode(double[] samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps both ends inside a short: 1.0 gives 32767 and -1.0 gives
            // -32767.
            double v = Math.Clamp(samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)Math.Round(v, MidpointRounding.AwayFromZero));
        }
        return bytes;
    }

    /// <summary>Scales so that the highest peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(double[] samples, double peakDb)
    {
        double peak = 0;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        // Silence has no peak to scale from, and dividing by it would fill the buffer with NaN.
        if (peak == 0) return;
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}

/// <summary>Topology-preserving state-variable filter: low, band and high pass from one state.</summary>
public sealed class Svf
{
    private double _g, _k, _ic1, _ic2;

    public Svf(double cutoff, double q) => Set(cutoff, q);

    /// <summary>
    /// Leaves the two state values alone, so the cutoff can be swept on every sample, as ArrowFire
    /// does, without restarting the filter. The cap at 0.49 of the sample rate keeps the tangent
    /// below its pole at one half.
    /// </summary>
    public void Set(double cutoff, double q)
    {
        _g = Math.Tan(Math.PI * Math.Min(cutoff, Wav.SampleRate * 0.49) / Wav.SampleRate);
        _k = 1.0 / q;
    }

    public (double low, double band, double high) Process(double x)
    {
        double a1 = 1 / (1 + _g * (_g + _k));
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + _g * a1 * v3;
        double v2 = _ic2 + _g * v1;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return (v2, v1, x - _k * v1 - v2);
    }
}
