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
            programName: game.ProgramName, description: game.Description, commandName: game.CommandName);
        if (parsed.Options is not { } flags) return parsed.ExitCode;
        // Everything the command line says is checked before anything is made: a rejected run leaves no folder behind.
        var asked = flags.StartScene ?? game.FirstSceneFor?.Invoke(flags) ?? game.FirstScene;
        if (game.SceneNames is { } names && !names.Contains(asked))
        {
            Console.Error.WriteLine($"{game.ProgramName}: there is no scene named '{asked}'. Known scenes: {string.Join(", ", names)}.");
            return DesktopCommandLine.UsageError;
        }
        if (game.Validate?.Invoke(flags) is { } wrong)
        {
            Console.Error.WriteLine($"{game.ProgramName}: {wrong}");
            return DesktopCommandLine.UsageError;
        }
        QuitSignals.Install();
        if (flags.PlayClip == null && !flags.PrintControls && NoDisplay() == null)
        {
            // Mesa reads where its shader cache goes when its driver starts: before that, on this thread.
            ShaderCache.Configure(DesktopPlatform.TemporaryCachePath(game.FolderName));
            _ = StartupWarmUp.BeginGraphicsDriver();
        }

        var configDir = DesktopPlatform.ConfigPath(flags.ConfigDir, game.FolderName);
        var controls = configDir == null ? ControlMap.Defaults : ControlMap.Load(Path.Combine(configDir, ControlMap.FileName));
        if (flags.PrintControls)
        {
            DesktopPlatform.SayWhatHasNoHome(progress: false, settings: configDir == null);
            Console.Out.Write(controls.ToJson());
            return 0;
        }
        if (flags.PlayClip == null) _ = StartupWarmUp.BeginInput(controls);

        if (flags.Seed is int seed) Rand.Seed(seed);
        var settingsPath = configDir == null ? "" : Path.Combine(configDir, DesktopSettings.FileName);
        var loaded = flags.PlayClip == null && configDir != null ? DesktopSettings.LoadFile(settingsPath) : new LoadedSettings(new DesktopSettings(), false, false);
        var saved = loaded.Settings;
        // What the command line says wins over what the last run left.
        var options = saved.Under(flags);
        // Full screen where the window would have no frame, as if asked for on the command line: it is not
        // remembered as the player's choice.
        var waylandOnly = flags.PlayClip == null && OperatingSystem.IsLinux()
            ? WaylandOnlyNotice(VideoDriver(), Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), options)
            : null;
        if (waylandOnly != null) (options, flags) = (options with { Fullscreen = true }, flags with { Fullscreen = true });
        AudioSource.MuteAll = flags.Mute || !saved.Sound;

        var services = new HostServices();
        DesktopPlatform.Configure(services, options, game.FolderName);
        DesktopPlatform.SayWhatHasNoHome(progress: services.Store is DesktopStore { Folder: "" }, settings: configDir == null);
        DesktopPlatform.ChooseLanguage(services, flags.Language, saved.LanguageName);
        var start = new DesktopSettings
        {
            Width = options.Width, Height = options.Height, X = saved.X, Y = saved.Y, Fullscreen = options.Fullscreen,
            Sound = !AudioSource.MuteAll, Language = DesktopSettings.LanguageOf(services.LanguageOverride),
            Refresh = saved.Refresh, Vsync = saved.Vsync,
        };
        var keeper = new SettingsKeeper(settingsPath, saved, start, flags, loaded.Writable, loaded.Repair);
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
                Console.Error.WriteLine($"{program}: cannot open a window: no display ({why}). Start it from a desktop session.");
                return 1;
            }

            services.Fonts = new PendingFonts(fonts);
            services.Audio = options.Mute ? new SilentAudioBackend() : DesktopAudio.Create(options.Verbose);

            if (game.LoadAhead is { } loadAhead) _ = Task.Run(() => LoadAhead(loadAhead, first, services.Fonts));

            ChooseVideoDriver();
            AskForSharpPixels();
            options = DisplayScale.Apply(options);
            if (waylandOnly != null) Log.Warning(waylandOnly);
            NameWindowClass(game.WindowClass ?? game.ProgramName);
            DesktopWindow? window = null;
            try
            {
                window = new DesktopWindow(runtime, options, first, controls, keeper, saved);
                window.Window.Title = game.Title;
                using (QuitSignals.WhileRunning(window.RequestQuit)) window.Run();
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

    /// <summary>Why the window did not open: on Linux the first missing piece, named (see <see cref="Desktop.WindowFailure"/>).</summary>
    static string WindowFailure(Exception e)
    {
        var message = (e is TypeInitializationException { InnerException: { } inner } ? inner : e).Message;
        if (!OperatingSystem.IsLinux()) return message;
        var driver = VideoDriver() == "wayland" ? "wayland" : "x11";
        var sdl = new[] { Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"), Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0") }
            .FirstOrDefault(File.Exists);
        return Desktop.WindowFailure.Describe(Desktop.WindowFailure.ProbeLinux(driver, Environment.GetEnvironmentVariable(driver == "wayland" ? "WAYLAND_DISPLAY" : "DISPLAY"), sdl), message);
    }

    /// <summary>
    /// On Linux SDL silently falls back to an invisible off-screen window when the display named by the
    /// environment cannot be opened. Naming the driver makes that a clear failure instead. A driver the
    /// user chose is kept.
    /// </summary>
    static void ChooseVideoDriver()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        Libc.SetEnvironment("SDL_VIDEODRIVER", VideoDriver(), overwrite: false);
    }

    /// <summary>
    /// SDL's own Wayland windows have no title bar or frame (no decorations library is shipped), so they cannot be
    /// moved, resized or closed with the mouse. Where X11 is there too (XWayland) it is used; where only Wayland
    /// is, the game says so once and starts in full screen, unless the command line asked for a window's size.
    /// Null when there is nothing to say.
    /// </summary>
    public static string? WaylandOnlyNotice(string? driver, string? display, string? waylandDisplay, DesktopOptions options)
    {
        if (driver != "wayland" || !string.IsNullOrEmpty(display) || string.IsNullOrEmpty(waylandDisplay) || options.Fullscreen || options.SizeGiven) return null;
        return "Only Wayland is here (no X11 or XWayland): the game's window would have no title bar, so it starts in full screen (F11 or Alt+Enter gives a window without one).";
    }

    /// <summary>
    /// On a scaled display (125-200 %, most laptops) the window is drawn at the display's real pixels rather
    /// than stretched by the system: per-monitor DPI awareness on Windows (the manifest says it too). On macOS
    /// SDL gives the high-resolution back buffer only to a window created asking for it, which is MonoGame's
    /// to do; the hint here only keeps SDL from refusing it. A value the user set is kept.
    /// </summary>
    static void AskForSharpPixels()
    {
        // SDL keeps hints of its own (its C library may have read the environment before the game set it).
        if (OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("SDL_WINDOWS_DPI_AWARENESS") == null)
            Sdl.TrySetHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
        if (OperatingSystem.IsMacOS() && Environment.GetEnvironmentVariable("SDL_VIDEO_HIGHDPI_DISABLED") == null)
            Sdl.TrySetHint("SDL_VIDEO_HIGHDPI_DISABLED", "0");
    }

    /// <summary>The window system SDL uses: the user's choice, else X11 (XWayland too) wherever a DISPLAY is, else Wayland.</summary>
    static string VideoDriver() =>
        Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is { Length: > 0 } chosen ? chosen
        : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "x11" : "wayland";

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
