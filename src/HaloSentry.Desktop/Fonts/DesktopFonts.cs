using FontStashSharp;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The fonts of every real host, the headless tests included: FontStashSharp measures (no graphics device
/// needed) and the window draws with the same objects, so layout is the same everywhere.
/// </summary>
public sealed class DesktopFonts : IFontBackend
{
    public const string ChineseFontWarning =
        "No font with Simplified Chinese characters was found, so Chinese text will show as blanks. " +
        "Install one, e.g. the Debian/Ubuntu packages fonts-noto-cjk or fonts-wqy-microhei.";

    public const string NoFontWarning =
        "No text font was found on this system (looked for DejaVu Sans, Liberation Sans, Arial, Helvetica and " +
        "fontconfig's sans-serif); texts use the game's own fallback font, which has no Chinese characters " +
        "(they show as \"?\"). Install one, e.g. fonts-dejavu-core, and fonts-noto-cjk for Chinese.";

    /// <summary>A character every Simplified Chinese font has ("middle").</summary>
    const int ChineseProbe = 0x4E2D;

    readonly Dictionary<string, Engine.Font> loaded = new();

    /// <summary>The faces of the default font in the order they were added to its font system.</summary>
    public IReadOnlyList<FontFace> Chain { get; }

    public bool HasChinese { get; }
    public Engine.Font DefaultFont { get; }

    DesktopFonts(IReadOnlyList<FontFace> chain, bool hasChinese, Engine.Font font)
    {
        Chain = chain; HasChinese = hasChinese; DefaultFont = font;
    }

    /// <summary>
    /// Builds the default font from the system (or only from <paramref name="fontDir"/> when given).
    /// <paramref name="resourceRoot"/> holds the fallback bitmap font "Fonts/fallback" for a system without fonts.
    /// </summary>
    public static DesktopFonts Create(string? fontDir = null, string? resourceRoot = null)
    {
        var (latin, chinese) = fontDir != null ? FindIn(new[] { fontDir }) : FindOnSystem();
        var chain = new List<FontFace>();
        var loader = new EmMatchedFontLoader();
        var system = NewChain(loader);
        var names = new List<string>();
        bool hasChinese = false;

        void Add(FontFace face, byte[] data)
        {
            system.AddFont(data);
            chain.Add(face);
            names.Add(Path.GetFileNameWithoutExtension(face.File));
        }

        if (latin is { } l && TryRead(l) is { } latinData) Add(l, latinData);
        // The Chinese face is large (a collection of some 20 MB) and most runs show no Chinese: it is only
        // looked into here (its character map), and read when the first text that needs it is laid out.
        if (chinese is { } c && chain.All(f => f != c) && FontFiles.HasGlyph(c, ChineseProbe))
        {
            system.AddFont(loader.Defer(c));
            chain.Add(c);
            names.Add(Path.GetFileNameWithoutExtension(c.File));
            hasChinese = true;
        }

        if (chain.Count == 0)
        {
            Log.Warning(NoFontWarning);
            system.Dispose();
            return new DesktopFonts(chain, false, Fallback(resourceRoot));
        }
        if (!hasChinese) Log.Warning(ChineseFontWarning);
        return new DesktopFonts(chain, hasChinese, new SystemFont(string.Join(" + ", names), system));
    }

    static byte[]? TryRead(FontFace face)
    {
        try
        {
            var data = FontFiles.FaceBytes(face);
            // The rasterizer must accept it; a broken file would otherwise fail on the first text.
            using var probe = new FontSystem();
            probe.AddFont(data);
            return data;
        }
        catch (Exception e)
        {
            Log.Warning($"Font \"{face}\" cannot be used: {e.Message}");
            return null;
        }
    }

    static (FontFace? latin, FontFace? chinese) FindIn(IEnumerable<string> folders)
    {
        var files = FontFiles.Scan(folders);
        var latin = FontFiles.PickByName(files, FontFiles.LatinFileNames);
        var chinese = FontFiles.PickByName(files, FontFiles.ChineseFileNames);
        if (chinese == null)
        {
            // An unknown file name may still be a Chinese font: look inside the likely ones.
            foreach (var f in files.Where(f => f != latin && LooksChinese(Path.GetFileName(f))))
                if (FontFiles.HasGlyph(new FontFace(f), ChineseProbe)) { chinese = f; break; }
        }
        return (latin == null ? null : new FontFace(latin), chinese == null ? null : new FontFace(chinese, ChineseFaceIndex(chinese)));
    }

    static bool LooksChinese(string name)
    {
        var n = name.ToLowerInvariant();
        return n.Contains("cjk") || n.Contains("sc") || n.Contains("wqy") || n.Contains("hei") || n.Contains("song") ||
            n.Contains("chinese") || n.Contains("gb") || n.Contains("fallback");
    }

    /// <summary>Noto/Source Han collections put the Simplified Chinese face third; others lead with it.</summary>
    static int ChineseFaceIndex(string file)
    {
        var n = Path.GetFileName(file).ToLowerInvariant();
        return n.StartsWith("notosanscjk", StringComparison.Ordinal) && n.EndsWith(".ttc", StringComparison.Ordinal) || n.StartsWith("sourcehansans", StringComparison.Ordinal) && n.EndsWith(".ttc", StringComparison.Ordinal) ? 2 : 0;
    }

    static (FontFace? latin, FontFace? chinese) FindOnSystem()
    {
        // Each question is a process of fontconfig's own: the Chinese one is asked at the same time.
        var askChinese = Task.Run(() => FontFiles.FcMatch("sans-serif:lang=zh-cn"));
        FontFace? latin = null, chinese;
        foreach (var family in FontFiles.LatinFamilies)
        {
            // fc-match always answers; only a face of the asked family counts.
            var (face, got) = FontFiles.FcMatchFamily(family);
            if (face != null && got != null && got.Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase)))
            {
                latin = face;
                break;
            }
        }
        latin ??= FontFiles.FcMatch("sans-serif");
        chinese = askChinese.GetAwaiter().GetResult();

        if (latin == null || chinese == null)
        {
            var (l, c) = FindIn(FontFiles.UsualFolders());
            latin ??= l;
            chinese ??= c;
        }
        return (latin, chinese);
    }

    static Engine.Font Fallback(string? resourceRoot)
    {
        var root = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var fnt = Path.Combine(root, "Fonts", "fallback.fnt");
        if (File.Exists(fnt))
        {
            try { return LoadBitmapFont("Fonts/fallback", fnt); }
            catch (Exception e) { Log.Warning($"The fallback font \"{fnt}\" cannot be read: {e.Message}"); }
        }
        Log.Warning($"The fallback font \"{fnt}\" is missing; texts are measured with fixed-width stand-ins and not drawn.");
        return new FallbackFontBackend().DefaultFont;
    }

    /// <summary>The bitmap fonts loaded so far.</summary>
    public IReadOnlyList<BitmapFont> BitmapFonts
    {
        get { lock (loaded) return loaded.Values.OfType<BitmapFont>().ToArray(); }
    }

    public Engine.Font LoadFont(string resourcePath, string file)
    {
        lock (loaded)
        {
            if (loaded.TryGetValue(file, out var hit)) return hit;
            Engine.Font font = Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".fnt" => LoadBitmapFont(resourcePath, file),
                ".ttf" or ".otf" or ".ttc" => LoadTrueType(resourcePath, file),
                var ext => throw new NotSupportedException($"Font \"{resourcePath}\" ({file}): {ext} files are not fonts this game reads."),
            };
            loaded[file] = font;
            return font;
        }
    }

    /// <summary>The side of a glyph atlas texture: a page of labels at the usual sizes; more pages come as needed.</summary>
    public const int AtlasSize = 512;

    /// <summary>
    /// An empty font system drawn in premultiplied alpha like everything else, its faces on one em. Its
    /// atlases are kept small: each costs its size in memory twice (the texture, and the rasteriser's copy).
    /// </summary>
    static FontSystem NewChain(EmMatchedFontLoader? loader = null) =>
        new(new FontSystemSettings
        {
            PremultiplyAlpha = true,
            FontLoader = loader ?? new EmMatchedFontLoader(),
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
        });

    static SystemFont LoadTrueType(string resourcePath, string file)
    {
        var system = NewChain();
        system.AddFont(FontFiles.FaceBytes(new FontFace(file)));
        return new SystemFont(resourcePath, system);
    }

    /// <summary>Reads a BMFont text (or XML) file; glyph textures are bound when the window first draws it.</summary>
    public static BitmapFont LoadBitmapFont(string resourcePath, string file)
    {
        var bm = new Cyotek.Drawing.BitmapFont.BitmapFont();
        var text = File.ReadAllText(file);
        if (text.TrimStart().StartsWith('<')) bm.LoadXml(text); else bm.LoadText(text);
        if (bm.Characters.Count == 0) throw new InvalidDataException($"Font \"{resourcePath}\" ({file}) has no characters.");

        var sprite = new StaticSpriteFont(bm.FontSize > 0 ? bm.FontSize : bm.LineHeight, bm.LineHeight);
        var folder = Path.GetDirectoryName(file) ?? ".";
        var pages = bm.Pages.Select(p => Path.Combine(folder, p.FileName)).ToArray();
        // A page that cannot be shown would draw every glyph as a block: the font is refused now, while
        // its users can still fall back on the text font. (Only the header is read here; the window decodes.)
        var sizes = new (int w, int h)[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            if (!File.Exists(page)) throw new InvalidDataException($"its page \"{page}\" is missing");
            using var stream = File.OpenRead(page);
            if (StbImageSharp.ImageInfo.FromStream(stream) is not { Width: > 0, Height: > 0 } info)
                throw new InvalidDataException($"its page \"{page}\" is not an image");
            sizes[i] = (info.Width, info.Height);
        }
        // Numbers that make no sense (a glyph outside its page, on a page that is not there, of a size or an
        // advance no font has) would draw nothing or garbage where the digits should be: refused the same way.
        if (bm.LineHeight is <= 0 or > 4096) throw new InvalidDataException($"Font \"{resourcePath}\" ({file}) has a line height of {bm.LineHeight}");
        foreach (var ch in bm.Characters.Values)
        {
            bool onPage = ch.TexturePage >= 0 && ch.TexturePage < sizes.Length;
            var (pw, ph) = onPage ? sizes[ch.TexturePage] : (0, 0);
            if (!onPage || ch.X < 0 || ch.Y < 0 || ch.Width < 0 || ch.Height < 0 || ch.X + ch.Width > pw || ch.Y + ch.Height > ph ||
                Math.Abs(ch.XAdvance) > 4096 || Math.Abs(ch.XOffset) > 4096 || Math.Abs(ch.YOffset) > 4096)
                throw new InvalidDataException($"Font \"{resourcePath}\" ({file}): the glyph of '{PlayerFiles.Escape(ch.Char.ToString())}' " +
                    $"(x {ch.X}, y {ch.Y}, {ch.Width}x{ch.Height} on page {ch.TexturePage}, advance {ch.XAdvance}) does not fit its page");
        }
        var result = new BitmapFont(resourcePath, sprite, pages);
        foreach (var ch in bm.Characters.Values)
        {
            sprite.Glyphs[ch.Char] = new FontGlyph
            {
                Id = ch.Char,
                Codepoint = ch.Char,
                RenderOffset = new Microsoft.Xna.Framework.Point(ch.XOffset, ch.YOffset),
                TextureOffset = new Microsoft.Xna.Framework.Point(ch.X, ch.Y),
                Size = new Microsoft.Xna.Framework.Point(ch.Width, ch.Height),
                XAdvance = ch.XAdvance,
            };
            result.GlyphPages[ch.Char] = ch.TexturePage;
        }
        foreach (var k in bm.Kernings)
            sprite.SetGlyphKernAdvance(k.Key.FirstCharacter, k.Key.SecondCharacter, k.Value);
        if (sprite.Glyphs.ContainsKey('?')) sprite.DefaultCharacter = '?';
        return result;
    }
}
