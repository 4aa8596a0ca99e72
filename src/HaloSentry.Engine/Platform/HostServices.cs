namespace HaloSentry.Engine;

public enum RuntimePlatform { Other, Android, IPhonePlayer }

/// <summary>
/// What a host supplies to the engine: the screen, the platform, wall time, audio, fonts, files and the
/// few operating-system services the game asks for. The desktop and the headless host each fill one.
/// </summary>
public sealed class HostServices
{
    public IClock Clock { get; init; } = new SystemClock();
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();
    public IFontBackend Fonts { get; set; } = new FallbackFontBackend();
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();
    public IAdService Ads { get; set; } = new ScriptedAdService();
    public IShareSheet ShareSheet { get; set; } = new RecordingShareSheet();
    public IImageEncoder ImageEncoder { get; set; } = new RecordingImageEncoder();

    /// <summary>The folder holding the game's resources ("Images/...", "Audios/...").</summary>
    public string ResourceRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Screen size in pixels, and the safe area inside it.</summary>
    public int ScreenWidth { get; set; } = 1334;
    public int ScreenHeight { get; set; } = 750;
    public Rect SafeArea { get; set; } = new(0, 0, 1334, 750);

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;
    public string SystemLanguage { get; set; } = "English";
    public string Version { get; set; } = "1.0.0";
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "headless-cache");
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "headless-data");

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; set; }

    /// <summary>Opens a link with the system's handler; the host decides how (never through a shell).</summary>
    public Action<string> OpenUrl { get; set; } = url => Log.Info($"Open link: {url}");

    public List<string> OpenedUrls { get; } = new();

    /// <summary>
    /// Gives the services that report back over time (the advertising service, the share sheet's panel)
    /// their turn in the frame, so their notices arrive at one fixed point of the frame order.
    /// </summary>
    internal void StepServices(float deltaTime)
    {
        if (Ads is IFrameService ads) ads.Step(deltaTime);
        if (ShareSheet is IFrameService share) share.Step(deltaTime);
    }
}

/// <summary>A platform service that does its work, and sends its notices, at a fixed step of the frame.</summary>
public interface IFrameService
{
    void Step(float deltaTime);
}

/// <summary>The application as the game sees it.</summary>
public static class Application
{
    static HostServices Host => GameRuntime.Current.Host;

    public static RuntimePlatform Platform => Host.Platform;
    public static string SystemLanguage => Host.SystemLanguage;
    public static string Version => Host.Version;
    public static string TemporaryCachePath => Host.TemporaryCachePath;
    public static string PersistentDataPath => Host.DataPath;
    public static int TargetFrameRate { get => Host.TargetFrameRate; set => Host.TargetFrameRate = value; }

    public static bool IsPhone => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application is in the background (the window lost the focus) and has not come back.</summary>
    public static bool InBackground => GameRuntime.Current.ApplicationPaused;

    public static void Quit()
    {
        Log.Info("Application quit requested");
        Host.QuitRequested = true;
    }

    /// <summary>Hands the link to the host, which decides what it opens (the desktop: http and https only).</summary>
    public static void OpenURL(string url)
    {
        Host.OpenedUrls.Add(url);
        Host.OpenUrl(url);
    }
}

/// <summary>The screen in pixels.</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.Host.ScreenWidth;
    public static int Height => GameRuntime.Current.Host.ScreenHeight;
    public static Rect SafeArea => GameRuntime.Current.Host.SafeArea;
}
