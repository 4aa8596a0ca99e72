using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Desktop.Tests;

/// <summary>The font chain, built from a folder of links to the fonts this machine has.</summary>
public sealed class FontTests : IDisposable
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("halo-fonts-");

    public FontTests() => Log.Clear();

    public void Dispose() => dir.Delete(true);

    string Link(string target, string subfolder = "")
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, subfolder)).FullName;
        var path = Path.Combine(folder, Path.GetFileName(target));
        File.CreateSymbolicLink(path, target);
        return path;
    }

    static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    [SkippableFact]
    public void TheChainIsLatinFirstThenChineseAndMeasuresBoth()
    {
        Skip.IfNot(File.Exists(DejaVu) && File.Exists(NotoCjk), "needs fonts-dejavu-core and fonts-noto-cjk");
        // The Chinese font sorts first by name; the chain must still start with the Latin one.
        var cjk = Link(NotoCjk);
        var latin = Link(DejaVu, "zz");

        var fonts = DesktopFonts.Create(dir.FullName);

        Assert.Equal(new[] { latin, cjk }, fonts.Chain.Select(f => f.File));
        Assert.Equal(2, fonts.Chain[1].Index);   // the Simplified Chinese face of the collection
        Assert.True(fonts.HasChinese);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);

        var font = fonts.DefaultFont;
        var latinOnly = DesktopFonts.Create(Path.GetDirectoryName(latin)).DefaultFont;
        // Latin text measures with DejaVu whatever else is chained behind it.
        Assert.Equal(latinOnly.Measure("Halo Sentry", 32).X, font.Measure("Halo Sentry", 32).X);
        // Chinese text gets real glyphs: wider than the blanks a Latin-only font falls back to, and growing with length.
        float one = font.Measure("中", 32).X, three = font.Measure("中文字", 32).X;
        Assert.True(one > 10, $"one Chinese character is {one} wide");
        Assert.True(three > 2.5f * one, $"three characters {three}, one {one}");
        Assert.True(font.Measure("设置", 32).X > latinOnly.Measure("设置", 32).X);
        // Sizes scale the measure.
        Assert.True(font.Measure("Play", 64).X > 1.8f * font.Measure("Play", 32).X);
        Assert.True(font.LineHeight(40) > font.LineHeight(20));
    }

    /// <summary>
    /// The Chinese collection is large and most runs show no Chinese: it is not read when the chain is
    /// built, nor for Latin text, but once, for the first text that needs it.
    /// </summary>
    [SkippableFact]
    public void TheChineseFaceIsReadOnlyForTheFirstTextThatNeedsIt()
    {
        Skip.IfNot(File.Exists(DejaVu) && File.Exists(NotoCjk), "needs fonts-dejavu-core and fonts-noto-cjk");
        Link(NotoCjk);
        Link(DejaVu);
        int Reads() => Log.Entries.Count(e => e.Message.Contains("read for the first text that needs it"));

        var fonts = DesktopFonts.Create(dir.FullName);
        var font = fonts.DefaultFont;
        Assert.True(fonts.HasChinese);
        var latin = font.Measure("Halo Sentry 0123", 32);
        float line = font.LineHeight(32);
        Assert.Equal(0, Reads());
        float one = font.Measure("中", 32).X;
        Assert.Equal(1, Reads());
        // Reading the face moves no Latin text.
        Assert.Equal(latin, font.Measure("Halo Sentry 0123", 32));
        Assert.Equal(line, font.LineHeight(32));
        Assert.True(font.Measure("中文", 32).X > 1.8f * one);
        Assert.Equal(1, Reads());
    }

    /// <summary>Whether a face has a character is read from its character map alone; it must agree with the rasterizer.</summary>
    [SkippableTheory]
    [InlineData(DejaVu, 0)]
    [InlineData(NotoCjk, 2)]
    public void TheCharacterMapAloneAnswersAsTheRasterizerDoes(string file, int index)
    {
        Skip.IfNot(File.Exists(file), $"needs {file}");
        var face = new FontFace(file, index);
        var bytes = FontFiles.FaceBytes(face);
        foreach (int c in new[] { 'A', 'z', 0xE9, 0x2014, 0x4E2D, 0x8BBE, 0xFF01, 0x1F600, 0x20000, 0xFFFF, 0x10FFFF })
            Assert.True(FontFiles.HasGlyph(bytes, c) == FontFiles.HasGlyph(face, c), $"{Path.GetFileName(file)} and U+{c:X4}");
    }

    [SkippableTheory]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(100)]
    public void ChineseCharactersAreAsLargeAsTheLatinEmAndSitInTheSameLineBox(float size)
    {
        Skip.IfNot(File.Exists(DejaVu) && File.Exists(NotoCjk), "needs fonts-dejavu-core and fonts-noto-cjk");
        Link(NotoCjk);
        var latinDir = Path.GetDirectoryName(Link(DejaVu, "latin"))!;
        var font = (SystemFont)DesktopFonts.Create(dir.FullName).DefaultFont;
        var latinOnly = (SystemFont)DesktopFonts.Create(latinDir).DefaultFont;

        // An ideograph is one em wide, and so is DejaVu's em dash: the same count of each measures the same.
        float chinese = font.Measure("中文字体", size).X, dashes = font.Measure("\u2014\u2014\u2014\u2014", size).X;
        Assert.Equal(dashes, chinese, 0.03f * dashes);

        // The line box stays the Latin font's: same line height, Chinese labels no taller, capitals on the same baseline.
        Assert.Equal(latinOnly.LineHeight(size), font.LineHeight(size));
        Assert.Equal(font.LineHeight(size), font.Measure("设置", size).Y);
        var glyphs = font.At(size).GetGlyphs("H中", Microsoft.Xna.Framework.Vector2.Zero);
        var latinH = latinOnly.At(size).GetGlyphs("H", Microsoft.Xna.Framework.Vector2.Zero)[0].Bounds;
        Assert.Equal(latinH, glyphs[0].Bounds);
        var ideograph = glyphs[1].Bounds;
        Assert.InRange(ideograph.Top, 0, latinH.Top);
        Assert.InRange(ideograph.Bottom, latinH.Bottom, font.LineHeight(size));
        // Set on the same em, a Chinese character stands taller than a Latin capital, as in any book.
        Assert.True(ideograph.Height > 1.15f * latinH.Height, $"中 is {ideograph.Height} high, H {latinH.Height}");
    }

    [SkippableFact]
    public void WithoutAChineseFontOneWarningNamesThePackagesAndTextStillMeasures()
    {
        Skip.IfNot(File.Exists(DejaVu), "needs fonts-dejavu-core");
        Link(DejaVu);

        var fonts = DesktopFonts.Create(dir.FullName);
        var font = fonts.DefaultFont;
        font.Measure("开始游戏", 32);
        font.Measure("Start", 32);

        Assert.False(fonts.HasChinese);
        Assert.Single(fonts.Chain);
        var warnings = Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        var w = Assert.Single(warnings);
        Assert.Contains("fonts-noto-cjk", w.Message);
        Assert.Contains("fonts-wqy-microhei", w.Message);
        Assert.True(font.Measure("Start", 32).X > 0);
    }

    /// <summary>A file whose name looks Chinese is opened to look for Chinese glyphs; a broken one is passed over.</summary>
    [SkippableFact]
    public void ABrokenFontFileThatLooksChineseIsPassedOver()
    {
        Skip.IfNot(File.Exists(DejaVu), "needs fonts-dejavu-core");
        var latin = Link(DejaVu);
        // A collection header whose only face lies far past the end of the file.
        File.WriteAllBytes(Path.Combine(dir.FullName, "broken-cjk.ttc"),
            new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0xFF, 0xFF, 0xFF });

        var fonts = DesktopFonts.Create(dir.FullName);

        Assert.Equal(new[] { latin }, fonts.Chain.Select(f => f.File));
        Assert.False(fonts.HasChinese);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == DesktopFonts.ChineseFontWarning);
    }

    [Fact]
    public void WithNoFontAtAllTheGamesFallbackFontIsUsed()
    {
        File.WriteAllText(Path.Combine(dir.FullName, "readme.txt"), "no fonts here");

        var fonts = DesktopFonts.Create(dir.FullName, AssetRoot);

        Assert.Empty(fonts.Chain);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No text font was found"));
        var font = Assert.IsType<BitmapFont>(fonts.DefaultFont);
        Assert.Equal("Fonts/fallback", font.Name);
        Assert.True(font.Measure("Play", 32).X > font.Measure("Pl", 32).X);
    }

    [Fact]
    public void WithNoFontAndNoFallbackFileTextIsStillMeasured()
    {
        var fonts = DesktopFonts.Create(dir.FullName, Path.Combine(dir.FullName, "no-assets"));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.True(fonts.DefaultFont.Measure("Play", 32).X > 0);
    }

    [Fact]
    public void TheDigitalScoreFontMeasuresByDigitsAndSize()
    {
        var file = Path.Combine(AssetRoot, "Fonts", "digital.fnt");
        Skip.IfNot(File.Exists(file), "the asset generator has not made Fonts/digital yet");
        var fonts = DesktopFonts.Create(dir.FullName, AssetRoot);
        var digital = fonts.LoadFont("Fonts/digital", file);

        float two = digital.Measure("00", 48).X, four = digital.Measure("0000", 48).X;
        Assert.True(four > two, $"\"0000\" is {four} wide, \"00\" {two}");
        Assert.Equal(2 * two, four, 0.01f * four);
        Assert.Equal(2 * digital.Measure("12", 24).X, digital.Measure("12", 48).X, 0.5f);
        Assert.Same(digital, fonts.LoadFont("Fonts/digital", file));
    }

    [Fact]
    public void AFileThatIsNoFontIsRefused()
    {
        var bogus = Path.Combine(dir.FullName, "bogus.png");
        File.WriteAllText(bogus, "x");
        var fonts = DesktopFonts.Create(dir.FullName, AssetRoot);
        Assert.Throws<NotSupportedException>(() => fonts.LoadFont("Fonts/bogus", bogus));
    }
    /// <summary>
    /// The font system remembers a face's line box per size the first time it lays out text, which may be
    /// before a face read on demand has been read: its metrics must already be the ones it has once read,
    /// or its glyphs hang from the wrong baseline.
    /// </summary>
    [SkippableTheory]
    [InlineData(DejaVu, 0)]
    [InlineData(NotoCjk, 2)]
    public void A_face_read_on_demand_has_its_line_box_before_it_is_read(string file, int index)
    {
        Skip.IfNot(File.Exists(file), $"needs {file}");
        var face = new FontFace(file, index);
        var loader = new EmMatchedFontLoader();
        loader.Load(File.ReadAllBytes(DejaVu));
        var deferred = (DeferredFontSource)loader.Load(loader.Defer(face));
        var sizes = new[] { 9f, 16f, 24f, 40f, 63.5f, 100f, 200f, 384f };
        var before = sizes.Select(size =>
        {
            deferred.GetMetricsForSize(size, out int a, out int d, out int h);
            return (a, d, h);
        }).ToArray();
        Assert.False(deferred.Loaded, "asking for the line box read the face");

        Assert.NotNull(deferred.GetGlyphId('A'));
        Assert.True(deferred.Loaded);
        var after = sizes.Select(size =>
        {
            deferred.GetMetricsForSize(size, out int a, out int d, out int h);
            return (a, d, h);
        }).ToArray();
        Assert.Equal(after, before);
        Assert.All(before, m => Assert.True(m.a > 0 && m.d < 0 && m.h > 0));
    }
}
