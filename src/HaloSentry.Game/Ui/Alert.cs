using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// The scene's toaster: a message in a dark box slides down into the middle of the screen while fading
/// in, stays a while, slides back up while fading out, and is removed; then its callback runs.
///
/// Lifecycle: one per scene, made by the first <see cref="Initialize"/> of the scene (the static
/// <see cref="root"/> then points at it). <see cref="Start"/> makes its own UI root on the "Alert" layer.
/// When the scene ends, every toast still on screen is stopped where it is and its callback never runs.
/// </summary>
public class Alert : Component
{
    public static readonly Color infoBgColor = new(0, 0, 0, 1);
    public static readonly Color warningBgColor = new(0, 0, 0, 1);
    public static readonly Color errorBgColor = new(0, 0, 0, 1);
    public static readonly Color infoTextColor = new(1, 1, 1, 1);
    public static readonly Color warningTextColor = Utils.RGB2Color(255, 243, 205, 1);
    public static readonly Color errorTextColor = Utils.RGB2Color(205, 172, 129, 1);
    public static readonly int fontSize = 30;

    /// <summary>How far above its resting place a toast starts and ends.</summary>
    public static readonly float offset = 100;

    /// <summary>The current scene's alert object; it dies with its scene.</summary>
    public static SceneObject? root;

    public const float FadeTime = 0.4f;

    public Font? font;

    /// <summary>The toast animations that are running.</summary>
    public List<Tween> acts = new();

    /// <summary>The scene's alert, created on the first call in a scene.</summary>
    public static Alert Initialize()
    {
        if (root is { IsDestroyed: false } && root.Scene == SceneManager.ActiveScene && root.GetComponent<Alert>() is { } alert)
            return alert;
        root = new SceneObject("Alert");
        return root.AddComponent<Alert>();
    }

    protected override void Start()
    {
        SceneSetup.OverlayCanvasOf(this, "Alert");
        font = Common.font;
    }

    public void Info(string message, Callback? cb) => Show(MessageType.Info, message, cb, 2);

    /// <summary>
    /// One toast, independent of any other: shown close together, toasts lie on top of each other, the
    /// later in front. <paramref name="cb"/> runs once it has gone, 0.4 + <paramref name="duration"/> + 0.4 s later.
    /// </summary>
    public void Show(MessageType type, string message, Callback? cb, float duration)
    {
        var (bg, fg) = type switch
        {
            MessageType.Warning => (warningBgColor, warningTextColor),
            MessageType.Error => (errorBgColor, errorTextColor),
            _ => (infoBgColor, infoTextColor),
        };

        var item = Utils.CreateImageFromColor("Item", Color.Clear, 1, 1);
        Utils.SetParent(item, SceneObject);
        item.Transform.LocalPosition = new Vector3(0, offset, 0);
        var box = item.GetComponent<Image>()!;
        Utils.AddVerticalLayoutGroup(item, 0, new RectOffset(20, 20, 10, 10)).ChildControlHeight = true;
        Utils.SetCSFPreferredSize(item);

        var contentObject = Utils.CreateTextObject("Content", message ?? "", font, fontSize, Color.Clear, true);
        Utils.SetParent(contentObject, item);
        contentObject.AddComponent<LayoutElement>();
        var text = contentObject.GetComponent<Text>()!;

        // 0 is the start and end of a toast (above its place, transparent), 1 its rest in the middle.
        void Place(float shown)
        {
            item.Transform.LocalPosition = new Vector3(0, offset * (1 - shown), 0);
            box.Color = bg * shown;
            text.Color = fg * shown;
        }

        Tween.To(() => 0f, Place, 1f, FadeTime)
            .SetEase(Ease.OutCubic)
            .SetTarget(item)
            .TrackIn(acts, () =>
            {
                Log.Event($"Toast shown: {message}");
                Tween.To(() => 1f, Place, 0f, FadeTime)
                    .SetDelay(duration)
                    .SetEase(Ease.InCubic)
                    .SetTarget(item)
                    .TrackIn(acts, () =>
                    {
                        SceneObject.Destroy(item);
                        cb?.Invoke();
                    });
            });
    }

    public void RemoveAction(Tween act) => acts.Remove(act);

    protected override void OnDestroy()
    {
        foreach (var act in acts) act.Kill();
        acts.Clear();
    }
}
