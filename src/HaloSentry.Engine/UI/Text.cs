using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A label: one line of text (or several, at explicit line breaks, or where <see cref="Wrap"/> breaks
/// it at the rectangle's width), placed inside its rectangle by <see cref="Alignment"/>. Text that does
/// not fit overflows the rectangle rather than being cut. Its preferred size comes from the font's
/// metrics: the widest line, and the line height times the number of lines.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    string content = "";
    Font? font;
    int fontSize = 14;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap;

    // Lines as drawn, for the width they were broken at (-1: not wrapped). Rebuilt only on change.
    readonly List<string> lines = new();
    readonly List<float> lineWidths = new();
    bool linesValid;
    float linesWidth = float.NaN;

    // The unwrapped width, which is what the preferred width is.
    float unwrappedWidth;
    bool unwrappedValid;

    static readonly char[] Newline = { '\n' };

    /// <summary>The string shown.</summary>
    public string Content
    {
        get => content;
        set => Set(ref content, value ?? "");
    }

    /// <summary>The font; the host's default text font until one is set.</summary>
    public Font Font
    {
        get => font ??= GameRuntime.Current.Host.Fonts.DefaultFont;
        set => Set(ref font, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>Whether lines break at the rectangle's width (off: a line runs past the rectangle).</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    void Changed()
    {
        linesValid = false;
        unwrappedValid = false;
        SetLayoutDirty();
    }

    /// <summary>The width of the widest line as written (wrapping does not narrow it).</summary>
    public float PreferredWidth
    {
        get
        {
            if (!unwrappedValid)
            {
                unwrappedWidth = MeasureUnwrapped(Font);
                unwrappedValid = true;
            }
            return unwrappedWidth;
        }
    }

    /// <summary>The height of the lines as they are broken at the current rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (content.Length == 0) return 0;
            EnsureLines(WrapWidth);
            return BlockHeight(lines.Count);
        }
    }

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>The lines as they are drawn now.</summary>
    public IReadOnlyList<string> Lines
    {
        get { EnsureLines(WrapWidth); return lines; }
    }

    float WrapWidth => wrap ? MathF.Max(0, RectTransform.Rect.Width) : -1;

    float LineHeight => Font.LineHeight(fontSize);

    float BlockHeight(int lineCount) => LineHeight * lineCount;

    float MeasureUnwrapped(Font f)
    {
        if (content.Length == 0) return 0;
        if (content.IndexOf('\n') < 0) return f.Measure(content, fontSize).X;
        float w = 0;
        foreach (var line in content.Split(Newline))
            w = MathF.Max(w, f.Measure(line.TrimEnd('\r'), fontSize).X);
        return w;
    }

    void EnsureLines(float width)
    {
        if (linesValid && width == linesWidth) return;
        var f = Font;
        linesValid = true;
        linesWidth = width;
        lines.Clear();
        lineWidths.Clear();
        if (content.Length == 0) return;
        if (width < 0 && content.IndexOf('\n') < 0)
        {
            // The usual case: one line, the string itself, nothing to cut or allocate.
            lines.Add(content);
            lineWidths.Add(f.Measure(content, fontSize).X);
            return;
        }
        foreach (var raw in content.Split(Newline))
        {
            var paragraph = raw.TrimEnd('\r');
            if (width < 0) AddLine(f, paragraph);
            else BreakParagraph(f, paragraph, width);
        }
    }

    void AddLine(Font f, string line)
    {
        lines.Add(line);
        lineWidths.Add(f.Measure(line, fontSize).X);
    }

    /// <summary>
    /// Greedy breaking: after spaces, and between any two characters of scripts written without spaces
    /// (Chinese), never inside a Latin word unless the word alone is wider than the line.
    /// </summary>
    void BreakParagraph(Font f, string p, float width)
    {
        if (p.Length == 0) { AddLine(f, p); return; }
        int lineStart = 0;
        while (lineStart < p.Length)
        {
            int lastFit = -1;   // end (exclusive) of the longest break-ending prefix that fits
            int i = lineStart;
            while (i < p.Length)
            {
                int next = NextBreak(p, i);
                float w = f.Measure(p.Substring(lineStart, next - lineStart).TrimEnd(' '), fontSize).X;
                if (w > width && lastFit >= 0) break;
                if (w > width)
                {
                    // One word wider than the line: cut it between characters.
                    int cut = lineStart + 1;
                    while (cut < next && f.Measure(p.Substring(lineStart, cut + 1 - lineStart), fontSize).X <= width) cut++;
                    lastFit = cut;
                    break;
                }
                lastFit = next;
                i = next;
            }
            if (lastFit < 0) lastFit = p.Length;
            AddLine(f, p.Substring(lineStart, lastFit - lineStart).TrimEnd(' '));
            lineStart = lastFit;
            while (lineStart < p.Length && p[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>The position after the next place a line may break, from <paramref name="i"/> on.</summary>
    static int NextBreak(string s, int i)
    {
        if (IsWideScript(s[i])) return i + 1;
        int j = i;
        while (j < s.Length && s[j] != ' ' && !IsWideScript(s[j])) j++;
        while (j < s.Length && s[j] == ' ') j++;
        return Math.Max(j, i + 1);
    }

    static bool IsWideScript(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';

    public override void Populate(DrawList list, in DrawKey key)
    {
        if (content.Length == 0) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var f = Font;
        var rect = RectTransform.Rect;
        EnsureLines(WrapWidth);
        float lh = LineHeight;
        float blockHeight = BlockHeight(lines.Count);
        float alignX = ((int)alignment % 3) * 0.5f;
        float fromTop = ((int)alignment / 3) * 0.5f;
        float top = rect.YMax - (rect.Height - blockHeight) * fromTop;
        var world = Transform.WorldMatrix;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            float x = rect.XMin + (rect.Width - lineWidths[i]) * alignX;
            float y = top - i * lh;
            // Text space runs y down from the line's top-left corner; the rectangle's local space runs y up.
            var m = new Matrix3x2(1, 0, 0, -1, x, y) * world;
            list.AddText(lines[i], f, fontSize, m, color, key, SceneObject);
        }
    }
}
