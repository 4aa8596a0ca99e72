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
}
