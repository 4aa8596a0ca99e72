using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// Runs a game on the desktop: reads the command line, fills the host services (fonts, sound, folders,
/// language), opens the window and drives the engine until the game quits.
/// </summary>
public static class DesktopHost
{
    public static int Run(string[] args, GameDefinition game)
    {
        SafeCulture.Apply();
        _ = StartupWarmUp.BeginJson();
        Log.Sink = WriteLogLine;
        var parsed = DesktopCommandLine.Parse(args, modeHelp: game.ModeHelp, sceneNames: game.SceneNames,
            programName: game.ProgramName, description: game.Description);
        if (parsed.Options is not { } flags) return parsed.ExitCode;
        if (flags.PlayClip == null && !flags.PrintControls && NoDisplay() == null) _ = StartupWarmUp.BeginGraphicsDriver();

        var configDir = DesktopPlatform.ConfigPath(flags.ConfigDir, game.FolderName);
        var controls = ControlMap.Load(Path.Combine(configDir, ControlMap.FileName));
        if (flags.PrintControls)
        {
            Console.Out.Write(controls.ToJson());
            return 0;
        }

        if (flags.Seed is int seed) Rand.Seed(seed);
        var settingsPath = Path.Combine(configDir, DesktopSettings.FileName);
        var saved = flags.PlayClip == null ? DesktopSettings.Load(settingsPath) : new DesktopSettings();
        // What the command line says wins over what the last run left.
        var options = saved.Under(flags);
        AudioSource.MuteAll = flags.Mute || !saved.Sound;

        var services = new HostServices();
        DesktopPlatform.Configure(services, options, game.FolderName);
        DesktopPlatform.ChooseLanguage(services, flags.Language, saved.LanguageName);
        var start = new DesktopSettings
        {
            Width = options.Width, Height = options.Height, X = saved.X, Y = saved.Y, Fullscreen = options.Fullscreen,
            Sound = !AudioSource.MuteAll, Language = DesktopSettings.LanguageOf(services.LanguageOverride),
        };
        var keeper = new SettingsKeeper(settingsPath, saved, start, flags);
        // Finding the system's fonts asks fontconfig, in processes of its own: it runs while the rest
        // starts up and the window opens, and is waited for when the first scene wants a font.
        var resourceRoot = services.ResourceRoot;
        var fonts = Task.Run(() => DesktopFonts.Create(resourceRoot: resourceRoot));
        services.ScreenWidth = options.Width;
        services.ScreenHeight = options.Height;
        services.SafeArea = new Rect(0, 0, options.Width, options.Height);

        var runtime = new GameRuntime(services);
        var program = game.ProgramName;
        // What the game does, line by line, for the scripts and tests that drive the window.
        Log.Events = options.Verbose;
        // Each said once the frame that shows it is on the screen.
        if (options.Verbose) Log.HoldEventsUntilFrameShown();
        try
        {
            game.RegisterScenes(runtime);
            var first = options.StartScene ?? game.FirstSceneFor?.Invoke(options) ?? game.FirstScene;
            if (!runtime.HasScene(first))
            {
                Console.Error.WriteLine($"{program}: there is no scene named '{first}'. Known scenes: {string.Join(", ", runtime.SceneNames)}.");
                return DesktopCommandLine.UsageError;
            }
            if (game.Configure?.Invoke(options) is { } problem)
            {
                Console.Error.WriteLine($"{program}: {problem}");
                return DesktopCommandLine.UsageError;
            }

            if (options.PlayClip is { } clipPath) return PlayClip(services, clipPath, options.Verbose, program);
            StartJitProfile(services.TemporaryCachePath, first);

            if (NoDisplay() is { } why)
            {
                Console.Error.WriteLine($"{program}: cannot open a window: no display ({why}). " +
                    "Run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/HaloSentry");
                return 1;
            }

            services.Fonts = new PendingFonts(fonts);
            services.Audio = options.Mute ? new SilentAudioBackend() : DesktopAudio.Create(options.Verbose);

            if (game.LoadAhead is { } loadAhead) _ = Task.Run(() => LoadAhead(loadAhead, first, services.Fonts));

            ChooseVideoDriver();
            NameWindowClass(game.WindowClass ?? game.ProgramName);
            DesktopWindow? window = null;
            try
            {
                window = new DesktopWindow(runtime, options, first, controls, keeper, saved);
                window.Window.Title = game.Title;
                window.Run();
                // What the last frames left untold.
                Log.FrameShown();
            }
            // A window that never showed a frame failed to open; a fault later on is the game's own.
            catch (Exception e) when (window is not { Frames: > 0 } && e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"{program}: cannot open a window: {WindowFailure(e)}");
                return 1;
            }
            finally
            {
                window?.Dispose();
            }
            if (window.Failure != null)
            {
                Console.Error.WriteLine($"{program}: {window.Failure}");
                return 1;
            }
            return 0;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// Start-up compiles a few hundred methods that no ahead-of-time image can hold (generic code of the
    /// runtime's own types made for the game's types, among them). The runtime records them in a profile
    /// kept in the cache folder, one per first scene, and on the next start compiles them on other cores
    /// before the main thread asks for them. A folder that cannot be written only loses the head start.
    /// </summary>
    static void StartJitProfile(string cacheFolder, string firstScene)
    {
        if (string.IsNullOrEmpty(cacheFolder) || !Directory.Exists(cacheFolder)) return;
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(cacheFolder);
            System.Runtime.ProfileOptimization.StartProfile($"start-{firstScene}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    static void LoadAhead(Action<string> load, string firstScene, IFontBackend fonts)
    {
        try
        {
            load(firstScene);
            // The pages of the bitmap fonts it loaded are decoded now too; the window only uploads them.
            if (fonts is PendingFonts pending)
                foreach (var font in pending.Fonts.BitmapFonts) DrawListRenderer.DecodeAhead(font);
        }
        // Only time is lost: the first frame loads whatever is missing itself, and meets and reports any failure.
        catch (Exception) { }
    }

    /// <summary>Why no window can open here, or null when a display seems to be there.</summary>
    static string? NoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    static string WindowFailure(Exception e)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) ? $"no display at '{display}' ({e.Message})" : e.Message;
    }

    /// <summary>
    /// On Linux SDL silently falls back to an invisible off-screen window when the display named by the
    /// environment cannot be opened. Naming the driver makes that a clear failure instead. A driver the
    /// user chose is kept.
    /// </summary>
    static void ChooseVideoDriver()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        var driver = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "x11" : "wayland";
        Libc.SetEnvironment("SDL_VIDEODRIVER", driver, overwrite: false);
    }

    /// <summary>
    /// SDL names the window's class after the running executable, which is "dotnet" for a game started with
    /// "dotnet HaloSentry.dll"; it reads these variables when the window system starts, so they are set before
    /// the window opens. A class the user set is kept.
    /// </summary>
    static void NameWindowClass(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        Libc.SetEnvironment("SDL_VIDEO_X11_WMCLASS", name, overwrite: false);
        Libc.SetEnvironment("SDL_VIDEO_WAYLAND_WMCLASS", name, overwrite: false);
    }

    /// <summary>Plays one sound resource to its end on the desktop sound backend, without a window.</summary>
    static int PlayClip(HostServices services, string path, bool verbose, string program)
    {
        services.Audio = DesktopAudio.Create(verbose);
        AudioClip clip;
        try { clip = Resources.Load<AudioClip>(path); }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"{program}: {e.Message}");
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
