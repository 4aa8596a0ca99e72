using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// A dialog panel that slides down from the top edge over a dimmed backdrop. The modal is its own UI
/// root on the "Modal" layer, so it needs no parent and draws over the scene's UI.
///
/// Lifecycle: the owner adds it to a fresh object and sets <see cref="width"/>, <see cref="height"/> and
/// <see cref="onStarted"/>; <see cref="Start"/> builds <see cref="background"/> and <see cref="content"/>,
/// hides the modal and raises <see cref="onStarted"/>, where the owner fills <see cref="content"/>.
/// Hidden means inactive: nothing in it can be clicked.
/// </summary>
public class Modal : Component
{
    /// <summary>The backdrop while the dialog is shown.</summary>
    public static readonly Color bgcolor = new(0, 0, 0, 0.5f);

    public const float SlideTime = 0.4f;

    public float width;
    public float height;
    public Callback? onStarted;

    /// <summary>The panel; the owner's widgets go in here.</summary>
    public SceneObject content = null!;

    /// <summary>The full-screen backdrop.</summary>
    public SceneObject background = null!;

    /// <summary>Holds the keys' and pads' focus while the dialog is open; the owner names its default button.</summary>
    public FocusScope focusScope = null!;

    Image backgroundImage = null!;
    Tween? fade, slide;

    /// <summary>
    /// A dialog on an object of its own at the scene's root, <paramref name="width"/> by
    /// <paramref name="height"/>; <paramref name="onStarted"/> fills its panel once it has been built.
    /// </summary>
    public static Modal Create(string name, float width, float height, Callback onStarted)
    {
        var o = new SceneObject(name);
        o.Transform.LocalScale = Vector3.One;
        var modal = o.AddComponent<Modal>();
        modal.width = width;
        modal.height = height;
        modal.onStarted = onStarted;
        return modal;
    }

    // The height of the dialog's canvas, which follows the window's: after a resize to another aspect it is
    // more than the logical screen's, and the panel still comes down to the window's top edge.
    float WindowHeight => canvas != null && canvas.RectTransform.Size.Y > 0 ? canvas.RectTransform.Size.Y : Env.ScreenHeight;
    float ShownY => WindowHeight / 2 - height / 2;
    float HiddenY => WindowHeight / 2 + height / 2;

    Canvas? canvas;

    protected override void Start()
    {
        canvas = SceneSetup.OverlayCanvasOf(this, "Modal");
        // The dim covers the whole window whatever its aspect, and the panel hangs from the window's top.
        canvas.CoversWindow = true;
        focusScope = AddComponent<FocusScope>();
        // The engine's pointer routing reaches every canvas; no separate click receiver is needed.

        background = Utils.CreateImageFromColor("Background", Color.Clear, Env.ScreenWidth, Env.ScreenHeight);
        Utils.SetParent(background, SceneObject);
        backgroundImage = background.GetComponent<Image>()!;
        Utils.Stretch(background);

        content = Utils.CreateImageFromColor("Content", new Color(0, 0, 0, 1), width, height);
        Utils.SetParent(content, SceneObject);
        Utils.Pin(content, new Vector2(0.5f, 1));
        content.Transform.LocalPosition = new Vector3(0, HiddenY, 0);

        SceneObject.SetActive(false);
        onStarted?.Invoke();
    }

    static readonly List<Modal> open = new();

    /// <summary>
    /// Whether a dialog is open (or still sliding away): the back key then belongs to the dialog, not to
    /// the way back out of the scene.
    /// </summary>
    public static bool AnyOpen => open.Count > 0;

    /// <summary>Opens the dialog; <paramref name="callback"/> runs when the panel has arrived.</summary>
    public void Show(Callback? callback)
    {
        if (!Started)
        {
            Log.Warning("Modal shown before it has started");
            return;
        }
        if (!open.Contains(this)) open.Add(this);
        SceneObject.SetActive(true);
        Animate(bgcolor, ShownY, Ease.OutCubic, () =>
        {
            Log.Event($"Dialog shown: {SceneObject.Name}");
            callback?.Invoke();
        });
    }

    /// <summary>Closes the dialog; <paramref name="callback"/> runs once the panel has left and the modal is inactive.</summary>
    public void Hide(Callback? callback)
    {
        if (!Started)
        {
            Log.Warning("Modal hidden before it has started");
            return;
        }
        Animate(Color.Clear, HiddenY, Ease.InCubic, () =>
        {
            SceneObject.SetActive(false);
            open.Remove(this);
            Log.Event($"Dialog hidden: {SceneObject.Name}");
            callback?.Invoke();
        });
    }

    protected override void OnDestroy() => open.Remove(this);

    void Animate(Color backdrop, float panelY, Ease ease, Action done)
    {
        // A new call takes over from the current slide rather than fighting it over the same values.
        fade?.Kill();
        slide?.Kill();
        fade = Tween.To(() => backgroundImage.Color, c => backgroundImage.Color = c, backdrop, SlideTime)
            .SetEase(Ease.Linear).SetTarget(background);
        slide = Tween.MoveY(content.Transform, panelY, SlideTime).SetEase(ease).OnComplete(done);
    }
}
