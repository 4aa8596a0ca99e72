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
