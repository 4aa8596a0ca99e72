using System.Numerics;

namespace HaloSentry.Engine;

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
