namespace HaloSentry.Engine;

/// <summary>The application as the game sees it.</summary>
public static class Application
{
    static HostServices Host => GameRuntime.Current.Host;

    public static RuntimePlatform Platform => Host.Platform;
    /// <summary>The language texts are shown in: the player's choice, else the system's.</summary>
    public static string SystemLanguage => Host.LanguageOverride ?? Host.SystemLanguage;

    /// <summary>The player's choice of language; null follows the system.</summary>
    public static string? LanguageOverride { get => Host.LanguageOverride; set => Host.LanguageOverride = value; }
    public static string Version => Host.Version;
    public static string TemporaryCachePath => Host.TemporaryCachePath;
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
        Host.OpenUrl(url);
    }
}
