using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// One-call builders for the objects that every scene makes in code: texts, icon and colour buttons,
/// colour images, layout groups and fitters, plus sizing, attaching and colour notations. Sizes are
/// logical units; a builder returns its new object, which the caller attaches with <see cref="SetParent"/>.
/// </summary>
public static class Utils
{
    /// <summary>
    /// A text object. Alignment, wrapping and line spacing stay at the text's defaults (upper left, one line);
    /// with <paramref name="enableCSF"/> the object takes the size of its text.
    /// </summary>
    public static SceneObject CreateTextObject(string name, string content, Font? font, int fontSize, Color color, bool enableCSF)
    {
        var go = new SceneObject(name);
        var text = go.AddComponent<Text>();
        text.Content = content;
        if (font != null) text.Font = font;
        text.FontSize = fontSize;
        text.Color = color;
        if (enableCSF) SetCSFPreferredSize(go);
        return go;
    }

    /// <summary>
    /// An image of the sprite at <paramref name="path"/> with a button that tints it while pressed.
    /// A zero width or height follows the sprite's aspect; both zero give the sprite's own pixel size.
    /// </summary>
    public static SceneObject CreateIconButton(string name, string path, float width, float height)
    {
        var go = new SceneObject(name);
        var image = go.AddComponent<Image>();
        var sprite = LoadSpriteOrReport(path);
        SetSpriteOrStandIn(image, sprite);
        // A missing picture's stand-in is square, at the size asked for (its own size unknown, a common icon's).
        var size = sprite == null ? IconSize(StandInSize, StandInSize, width, height)
            : IconSize(sprite.Rect.Width, sprite.Rect.Height, width, height);
        SetSize(go, size.X, size.Y);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        AnswerThePointer(button);
        return go;
    }

    /// <summary>The colour of the plain block that stands in for a picture that is missing or broken: seen on every background of the game.</summary>
    public static readonly Color StandInColor = new(0.72f, 0.74f, 0.78f, 1);

    /// <summary>The side of a missing picture's stand-in when nothing else gives its size.</summary>
    public const float StandInSize = 64;

