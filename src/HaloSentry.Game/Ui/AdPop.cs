using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// The dialog that offers a video advertisement before play goes on: the screen darkens, then a line of
/// text and two buttons appear. "Play" shows the video; watched to the end or skipped, it raises
/// <see cref="onFinish"/> (a skipped video counts like a watched one). "Exit" raises <see cref="onExit"/>.
/// A video that fails to show leaves the dialog as it is, so the player can try again or leave.
///
/// The dialog is its own UI root on the "Alert" layer, above the play field and the game scene's UI, and its
/// full-screen backdrop takes every click while it is open. Its <see cref="AdManager"/> lives and dies with it.
/// </summary>
public class AdPop : Component
{
    public Callback? onFinish;
    public Callback? onExit;

    public static readonly Color backdropColor = new(0, 0, 0, 0.8f);
    public const float FadeTime = 0.6f;

    AdManager manager = null!;
    Font font = null!;

    protected override void Start()
    {
        // The backdrop covers the whole window whatever its aspect.
        SceneSetup.OverlayCanvasOf(this, "Alert").CoversWindow = true;

        manager = AddComponent<AdManager>();
        // The host's text font: a Latin sans-serif chained with a Chinese one, so both columns of the table draw.
        font = Common.font;

        var backdrop = AddComponent<Image>();
        backdrop.Color = new Color(0, 0, 0, 0);
        Tween.To(() => backdrop.Color, c => backdrop.Color = c, backdropColor, FadeTime)
            .SetEase(Ease.Linear)
            .SetTarget(SceneObject)
            .OnComplete(BuildContent);

        manager.onFinish = manager.onSkip = () => onFinish?.Invoke();
    }

    /// <summary>On the desktop Escape is the dialog's "Exit", as it is the way out of every dialog; not while the video plays.</summary>
    protected override void Update()
    {
        if (Application.Platform == RuntimePlatform.Other && !manager.Showing && Input.GetKeyDown(Key.Escape)) onExit?.Invoke();
    }

    void BuildContent()
    {
        var tip = Utils.CreateTextObject("ADTip", Localization.Value("ad_tip"), font, 40, Color.White, true);
        tip.GetComponent<Text>()!.Alignment = TextAnchor.MiddleCenter;
        Utils.SetParent(tip, SceneObject);
        tip.Transform.LocalPosition = new Vector3(0, 80, 0);

        var ops = new SceneObject("AdOps");
        Utils.SetParent(ops, SceneObject);
        ops.Transform.LocalPosition = new Vector3(0, -80, 0);
        Utils.SetCSFPreferredSize(ops);
        Utils.AddHorizontalLayoutGroup(ops, 60, new RectOffset(0, 0, 0, 0));

        var play = Common.CreateTextButton(SceneObject, "PlayAd", Localization.Value("play_ad"), 200, 80, "#999999", "#333333B2");
        Utils.SetParent(play, ops);
        play.GetComponent<Button>()!.OnClick.AddListener(() => manager.ShowAd());
        // The dialog holds the keys' and pads' focus, on "Play" first.
        AddComponent<FocusScope>().DefaultButton = play.GetComponent<Button>();

        var exit = Common.CreateTextButton(SceneObject, "Exit", Localization.Value("exit"), 200, 80, "#999999", "#333333B2");
        Utils.SetParent(exit, ops);
        exit.GetComponent<Button>()!.OnClick.AddListener(() => onExit?.Invoke());
        Log.Event("Dialog shown: Ad");
    }
}
