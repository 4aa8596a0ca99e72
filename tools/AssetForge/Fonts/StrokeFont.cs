/*
 * Turns compact text descriptions of characters into lists of points with spacing. When the type
 * is initialised, each entry of Source goes through Parse, which splits it into strokes, lets
 * Tokens cut those into points and arcs, and flattens the arcs into short straight lines. The
 * results stay in Cache, and Get only looks them up, so a malformed entry fails at first use of
 * the class and not when its own character is requested.
 */
using System.Globalization;

namespace AssetForge.Fonts;

/// <summary>
/// Our own single-line font for printable ASCII. Glyphs are centre lines on a small grid
/// (baseline 0, x-height 7, cap height 10, descender -3), stroked with round ends when drawn.
/// Each glyph is written as strokes separated by '|'. A stroke is a list of points "x,y",
/// arcs "a(cx,cy,rx,ry,from,to)" (degrees, counter-clockwise, drawn from 'from' to 'to')
/// continuing the line, or a single point, which is drawn as a dot.
/// </summary>
public static class StrokeFont
{
    public const float CapHeight = 10f;

    /// <summary>
    /// Strokes keep the coordinates of Source and are not moved to x = 0. Left is the smallest x
    /// that counts for spacing, so shifting a glyph by Bearing - Left puts that centre line one
    /// Bearing in from the pen position.
    /// </summary>
    public sealed record Glyph(char Char, IReadOnlyList<IReadOnlyList<(float x, float y)>> Strokes, float Advance, float Left);

    /// <summary>
    /// A closed bowl: the upper arc runs from the right over the top at y = 7 to the left, a short
    /// line drops to y = 2.75, the lower arc passes y = 0, and the last point returns to the start.
    /// Letters such as a, b, d, g, p and q add a stem to it.
    /// </summary>
    private const string O = "a(2.75,4.25,2.75,2.75,0,180) 0,2.75 a(2.75,2.75,2.75,2.75,180,360) 5.5,4.25";
    private const string Cap_O = "a(3,7,3,3,0,180) 0,3 a(3,3,3,3,180,360) 6,7";

