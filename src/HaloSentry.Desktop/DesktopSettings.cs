using System.Text.Json;
using System.Text.Json.Nodes;
using HaloSentry.Desktop.Native;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// What the desktop game remembers between runs, in settings.json in the player's config folder: the
/// window's size, position and full screen, the sound on or off, the language ("system", "en", "zh"), and how
/// pictures are shown: "refresh" pictures a second (absent: the display's refresh rate) and "vsync".
/// What cannot be read is one warning and the defaults for it; the file is written whole, atomically.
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

    /// <summary>The largest settings file read: what the game writes takes a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The smallest window, in logical pixels: every text of the game stays readable at this size.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The beginning of a temporary file's name while the settings are written (the PID follows).</summary>
    public const string TempPrefix = "." + FileName + ".";

    static readonly JsonDocumentOptions readOptions = new()
    {
        // People edit this file by hand: their comments and trailing commas are not faults.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>The settings in <paramref name="path"/>; the defaults when there is none, or (after one warning) for what cannot be read.</summary>
    public static DesktopSettings Load(string path) => LoadFile(path).Settings;

    /// <summary>
    /// The settings in <paramref name="path"/> and what became of the file. Only a regular file is read (no
    /// link followed, no pipe waited on, at most <see cref="MaxFileBytes"/>). Each good value is kept; what
    /// cannot be read is one warning naming it, and the file as it was is kept aside beside it
    /// ("settings.json.corrupt-DATE-TIME", one copy of any one content) before the good values are written
    /// back. Something other than a regular file is never read nor replaced, and a read-only file is read but
    /// never replaced: the settings of that run are not remembered.
    /// </summary>
    public static LoadedSettings LoadFile(string path)
    {
        // What a write cut short by a kill or a power cut left.
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) PlayerFiles.RemoveStaleTemporaries(dir, TempPrefix);
        var bytes = PlayerFiles.ReadRegular(path, MaxFileBytes, out var why, "far more than settings take");
        if (bytes == null)
        {
            if (why.Length == 0) return new LoadedSettings(new DesktopSettings(), Writable: true, Repair: false);
            bool regular = PosixFiles.Available ? PosixFiles.StatNoFollow(path).Kind == EntryKind.File
                : File.Exists(path) && new FileInfo(path).LinkTarget == null;
            if (!regular)
            {
                Log.Warning($"The settings in {path} cannot be read ({why}); the game starts with the default settings " +
                    "and leaves it as it is, so the settings of this run are not remembered.");
                return new LoadedSettings(new DesktopSettings(), Writable: false, Repair: false);
            }
            Log.Warning($"The settings in {path} cannot be read ({why}); the game starts with the default settings" +
                $"{KeepAside(path, null, move: true)}.");
            return new LoadedSettings(new DesktopSettings(), Writable: true, Repair: true);
        }
        var problems = new List<string>();
        var settings = Parse(PlayerFiles.AsUtf8(bytes), problems);
        // A player who made the file read-only keeps it as it is: it is read, never replaced.
        bool readOnly = PosixFiles.Available ? PosixFiles.StatNoFollow(path).ReadOnly : new FileInfo(path).IsReadOnly;
        if (readOnly)
        {
            if (problems.Count > 0) Log.Warning($"The settings in {path} cannot be read in full: {string.Join("; ", problems)}. The other settings are kept.");
            Log.Info($"The settings in {path} are read-only: the game reads them and leaves the file as it is");
            return new LoadedSettings(settings, Writable: false, Repair: false);
        }
        if (problems.Count == 0) return new LoadedSettings(settings, Writable: true, Repair: false);
        bool nothing = settings == new DesktopSettings();
        Log.Warning($"The settings in {path} cannot be read in full: {string.Join("; ", problems)}. " +
            (nothing ? "The game starts with the default settings" : "The other settings are kept") +
            $"{KeepAside(path, bytes, move: false)}.");
        return new LoadedSettings(settings, Writable: true, Repair: true);
    }

    /// <summary>The file as it was, kept beside it before the settings are written back; says where, for the warning.</summary>
    static string KeepAside(string path, byte[]? bytes, bool move)
    {
        var aside = PlayerFiles.AsideName(path, bytes, out bool existing);
        if (existing) return $"; the file as it was is kept in {aside}";
        try
        {
            if (move) File.Move(path, aside, overwrite: false);
            else PlayerFiles.WriteNew(aside, bytes);
            return $"; the file as it was is kept in {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $" (the file as it was cannot be kept aside: {e.Message})";
        }
    }

    /// <summary>Reads the text of a settings file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static DesktopSettings Parse(string text)
    {
        var problems = new List<string>();
        var s = Parse(System.Text.Encoding.UTF8.GetBytes(text), problems);
        if (problems.Count > 0) throw new InvalidDataException(string.Join("; ", problems));
        return s;
    }

    /// <summary>
    /// The settings in a file's UTF-8 text: every value that can be read, the defaults for the rest, and a
    /// line in <paramref name="problems"/> for each that cannot. A key given twice counts as its last value,
    /// as JSON readers commonly take it.
    /// </summary>
    public static DesktopSettings Parse(byte[] utf8, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, readOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"it is not JSON ({PlayerFiles.Describe(e, utf8)})");
            return new DesktopSettings();
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("it is not a JSON object");
                return new DesktopSettings();
            }
            var s = new DesktopSettings();
            if (Last(root, "window") is { } window)
            {
                if (window.ValueKind != JsonValueKind.Object) problems.Add("\"window\" is not an object");
                else
                {
                    int? width = Whole(window, "width", 64, 16384, problems), height = Whole(window, "height", 64, 16384, problems);
                    if (width.HasValue != height.HasValue)
                    {
                        problems.Add("the window needs both a width and a height");
                        width = height = null;
                    }
                    int? x = Whole(window, "x", -100000, 100000, problems), y = Whole(window, "y", -100000, 100000, problems);
                    if (x.HasValue != y.HasValue)
                    {
                        problems.Add("the window's place needs both an x and a y");
                        x = y = null;
                    }
                    s = s with { Width = width, Height = height, X = x, Y = y, Fullscreen = Flag(window, "fullscreen", problems) ?? false };
                }
            }
            s = s with
            {
                Sound = Flag(root, "sound", problems) ?? true,
                Refresh = Whole(root, "refresh", DesktopCommandLine.MinRefresh, DesktopCommandLine.MaxRefresh, problems),
                Vsync = Flag(root, "vsync", problems) ?? true,
            };
            if (Last(root, "language") is { } l)
            {
                var language = l.ValueKind == JsonValueKind.String ? l.GetString() : null;
                if (language == null || !Languages.Contains(language))
                    problems.Add($"\"language\" must be {string.Join(", ", Languages)}, not {Quote(l)}");
                else s = s with { Language = language };
            }
            return s;
        }
    }

    /// <summary>The last value of <paramref name="name"/> in the object, or null.</summary>
    static JsonElement? Last(JsonElement o, string name)
    {
        JsonElement? found = null;
        foreach (var p in o.EnumerateObject())
            if (p.NameEquals(name)) found = p.Value;
        return found;
    }

    static string Quote(JsonElement e) => PlayerFiles.Escape(e.GetRawText(), 60);

    static int? Whole(JsonElement o, string name, int min, int max, List<string> problems)
    {
        if (Last(o, name) is not { } n) return null;
        if (n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int v) && v >= min && v <= max) return v;
        problems.Add($"\"{name}\" must be a whole number from {min} to {max}, not {Quote(n)}");
        return null;
    }

    static bool? Flag(JsonElement o, string name, List<string> problems)
    {
        if (Last(o, name) is not { } n) return null;
        switch (n.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default:
                problems.Add($"\"{name}\" must be true or false, not {Quote(n)}");
                return null;
        }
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
    /// Writes the settings to <paramref name="path"/> whole: a new temporary file beside it (of a name no one
    /// can guess, never written through a link planted there), flushed to the disk, then renamed over the old
    /// one, so a crash leaves the old file or the new, never half of one. Returns null, or why it could not.
    /// </summary>
    public string? Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            Directory.CreateDirectory(dir);
            PlayerFiles.ReplaceDurably(path, System.Text.Encoding.UTF8.GetBytes(ToJson()), TempPrefix);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>A window size that fits a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public static (int width, int height) ClampSize(int width, int height, int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? (width, height) : (Math.Min(width, screenWidth), Math.Min(height, screenHeight));

    /// <summary>
    /// The command line's options with these settings where the command line says nothing: its flags win.
    /// </summary>
    public DesktopOptions Under(DesktopOptions options)
    {
        // A remembered size below the smallest window (written by hand, or by an older game) is not restored.
        bool remembered = !options.SizeGiven && Width is int w && Height is int h && w >= MinWidth && h >= MinHeight;
        if (!options.SizeGiven && Width.HasValue && !remembered)
            Log.Info($"The remembered window {Width}x{Height} is smaller than the smallest window ({MinWidth}x{MinHeight}); it opens at {options.Width}x{options.Height}");
        return options with
        {
            Width = remembered ? Width!.Value : options.Width,
            Height = remembered ? Height!.Value : options.Height,
            SizeFromSettings = remembered,
            Fullscreen = options.Fullscreen || Fullscreen,
            Refresh = options.Refresh ?? Refresh,
            Vsync = Vsync,
        };
    }
}
