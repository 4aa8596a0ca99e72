using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Playfield;

namespace HaloSentry.Ui;

/// <summary>
/// The change of scene: a dark disc at the centre grows until it covers the view, the next scene loads,
/// and there a new disc starts covering the view and shrinks away. The disc is a mesh on the topmost
/// sorting layer, drawn over the UI but never taking the pointer.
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

    bool built, closing;
    Tween? opening;

    /// <summary>A <see cref="LoadScene"/> is under way: the scene is covering itself to leave.</summary>
    public bool IsLeaving => closing;

    /// <summary>The scene's transition, created by the first call in a scene; also kept in <see cref="Global.ft"/>.</summary>
    public static FadeTransition Initialize()
    {
        var go = SceneObject.Find(ObjectName);
        var ft = go?.GetComponent<FadeTransition>();
        if (ft == null)
        {
            go = new SceneObject(ObjectName);
            ft = go.AddComponent<FadeTransition>();
        }
        Global.ft = ft;
        return ft;
    }

    protected override void Start()
    {
        Build();
        // A scene left before its first frame is already closing; opening now would undo that.
        if (closing) return;
        if (animin)
        {
            rt.LocalScale = new Vector3(maxScale, maxScale, 1);
            mr.Enabled = true;
            opening = Tween.Scale(rt, Vector3.Zero, Duration).SetEase(Ease.InOutCubic).OnComplete(() =>
            {
                mr.Enabled = false;
                Log.Event("Fade in done");
            });
        }
        else
        {
            rt.LocalScale = Vector3.Zero;
        }
    }

    void Build()
    {
        if (built) return;
        built = true;
        mr = AddComponent<MeshRenderer>();
        mr.Material.Color = Utils.String2Color("#111111");
        mr.SortingLayerName = "Transition";
        var filter = AddComponent<MeshFilter>();
        filter.Mesh = Common.CreateCircleMesh(Vector2.Zero, originSize, 0, 0, 2 * MathF.PI, 100);
        maxScale = ComputeMaxScale(originSize);
        rt = SceneObject.GetOrAddRectTransform();
        rt.LocalScale = Vector3.Zero;
        // A disc of scale 0 shows nothing; leaving it out of the draw list saves a hundred empty triangles a frame.
        mr.Enabled = false;
    }

    /// <summary>Half the diagonal of the camera's view over the disc's radius.</summary>
    public static float ComputeMaxScale(float originSize)
    {
        float s = Camera.Main?.OrthographicSize ?? Env.ScreenHeight / 2;
        float a = (float)Screen.Width / Screen.Height;
        return MathF.Sqrt(s * s + (s * a) * (s * a)) / originSize;
    }

    /// <summary>
    /// Covers the view, then records <paramref name="name"/> in <see cref="Global.lastScene"/> and loads it.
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
        Tween.Scale(rt, new Vector3(maxScale, maxScale, 1), Duration)
            .SetEase(Ease.InOutCubic)
            .OnComplete(() =>
            {
                Global.lastScene = name;
                SceneManager.LoadScene(name);
            });
    }
}