    /// <summary>
    /// An arc whose 'to' is below its 'from' runs clockwise. In 'P', a(3.6,7.5,2.4,2.5,90,-90) goes
    /// from (3.6,10) through (6,7.5) to (3.6,5), and the next point then closes the bowl at the
    /// stem. A key entered twice raises no error: the later text replaces the earlier.
    /// </summary>
    private static readonly Dictionary<char, string> Source = new()
    {
        [' '] = "",
        ['!'] = "1,10 1,3 | 1,0.4",
        ['"'] = "0.5,10 0.5,7.5 | 2.5,10 2.5,7.5",
        ['#'] = "1.6,0 2.6,10 | 4.1,0 5.1,10 | 0,3.3 6,3.3 | 0.7,6.7 6.7,6.7",
        ['$'] = "a(3,7.5,2.9,2.5,25,270) a(3,2.5,3,2.5,90,-155) | 3,11 3,-1",
        ['%'] = "a(1.4,8.4,1.4,1.6,0,360) | a(4.8,1.6,1.4,1.6,0,360) | 5.6,10 0.6,0",
        ['&'] = "6.2,0 1.5,6.1 1.2,7.9 2.5,10 3.8,7.9 3.2,6.3 0.9,4.2 0.2,2.2 1.1,0.4 2.9,0 4.6,0.9 6.2,3.4",
        ['\''] = "1,10 1,7.5",
        ['('] = "a(4.5,4.5,3,6.5,115,245)",
        [')'] = "a(-1.5,4.5,3,6.5,65,-65)",
        ['*'] = "3,10 3,5.2 | 0.8,8.8 5.2,6.4 | 0.8,6.4 5.2,8.8",
        ['+'] = "3,1.5 3,7.5 | 0,4.5 6,4.5",
        [','] = "1.1,0.9 0.1,-2",
        ['-'] = "0,4.5 4,4.5",
        ['.'] = "0.5,0.4",
        ['/'] = "0,-1 4.6,10.5",
        ['0'] = "a(2.75,7.25,2.75,2.75,0,180) 0,2.75 a(2.75,2.75,2.75,2.75,180,360) 5.5,7.25 | 4.2,7.6 1.3,2.4",
        ['1'] = "0.8,8.2 3,10 3,0 | 0.8,0 5.2,0",
        ['2'] = "a(2.75,7.25,2.75,2.75,165,-35) 0,0 5.6,0",
        ['3'] = "a(2.75,7.6,2.5,2.4,155,-90) a(2.75,2.6,2.75,2.6,90,-155)",
        ['4'] = "4.2,0 4.2,10 0,3 5.8,3",
        ['5'] = "5.2,10 0.7,10 0.3,5.4 a(2.8,3.1,2.8,3.1,130,-140)",
        ['6'] = "a(2.75,2.75,2.75,2.75,0,360) | 0,2.75 0,7.25 a(2.75,7.25,2.75,2.75,180,40)",
        ['7'] = "0,10 5.6,10 2,0",
        ['8'] = "a(2.75,7.6,2.4,2.4,0,360) | a(2.75,2.6,2.75,2.6,0,360)",
        ['9'] = "a(2.75,7.25,2.75,2.75,0,360) | 5.5,7.25 5.5,2.75 a(2.75,2.75,2.75,2.75,0,-140)",
        [':'] = "0.5,0.4 | 0.5,6",
        [';'] = "1,6 | 1.1,0.9 0.1,-2",
        ['<'] = "6,8.5 0,4.5 6,0.5",
        ['='] = "0,6 6,6 | 0,3 6,3",
        ['>'] = "0,8.5 6,4.5 0,0.5",
        ['?'] = "a(2.75,7.5,2.75,2.5,165,-90) 2.75,3 | 2.75,0.4",
        ['@'] = "a(3.7,4.5,1.6,1.9,0,360) | 5.3,6.5 5.3,3.3 a(6.2,3.3,0.9,0.9,180,360) a(3.6,4.5,3.6,4.8,0,310)",
        ['A'] = "0,0 3,10 6,0 | 1.1,3.6 4.9,3.6",
        ['B'] = "0,5 3.6,5 a(3.6,7.5,2.4,2.5,-90,90) 0,10 0,0 3.8,0 a(3.8,2.5,2.5,2.5,-90,90) 3.6,5",
        ['C'] = "a(3,7,3,3,35,180) 0,3 a(3,3,3,3,180,325)",
        ['D'] = "0,0 0,10 2.5,10 a(2.5,6.5,3.5,3.5,90,0) 6,3.5 a(2.5,3.5,3.5,3.5,0,-90) 0,0",
        ['E'] = "6,10 0,10 0,0 6,0 | 0,5 4.6,5",
        ['F'] = "6,10 0,10 0,0 | 0,5 4.6,5",
        ['G'] = "a(3,7,3,3,35,180) 0,3 a(3,3,3,3,180,360) 6,4.8 3.6,4.8",
        ['H'] = "0,0 0,10 | 6,0 6,10 | 0,5 6,5",
        ['I'] = "0.5,10 4.5,10 | 2.5,10 2.5,0 | 0.5,0 4.5,0",
        ['J'] = "5,10 5,2.5 a(2.5,2.5,2.5,2.5,0,-175)",
        ['K'] = "0,0 0,10 | 6,10 0,3.8 | 2.1,6 6,0",
        ['L'] = "0,10 0,0 5.6,0",
        ['M'] = "0,0 0,10 3.5,3.6 7,10 7,0",
        ['N'] = "0,0 0,10 6,0 6,10",
        ['O'] = Cap_O,
        ['P'] = "0,0 0,10 3.6,10 a(3.6,7.5,2.4,2.5,90,-90) 0,5",
        ['Q'] = Cap_O + " | 3.6,2.6 6.4,-0.6",
        ['R'] = "0,0 0,10 3.6,10 a(3.6,7.5,2.4,2.5,90,-90) 0,5 | 3.2,5 6,0",
        ['S'] = "a(3,7.5,2.9,2.5,25,270) a(3,2.5,3,2.5,90,-155)",
        ['T'] = "0,10 6,10 | 3,10 3,0",
        ['U'] = "0,10 0,3 a(3,3,3,3,180,360) 6,10",
        ['V'] = "0,10 3,0 6,10",
        ['W'] = "0,10 1.75,0 3.5,7 5.25,0 7,10",
        ['X'] = "0,10 6,0 | 0,0 6,10",
        ['Y'] = "0,10 3,5 6,10 | 3,5 3,0",
        ['Z'] = "0,10 6,10 0,0 6,0",
        ['['] = "2.5,10.5 0.5,10.5 0.5,-1 2.5,-1",
        ['\\'] = "0,10.5 4.6,-1",
        [']'] = "0,10.5 2,10.5 2,-1 0,-1",
        ['^'] = "0.5,7 3,10 5.5,7",
        ['_'] = "0,-1.5 6,-1.5",
        ['`'] = "0.5,10 2,8.5",
        ['a'] = O + " | 5.5,7 5.5,0",
        ['b'] = O + " | 0,10 0,0",
        ['c'] = "a(2.75,4.25,2.75,2.75,35,180) 0,2.75 a(2.75,2.75,2.75,2.75,180,325)",
        ['d'] = O + " | 5.5,10 5.5,0",
        ['e'] = "0,3.6 5.5,3.6 5.5,4.25 a(2.75,4.25,2.75,2.75,0,180) 0,2.75 a(2.75,2.75,2.75,2.75,180,320)",
        ['f'] = "4.9,9.5 a(3.5,8.5,1.5,1.5,40,180) 2,0 | 0,7 4.5,7",
        ['g'] = O + " | 5.5,7 5.5,-0.5 a(2.75,-0.5,2.75,2.5,0,-165)",
        ['h'] = "0,10 0,0 | 0,4.25 a(2.75,4.25,2.75,2.75,180,0) 5.5,0",
        ['i'] = "0.5,7 0.5,0 | 0.5,9.4",
        ['j'] = "2,7 2,-1.5 a(0.5,-1.5,1.5,1.5,0,-160) | 2,9.4",
        ['k'] = "0,10 0,0 | 5,7 0,2.5 | 1.9,4.2 5,0",
        ['l'] = "0.5,10 0.5,1.5 a(2,1.5,1.5,1.5,180,300)",
        ['m'] = "0,7 0,0 | 0,4.75 a(1.75,4.75,1.75,2.25,180,0) 3.5,0 | 3.5,4.75 a(5.25,4.75,1.75,2.25,180,0) 7,0",
        ['n'] = "0,7 0,0 | 0,4.25 a(2.75,4.25,2.75,2.75,180,0) 5.5,0",
        ['o'] = O,
        ['p'] = O + " | 0,7 0,-3",
        ['q'] = O + " | 5.5,7 5.5,-3",
        ['r'] = "0,7 0,0 | 0,4 a(3,4,3,3,180,60)",
        ['s'] = "a(2.5,5.25,2.4,1.75,30,270) a(2.5,1.75,2.5,1.75,90,-150)",
        ['t'] = "1.6,9.5 1.6,1.5 a(3.1,1.5,1.5,1.5,180,300) | 0,7 4,7",
        ['u'] = "0,7 0,2.75 a(2.75,2.75,2.75,2.75,180,360) | 5.5,7 5.5,0",
        ['v'] = "0,7 2.75,0 5.5,7",
        ['w'] = "0,7 1.75,0 3.5,5 5.25,0 7,7",
        ['x'] = "0,7 5.5,0 | 0,0 5.5,7",
        ['y'] = "0,7 2.77,0 | 5.5,7 1.6,-3",
        ['z'] = "0,7 5.5,7 0,0 5.5,0",
        ['{'] = "3,10.5 2.2,10.2 1.8,9.2 1.8,6.2 0.4,4.75 1.8,3.3 1.8,0.3 2.2,-0.7 3,-1",
        ['|'] = "0.5,11 0.5,-2",
        ['}'] = "0,10.5 0.8,10.2 1.2,9.2 1.2,6.2 2.6,4.75 1.2,3.3 1.2,0.3 0.8,-0.7 0,-1",
        ['~'] = "0,4 0.9,5 2,5.2 3,4.6 4,4 5.1,4.2 6,5.2",
    };

