using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>The operating-system services the game asks for: links, language, version and folders.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Opens an http or https link with the system's handler. The link goes to the handler as one argument,
    /// never through a shell, so nothing in it is ever run as a command.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsWebLink(url))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https links are opened.");
            return false;
        }
        var psi = OpenerStartInfo(url);
        var tool = psi.FileName;
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"Open link: {url}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Cannot open \"{url}\": {tool} failed ({e.Message}).");
            return false;
        }
    }

    /// <summary>How the system's handler is started for a link: the program itself, the link its one argument.</summary>
    public static ProcessStartInfo OpenerStartInfo(string url)
    {
        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(u.Host) && url!.AsSpan().IndexOfAny('\n', '\r', '\0') < 0;

    static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The version of the game: the entry assembly's informational version without its build metadata.</summary>
    public static string AppVersion(Assembly? assembly = null)
    {
        assembly ??= Assembly.GetEntryAssembly() ?? typeof(DesktopPlatform).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        var v = assembly.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>"English" or "ChineseSimplified" for --lang, else the system's language by its English name.</summary>
    public static string SystemLanguage(string? langOption)
    {
        if (langOption == "en") return "English";
        if (langOption == "zh") return "ChineseSimplified";
        return LanguageFromLocale(SystemLocale());
    }

    /// <summary>
    /// The user's locale name. On Linux and the other Unix-like systems it is the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set and not empty ("C" when none is, the system's own default); on Windows and macOS,
    /// where those variables say nothing of the user's choice, it is the UI culture.
    /// </summary>
    public static string SystemLocale() => SystemLocale(Environment.GetEnvironmentVariable);

    public static string SystemLocale(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return CultureInfo.CurrentUICulture.Name;
        return LocaleFromEnvironment(environment);
    }

    /// <summary>The Unix rule: LC_ALL, then LC_MESSAGES, then LANG, the first one set and not empty; else "C".</summary>
    public static string LocaleFromEnvironment(Func<string, string?> environment)
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(v);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return "C";
    }

    /// <summary>A locale name ("zh_CN.UTF-8", "zh-Hant-TW", "fr_FR", "C") as a language name ("ChineseSimplified", "French").</summary>
    public static string LanguageFromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (name.Length == 0 || name == "C" || name == "POSIX") return "English";
        var lower = name.ToLowerInvariant();
        if (lower == "zh" || lower.StartsWith("zh-", StringComparison.Ordinal))
        {
            // The script decides when it is named (zh_Hans_HK is simplified); else Taiwan, Hong Kong and
            // Macau write traditional characters and everywhere else simplified ones.
            var parts = lower.Split('-');
            bool traditional = parts.Contains("hant") ||
                (!parts.Contains("hans") && parts.Skip(1).Any(p => p is "tw" or "hk" or "mo"));
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture) culture = culture.Parent;
            if (culture == CultureInfo.InvariantCulture || string.IsNullOrEmpty(culture.Name)) return "English";
            var english = culture.EnglishName;
            int paren = english.IndexOf('(');
            if (paren > 0) english = english[..paren];
            return english.Replace(" ", "").Trim();
        }
        catch (ArgumentException)
        {
            // CultureNotFoundException, or a name that is no culture name at all.
            return "Unknown";
        }
    }

    /// <summary>Where the game keeps its data: --data-dir, else its folder in the platform's per-user data folder.</summary>
    public static string DataPath(string? dataDir, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rule: a relative XDG_DATA_HOME is invalid and must be ignored.
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, folderName);
    }

    /// <summary>
    /// Where the game keeps its settings and key bindings: --config-dir, else XDG_CONFIG_HOME or ~/.config
    /// on Linux, the roaming application data on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string ConfigPath(string? configDir, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(configDir)) return Path.GetFullPath(configDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // As for the data folder: a relative XDG_CONFIG_HOME is invalid and ignored.
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".config");
        return Path.Combine(xdg, folderName);
    }

    /// <summary>
    /// The player's cache folder for files the game can make again (the shared picture): XDG_CACHE_HOME or
    /// ~/.cache on Linux, ~/Library/Caches on macOS, the local application data on Windows.
    /// </summary>
    public static string TemporaryCachePath(string folderName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName, "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // As for the data folder: a relative XDG_CACHE_HOME is invalid and ignored.
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".cache");
        return Path.Combine(xdg, folderName);
    }

    /// <summary>
    /// The language a run starts in. <c>--lang</c> (<paramref name="flag"/>) is this run's choice, made as the
    /// settings' language row makes one, so the row shows the language in use and going on from it to "the
    /// system's" gives the system's own; without the flag it is what settings.json remembers
    /// (<paramref name="savedName"/>, null for the system's).
    /// </summary>
    public static void ChooseLanguage(HostServices services, string? flag, string? savedName)
    {
        if (flag == null)
        {
            services.LanguageOverride = savedName;
            return;
        }
        services.LanguageOverride = SystemLanguage(flag);
        services.SystemLanguage = SystemLanguage(null);
    }

    /// <summary>Fills the services a desktop run gives the game (the window adds the screen); its folders are named <paramref name="folderName"/>.</summary>
    public static void Configure(HostServices services, DesktopOptions options, string folderName)
    {
        services.Platform = options.Platform;
        services.SystemLanguage = SystemLanguage(options.Language);
        services.Version = AppVersion();
        services.DataPath = DataPath(options.DataDir, folderName);
        services.TemporaryCachePath = TemporaryCachePath(folderName);
        services.OpenUrl = url => OpenUrl(url);
        services.ShareSheet = new DesktopShareSheet(SdlClipboard.TrySet);
        services.ImageEncoder = new StbJpegEncoder();
        // The store makes its own folder, and says once if it cannot.
        services.Store = new DesktopStore(services.DataPath);
        services.Ads = new StandInAdService();
        try { Directory.CreateDirectory(services.TemporaryCachePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot create the folder \"{services.TemporaryCachePath}\": {e.Message}");
        }
    }
}
