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
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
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
        if (bits != 16 || channels <= 0 || rate <= 0 || pcm == null) throw new InvalidDataException(Fail("missing format or data"));
        return new AudioClip(resourcePath, rate, channels, pcm.Value);
    }
}

/// <summary>One playing instance of a clip, owned by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice : IDisposable
{
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Pause();
    void Stop();
}

public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>No sound at all: the game plays on silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice : IAudioVoice
    {
        public bool Loop { get; set; }
        public bool IsPlaying => false;
        public void Play() { }
        public void Pause() { }
        public void Stop() { }
        public void Dispose() { }
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice();
}

/// <summary>Remembers what was played, for headless tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Played { get; } = new();

    sealed class Voice : IAudioVoice
    {
        readonly RecordingAudioBackend owner;
        readonly AudioClip clip;
        public Voice(RecordingAudioBackend o, AudioClip c) { owner = o; clip = c; }
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public void Play() { IsPlaying = true; owner.Played.Add(clip.Path); }
        public void Pause() => IsPlaying = false;
        public void Stop() => IsPlaying = false;
        public void Dispose() => IsPlaying = false;
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    public int CountPlays(string path) => Played.Count(p => p == path);
}

/// <summary>Plays a clip on request; never by itself.</summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    IAudioVoice? voice;
    bool loop;

    public AudioClip? Clip
    {
        get => clip;
        set { if (clip == value) return; voice?.Dispose(); voice = null; clip = value; }
    }

    public bool Loop { get => loop; set { loop = value; if (voice != null) voice.Loop = value; } }

    /// <summary>Our sources never start on their own.</summary>
    public bool PlayOnAwake => false;

    public bool IsPlaying => voice?.IsPlaying ?? false;

    static bool muteAll;

    /// <summary>Looping sources that were playing, or were asked to play, while all sound was off.</summary>
    static readonly List<AudioSource> heldByMute = new();

    /// <summary>
    /// All sound off (--mute, or the player's mute key). Turning it on stops what plays at once; turning
    /// it off again picks up the loops (the music) where they were, while short sounds are simply gone.
    /// </summary>
    public static bool MuteAll
    {
        get => muteAll;
        set
        {
            if (muteAll == value) return;
            muteAll = value;
            if (!value)
            {
                foreach (var s in heldByMute.ToArray())
                    if (!s.IsDestroyed) s.Voice()?.Play();
                heldByMute.Clear();
            }
            else
            {
                foreach (var s in playing.ToArray())
                {
                    if (s.voice is not { IsPlaying: true } v) continue;
                    v.Pause();
                    if (s.loop) heldByMute.Add(s);
                }
            }
        }
    }

    /// <summary>Sources that have been started, so muting can reach every voice.</summary>
    static readonly List<AudioSource> playing = new();

    IAudioVoice? Voice()
    {
        if (clip == null) return null;
        if (voice == null)
        {
            voice = GameRuntime.Current.Host.Audio.CreateVoice(clip);
            voice.Loop = loop;
        }
        return voice;
    }

    public void Play()
    {
        if (MuteAll)
        {
            if (loop && clip != null && !heldByMute.Contains(this)) heldByMute.Add(this);
            return;
        }
        if (Voice() is not { } v) return;
        if (!playing.Contains(this)) playing.Add(this);
        v.Play();
    }

    public void Pause()
    {
        heldByMute.Remove(this);
        voice?.Pause();
    }

    public void Stop()
    {
        heldByMute.Remove(this);
        voice?.Stop();
    }

    protected internal override void OnDestroy()
    {
        heldByMute.Remove(this);
        playing.Remove(this);
        voice?.Dispose();
        voice = null;
    }
}
