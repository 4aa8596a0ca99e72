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

    /// <summary>
    /// The desktop backend, or the silent one (after one warning) when there is no audio device. Unless
    /// <paramref name="verbose"/>, what the native sound libraries would print on their own (OpenAL Soft's
    /// log, ALSA's error lines) is kept quiet: that one warning says all a player needs.
    /// </summary>
    public static IAudioBackend Create(bool verbose = false)
    {
        if (!verbose) QuietNativeSound();
        try
        {
            SoundEffect.Initialize();
            return new DesktopAudio();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's own account went to the console only with --verbose; the warning says where it is.
            var reason = e.Message.Replace(", see console output for details", "").TrimEnd('.');
            var more = verbose ? "" : "; --verbose shows the sound libraries' own report";
            Log.Warning($"{NoDeviceWarning} ({e.GetType().Name}: {reason}{more}).");
            return new SilentAudioBackend();
        }
    }

    static bool quieted;

    /// <summary>
    /// OpenAL Soft reads its log level from the environment when it starts (0: nothing); ALSA, which it
    /// loads on Linux, prints through an error handler that the program may replace. A log level the user
    /// set is left alone.
    /// </summary>
    static void QuietNativeSound()
    {
        if (quieted || !OperatingSystem.IsLinux()) return;
        quieted = true;
        if (Environment.GetEnvironmentVariable("ALSOFT_LOGLEVEL") == null) Libc.SetEnvironment("ALSOFT_LOGLEVEL", "0", overwrite: false);
        if (Alsa.Quiet() is { } why) Log.Info(why);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        try
        {
            if (clip.BackendHandle is not SoundEffect effect)
            {
                var pcm = clip.Pcm;
                int frames = pcm.Count / (2 * clip.Channels);
                effect = new SoundEffect(pcm.Array!, pcm.Offset, pcm.Count, clip.SampleRate, (AudioChannels)clip.Channels, 0, frames);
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
