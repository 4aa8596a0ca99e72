/*
 * Builds bitmap fonts and draws the same stroke glyphs directly as text. FallbackFont measures
 * each StrokeFont glyph and wraps it in a GlyphCell, whose painter does not run until
 * BitmapFont.Build has placed every cell and rendered the page. Build then writes the text
 * description from those same places, so picture and metrics agree. StrokeText does the actual
 * drawing, both for the fallback cells and for strings drawn straight onto a canvas.
 */
using SkiaSharp;
using System.Globalization;
using System.Text;
using AssetForge.Images;

namespace AssetForge.Fonts;

/// <summary>One glyph to be packed: its cell size, placement relative to the pen and line top, and its painter.</summary>
public sealed record GlyphCell(int Id, int Width, int Height, int XOffset, int YOffset, int XAdvance, Action<SKCanvas> Draw);

/// <summary>Packs glyph cells into one page and writes the AngelCode BMFont text description.</summary>
public static class BitmapFont
{
    private const int Spacing = 2;

    /// <summary>
    /// Packs cells in list order, left to right in rows, and returns the description with the
    /// encoded page. The caller has to store the page under the name given as pageFile, since the
    /// description refers to it. No cell may be wider than pageWidth less a Spacing on each side,
    /// because a wrap cannot make room for it.
    /// </summary>
    public static (string fnt, byte[] png) Build(string face, int size, int lineHeight, int baseLine, string pageFile, int pageWidth, IReadOnlyList<GlyphCell> cells)
    {
        var places = new (int x, int y)[cells.Count];
        int x = Spacing, y = Spacing, rowH = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var g = cells[i];
            // A row is as tall as its tallest cell, so y can only move on once the row is full.
            if (x + g.Width + Spacing > pageWidth) { x = Spacing; y += rowH + Spacing; rowH = 0; }
            places[i] = (x, y);
            x += g.Width + Spacing;
            rowH = Math.Max(rowH, g.Height);
        }
        // Picks the smallest power of two that holds the last row and its spacing: y = 40 and rowH
        // = 30 need 72, which gives 128.
        int pageHeight = 1;
        while (pageHeight < y + rowH + Spacing) pageHeight *= 2;

        var png = Png.Render(pageWidth, pageHeight, c =>
        {
            for (int i = 0; i < cells.Count; i++)
            {
                var g = cells[i];
                // An empty cell has nothing to paint but still gets its char line below, so its
                // advance survives.
                if (g.Width == 0 || g.Height == 0) continue;
                c.Save();
                // The clip is set in page coordinates, before the translate, and stops a painter
                // from spilling into its neighbour. The painter then sees its own cell's corner as
                // (0, 0).
                c.ClipRect(new SKRect(places[i].x, places[i].y, places[i].x + g.Width, places[i].y + g.Height));
                c.Translate(places[i].x, places[i].y);
                g.Draw(c);
                c.Restore();
            }
        });

        // The invariant culture keeps the minus sign of a negative offset in the form that readers
        // of the file parse.
        var inv = CultureInfo.InvariantCulture;
        var fnt = new StringBuilder();
        fnt.Append(inv, $"info face=\"{face}\" size={size} bold=0 italic=0 charset=\"\" unicode=1 stretchH=100 smooth=1 aa=1 padding=0,0,0,0 spacing={Spacing},{Spacing} outline=0\n");
        fnt.Append(inv, $"common lineHeight={lineHeight} base={baseLine} scaleW={pageWidth} scaleH={pageHeight} pages=1 packed=0 alphaChnl=0 redChnl=4 greenChnl=4 blueChnl=4\n");
        fnt.Append(inv, $"page id=0 file=\"{pageFile}\"\n");
        fnt.Append(inv, $"chars count={cells.Count}\n");
        for (int i = 0; i < cells.Count; i++)
        {
            var g = cells[i];
            fnt.Append(inv, $"char id={g.Id} x={places[i].x} y={places[i].y} width={g.Width} height={g.Height} xoffset={g.XOffset} yoffset={g.YOffset} xadvance={g.XAdvance} page=0 chnl=15\n");
        }
        fnt.Append("kernings count=0\n");
        return (fnt.ToString(), png);
    }
}

/// <summary>The plain last-resort font: <see cref="StrokeFont"/> drawn on a 34 px line.</summary>
public static class FallbackFont
{
    public const int LineHeight = 34;
    public const int Base = 25;
    public const float Scale = 2f;
    public const float StrokeWidth = 2.5f;

