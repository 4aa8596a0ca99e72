using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// A clipped, draggable window of <see cref="width"/> x <see cref="height"/> onto a larger
/// <see cref="content"/> object. Drag physics (edges, inertia, wheel) are the scroll area's defaults.
///
/// Lifecycle: the creator adds it, sets the fields (content is required) at once; <see cref="Start"/>
/// builds the "Viewport" and moves the content into it. Fields set later have no effect.
/// </summary>
public class ScrollView : Component
{
    public float width;
    public float height;
    public bool horizontal = true;
    public bool vertical = true;
    public SceneObject content = null!;

    /// <summary>Where the content sits inside the window at start-up.</summary>
    public Vector2 contentPosition;

    public ScrollRect scrollRect = null!;

    protected override void Start()
    {
        scrollRect = AddComponent<ScrollRect>();
        scrollRect.Horizontal = horizontal;
        scrollRect.Vertical = vertical;
        Utils.SetSize(SceneObject, width, height);

        var viewport = new SceneObject("Viewport");
        Utils.SetParent(viewport, SceneObject);
        Utils.SetSize(viewport, width, height);
        // The window onto the content is the whole view, should the view be made taller or wider.
        Utils.Stretch(viewport);
        var mask = viewport.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        scrollRect.Viewport = viewport.RectTransform;
        viewport.AddComponent<CanvasRenderer>();
        var image = viewport.AddComponent<Image>();
        // The mask's picture is never shown (it only clips); without it the plain rectangle clips as well.
        image.Sprite = Utils.LoadSpriteOrReport("Images/mask");
        image.Type = ImageType.Sliced;

        scrollRect.Content = content.GetOrAddRectTransform();
        Utils.SetParent(content, viewport);
        content.Transform.LocalPosition = new Vector3(contentPosition, 0);
    }

    /// <summary>
    /// A page's scrolling column: a vertical-only window <paramref name="width"/> x <paramref name="height"/>
    /// named <paramref name="name"/> under <paramref name="parent"/>, onto a "Content" column whose children
    /// are stacked top-down <paramref name="spacing"/> apart (20 units of room above and below) at the
    /// column's full width. The column is <paramref name="contentWidth"/> wide, or as wide as its widest
    /// child when that is null; it is always as tall as its children. Children go under the returned content.
    /// </summary>
    public static SceneObject CreateColumn(SceneObject parent, string name, float width, float height, float spacing,
        float? contentWidth = null)
    {
        var scroll = new SceneObject(name);
        Utils.SetParent(scroll, parent);
        var view = scroll.AddComponent<ScrollView>();
        view.width = width;
        view.height = height;
        view.horizontal = false;

        var content = new SceneObject("Content");
        if (contentWidth is { } w) Utils.SetSize(content, w, -1);
        var column = Utils.AddVerticalLayoutGroup(content, spacing, new RectOffset(0, 0, 20, 20));
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        if (contentWidth == null) Utils.SetCSFPreferredSize(content);
        else content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.content = content;
        return content;
    }
}
