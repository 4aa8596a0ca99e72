using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>The orthographic camera of a scene. Its size is half the logical screen height.</summary>
public sealed class Camera : Component
{
    public const string MainName = "Main Camera";

    public float OrthographicSize { get; set; } = 375;

    /// <summary>
    /// The logical rectangle (centred on the origin) that must stay visible: the logical screen of the
    /// scene's start. A resized window shows all of it, scaled uniformly, with bars where aspects differ.
    /// </summary>
    public Vector2 ViewSize { get; set; } = new(1334, 750);

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>
    /// The logical size of the whole window, centred on the origin: the view, and the bars beside it once
    /// the window has been resized to another aspect.
    /// </summary>
    public Vector2 WindowSize
    {
        get
        {
            var host = runtime.Host;
            if (host.ScreenWidth <= 0 || host.ScreenHeight <= 0) return ViewSize;
            var (scale, _) = ViewToPixels(ViewSize, host.ScreenWidth, host.ScreenHeight);
            return new Vector2(host.ScreenWidth / scale, host.ScreenHeight / scale);
        }
    }

    GameRuntime runtime = null!;

    internal override void Attach(GameRuntime rt) => runtime = rt;

    /// <summary>The scene's main camera: the camera on the object named "Main Camera".</summary>
    public static Camera? Main => GameRuntime.CurrentOrNull is { } rt ? MainOf(rt) : null;

    /// <summary>The main camera of <paramref name="rt"/>'s scene.</summary>
    internal static Camera? MainOf(GameRuntime rt)
    {
        // Asked several times a frame (draw list, particles, game code): the last answer stands while it holds.
        var cached = rt.mainCamera;
        if (cached != null && !cached.IsDestroyed && cached.SceneObject.Name == MainName &&
            cached.SceneObject.Scene == rt.ActiveScene) return cached;
        rt.mainCamera = null;
        // Indexed, not foreach: an enumerator through the interface is boxed, and this runs every frame.
        var all = rt.ActiveScene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Name == MainName && !o.IsDestroyed && o.GetComponent<Camera>() is { } c) return rt.mainCamera = c;
        }
        return null;
    }

    /// <summary>Creates the scene's main camera object.</summary>
    public static Camera CreateMain(Color background)
    {
        var o = new SceneObject(MainName);
        var c = o.AddComponent<Camera>();
        c.BackgroundColor = background;
        return c;
    }

    /// <summary>How logical space maps onto the window: uniform scale, centred, with bars.</summary>
    public static (float Scale, Vector2 Offset) ViewToPixels(Vector2 viewSize, int pixelWidth, int pixelHeight)
    {
        if (viewSize.X <= 0 || viewSize.Y <= 0) return (1, new Vector2(pixelWidth / 2f, pixelHeight / 2f));
        float scale = MathF.Min(pixelWidth / viewSize.X, pixelHeight / viewSize.Y);
        return (scale, new Vector2(pixelWidth / 2f, pixelHeight / 2f));
    }

    /// <summary>A pixel position (y up, origin bottom-left) to logical coordinates.</summary>
    public Vector2 ScreenToWorld(Vector2 pixel)
    {
        var host = runtime.Host;
        var (scale, offset) = ViewToPixels(ViewSize, host.ScreenWidth, host.ScreenHeight);
        return (pixel - offset) / scale;
    }
}
