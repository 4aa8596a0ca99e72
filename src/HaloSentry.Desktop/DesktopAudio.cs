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
    public const string NoLibraryWarning = "No sound library found (ALSA's libasound2, PulseAudio's libpulse0 or PipeWire's libpipewire-0.3-0); the game runs silent";

    /// <summary>The client libraries OpenAL Soft plays through on Linux; without any of them no sound card can be reached.</summary>
    public static readonly string[] SoundClientLibraries = { "libasound.so.2", "libpulse.so.0", "libpipewire-0.3.so.0" };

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
            var why = OperatingSystem.IsLinux() ? WhySilent(Libc.LoadError, BundledOpenAl()) : null;
            Log.Warning(why ?? $"{NoDeviceWarning} ({e.GetType().Name}: {reason}{more}).");
            return new SilentAudioBackend();
        }
    }

    /// <summary>
    /// Why sound could not start, when it is not the sound device: the shipped OpenAL Soft that the system
    /// cannot load (a too-old C++ library), or no sound client library to play through (a minimal system).
    /// Null when those are there, and the device is what is missing.
    /// </summary>
    public static string? WhySilent(Func<string, string?> loadError, string? openAlFile)
    {
        if (openAlFile != null && loadError(openAlFile) is { } openAl)
            return $"The sound library cannot be loaded ({WindowFailure.Library(openAl)}); the game runs silent.";
        if (SoundClientLibraries.All(lib => loadError(lib) != null)) return NoLibraryWarning + ".";
        return null;
    }

    static string? BundledOpenAl() =>
        new[] { Path.Combine(AppContext.BaseDirectory, "libopenal.so"), Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libopenal.so") }
            .FirstOrDefault(File.Exists);

    static bool quieted;

    /// <summary>
    /// OpenAL Soft reads its log level from the environment when it starts (0: nothing); so does PipeWire's
    /// client library, which it or ALSA's PipeWire plugin loads (its "[W]" and "[E]" lines; 0: none); ALSA,
    /// which it loads on Linux, prints through an error handler that the program may replace. A log level the
    /// user set is left alone.
    /// </summary>
    static void QuietNativeSound()
    {
        if (quieted || !OperatingSystem.IsLinux()) return;
        quieted = true;
        if (Environment.GetEnvironmentVariable("ALSOFT_LOGLEVEL") == null) Libc.SetEnvironment("ALSOFT_LOGLEVEL", "0", overwrite: false);
        if (Environment.GetEnvironmentVariable("PIPEWIRE_DEBUG") == null) Libc.SetEnvironment("PIPEWIRE_DEBUG", "0", overwrite: false);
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
