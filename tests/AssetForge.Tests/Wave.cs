/*
 * Parses a WAV file held in memory and measures its length and peak. Read checks the outer header,
 * then steps from chunk to chunk, skips unknown ones and returns at the first data chunk, which
 * must follow the format chunk. The sample rate is handed on for the caller to judge.
 */
using System.Buffers.Binary;
using System.Text;

namespace AssetForge.Tests;

/// <summary>A strict reader for the WAV files the game ships: RIFF, PCM, 16 bit, mono, 44.1 kHz.</summary>
public sealed record Wave(int SampleRate, short[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;

    public static Wave Read(byte[] b)
    {
        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        if (b.Length < 12 || Tag(0) != "RIFF" || Tag(8) != "WAVE") throw new InvalidDataException("not a RIFF/WAVE file");
        // The size field leaves out the first 8 bytes, so a file of 1044 bytes must state 1036.
        if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) != b.Length - 8) throw new InvalidDataException("RIFF size does not match the file");
        int pos = 12, rate = 0;
        bool fmt = false;
        while (pos + 8 <= b.Length)
        {
            string id = Tag(pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            var body = b.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("not PCM");
                if (BinaryPrimitives.ReadInt16LittleEndian(body[2..]) != 1) throw new InvalidDataException("not mono");
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // Mono 16-bit sound takes two bytes per sample: 44100 Hz needs 88200.
                if (BinaryPrimitives.ReadInt32LittleEndian(body[8..]) != rate * 2) throw new InvalidDataException("byte rate");
                if (BinaryPrimitives.ReadInt16LittleEndian(body[12..]) != 2) throw new InvalidDataException("block align");
                if (BinaryPrimitives.ReadInt16LittleEndian(body[14..]) != 16) throw new InvalidDataException("not 16 bit");
                fmt = true;
            }
            else if (id == "data")
            {
                if (!fmt) throw new InvalidDataException("data before fmt");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                return new Wave(rate, samples);
            }
            // Chunks start at even offsets: a body of 5 bytes moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Widening to int matters because -32768 has no positive short. Full scale gives 0 dB, 16384
    /// about -6, pure silence negative infinity.
    /// </summary>
    public double PeakDb => 20 * Math.Log10(Samples.Max(s => Math.Abs((int)s)) / 32768.0);
}
