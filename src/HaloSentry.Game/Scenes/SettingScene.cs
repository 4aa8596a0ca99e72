using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Scenes;

/// <summary>
/// The settings: a list of four rows (rate the game, about, more games, reset progress) and the back
/// button home. Reset asks first, in a dialog that slides down from the top; OK erases everything the game
/// has stored.
/// </summary>
public sealed partial class SettingScene : Component
{
    public const string SceneName = "SettingScene";

    /// <summary>The maker's web host; the page of its other games is "/apps" there.</summary>
    public const string MakerHost = "kestrelbyte.example";

    public const string MoreGamesUrl = "https://" + MakerHost + "/apps";

    public const float RowHeight = 80;
    public const float btnSize = 60;
    public const float btnGap = 40;
    public static readonly Color SplitLineColor = new(0.8f, 0.8f, 0.8f, 1);

    public Sprite? transparentSprite;
    public Font font = null!;
    public Sprite? arrowRightSprite;
    public FadeTransition ft = null!;
    public Alert alert = null!;
    public Modal resetModal = null!;

    /// <summary>The dialog is open and has not been answered: an answer counts once.</summary>
    bool asking;

    public float contentWidth => Env.SafeScreenWidth - 300;

    protected override void Start()
    {
        // Opened straight from the command line there is nothing to fade in from; built again for a new
        // language it is there at once.
        (ft, alert) = SceneSetup.Begin(this, HomeScene.SceneName, backButton: true, openAtOnceAtLaunch: true);
        if (TakeRebuilding()) ft.animin = false;

        transparentSprite = Utils.LoadSpriteOrReport("Images/transparent");
        font = Common.font;
        arrowRightSprite = Utils.LoadSpriteOrReport("Images/arrow-right");

        var content = ScrollView.CreateColumn(SceneObject, "ScrollContent", contentWidth, Env.ScreenHeight, 0, contentWidth);

        var review = AddSettingItem(content, Localization.Value("setting_review"), RowHeight, true, true);
        OnClick(review, Common.GotoMarket);
        GameRuntime.Current.Focus.SetSceneDefault(review.GetComponent<Button>());
        var about = AddSettingItem(content, Localization.Value("setting_about"), RowHeight, true, true);
        AddMoreIcon(about);
        OnClick(about, () => ft.LoadScene(AboutScene.SceneName));
        OnClick(AddSettingItem(content, Localization.Value("setting_more_games"), RowHeight, true, true),
            () => Application.OpenURL(MoreGamesUrl));
        OnClick(AddSettingItem(content, Localization.Value("setting_reset"), RowHeight, true, false), AskReset);
        AddDesktopRows(content);

        resetModal = Modal.Create("ResetModal", 240, btnSize + 2 * btnGap, BuildResetDialog);
    }

    static void OnClick(SceneObject row, Action action) => row.GetComponent<Button>()!.OnClick.AddListener(() => action());

    void AskReset()
    {
        asking = true;
        resetModal.Show(null);
    }

