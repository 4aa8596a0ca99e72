using System.Diagnostics;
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
    /// The user's locale name. On Linux and the other Unix-like systems it comes from the variables
    /// (<see cref="LocaleFromEnvironment"/>); on Windows it is the first of the user's interface languages,
    /// on macOS the first preferred language. The game runs without the runtime's culture data, so the
    /// system is asked itself; "C" when it cannot say.
    /// </summary>
    public static string SystemLocale() => SystemLocale(Environment.GetEnvironmentVariable);

    public static string SystemLocale(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return PreferredLanguages.Read().FirstOrDefault(n => n.Length > 0) ?? "C";
        return LocaleFromEnvironment(environment);
    }

    /// <summary>
    /// The Unix rule: LANGUAGE (a list, "zh_CN:en", whose first name counts), then LC_ALL, LC_MESSAGES and
    /// LANG, the first one set and not empty; else "C". As gettext does, LANGUAGE is passed over when the
    /// locale the others name is "C" or "POSIX", so LC_ALL=C still means the untranslated texts.
    /// </summary>
    public static string LocaleFromEnvironment(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(v);
            if (!string.IsNullOrWhiteSpace(value)) { locale = value.Trim(); break; }
        }
        var plain = locale?.Split('.', '@')[0];
        if (plain is "C" or "POSIX") return locale!;
        var first = environment("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first ?? locale ?? "C";
    }

    /// <summary>
    /// A locale name ("zh_CN.UTF-8", "zh-Hant-TW", "fr_FR", "C") as a language name ("ChineseSimplified",
    /// "French"); "Unknown" for a language the table does not name.
    /// </summary>
    public static string LanguageFromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (name.Length == 0 || name == "C" || name == "POSIX") return "English";
        var parts = name.ToLowerInvariant().Split('-');
        if (parts[0] == "zh")
        {
            // The script decides when it is named (zh_Hans_HK is simplified); else Taiwan, Hong Kong and
            // Macau write traditional characters and everywhere else simplified ones.
            bool traditional = parts.Contains("hant") ||
                (!parts.Contains("hans") && parts.Skip(1).Any(p => p is "tw" or "hk" or "mo"));
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return languageNames.TryGetValue(parts[0], out var language) ? language : "Unknown";
    }

    /// <summary>Languages by their two- or three-letter code, named in English as the game's language setting names them.</summary>
    static readonly Dictionary<string, string> languageNames = new()
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fil"] = "Filipino", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi",
        ["hr"] = "Croatian", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["ms"] = "Malay", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["fa"] = "Persian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "Serbian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["cy"] = "Welsh", ["ga"] = "Irish",
        ["gl"] = "Galician", ["ka"] = "Georgian", ["hy"] = "Armenian", ["kk"] = "Kazakh", ["bn"] = "Bangla",
        ["ta"] = "Tamil", ["te"] = "Telugu", ["ur"] = "Urdu", ["sw"] = "Kiswahili", ["mk"] = "Macedonian",
        ["sq"] = "Albanian", ["bs"] = "Bosnian", ["mt"] = "Maltese", ["lb"] = "Luxembourgish", ["eo"] = "Esperanto",
    };

    /// <summary>
    /// The user's home folder: HOME when it is an absolute path, else the one the user database gives (a
    /// relative, empty or unset HOME would put the player's files in whatever folder the game was started
    /// from). Null when there is none; <paramref name="why"/> then says what was wrong.
    /// </summary>
    public static string? HomeFrom(string? home, Func<string?> userDatabase, out string why, Func<string, bool>? exists = null)
    {
        why = "";
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        exists ??= Directory.Exists;
        bool rooted = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home);
        if (rooted && exists(home!)) return home;
        var fromDatabase = userDatabase();
        if (!string.IsNullOrEmpty(fromDatabase) && Path.IsPathRooted(fromDatabase) && fromDatabase != "/nonexistent" && exists(fromDatabase))
            return fromDatabase;
        // A HOME that names a folder that is not there is still the user's choice when nothing better is known.
        if (rooted) return home;
        why = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is the relative path '{PlayerFiles.Escape(home!)}'";
        why += string.IsNullOrEmpty(fromDatabase) ? " and the user database names none" : $" and the user database names '{PlayerFiles.Escape(fromDatabase)}'";
        return null;
    }

    static string? home, homeProblem;
    static bool homeKnown, homeWarned, cacheHomeless;

    /// <summary>The home folder (see <see cref="HomeFrom"/>), looked up once a run; null when there is none.</summary>
    public static string? Home()
    {
        lock (typeof(DesktopPlatform))
        {
            if (homeKnown) return home;
            homeKnown = true;
            home = HomeFrom(Environment.GetEnvironmentVariable("HOME"), Libc.UserDatabaseHome, out var why);
            homeProblem = why;
            return home;
        }
    }

    /// <summary>
    /// Says once, when the run found no home, what that costs it: <paramref name="progress"/> kept in memory
    /// only, <paramref name="settings"/> neither read nor remembered, the cache in a temporary folder.
    /// </summary>
    public static void SayWhatHasNoHome(bool progress, bool settings)
    {
        lock (typeof(DesktopPlatform))
        {
            if (!homeKnown || home != null || homeWarned) return;
            var lost = new List<string>();
            if (progress) lost.Add("the progress of this run is kept in memory only");
            if (settings) lost.Add("the settings and key bindings are the defaults and are not remembered");
            if (cacheHomeless) lost.Add("the cache is in a temporary folder");
            if (lost.Count == 0) return;
            homeWarned = true;
            Log.Warning($"There is no usable home folder ({homeProblem}): {string.Join(", ", lost)}; nothing is written to the " +
                "working folder. Set HOME, or give --data-dir and --config-dir.");
        }
    }

    /// <summary>Where the game keeps its data: --data-dir, else its folder in the platform's per-user data folder; null with no home.</summary>
    public static string? DataPath(string? dataDir, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rule: a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        if (Home() is not { } h) return null;
        if (OperatingSystem.IsMacOS()) return Path.Combine(h, "Library", "Application Support", folderName);
        return Path.Combine(h, ".local", "share", folderName);
    }

    /// <summary>
    /// Where the game keeps its settings and key bindings: --config-dir, else XDG_CONFIG_HOME or ~/.config
    /// on Linux, the roaming application data on Windows, ~/Library/Application Support on macOS; null with no home.
    /// </summary>
    public static string? ConfigPath(string? configDir, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(configDir)) return Path.GetFullPath(configDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // As for the data folder: a relative XDG_CONFIG_HOME is invalid and ignored.
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        if (Home() is not { } h) return null;
        if (OperatingSystem.IsMacOS()) return Path.Combine(h, "Library", "Application Support", folderName);
        return Path.Combine(h, ".config", folderName);
    }

    /// <summary>
    /// The player's cache folder for files the game can make again (the shared picture): XDG_CACHE_HOME or
    /// ~/.cache on Linux, ~/Library/Caches on macOS, the local application data on Windows. With no home, a
    /// new folder of this run's own in the system's temporary folder.
    /// </summary>
    public static string TemporaryCachePath(string folderName)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // As for the data folder: a relative XDG_CACHE_HOME is invalid and ignored.
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        if (Home() is { } h)
            return OperatingSystem.IsMacOS() ? Path.Combine(h, "Library", "Caches", folderName) : Path.Combine(h, ".cache", folderName);
        lock (typeof(DesktopPlatform))
        {
            cacheHomeless = true;
            if (homelessCache != null) return homelessCache;
            try { return homelessCache = Directory.CreateTempSubdirectory(folderName + "-cache-").FullName; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Path.Combine(Path.GetTempPath(), folderName + "-cache"); }
        }
    }

    static string? homelessCache;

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
        var data = DataPath(options.DataDir, folderName);
        services.DataPath = data ?? "";
        services.TemporaryCachePath = TemporaryCachePath(folderName);
        services.OpenUrl = url => OpenUrl(url);
        services.ShareSheet = new DesktopShareSheet(SdlClipboard.TrySet);
        services.ImageEncoder = new StbJpegEncoder();
        // The store makes its own folder, and says once if it cannot.
        services.Store = data != null ? new DesktopStore(data) : DesktopStore.InMemoryOnly();
        services.Ads = new StandInAdService();
        try { Directory.CreateDirectory(services.TemporaryCachePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot create the folder \"{services.TemporaryCachePath}\": {e.Message}");
        }
    }
}
