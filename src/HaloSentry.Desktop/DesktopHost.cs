using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>What the desktop host needs to know of the game it runs.</summary>
public sealed class GameDefinition
{
    public required Action<GameRuntime> RegisterScenes { get; init; }
    public required string FirstScene { get; init; }

    /// <summary>Called with the options once they are read, before any scene is built.</summary>
    public Action<DesktopOptions>? Configure { get; init; }
}

/// <summary>
/// Runs a game on the desktop: reads the command line, fills the host services (fonts, sound, folders,
/// language), opens the window and drives the engine until the game quits.
/// </summary>
public static class DesktopHost
{
    public const string Program = "HaloSentry";

    public static int Run(string[] args, GameDefinition game)
    {
        Log.Sink = WriteLogLine;
        var parsed = DesktopCommandLine.Parse(args);
        if (parsed.Options is not { } options) return parsed.ExitCode;

        if (options.Seed is int seed) Rand.Seed(seed);
        AudioSource.MuteAll = options.Mute;

        var services = new HostServices();
        DesktopPlatform.Configure(services, options);
        services.ScreenWidth = options.Width;
        services.ScreenHeight = options.Height;
        services.SafeArea = new Rect(0, 0, options.Width, options.Height);

        var runtime = new GameRuntime(services);
        game.RegisterScenes(runtime);
        var first = options.StartScene ?? game.FirstScene;
        if (!runtime.HasScene(first))
        {
            Console.Error.WriteLine($"{Program}: there is no scene named '{first}'. Known scenes: {string.Join(", ", runtime.SceneNames)}.");
            runtime.Shutdown();
            return DesktopCommandLine.UsageError;
        }
        game.Configure?.Invoke(options);

        try
        {
            if (options.PlayClip is { } clipPath) return PlayClip(services, clipPath);

            if (NoDisplay() is { } why)
            {
                Console.Error.WriteLine($"{Program}: cannot open a window: no display ({why}). " +
                    "Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/HaloSentry");
                return 1;
            }

            services.Fonts = DesktopFonts.Create(resourceRoot: services.ResourceRoot);
            services.Audio = options.Mute ? new SilentAudioBackend() : DesktopAudio.Create();

            DesktopWindow window;
            try
            {
                window = new DesktopWindow(runtime, options, first);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"{Program}: cannot open a window: {e.Message}");
                return 1;
            }
            using (window)
            {
                try
                {
                    window.Run();
                }
                catch (Exception e) when (window.Frames == 0 && e is not OutOfMemoryException)
                {
                    Console.Error.WriteLine($"{Program}: cannot open a window: {e.Message}");
                    return 1;
                }
            }
            if (window.Failure != null)
            {
                Console.Error.WriteLine($"{Program}: {window.Failure}");
                return 1;
            }
            return 0;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>Why no window can open here, or null when a display seems to be there.</summary>
    static string? NoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    /// <summary>Plays one sound resource to its end on the desktop sound backend, without a window.</summary>
    static int PlayClip(HostServices services, string path)
    {
        services.Audio = DesktopAudio.Create();
        AudioClip clip;
        try { clip = Resources.Load<AudioClip>(path); }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"{Program}: {e.Message}");
            return 1;
        }
        using var voice = services.Audio.CreateVoice(clip);
        voice.Play();
        Log.Info($"Playing \"{path}\" ({clip.Length:0.00} s) on {services.Audio.GetType().Name}");
        var until = DateTime.UtcNow.AddSeconds(clip.Length + 0.5);
        while (DateTime.UtcNow < until) Thread.Sleep(20);
        voice.Stop();
        return 0;
    }

    static readonly object consoleGate = new();

    static void WriteLogLine(LogEntry e)
    {
        lock (consoleGate)
        {
            var (writer, tag) = e.Level switch
            {
                LogLevel.Warning => (Console.Error, "warning"),
                LogLevel.Error => (Console.Error, "error"),
                _ => (Console.Out, "info"),
            };
            writer.WriteLine($"[{tag}] {e.Message}");
        }
    }
}