    void BuildResetDialog()
    {
        var ok = Utils.CreateIconButton("OK", "Images/correct", btnSize, btnSize);
        Utils.SetParent(ok, resetModal.content);
        ok.Transform.LocalPosition = new Vector3(btnSize / 2 + btnGap / 2, 0, 0);
        ok.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            // A second click while the dialog slides away is the same answer, not a second reset.
            if (!asking) return;
            asking = false;
            KeyValueStore.DeleteAll();
            resetModal.Hide(null);
            alert.Info(Localization.Value("reset_done"), null);
        });

        var cancel = Utils.CreateIconButton("Cancel", "Images/close", btnSize, btnSize);
        Utils.SetParent(cancel, resetModal.content);
        cancel.Transform.LocalPosition = new Vector3(-(btnSize / 2 + btnGap / 2), 0, 0);
        cancel.GetComponent<Button>()!.OnClick.AddListener(Cancel);
        // The safe answer is the one a stray press of Enter gives.
        resetModal.focusScope.DefaultButton = cancel.GetComponent<Button>();
    }

    void Cancel()
    {
        asking = false;
        resetModal.Hide(null);
    }

    /// <summary>On the desktop Escape (or pad B) answers the open reset dialog as Cancel does; it never erases anything.</summary>
    protected override void Update()
    {
        if (asking && Application.Platform == RuntimePlatform.Other && MenuInput.Pressed(MenuAction.Back)) Cancel();
        RefreshSound();
    }

    /// <summary>Room between the keys' ring and a row's rules, above and below.</summary>
    public const float RingClearance = 2;

    /// <summary>
    /// One row of the list, <see cref="contentWidth"/> wide: its title on the left edge, vertically centred,
    /// the whole row the touch area when <paramref name="clickable"/>, a light one-unit rule along its
    /// lower edge when <paramref name="bottomLine"/>.
    /// </summary>
    public SceneObject AddSettingItem(SceneObject parent, string title, float height, bool clickable, bool bottomLine)
    {
        var row = new SceneObject("SettingItem");
        Utils.SetParent(row, parent);
        Utils.SetSize(row, contentWidth, height);
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        if (clickable)
        {
            var image = row.AddComponent<Image>();
            // The row's picture is see-through; so is its stand-in, and the row still takes the pointer.
            Utils.SetSpriteOrStandIn(image, transparentSprite, new Color(1, 1, 1, 0));
            var button = row.AddComponent<Button>();
            button.TargetGraphic = image;
            // The rows touch, a rule between each two: the keys' ring keeps within its row, clear of the rules.
            button.FocusRingGap = new Vector2(UiFocus.RingGap, -(UiFocus.RingWidth + RingClearance));
        }
        if (clickable) AddRowHighlight(row, height);

        var label = Utils.CreateTextObject("Title", title, font, 30, Color.White, true);
        Utils.SetParent(label, row);
        float w = label.GetComponent<Text>()!.PreferredWidth;
        label.Transform.LocalPosition = new Vector3(w / 2 - contentWidth / 2, 0, 0);

        if (bottomLine)
        {
            var line = Utils.CreateImageFromColor("SplitLine", SplitLineColor, contentWidth, 1);
            line.GetComponent<Image>()!.Hairline = true;
            Utils.SetParent(line, row);
            line.Transform.LocalPosition = new Vector3(0, -height / 2, 0);
        }
        return row;
    }

    /// <summary>The veil over a row with the mouse over it, and while it is held down.</summary>
    public static readonly Color RowHoverColor = new(1, 1, 1, 0.06f), RowPressedColor = new(1, 1, 1, 0.12f);

    /// <summary>
    /// A row's answer to the pointer: a faint light veil under its text with the mouse over it, a little
    /// stronger while held; at rest it is clear, so the row looks as it always did.
    /// </summary>
    void AddRowHighlight(SceneObject row, float height)
    {
        var veil = Utils.CreateImageFromColor("Highlight", Color.Clear, contentWidth, height - 2);
        var image = veil.GetComponent<Image>()!;
        image.RaycastTarget = false;
        Utils.SetParent(veil, row);
        var button = row.GetComponent<Button>()!;
        button.OnStateChanged.AddListener(() => image.Color = button.State switch
        {
            ButtonState.Highlighted => RowHoverColor,
            ButtonState.Pressed => RowPressedColor,
            _ => Color.Clear,
        });
    }

    /// <summary>The arrow at the right end of a row that leads to another page.</summary>
    public SceneObject AddMoreIcon(SceneObject parent)
    {
        var more = new SceneObject("More");
        Utils.SetParent(more, parent);
        more.Transform.LocalPosition = new Vector3(contentWidth / 2 - 15, 0, 0);
        Utils.SetSize(more, 30, 30);
        Utils.SetSpriteOrStandIn(more.AddComponent<Image>(), arrowRightSprite);
        return more;
    }
}
