namespace HaloSentry.Engine;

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
    public IAdService Ads { get; set; } = new NotAvailableAdService();
    public IShareSheet ShareSheet { get; set; } = new NotAvailableShareSheet();
    public IImageEncoder ImageEncoder { get; set; } = new NotAvailableImageEncoder();

    /// <summary>The folder holding the game's resources ("Images/...", "Audios/...").</summary>
    public string ResourceRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Screen size in pixels, and the safe area inside it.</summary>
    public int ScreenWidth { get; set; } = 1334;
    public int ScreenHeight { get; set; } = 750;
    public Rect SafeArea { get; set; } = new(0, 0, 1334, 750);

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;
    public string SystemLanguage { get; set; } = "English";

    /// <summary>The language the player chose in the game ("English", "ChineseSimplified"); null follows the system.</summary>
    public string? LanguageOverride { get; set; }

    /// <summary>
    /// The game's wording of one of the host's own texts, in the language of the moment, or null to keep the
    /// host's own; the host's panels (the share panel, the stand-in advertisement) read their texts here.
    /// </summary>
    public Func<HostText, string?> Localize { get; set; } = _ => null;

    /// <summary>The host's text <paramref name="id"/>, or <paramref name="fallback"/> when the game gives none.</summary>
    public string Text(HostText id, string fallback) => Localize(id) is { Length: > 0 } t ? t : fallback;

    /// <summary>The game's own colour, which the host's panels pick out their one highlight in.</summary>
    public Color Accent { get; set; } = Color.White;

    /// <summary>The sorting layer of the host's panels: over the game's scene and dialogs. Default until the game says.</summary>
    public string PanelLayer { get; set; } = SortingLayers.Default;
    public string Version { get; set; } = "1.0.0";
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "headless-cache");
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "headless-data");

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; set; }

    /// <summary>Opens a link with the system's handler; the host decides how (never through a shell).</summary>
    public Action<string> OpenUrl { get; set; } = url => Log.Info($"Open link: {url}");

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
