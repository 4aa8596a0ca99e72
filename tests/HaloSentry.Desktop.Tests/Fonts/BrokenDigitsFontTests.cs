namespace HaloSentry.Desktop.Tests;

/// <summary>
/// The digits font with its page missing or damaged: refused when it is loaded, in one line naming the page,
/// so its users fall back on the text font instead of drawing every digit as a block.
/// </summary>
public sealed class BrokenDigitsFontTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("halo-digits-");

    public void Dispose() => dir.Delete(true);

    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("garbage", "is not an image")]
    [InlineData("truncated header", "is not an image")]
    public void AFontWhosePageCannotBeShownIsRefusedNamingThePage(string how, string said)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var fnt = Path.Combine(dir.FullName, "digital.fnt");
        File.Copy(Path.Combine(assets, "digital.fnt"), fnt);
        var page = Path.Combine(dir.FullName, "digital_0.png");
        var good = File.ReadAllBytes(Path.Combine(assets, "digital_0.png"));
        switch (how)
        {
            case "garbage": File.WriteAllText(page, "garbage"); break;
            case "truncated header": File.WriteAllBytes(page, good[..12]); break;
        }
        var e = Assert.Throws<InvalidDataException>(() => DesktopFonts.LoadBitmapFont("Fonts/digital", fnt));
        Assert.Contains(page, e.Message);
        Assert.Contains(said, e.Message);

        File.WriteAllBytes(page, good);
        Assert.NotNull(DesktopFonts.LoadBitmapFont("Fonts/digital", fnt));
    }

    /// <summary>A font file whose numbers make no sense (a glyph off its page, on a page that is not there) is refused, naming the glyph.</summary>
    [Theory]
    [InlineData("char id=45 x=5 ", "char id=45 x=9000 ", "'-'")]
    [InlineData("char id=46 x=71 y=2 width=25 height=23 xoffset=11 yoffset=152 xadvance=48 page=0",
        "char id=46 x=71 y=2 width=25 height=23 xoffset=11 yoffset=152 xadvance=48 page=7", "'.'")]
    [InlineData("char id=45 x=5 y=2 width=64", "char id=45 x=5 y=2 width=-64", "'-'")]
    public void AFontWithNonsenseNumbersIsRefusedNamingTheGlyph(string good, string bad, string named)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var fnt = Path.Combine(dir.FullName, "digital.fnt");
        var text = File.ReadAllText(Path.Combine(assets, "digital.fnt"));
        Assert.Contains(good, text);
        File.WriteAllText(fnt, text.Replace(good, bad));
        File.Copy(Path.Combine(assets, "digital_0.png"), Path.Combine(dir.FullName, "digital_0.png"));
        var e = Assert.Throws<InvalidDataException>(() => DesktopFonts.LoadBitmapFont("Fonts/digital", fnt));
        Assert.Contains(named, e.Message);
        Assert.Contains("does not fit its page", e.Message);
    }
}
