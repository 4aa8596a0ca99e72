namespace HaloSentry.Engine;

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

    /// <summary>The host mutes every source (--mute).</summary>
    public static bool MuteAll { get; set; }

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
        if (MuteAll) return;
        Voice()?.Play();
    }

    public void Pause() => voice?.Pause();
    public void Stop() => voice?.Stop();

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
