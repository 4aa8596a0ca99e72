using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A UI root drawn in screen space through a camera, or a nested canvas. A root canvas's rectangle is the
/// logical screen, centred on the origin; its children are placed in logical units.
/// </summary>
public sealed class Canvas : Component
{
    string sortingLayerName = "Default";

    public Camera? WorldCamera { get; set; }
    public string SortingLayerName
    {
        get => sortingLayerName;
        set { sortingLayerName = value ?? "Default"; SortingLayer = SortingLayers.IndexOf(sortingLayerName); }
    }
    public int SortingLayer { get; private set; }
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// A root canvas that covers the whole window, the bars beside a view whose window was resized included
    /// (a dialog's dim, a page that uses the window's height): its rectangle follows the window from frame
    /// to frame and its graphics are not kept to the view.
    /// </summary>
    public bool CoversWindow { get; set; }

    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        // A root canvas covers the screen even before a scaler sizes it, so nothing built under it starts
        // out in a stray 100 x 100 box.
        if (IsRootCanvas)
        {
            var view = Camera.MainOf(rt)?.ViewSize ?? new Vector2(rt.Host.ScreenWidth, rt.Host.ScreenHeight);
            if (view.X > 0 && view.Y > 0) SetLogicalSize(view);
        }
        rt.Canvases.Add(this);
        rt.Layout.MarkHierarchyDirty();
    }

    internal override void Detach(GameRuntime rt) => rt.Canvases.Remove(this);

    /// <summary>A root canvas that covers the window takes the window's logical size if it has changed.</summary>
    internal void FollowWindow(GameRuntime rt)
    {
        if (!CoversWindow || IsDestroyed || !IsRootCanvas || Camera.MainOf(rt) is not { } cam) return;
        var size = cam.WindowSize;
        if (size.X > 0 && size.Y > 0 && RectTransform.SizeDelta != size) SetLogicalSize(size);
    }

    /// <summary>Makes a root canvas object of the given logical size, centred on the origin.</summary>
    public void SetLogicalSize(Vector2 size)
    {
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalPosition = Vector3.Zero;
    }
}
