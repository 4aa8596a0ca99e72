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

public enum ScreenMatchMode { MatchWidthOrHeight }

/// <summary>
/// Scales a root canvas so a reference resolution fits the screen, matching its width (weight 0) or
/// height (weight 1). Applying it also fixes the main camera: orthographic size = half the logical
/// height, and the logical screen as the rectangle the window must keep visible.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1334, 750);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per logical unit after the last <see cref="Apply"/>.</summary>
    public float ScaleFactor { get; private set; } = 1;

    public Vector2 LogicalSize { get; private set; }

    /// <summary>Recomputes the canvas size from the current screen.</summary>
    public void Apply()
    {
        var host = GameRuntime.Current.Host;
        float w = host.ScreenWidth, h = host.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        float lw = MathF.Log2(w / ReferenceResolution.X), lh = MathF.Log2(h / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        ScaleFactor = MathF.Pow(2, lw + (lh - lw) * m);
        LogicalSize = new Vector2(w / ScaleFactor, h / ScaleFactor);
        SceneObject.GetComponent<Canvas>()?.SetLogicalSize(LogicalSize);
        var cam = SceneObject.GetComponent<Canvas>()?.WorldCamera ?? Camera.Main;
        if (cam != null)
        {
            cam.OrthographicSize = LogicalSize.Y / 2;
            cam.ViewSize = LogicalSize;
        }
    }
}

/// <summary>
/// Marks an object as drawn by the UI. Graphics draw themselves, so this carries nothing; it exists so
/// code written for toolkits that need one per graphic finds it.
/// </summary>
public sealed class CanvasRenderer : Component { }

/// <summary>Something that clips its children to a world rectangle (a mask).</summary>
public interface IClipper
{
    bool IsClipping { get; }
    Rect WorldClipRect { get; }
}
