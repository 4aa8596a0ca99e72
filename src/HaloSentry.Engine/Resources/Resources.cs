using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace HaloSentry.Engine;

/// <summary>A resource path that names no file.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    public string ResourcePath { get; }

    public ResourceNotFoundException(string resourcePath, string lookedFor)
        : base($"Resource \"{resourcePath}\" not found: looked for {lookedFor}", lookedFor) => ResourcePath = resourcePath;
}

/// <summary>
/// Loads the game's files by path without extension ("Images/play") from the host's resource folder.
/// Loaded resources are cached for the life of the process.
/// </summary>
public static class Resources
{
    static readonly Dictionary<(string, Type), object> cache = new();

    static string Root => GameRuntime.Current.Host.ResourceRoot;

    public static T Load<T>(string path) where T : class
    {
        lock (cache)
        {
            var key = (Root + "|" + path, typeof(T));
            if (cache.TryGetValue(key, out var hit)) return (T)hit;
            object value = typeof(T) switch
            {
                var t when t == typeof(Sprite) => LoadSprite(path),
                var t when t == typeof(Texture) => LoadTexture(path, ".png"),
                var t when t == typeof(SpriteAtlas) => LoadAtlas(path),
                var t when t == typeof(AudioClip) => LoadClip(path),
                var t when t == typeof(Font) => LoadFont(path),
                var t when t == typeof(Material) => LoadMaterial(path),
                _ => throw new NotSupportedException($"Resources cannot load {typeof(T).Name} (\"{path}\")."),
            };
            cache[key] = value;
            return (T)value;
        }
    }

    /// <summary>The full file name a resource path maps to, or an error naming what was looked for.</summary>
    public static string FileFor(string path, string extension)
    {
        var file = FileName(path, extension);
        if (!File.Exists(file)) throw new ResourceNotFoundException(path, file);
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
        return GameRuntime.Current.Host.Fonts.LoadFont(path, file);
    }

    static Material LoadMaterial(string path)
    {
        var file = FileFor(path, ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var m = new Material { Shader = "Particles" };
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
        lock (cache) cache.Clear();
    }
}
