using System.Numerics;
using BenchmarkDotNet.Attributes;
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Bench;

/// <summary>
/// A scroll list of 50 rows (a fitted title and an icon side by side in each) in a column that controls
/// the rows' sizes, with a fitter on the column: the shape of the game's menu lists. Measures a full
/// layout rebuild, a frame after one title changed, an idle frame (which must neither rebuild nor
/// allocate) and a frame with the mouse moving over the list.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    HeadlessHost host = null!;
    RectTransform content = null!;
    Text first = null!;
    bool flip;
    const string TitleA = "Chapter 1", TitleB = "Chapter 10";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1334, 750);
        var cam = Camera.CreateMain(Color.Black);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>().WorldCamera = cam;
        root.AddComponent<CanvasScaler>().Apply();

        var view = Make("List", root, 800, 600);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Make("Viewport", view, 800, 600);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.AddComponent<Image>();
        var list = Make("Content", viewport, 800, 100);
        content = list.RectTransform!;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 20, 20);
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;

        for (int i = 0; i < 50; i++)
        {
            var row = Make("Row", list, 800, 80);
            row.AddComponent<LayoutElement>().PreferredHeight = 80;
            var hl = row.AddComponent<HorizontalLayoutGroup>();
            hl.Spacing = 20;
            hl.ChildAlignment = TextAnchor.MiddleLeft;
            hl.ChildControlWidth = hl.ChildControlHeight = false;
            hl.ChildForceExpandWidth = hl.ChildForceExpandHeight = false;
            var title = Make("Title", row, 10, 10);
            var text = title.AddComponent<Text>();
            text.Content = i == 0 ? TitleA : $"Chapter {i + 1}";
            text.FontSize = 30;
            var fit = title.AddComponent<ContentSizeFitter>();
            fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
            if (i == 0) first = text;
            Make("Icon", row, 30, 30).AddComponent<Image>();
        }
        host.Step(2);
    }

    static SceneObject Make(string name, SceneObject parent, float w, float h)
    {
        var o = new SceneObject(name);
        var rt = o.GetOrAddRectTransform();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RebuildFiftyRows() => host.Runtime.Layout.ForceRebuild(content);

    [Benchmark]
    public void FrameAfterOneTitleChanged()
    {
        flip = !flip;
        first.Content = flip ? TitleB : TitleA;
        host.Step();
    }

    [Benchmark]
    public void IdleFrame() => host.Step();

    /// <summary>The mouse gliding over the list: a hit test of every graphic each frame.</summary>
    [Benchmark]
    public void FrameWithPointerMoving()
    {
        flip = !flip;
        host.Input.SetPointer(new Vector2(flip ? 600 : 640, 400), false);
        host.Step();
    }
}
