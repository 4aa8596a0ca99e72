using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// The logical screen of the current device: a 1334 x 750 reference screen fitted to the real one, so
/// that one dimension is exactly the reference and the other is no larger. Everything placed under a
/// UI root set up here is in logical units, origin at the screen centre, y up.
/// </summary>
public static class Env
{
    public const float ReferenceWidth = 1334f;
    public const float ReferenceHeight = 750f;

    /// <summary>Logical size of the whole screen, as of the last <see cref="ResetCanvasScaler"/>.</summary>
    public static Vector2 _Resolution;

    /// <summary>Logical size of the safe area, taken as centred on the screen.</summary>
    public static Vector2 _SafeResolution;

    public static float ScreenWidth => _Resolution.X;
    public static float ScreenHeight => _Resolution.Y;
    public static float SafeScreenWidth => _SafeResolution.X;
    public static float SafeScreenHeight => _SafeResolution.Y;

    /// <summary>What the scaler does for one screen.</summary>
    public readonly record struct Metrics(Vector2 Resolution, Vector2 SafeResolution, float MatchWidthOrHeight, float Scale);

    /// <summary>
    /// The fit for a screen of <paramref name="width"/> x <paramref name="height"/> pixels whose safe area
    /// is <paramref name="safeWidth"/> x <paramref name="safeHeight"/> pixels. A screen exactly of the
    /// reference aspect matches the height.
    /// </summary>
    public static Metrics Compute(int width, int height, float safeWidth, float safeHeight)
    {
        float aspect = (float)width / height;
        Vector2 resolution;
        float match, scale;
        if (aspect > ReferenceWidth / ReferenceHeight)
        {
            match = 0f;
            resolution = new Vector2(ReferenceWidth, ReferenceWidth / aspect);
            scale = ReferenceWidth / width;
        }
        else
        {
            match = 1f;
            resolution = new Vector2(aspect * ReferenceHeight, ReferenceHeight);
            scale = ReferenceHeight / height;
        }
        // The insets of both sides together come off the logical size.
        var safe = new Vector2(resolution.X - (width - safeWidth) * scale, resolution.Y - (height - safeHeight) * scale);
        return new Metrics(resolution, safe, match, scale);
    }

    /// <summary>
    /// Fits the reference screen to the current one on <paramref name="canvas"/> (adding a scaler if it has
    /// none), which also sizes the main camera, and records the logical screen and safe area.
    /// </summary>
    public static void ResetCanvasScaler(Canvas canvas)
    {
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>() ?? canvas.SceneObject.AddComponent<CanvasScaler>();
        var safeArea = Screen.SafeArea;
        var m = Compute(Screen.Width, Screen.Height, safeArea.Width, safeArea.Height);
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = m.MatchWidthOrHeight;
        scaler.Apply();
        _Resolution = m.Resolution;
        _SafeResolution = m.SafeResolution;
        Application.TargetFrameRate = 60;
    }
}
