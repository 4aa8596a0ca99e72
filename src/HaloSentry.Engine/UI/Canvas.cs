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

    /// <summary>Makes a root canvas object of the given logical size, centred on the origin.</summary>
    public void SetLogicalSize(Vector2 size)
    {
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalPosition = Vector3.Zero;
    }
}
