using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace HaloSentry.Engine;

/// <summary>
/// Loads the game's files by path without extension ("Images/play") from the host's resource folder.
/// Loaded resources are cached for the life of the process, and so are failures: a resource that cannot
/// be loaded throws the same exception (a <see cref="ResourceNotFoundException"/>, or an
/// <see cref="InvalidDataException"/> whose one-line message names the resource, the file and the reason)
/// on every later load without the files being read again, so an object that asks every frame costs nothing and the log hears of it once
/// (see <see cref="GameRuntime"/>'s report of failing routines, and <see cref="TryLoad{T}"/>).
/// </summary>
public static class Resources
{
    /// <summary>Where a failure of a resource keeps its path, in the exception's <see cref="Exception.Data"/>.</summary>
    public const string FailedPathKey = "HaloSentry.ResourcePath";

    static readonly Dictionary<(string, Type), object> cache = new();
    static readonly Dictionary<(string, Type), Exception> failures = new();
    static readonly HashSet<string> reported = new();

    // The file being read, so a failure deep in a parser can name it.
    static string? reading;

    static string Root => GameRuntime.Current.Host.ResourceRoot;

    public static T Load<T>(string path) where T : class
    {
        lock (cache)
        {
            var key = (Root + "|" + path, typeof(T));
            if (cache.TryGetValue(key, out var hit)) return (T)hit;
            if (failures.TryGetValue(key, out var failed)) throw failed;
            object value;
            reading = null;
            try
            {
                value = typeof(T) switch
                {
                    var t when t == typeof(Sprite) => LoadSprite(path),
                    var t when t == typeof(Texture) => LoadTexture(path, ".png"),
                    var t when t == typeof(SpriteAtlas) => LoadAtlas(path),
                    var t when t == typeof(AudioClip) => LoadClip(path),
                    var t when t == typeof(Font) => LoadFont(path),
                    var t when t == typeof(Material) => LoadMaterial(path),
                    _ => throw new NotSupportedException($"Resources cannot load {typeof(T).Name} (\"{path}\")."),
                };
            }
            catch (ResourceNotFoundException e)
            {
                failures[key] = e;
                throw;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or JsonException or FormatException
                                          or KeyNotFoundException or InvalidOperationException or ArgumentException
                                          or IndexOutOfRangeException or OverflowException
                                      || e is NotSupportedException && reading != null)
            {
                var file = reading ?? path;
                var failure = new InvalidDataException($"Resource \"{path}\" cannot be loaded from \"{file}\": {OneLine(e.Message, file)}", e);
                failure.Data[FailedPathKey] = path;
                failures[key] = failure;
                throw failure;
            }
            cache[key] = value;
            return (T)value;
        }
    }

    /// <summary>
    /// A resource the caller can do without: null when it cannot be loaded, after one warning for the
    /// resource (however often it is asked for).
    /// </summary>
    public static T? TryLoad<T>(string path) where T : class
    {
        try
        {
            return Load<T>(path);
        }
        catch (Exception e) when (FailedPath(e) != null)
        {
            if (FirstReport(e)) Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>
    /// True the first time a failure of this resource is reported, false after: whoever logs a resource
    /// failure asks here first, so one broken file is one line in the log.
    /// </summary>
    public static bool FirstReport(Exception failure)
    {
        if (FailedPath(failure) is not { } path) return true;
        lock (cache) return reported.Add(Root + "|" + path);
    }

    /// <summary>The resource path a failure to load is about, or null when the exception is no resource's failure.</summary>
    public static string? FailedPath(Exception e) => e.Data[FailedPathKey] as string;

    /// <summary>A parser's message as one readable line, without the file name it may repeat.</summary>
    static string OneLine(string message, string? file)
    {
        var sb = new System.Text.StringBuilder(message.Length);
        foreach (char c in message) sb.Append(char.IsControl(c) ? ' ' : c);
        var text = sb.ToString();
        if (file != null) text = text.Replace($"\"{file}\" ", "").Replace(file, "");
        text = string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Trim();
        if (text.StartsWith("is ", StringComparison.Ordinal)) text = "the file " + text;
        return text.Length == 0 ? "the file is damaged" : text;
    }

    /// <summary>The full file name a resource path maps to, or an error naming what was looked for.</summary>
    public static string FileFor(string path, string extension)
    {
        var file = FileName(path, extension);
        if (!File.Exists(file)) throw new ResourceNotFoundException(path, file);
        reading = file;
        return file;
    }

    /// <summary>The file a resource path would map to, whether or not it exists; paths out of the folder are refused.</summary>
    static string FileName(string path, string extension)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path))
            throw new ResourceNotFoundException(path, "(not a resource path)");
        return Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    static Texture LoadTexture(string path, string ext) => TextureAt(FileFor(path, ext));

    static Texture TextureAt(string file)
    {
        reading = file;
        var (w, h) = PngSize(file);
        return new Texture(file, w, h);
    }

    /// <summary>Width and height from a PNG's header; the backend decodes the pixels.</summary>
    public static (int Width, int Height) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
        {
            if (fs.Read(head) < 24) throw new InvalidDataException($"\"{file}\" is too short to be a PNG image.");
        }
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException($"\"{file}\" is not a PNG image.");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    static Sprite LoadSprite(string path)
    {
        var tex = LoadTexture(path, ".png");
        var border = Vector4.Zero;
        var side = Path.ChangeExtension(tex.Path, ".json");
        if (File.Exists(side))
        {
            reading = side;
            using var doc = JsonDocument.Parse(File.ReadAllText(side));
            if (doc.RootElement.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        return new Sprite(Path.GetFileName(path), tex, new Rect(0, 0, tex.Width, tex.Height), border);
    }

    static SpriteAtlas LoadAtlas(string path)
    {
        var tex = LoadTexture(path, ".png");
        var index = FileFor(path, ".atlas.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(index));
        var sprites = new List<Sprite>();
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            var r = new Rect(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(),
                s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
            sprites.Add(new Sprite(s.GetProperty("name").GetString() ?? "", tex, r));
        }
        return new SpriteAtlas(sprites);
    }

    static AudioClip LoadClip(string path) => AudioClip.FromWav(path, File.ReadAllBytes(FileFor(path, ".wav")));

    static readonly string[] FontExtensions = { ".fnt", ".ttf", ".otf" };

    static Font LoadFont(string path)
    {
        var file = FontExtensions.Select(ext => FileName(path, ext)).FirstOrDefault(File.Exists)
            ?? throw new ResourceNotFoundException(path, FileName(path, FontExtensions[0]));
        reading = file;
        return GameRuntime.Current.Host.Fonts.LoadFont(path, file);
    }

    static Material LoadMaterial(string path)
    {
        var file = FileFor(path, ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var m = new Material();
        if (doc.RootElement.TryGetProperty("texture", out var t) && t.GetString() is { } texName)
        {
            var texFile = Path.Combine(Path.GetDirectoryName(file)!, texName);
            if (!File.Exists(texFile)) throw new ResourceNotFoundException(path, texFile);
            m.Texture = TextureAt(texFile);
        }
        return m;
    }

    /// <summary>Forgets every loaded resource (tests that swap resource folders).</summary>
    public static void ClearCache()
    {
        lock (cache)
        {
            cache.Clear();
            failures.Clear();
            reported.Clear();
        }
    }
}
