using StbTrueTypeSharp;
using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

using HaloSentry.Desktop;

namespace HaloSentry.Window.Tests.Game;

/// <summary>
/// Text under a scale is rasterised at about the size it shows, not scaled up from a small rasterisation:
/// the countdown's digit, while it shrinks towards its own size, is as sharp as the same glyph rasterised
/// at the size it has on screen.
/// </summary>
public class SharpTextWindowTests
{
    /// <summary>A glyph's coverage (0 to 1) in rows of pixels.</summary>
    sealed record Coverage(float[] Values, int Width, int Height)
    {
        public float this[int x, int y] => Values[y * Width + x];

        /// <summary>Pixels half covered or more: the glyph's ink; and how tall that ink stands.</summary>
        public (int ink, int height) Ink()
        {
            int ink = 0, top = int.MaxValue, bottom = -1;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (this[x, y] >= 0.5f) { ink++; top = Math.Min(top, y); bottom = y; }
            return (ink, bottom < 0 ? 0 : bottom - top + 1);
        }

        /// <summary>
        /// Pixels along the edge caught between a quarter and three quarters covered, per pixel of ink. A
        /// glyph rasterised at its size has about one such pixel across each edge; one scaled up N times has
        /// N of them.
        /// </summary>
        public float Blur()
        {
            int mid = Values.Count(v => v >= 0.25f && v <= 0.75f);
            return mid / (float)Math.Max(1, Ink().ink);
        }
    }

    /// <summary>The digit at the centre of the shot, as coverage between the background and its brightest pixel.</summary>
    static Coverage DigitIn(Screenshot shot, int half)
    {
        var bg = Background;
        int size = 2 * half;
        var lum = new float[size * size];
        float max = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = shot.Pixel(shot.Width / 2 - half + x, shot.Height / 2 - half + y);
                float l = ((p.r - bg.r) + (p.g - bg.g) + (p.b - bg.b)) / 3f;
                lum[y * size + x] = l;
                max = MathF.Max(max, l);
            }
        Assert.True(max > 0.2f, $"no digit at the centre (brightest {max:0.00} above the background)");
        return new Coverage(lum.Select(l => Math.Clamp(l / max, 0f, 1f)).ToArray(), size, size);
    }

    /// <summary>A character rasterised straight from the font file at a given pixel height.</summary>
    static unsafe Coverage Rasterise(byte[] font, char ch, float pixelHeight)
    {
        var info = StbTrueType.CreateFont(font, 0);
        Assert.NotNull(info);
        try
        {
            float k = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointBitmapBox(info, ch, k, k, &x0, &y0, &x1, &y1);
            int w = x1 - x0, h = y1 - y0;
            var bytes = new byte[w * h];
            fixed (byte* p = bytes) StbTrueType.stbtt_MakeCodepointBitmap(info, p, w, h, w, k, k, ch);
            return new Coverage(bytes.Select(b => b / 255f).ToArray(), w, h);
        }
        finally { info.Dispose(); }
    }

    [SkippableFact]
    public void TheShrinkingCountdownDigitIsAsSharpAsItsGlyphAtThatSize()
    {
        // 1.55 s after start-up "3" is about four times its own size, on its way down to it.
        var (shot, _) = WindowRun.Shoot(93, "--start", "GameScene", "--mode", "endless");
        var digit = DigitIn(shot, 110);
        var (ink, height) = digit.Ink();
        Assert.True(height > 120, $"the digit is only {height} px tall; it should be well above its own 50 px");

        var fonts = DesktopFonts.Create();
        Skip.If(fonts.Chain.Count == 0, "no system font to compare with");
        var face = FontFiles.FaceBytes(fonts.Chain[0]);
        // Rasterise at the height the digit shows.
        float px = height * 1.4f;
        Coverage reference = Rasterise(face, '3', px);
        for (int i = 0; i < 3; i++)
        {
            px *= height / (float)reference.Ink().height;
            reference = Rasterise(face, '3', px);
        }

        // The glyph lands between pixels and is filtered on the way, which adds about one pixel across each
        // edge (some twice the bare rasterisation); one rasterised at its own 50 px and scaled up four times
        // has some eight times.
        float shown = digit.Blur(), sharp = reference.Blur();
        Assert.True(shown <= sharp * 3f,
            $"the digit ({height} px, {ink} px of ink) blurs {shown:0.000} edge pixels per pixel of ink; its glyph rasterised at that size {sharp:0.000}");
    }
}
