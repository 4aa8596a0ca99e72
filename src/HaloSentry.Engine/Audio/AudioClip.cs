namespace HaloSentry.Engine;

/// <summary>Decoded 16-bit PCM sound.</summary>
public sealed class AudioClip
{
    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved little-endian 16-bit samples (for a file read whole, the part of it they are in).</summary>
    public ArraySegment<byte> Pcm { get; }

    public float Length => Pcm.Count / 2f / Channels / SampleRate;
    public object? BackendHandle { get; set; }

    public AudioClip(string path, int sampleRate, int channels, ArraySegment<byte> pcm)
    {
        Path = path; SampleRate = sampleRate; Channels = channels; Pcm = pcm;
    }

    /// <summary>
    /// Reads a RIFF/WAVE file of 16-bit PCM. The samples stay where they are in <paramref name="data"/>: a
    /// clip of music is megabytes, and a copy would only double them until the next full collection.
    /// </summary>
    public static AudioClip FromWav(string resourcePath, byte[] data)
    {
        string Fail(string why) => $"\"{resourcePath}\" is not a 16-bit PCM WAV file: {why}.";
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' ||
            data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
            throw new InvalidDataException(Fail("no RIFF/WAVE header"));
        int pos = 12, rate = 0, channels = 0, bits = 0;
        ArraySegment<byte>? pcm = null;
        string? cut = null;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
            {
                cut ??= $"\"{resourcePath}\" is cut short: its \"{Printable(id)}\" chunk should hold {(uint)size} bytes, the file has {data.Length - body}";
                size = data.Length - body;
            }
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException(Fail("missing format or data"));
                if (BitConverter.ToInt16(data, body) != 1) throw new InvalidDataException(Fail("not PCM"));
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                pcm = new ArraySegment<byte>(data, body, size & ~1);
            }
            pos = body + size + (size & 1);
        }
        if (bits != 16 || channels <= 0 || rate <= 0 || pcm == null) throw new InvalidDataException(Fail(cut != null ? $"cut short ({cut})" : "missing format or data"));
        if (pcm.Value.Count < 2 * channels) throw new InvalidDataException(Fail(cut != null ? $"cut short, no samples left ({cut})" : "no samples"));
        // What is there still plays; the damage is said, once, when the clip is loaded.
        if (cut != null) Log.Warning($"{cut}; it plays the {pcm.Value.Count / (2.0 * channels * rate):0.00} s that are there.");
        return new AudioClip(resourcePath, rate, channels, pcm.Value);
    }

    static string Printable(string id) => new(id.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
