namespace HaloSentry.Engine;

/// <summary>One playing instance of a clip, owned by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice : IDisposable
{
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Pause();
    void Stop();
}
