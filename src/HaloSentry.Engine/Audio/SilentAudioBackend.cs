namespace HaloSentry.Engine;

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
