/*
 * Plays no sound: CreateVoice hands out voices that only track a playing flag, and a Play call on
 * a voice appends its clip's path to the backend's one shared list, so CountPlays counts calls to
 * Play, repeats included, not voices.
 */
namespace HaloSentry.Engine;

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
