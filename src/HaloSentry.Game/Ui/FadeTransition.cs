using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// The change of scene: a dark disc at the centre grows until it covers the view, the next scene loads,
/// and there a new disc starts covering the view and shrinks away. The disc is a mesh on the topmost
/// sorting layer, drawn over the UI but never taking the pointer. It covers the whole window, the bars
/// beside a view whose window was resized included, and follows a resize while it is shown.
///
/// Lifecycle: <see cref="Initialize"/> creates it on the first call of a scene; the controller may turn
/// <see cref="animin"/> off before the next frame; <see cref="Start"/> builds the disc and plays the opening.
/// </summary>
public class FadeTransition : Component
{
    public const string ObjectName = "FadeTransition";
    public const float Duration = 0.8f;

    /// <summary>Play the opening (the disc shrinking) when the scene starts.</summary>
    public bool animin = true;
    public MeshRenderer mr = null!;
    public RectTransform rt = null!;

    /// <summary>The scale at which the disc covers the whole view, corners included.</summary>
    public float maxScale = 1;

    /// <summary>Radius of the disc mesh at scale 1, in world units.</summary>
    public float originSize = 100;

    bool built, closing, saidHalfWay;
    Tween? opening;

    /// <summary>How much of <see cref="maxScale"/> the disc has: 1 covers the window, 0 shows nothing.</summary>
    float cover;

    /// <summary>A <see cref="LoadScene"/> is under way: the scene is covering itself to leave.</summary>
    public bool IsLeaving => closing;

    /// <summary>The transition of the current scene, as the last <see cref="Initialize"/> gave it.</summary>
    public static FadeTransition? Current { get; private set; }

    /// <summary>The scene a transition is loading, or empty before the first change of scene.</summary>
    public static string LastScene { get; set; } = "";

    /// <summary>The scene's transition, created by the first call in a scene; also kept in <see cref="Current"/>.</summary>
    public static FadeTransition Initialize()
    {
        var go = SceneObject.Find(ObjectName);
        var ft = go?.GetComponent<FadeTransition>();
        if (ft == null)
        {
            go = new SceneObject(ObjectName);
            ft = go.AddComponent<FadeTransition>();
        }
        Current = ft;
        return ft;
    }

    protected override void Start()
    {
        Build();
        // A scene left before its first frame is already closing; opening now would undo that.
        if (closing) return;
        if (animin)
        {
            SetCover(1);
            mr.Enabled = true;
            opening = CoverTo(0).OnComplete(() =>
            {
                mr.Enabled = false;
                Log.Event("Fade in done");
            });
        }
        else
        {
            SetCover(0);
        }
    }

    void Build()
    {
        if (built) return;
        built = true;
        mr = AddComponent<MeshRenderer>();
        mr.Material.Color = Utils.String2Color("#111111");
        mr.SortingLayerName = "Transition";
        mr.CoversWindow = true;
        var filter = AddComponent<MeshFilter>();
        filter.Mesh = Common.CreateCircleMesh(Vector2.Zero, originSize, 0, 0, 2 * MathF.PI, 100);
        maxScale = ComputeMaxScale(originSize);
        rt = SceneObject.GetOrAddRectTransform();
        rt.LocalScale = Vector3.Zero;
        // A disc of scale 0 shows nothing; leaving it out of the draw list saves a hundred empty triangles a frame.
        mr.Enabled = false;
    }

    /// <summary>
    /// Half the diagonal of the window, in the camera's units, over the disc's radius. Until the window is
    /// resized the window shows exactly the camera's view; after a resize it is the view and the bars beside it.
    /// </summary>
    public static float ComputeMaxScale(float originSize)
    {
        if (Camera.Main is { } cam && cam.ViewSize.X > 0 && cam.ViewSize.Y > 0 && Screen.Width > 0 && Screen.Height > 0)
        {
            var (pixelsPerUnit, _) = Camera.ViewToPixels(cam.ViewSize, Screen.Width, Screen.Height);
            float halfW = Screen.Width / 2f / pixelsPerUnit, halfH = Screen.Height / 2f / pixelsPerUnit;
            return MathF.Sqrt(halfW * halfW + halfH * halfH) / originSize;
        }
        float s = Camera.Main?.OrthographicSize ?? Env.ScreenHeight / 2;
        float a = (float)Screen.Width / Screen.Height;
        return MathF.Sqrt(s * s + (s * a) * (s * a)) / originSize;
    }

    /// <summary>Sizes the disc to <paramref name="c"/> of the window's cover, measured afresh, so a resize is followed.</summary>
    void SetCover(float c)
    {
        cover = c;
        maxScale = ComputeMaxScale(originSize);
        rt.LocalScale = new Vector3(maxScale * c, maxScale * c, c);
        // From here to the load the disc reaches well into the bars of a window wider than the view:
        // a moment a script can look at, where the last frame of the cover is gone at once.
        if (closing && c >= 0.5f && !saidHalfWay)
        {
            saidHalfWay = true;
            Log.Event("Fade out half way");
        }
    }

    Tween CoverTo(float end) =>
        Tween.To(() => cover, SetCover, end, Duration).SetEase(Ease.InOutCubic).SetTarget(SceneObject);

    /// <summary>
    /// Covers the view, then records <paramref name="name"/> in <see cref="LastScene"/> and loads it.
    /// A scene leaves once: while it is covering itself, further calls (a double click, a back button
    /// pressed during the fade) are ignored and the first destination stands.
    /// </summary>
    public void LoadScene(string name)
    {
        if (closing) return;
        Build();
        closing = true;
        opening?.Kill();
        mr.Enabled = true;
        CoverTo(1)
            .OnComplete(() =>
            {
                LastScene = name;
                SceneManager.LoadScene(name);
            });
    }
}
