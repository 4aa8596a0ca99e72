using System.Numerics;

namespace HaloSentry.Engine.Tests.UI;

/// <summary>
/// A 1334 x 750 headless screen with a main camera and a root canvas scaled to the 1334 x 750 reference,
/// so one logical unit is one pixel and the canvas's origin is the screen's centre. Fonts are the fixed
/// stand-in: every character is half the size wide, a line 1.2 times the size high.
/// </summary>
public abstract class UiTest : EngineTest
{
    protected readonly SceneObject Root;
    protected readonly Canvas Canvas;

    protected UiTest()
    {
        var cam = Camera.CreateMain(Color.Black);
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Canvas.WorldCamera = cam;
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1;
        scaler.Apply();
    }

    protected static SceneObject Rect(string name, SceneObject parent, float width, float height, Vector2 position = default)
    {
        var o = new SceneObject(name);
        var rt = o.GetOrAddRectTransform();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = new Vector2(width, height);
        rt.LocalPosition = new Vector3(position, 0);
        return o;
    }

    protected static Text TextObject(string name, SceneObject parent, string content, int size, bool fit = true)
    {
        var o = Rect(name, parent, 100, 100);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        if (fit)
        {
            var f = o.AddComponent<ContentSizeFitter>();
            f.HorizontalFit = FitMode.PreferredSize;
            f.VerticalFit = FitMode.PreferredSize;
        }
        return t;
    }

    protected static T Group<T>(SceneObject o, float spacing, RectOffset? padding = null) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var g = o.AddComponent<T>();
        g.Spacing = spacing;
        g.Padding = padding ?? new RectOffset();
        g.ChildControlWidth = g.ChildControlHeight = false;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        return g;
    }

    /// <summary>A coloured button that counts its clicks.</summary>
    protected static (Button button, Func<int> clicks) ButtonObject(string name, SceneObject parent, float w, float h, Vector2 position = default)
    {
        var o = Rect(name, parent, w, h, position);
        o.AddComponent<Image>().Color = new Color(0.6f, 0.6f, 0.6f, 1);
        var b = o.AddComponent<Button>();
        int n = 0;
        b.OnClick.AddListener(() => n++);
        return (b, () => n);
    }

    protected Vector2 Px(Vector2 logical) => Host.ToPixels(logical);

    protected Vector2 Px(float x, float y) => Host.ToPixels(new Vector2(x, y));

    /// <summary>The world rectangle of an object, rounded to 1/1000 so float noise does not fail a comparison.</summary>
    protected static (float x, float y, float w, float h) World(SceneObject o)
    {
        var r = o.RectTransform!.WorldRect;
        static float R(float v) => MathF.Round(v * 1000) / 1000;
        return (R(r.X), R(r.Y), R(r.Width), R(r.Height));
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
