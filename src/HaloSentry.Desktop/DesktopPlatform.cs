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
        var tool = Opener();
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add(url);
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

    /// <summary>The user's locale name: LC_ALL, LC_MESSAGES, LANG on Unix-like systems, else the UI culture.</summary>
    public static string SystemLocale()
    {
        if (!OperatingSystem.IsWindows())
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(v);
                if (!string.IsNullOrWhiteSpace(value)) return value;
            }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>A locale name ("zh_CN.UTF-8", "zh-Hant-TW", "fr_FR", "C") as a language name ("ChineseSimplified", "French").</summary>
    public static string LanguageFromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (name.Length == 0 || name == "C" || name == "POSIX") return "English";
        var lower = name.ToLowerInvariant();
        if (lower == "zh" || lower.StartsWith("zh-"))
        {
            bool traditional = lower.Contains("hant") || lower.EndsWith("-tw") || lower.EndsWith("-hk") || lower.EndsWith("-mo");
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
        catch (CultureNotFoundException)
        {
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

    public static string TemporaryCachePath(string folderName) => Path.Combine(Path.GetTempPath(), folderName);

    /// <summary>Fills the services a desktop run gives the game (the window adds the screen); its folders are named <paramref name="folderName"/>.</summary>
    public static void Configure(HostServices services, DesktopOptions options, string folderName)
    {
        services.Platform = options.Platform;
        services.SystemLanguage = SystemLanguage(options.Language);
        services.Version = AppVersion();
        services.DataPath = DataPath(options.DataDir, folderName);
        services.TemporaryCachePath = TemporaryCachePath(folderName);
        services.OpenUrl = url => OpenUrl(url);
        foreach (var dir in new[] { services.DataPath, services.TemporaryCachePath })
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot create the folder \"{dir}\": {e.Message}");
            }
        }
    }
}