    /// <summary>
    /// Must stay below Source, because static initialisers run in textual order and Source would
    /// still be null here otherwise.
    /// </summary>
    private static readonly Dictionary<char, Glyph> Cache = Source.ToDictionary(p => p.Key, p => Parse(p.Key, p.Value));

    /// <summary>
    /// Codes 32 to 126, listed independently of Source, so each of them needs an entry there or Get
    /// throws for it.
    /// </summary>
    public static IEnumerable<char> Chars => Enumerable.Range(32, 95).Select(i => (char)i);

    public static Glyph Get(char ch) => Cache.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"No glyph for '{ch}'");

    /// <summary>Side bearing on each side of the centre lines, in grid units.</summary>
    public const float Bearing = 0.9f;

    private static Glyph Parse(char ch, string source)
    {
        var strokes = new List<IReadOnlyList<(float, float)>>();
        // Empty parts are dropped, so the empty text of the space yields no strokes at all.
        foreach (var part in source.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var points = new List<(float x, float y)>();
            foreach (var token in Tokens(part))
            {
                if (token.StartsWith("a(", StringComparison.Ordinal))
                {
                    // Cuts off "a(" and the closing bracket, leaving six numbers that must all be
                    // present.
                    var v = token[2..^1].Split(',').Select(ParseFloat).ToArray();
                    double cx = v[0], cy = v[1], rx = v[2], ry = v[3], from = v[4], to = v[5];
                    // One segment for every 10 degrees or part of them, and at least four. A sweep
                    // from 35 to 180 is 145 degrees, so it gets 15 segments and 16 points.
                    int segments = Math.Max(4, (int)Math.Ceiling(Math.Abs(to - from) / 10));
                    // Both ends are included, so the arc finishes exactly at 'to' and the next
                    // token continues from there. A straight line joins the previous point to the
                    // arc's start, with no length when the two coincide.
                    for (int i = 0; i <= segments; i++)
                    {
                        double t = (from + (to - from) * i / segments) * Math.PI / 180;
                        points.Add(((float)(cx + rx * Math.Cos(t)), (float)(cy + ry * Math.Sin(t))));
                    }
                }
                else
                {
                    var xy = token.Split(',');
                    points.Add((ParseFloat(xy[0]), ParseFloat(xy[1])));
                }
            }
            strokes.Add(points);
        }
        // Without strokes, Min and Max below would throw on an empty sequence, so the space
        // returns early with a fixed advance of 4 that has no Bearing added.
        if (strokes.Count == 0) return new Glyph(ch, strokes, 4f, 0f);
        // The hook of a j reaches back under the letter before it, as in most fonts.
        var spacing = ch == 'j' ? strokes.SelectMany(s => s).Where(p => p.Item2 >= 0) : strokes.SelectMany(s => s);
        // For 'j' only the stem and dot at x = 2 count, so minX and maxX are both 2 and the
        // advance is just 1.8, while the hook still reaches to about x = -0.9.
        float minX = spacing.Min(p => p.Item1);
        float maxX = spacing.Max(p => p.Item1);
        // For '1', x runs from 0.8 to 5.2, so the advance is 4.4 + 1.8 = 6.2 and Left is 0.8.
        return new Glyph(ch, strokes, maxX - minX + 2 * Bearing, minX);
    }

    /// <summary>
    /// Yields points and whole arcs in order. A point ends at the next space, but an arc ends at
    /// its bracket.
    /// </summary>
    private static IEnumerable<string> Tokens(string stroke)
    {
        int i = 0;
        while (i < stroke.Length)
        {
            if (stroke[i] == ' ') { i++; continue; }
            int end = stroke[i] == 'a' ? stroke.IndexOf(')', i) + 1 : stroke.IndexOf(' ', i);
            // The last point of a stroke has no space after it, so IndexOf gives -1 and the token
            // runs to the end of the text.
            if (end <= 0) end = stroke.Length;
            yield return stroke[i..end];
            i = end;
        }
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal separator; under a culture that uses a comma,
    /// "2.75" would be misread or rejected.
    /// </summary>
    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
