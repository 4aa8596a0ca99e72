using HaloSentry.Engine;
using Microsoft.Xna.Framework.Audio;

namespace HaloSentry.Desktop;

/// <summary>
/// Sound through MonoGame's SoundEffect (OpenAL Soft underneath). Each voice is one sound-effect instance
/// of the clip's PCM; the decoded effect is kept on the clip.
/// </summary>
public sealed class DesktopAudio : IAudioBackend
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs silent";

    bool warnedVoice;

    DesktopAudio() { }

    /// <summary>The desktop backend, or the silent one (after one warning) when there is no audio device.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            SoundEffect.Initialize();
            return new DesktopAudio();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"{NoDeviceWarning} ({e.GetType().Name}: {e.Message}).");
            return new SilentAudioBackend();
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        try
        {
            if (clip.BackendHandle is not SoundEffect effect)
            {
                effect = new SoundEffect(clip.Pcm, clip.SampleRate, (AudioChannels)clip.Channels);
                clip.BackendHandle = effect;
            }
            return new Voice(this, effect.CreateInstance());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NoAudioHardwareException or InstancePlayLimitException)
        {
            WarnOnce($"Sound \"{clip.Path}\" cannot be played: {e.Message}");
            return new SilentAudioBackend().CreateVoice(clip);
        }
    }

    void WarnOnce(string message)
    {
        if (warnedVoice) return;
        warnedVoice = true;
        Log.Warning(message);
    }

    sealed class Voice : IAudioVoice
    {
        readonly DesktopAudio owner;
        SoundEffectInstance? instance;
        bool loop;

        public Voice(DesktopAudio owner, SoundEffectInstance instance)
        {
            this.owner = owner;
            this.instance = instance;
        }

        public bool Loop
        {
            get => loop;
            set
            {
                loop = value;
                Guard(i => { if (i.State == SoundState.Stopped) i.IsLooped = value; });
            }
        }

        public bool IsPlaying => instance is { IsDisposed: false, State: SoundState.Playing };

        public void Play() => Guard(i =>
        {
            if (i.State == SoundState.Paused) { i.Resume(); return; }
            // A playing voice starts over, the way a source that is told to play again does.
            if (i.State == SoundState.Playing) i.Stop(true);
            i.IsLooped = loop;
            i.Play();
        });

        public void Pause() => Guard(i => { if (i.State == SoundState.Playing) i.Pause(); });
        public void Stop() => Guard(i => i.Stop(true));

        void Guard(Action<SoundEffectInstance> action)
        {
            if (instance == null || instance.IsDisposed) return;
            try { action(instance); }
            catch (Exception e) when (e is InvalidOperationException or InstancePlayLimitException or NoAudioHardwareException)
            {
                owner.WarnOnce($"Sound failed: {e.Message}");
            }
        }

        public void Dispose()
        {
            instance?.Dispose();
            instance = null;
        }
    }
}
