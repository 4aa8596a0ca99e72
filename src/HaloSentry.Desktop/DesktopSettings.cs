using System.Text.Json;
using System.Text.Json.Nodes;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// What the desktop game remembers between runs, in settings.json in the player's config folder: the
/// window's size, position and full screen, the sound on or off, the language ("system", "en", "zh"), and how
/// pictures are shown: "refresh" pictures a second (absent: the display's refresh rate) and "vsync".
/// A file that cannot be read is one warning and the defaults; it is written whole, atomically.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";

    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool Fullscreen { get; init; }
    public bool Sound { get; init; } = true;

    /// <summary>Pictures a second; null follows the display.</summary>
    public int? Refresh { get; init; }

    /// <summary>Whether pictures wait for the display's refresh.</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>"system", "en" or "zh".</summary>
    public string Language { get; init; } = "system";

    public static readonly string[] Languages = { "system", "en", "zh" };

    /// <summary>The language as the engine names it, null for the system's.</summary>
    public string? LanguageName => LanguageNameOf(Language);

    public static string? LanguageNameOf(string language) => language switch
    {
        "en" => "English",
        "zh" => "ChineseSimplified",
        _ => null,
    };

    public static string LanguageOf(string? languageName) => languageName switch
    {
        "English" => "en",
        "ChineseSimplified" => "zh",
        _ => "system",
    };

    /// <summary>The settings in <paramref name="path"/>; the defaults when there is none, or (after one warning) when it cannot be read.</summary>
    public static DesktopSettings Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new DesktopSettings();
            if (info.Length > 64 * 1024) throw new InvalidDataException($"it is {info.Length} bytes, far more than settings take");
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            Log.Warning($"The settings in {path} cannot be read ({e.Message}); the game starts with the default settings.");
            return new DesktopSettings();
        }
    }

    /// <summary>Reads the text of a settings file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static DesktopSettings Parse(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException("it is not a JSON object");
        var s = new DesktopSettings();
        if (root["window"] is { } w)
        {
            if (w is not JsonObject window) throw new InvalidDataException("\"window\" is not an object");
            s = s with
            {
                Width = Whole(window, "width", 64, 16384),
                Height = Whole(window, "height", 64, 16384),
                X = Whole(window, "x", -100000, 100000),
                Y = Whole(window, "y", -100000, 100000),
                Fullscreen = Flag(window, "fullscreen") ?? false,
            };
            if (s.Width.HasValue != s.Height.HasValue) throw new InvalidDataException("the window needs both a width and a height");
        }
        s = s with
        {
            Sound = Flag(root, "sound") ?? true,
            Refresh = Whole(root, "refresh", DesktopCommandLine.MinRefresh, DesktopCommandLine.MaxRefresh),
            Vsync = Flag(root, "vsync") ?? true,
        };
        if (root["language"] is { } l)
        {
            var language = l.GetValueKind() == JsonValueKind.String ? l.GetValue<string>() : null;
            if (language == null || !Languages.Contains(language))
                throw new InvalidDataException($"\"language\" must be {string.Join(", ", Languages)}, not {l.ToJsonString()}");
            s = s with { Language = language };
        }
        return s;
    }

    static int? Whole(JsonObject o, string name, int min, int max)
    {
        if (o[name] is not { } n) return null;
        if (n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue<int>(out int v) && v >= min && v <= max) return v;
        throw new InvalidDataException($"\"{name}\" must be a whole number from {min} to {max}, not {n.ToJsonString()}");
    }

    static bool? Flag(JsonObject o, string name)
    {
        if (o[name] is not { } n) return null;
        return n.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"\"{name}\" must be true or false, not {n.ToJsonString()}"),
        };
    }

    public string ToJson()
    {
        var window = new JsonObject();
        if (Width is int w && Height is int h)
        {
            window["width"] = w;
            window["height"] = h;
        }
        if (X is int x && Y is int y)
        {
            window["x"] = x;
            window["y"] = y;
        }
        window["fullscreen"] = Fullscreen;
        var root = new JsonObject { ["window"] = window, ["sound"] = Sound, ["language"] = Language };
        if (Refresh is int refresh) root["refresh"] = refresh;
        root["vsync"] = Vsync;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Writes the settings to <paramref name="path"/> whole: a temporary file beside it, flushed to the disk,
    /// then renamed over the old one, so a crash leaves the old file or the new, never half of one.
    /// Returns null, or why it could not.
    /// </summary>
    public string? Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(ToJson());
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>A window size that fits a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public static (int width, int height) ClampSize(int width, int height, int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? (width, height) : (Math.Min(width, screenWidth), Math.Min(height, screenHeight));

    /// <summary>
    /// The command line's options with these settings where the command line says nothing: its flags win.
    /// </summary>
    public DesktopOptions Under(DesktopOptions options) => options with
    {
        Width = options.SizeGiven || Width is not int w ? options.Width : w,
        Height = options.SizeGiven || Height is not int h ? options.Height : h,
        SizeFromSettings = !options.SizeGiven && Width.HasValue,
        Fullscreen = options.Fullscreen || Fullscreen,
        Refresh = options.Refresh ?? Refresh,
        Vsync = Vsync,
    };
}