    public static (string fnt, byte[] png) Build()
    {
        var cells = new List<GlyphCell>();
        foreach (char ch in StrokeFont.Chars)
        {
            var g = StrokeFont.Get(ch);
            int advance = (int)Math.Round(g.Advance * Scale);
            // A glyph without strokes, such as a space, has no points to take a minimum of, so it
            // gets a blank 1 by 1 cell that only carries the advance.
            if (g.Strokes.Count == 0)
            {
                cells.Add(new GlyphCell(ch, 1, 1, 0, Base - 1, advance, _ => { }));
                continue;
            }
            // Shifts the glyph so that its left edge lands at Bearing, scaled, to the right of the
            // pen.
            float ox = (StrokeFont.Bearing - g.Left) * Scale;
            var pts = g.Strokes.SelectMany(s => s).Select(p => (x: ox + p.x * Scale, y: Base - p.y * Scale)).ToList();
            // This is the radius DrawGlyph gives a dot, 2.5 * 0.62 = 1.55 px. It exceeds half the
            // line width, 1.25, so the box has room for either.
            float r = StrokeWidth * 0.62f;
            // Rounds outwards and adds a pixel for soft edges. Points from x = 4 to 14 give x0 = 2
            // - 1 = 1 and x1 = 16 + 1 = 17, a cell 16 wide with an xoffset of 1.
            int x0 = (int)Math.Floor(pts.Min(p => p.x) - r) - 1, x1 = (int)Math.Ceiling(pts.Max(p => p.x) + r) + 1;
            int y0 = (int)Math.Floor(pts.Min(p => p.y) - r) - 1, y1 = (int)Math.Ceiling(pts.Max(p => p.y) + r) + 1;
            cells.Add(new GlyphCell(ch, x1 - x0, y1 - y0, x0, y0, advance, c =>
            {
                // Moves the box corner to the cell's origin; the drawing must use the same ox,
                // Base and Scale as the measured points, or the clip would cut the glyph.
                c.Translate(-x0, -y0);
                StrokeText.DrawGlyph(c, g, ox, Base, Scale, StrokeWidth, SKColors.White);
            }));
        }
        return BitmapFont.Build("HaloSentry Fallback", LineHeight, LineHeight, Base, "fallback_0.png", 256, cells);
    }
}

/// <summary>Draws <see cref="StrokeFont"/> glyphs and strings at any size.</summary>
public static class StrokeText
{
    /// <summary>Draws one glyph; (penX, baseY) is where grid x = Bearing - Left, y = 0 lands, y grows downwards.</summary>
    public static void DrawGlyph(SKCanvas c, StrokeFont.Glyph g, float penX, float baseY, float scale, float strokeWidth, SKColor color)
    {
        using var line = Png.Stroke(color, strokeWidth);
        using var dot = Png.Fill(color);
        foreach (var stroke in g.Strokes)
        {
            // A single point makes no line segment, so it is drawn as a filled disc, slightly
            // wider than the stroke.
            if (stroke.Count == 1)
            {
                c.DrawCircle(penX + stroke[0].x * scale, baseY - stroke[0].y * scale, strokeWidth * 0.62f, dot);
                continue;
            }
            using var path = new SKPath();
            path.MoveTo(penX + stroke[0].x * scale, baseY - stroke[0].y * scale);
            for (int i = 1; i < stroke.Count; i++) path.LineTo(penX + stroke[i].x * scale, baseY - stroke[i].y * scale);
            c.DrawPath(path, line);
        }
    }

    /// <summary>
    /// Tracking counts only between glyphs, so the one after the last is taken off: two glyphs of
    /// 20 px with tracking 1 measure 21 + 21 - 1 = 41.
    /// </summary>
    public static float Measure(string text, float scale, float tracking = 0) =>
        text.Sum(ch => StrokeFont.Get(ch).Advance * scale + tracking) - tracking;

    /// <summary>
    /// Advances stay unrounded here, unlike the whole-pixel ones stored in the bitmap font.
    /// </summary>
    public static void Draw(SKCanvas c, string text, float x, float baseY, float scale, float strokeWidth, SKColor color, float tracking = 0)
    {
        foreach (char ch in text)
        {
            var g = StrokeFont.Get(ch);
            DrawGlyph(c, g, x + (StrokeFont.Bearing - g.Left) * scale, baseY, scale, strokeWidth, color);
            x += g.Advance * scale + tracking;
        }
    }
}