    /// <summary>
    /// The sprite at <paramref name="path"/>, or null when it is missing or broken, after one error line
    /// naming the path, the file and the reason (however often it is asked for): the caller then shows a
    /// stand-in, so a button stays a button a player can see and press.
    /// </summary>
    public static Sprite? LoadSpriteOrReport(string path)
    {
        try
        {
            return Resources.Load<Sprite>(path);
        }
        catch (Exception e) when (Resources.FailedPath(e) != null)
        {
            if (Resources.FirstReport(e)) Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Shows <paramref name="sprite"/>, or with none a plain block of <paramref name="standIn"/> (<see cref="StandInColor"/> by default) at the image's size.</summary>
    public static void SetSpriteOrStandIn(Image image, Sprite? sprite, Color? standIn = null)
    {
        image.Sprite = sprite;
        if (sprite == null) image.Color = standIn ?? StandInColor;
    }

    /// <summary>
    /// The size an icon of a <paramref name="spriteWidth"/> x <paramref name="spriteHeight"/> pixel sprite
    /// gets when asked for <paramref name="width"/> x <paramref name="height"/>. Values that fit no rule
    /// (negative ones included) pass through, and <see cref="SetSize"/> then skips the negative ones.
    /// </summary>
    public static Vector2 IconSize(float spriteWidth, float spriteHeight, float width, float height)
    {
        if (width > 0 && height == 0) return new Vector2(width, width / spriteWidth * spriteHeight);
        if (width == 0 && height > 0) return new Vector2(height / spriteHeight * spriteWidth, height);
        if (width == 0 && height == 0) return new Vector2(spriteWidth, spriteHeight);
        return new Vector2(width, height);
    }

    /// <summary>A rectangle filled with <paramref name="color"/> with a button that tints it while pressed.</summary>
    public static SceneObject CreateColorButton(string name, Color color, float width, float height)
    {
        var go = CreateImageFromColor(name, color, width, height);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        // A block of colour brightens under the mouse and darkens held down.
        button.HighlightedColor = HoverBrightening;
        return go;
    }

    public static SceneObject CreateImageFromColor(string name, Color color, float width, float height)
    {
        var go = new SceneObject(name);
        var image = go.AddComponent<Image>();
        image.Color = color;
        SetSize(go, width, height);
        return go;
    }

    /// <summary>
    /// Sizes <paramref name="go"/> against its current anchors, giving it a rectangle if it has none.
    /// A negative value leaves that dimension as it is (callers pass -1 for "keep").
    /// </summary>
    public static void SetSize(SceneObject go, float width, float height)
    {
        var rt = go.GetOrAddRectTransform();
        if (width >= 0) rt.SetSizeWithCurrentAnchors(0, width);
        if (height >= 0) rt.SetSizeWithCurrentAnchors(1, height);
    }

    /// <summary>
    /// Attaches <paramref name="child"/> under <paramref name="parent"/> and puts it at the parent's centre
    /// at scale 1, whatever its placement was: every object of the game is attached this way, so a fresh
    /// child always starts from the same place.
    /// </summary>
    public static void SetParent(SceneObject child, SceneObject parent)
    {
        child.Transform.SetParent(parent.Transform, true);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Makes <paramref name="go"/> grow and shrink with its parent along the axes asked for, keeping its
    /// present size and place: what it lacks or has over the parent's size stays the same. Under a canvas
    /// that follows the window, this is what keeps a dim or a list the window's height.
    /// </summary>
    public static void Stretch(SceneObject go, bool horizontal = true, bool vertical = true)
    {
        var rt = go.GetOrAddRectTransform();
        var at = rt.LocalPosition;
        var size = rt.Size;
        var parentSize = (rt.Parent as RectTransform)?.Size ?? Vector2.Zero;
        var min = rt.AnchorMin;
        var max = rt.AnchorMax;
        var delta = rt.SizeDelta;
        if (horizontal) { min.X = 0; max.X = 1; delta.X = size.X - parentSize.X; }
        if (vertical) { min.Y = 0; max.Y = 1; delta.Y = size.Y - parentSize.Y; }
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = delta;
        rt.LocalPosition = at;
    }

    /// <summary>
    /// Ties <paramref name="go"/> to a point of its parent's rectangle (0..1 on each axis; (0, 1) is the top
    /// left corner), keeping its present size and place, so it keeps its distance to that point when the
    /// parent changes size.
    /// </summary>
    public static void Pin(SceneObject go, Vector2 anchor)
    {
        var rt = go.GetOrAddRectTransform();
        var at = rt.LocalPosition;
        var size = rt.Size;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.LocalPosition = at;
    }

    /// <summary>Channels in 0..255, alpha already in 0..1 (it is not divided).</summary>
    public static Color RGB2Color(float r, float g, float b, float a) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// "#RRGGBB", "#RRGGBBAA" or a colour name ("red", "grey", ...). Anything else is logged as
    /// "Invalid color: {0}" and gives transparent black, so the widget is still made, only invisible.
    /// </summary>
    public static Color String2Color(string color)
    {
        if (TryParseColor(color, out var c)) return c;
        Log.Warning($"Invalid color: {color}");
        return Color.Clear;
    }

    static bool TryParseColor(string? s, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(s)) return false;
        if (s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        if (!NamedColors.TryGetValue(s, out uint rgb)) return false;
        color = new Color((rgb >> 16) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }

    /// <summary>The HTML colour names, in any letter case.</summary>
    static readonly Dictionary<string, uint> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000, ["white"] = 0xFFFFFF, ["red"] = 0xFF0000, ["lime"] = 0x00FF00,
        ["blue"] = 0x0000FF, ["yellow"] = 0xFFFF00, ["cyan"] = 0x00FFFF, ["aqua"] = 0x00FFFF,
        ["magenta"] = 0xFF00FF, ["fuchsia"] = 0xFF00FF, ["silver"] = 0xC0C0C0, ["gray"] = 0x808080,
        ["grey"] = 0x808080, ["maroon"] = 0x800000, ["olive"] = 0x808000, ["green"] = 0x008000,
        ["purple"] = 0x800080, ["teal"] = 0x008080, ["navy"] = 0x000080, ["orange"] = 0xFFA500,
        ["brown"] = 0xA52A2A, ["darkblue"] = 0x00008B, ["lightblue"] = 0xADD8E6,
    };

    /// <summary>A content-size fitter that sizes <paramref name="obj"/> to its preferred size both ways.</summary>
    public static ContentSizeFitter SetCSFPreferredSize(SceneObject obj)
    {
        var csf = obj.GetComponent<ContentSizeFitter>() ?? obj.AddComponent<ContentSizeFitter>();
        csf.HorizontalFit = FitMode.PreferredSize;
        csf.VerticalFit = FitMode.PreferredSize;
        return csf;
    }

    /// <summary>A row that only places its children: their sizes stay their own, nothing is stretched.</summary>
    public static HorizontalLayoutGroup AddHorizontalLayoutGroup(SceneObject obj, float spacing, RectOffset padding) =>
        Configure(obj.AddComponent<HorizontalLayoutGroup>(), spacing, padding);

    /// <summary>A column that only places its children: their sizes stay their own, nothing is stretched.</summary>
    public static VerticalLayoutGroup AddVerticalLayoutGroup(SceneObject obj, float spacing, RectOffset padding) =>
        Configure(obj.AddComponent<VerticalLayoutGroup>(), spacing, padding);

    static T Configure<T>(T group, float spacing, RectOffset padding) where T : HorizontalOrVerticalLayoutGroup
    {
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = spacing;
        group.Padding = padding;
        return group;
    }

    /// <summary>
    /// A button with no highlight target: it clicks, and nothing on it is tinted while pressed; it still
    /// answers the pointer by its size.
    /// </summary>
    internal static Button AddPlainButton(SceneObject obj)
    {
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = null;
        AnswerThePointer(button);
        return button;
    }

    /// <summary>How much a button grows with the mouse over it, and how much it shrinks held down.</summary>
    public const float HoverScale = 1.08f, PressScale = 0.94f;

    /// <summary>The tint of a block of colour with the mouse over it: a fifth brighter.</summary>
    public static readonly Color HoverBrightening = new(1.2f, 1.2f, 1.2f, 1);

    /// <summary>
    /// A button that answers the pointer by its size: a little larger with the mouse over it, a little
    /// smaller while held, so a player sees what a click will press before and while pressing it.
    /// </summary>
    public static Button AnswerThePointer(Button button, float hover = HoverScale, float press = PressScale)
    {
        button.HighlightedScale = hover;
        button.PressedScale = press;
        return button;
    }
}
