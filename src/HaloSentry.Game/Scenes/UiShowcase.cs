using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// A scene that shows the UI kit at work: tabs over three pages (a long scrolling list of text buttons,
/// the dialog and toast buttons, colour and icon buttons), a modal dialog, toasts and the back button.
/// Automation can open it with the dialog, a toast or the video-ad dialog already showing (--mode modal /
/// --mode toast / --mode ad).
/// </summary>
public sealed class UiShowcase : Component
{
    public const string SceneName = "UiShowcase";

    /// <summary>The modes --mode accepts for this scene.</summary>
    public const string ModeModal = "modal", ModeToast = "toast", ModeAd = "ad";

    public const int ListLength = 40;
    public const float ModalWidth = 600, ModalHeight = 220;
    public const string ToastText = "Hello from the toaster";

    /// <summary>How long the toast of --mode toast stays, so a screenshot many frames later still finds it.</summary>
    public const float AutomationToastSeconds = 3600;

    public Alert alert = null!;
    public FadeTransition ft = null!;
    public TabNavigation tabs = null!;
    public Modal modal = null!;

    /// <summary>The mode the scene opens in; taken from the command line unless a test sets it first.</summary>
    public string? mode = Global.startScene == SceneName ? Global.launchMode : null;

    /// <summary>Null when <paramref name="mode"/> is one the scene knows (or none), else what is wrong.</summary>
    public static string? CheckMode(string? mode) =>
        mode is null or ModeModal or ModeToast or ModeAd ? null
            : $"Unknown mode \"{mode}\" for {SceneName}: use {ModeModal}, {ModeToast} or {ModeAd}.";

    protected override void Start()
    {
        (ft, alert) = SceneSetup.Begin(this, HomeScene.SceneName, backButton: true);

        BuildTabs();
        BuildModal();

        if (mode == ModeToast)
            alert.Show(MessageType.Info, ToastText, null, AutomationToastSeconds);
        if (mode == ModeAd)
        {
            // As the game scene opens it; here both ways out simply close it.
            var ad = new SceneObject("Ad");
            var pop = ad.AddComponent<AdPop>();
            pop.onFinish = pop.onExit = () => SceneObject.Destroy(ad);
        }
    }

    void BuildTabs()
    {
        var nav = new SceneObject("Tabs");
        Utils.SetParent(nav, SceneObject);
        // Below the back button's row, centred, with a margin on both sides.
        nav.Transform.LocalPosition = new Vector3(0, -40, 0);
        tabs = nav.AddComponent<TabNavigation>();
        tabs.width = MathF.Min(1000, Env.SafeScreenWidth - 240);
        tabs.height = Env.SafeScreenHeight - 120;

        tabs.titles = new[] { "List", "Dialogs", "Colours" };
        tabs.contents = new[] { BuildListPage(tabs.width, tabs.contentHeight), BuildDialogPage(), BuildColourPage() };
    }

    SceneObject BuildListPage(float width, float height)
    {
        var page = new SceneObject("ListPage");
        var list = new SceneObject("List");
        Utils.AddVerticalLayoutGroup(list, 10, new RectOffset(0, 0, 10, 10));
        Utils.SetCSFPreferredSize(list);
        // The list hangs from its top edge, so it opens at its first item.
        list.GetOrAddRectTransform().Pivot = new Vector2(0.5f, 1);
        for (int i = 1; i <= ListLength; i++)
        {
            string label = $"Item {i}";
            var item = Common.CreateTextButton(list, label, label, 420, 60, "#FFFFFF", i % 2 == 0 ? "#333333B2" : "#444444");
            item.GetComponent<Button>()!.OnClick.AddListener(() => alert.Info(label, null));
        }

        var scroll = page.AddComponent<ScrollView>();
        scroll.width = width;
        scroll.height = height;
        scroll.horizontal = false;
        scroll.content = list;
        scroll.contentPosition = new Vector2(0, height / 2);
        return page;
    }

    SceneObject BuildDialogPage()
    {
        var page = new SceneObject("DialogPage");
        var column = AddColumn(page, 30);

        var open = Common.CreateTextButton(column, "OpenModal", "Open the dialog", 420, 70, "#FFFFFF", "#3F72AF");
        open.GetComponent<Button>()!.OnClick.AddListener(() => modal.Show(null));
        var toast = Common.CreateTextButton(column, "ShowToast", "Show a toast", 420, 70, "#FFFFFF", "#CC7351");
        toast.GetComponent<Button>()!.OnClick.AddListener(() => alert.Info(ToastText, null));
        var warning = Common.CreateTextButton(column, "ShowWarning", "Show a warning", 420, 70, "#FFF3CD", "#333333");
        warning.GetComponent<Button>()!.OnClick.AddListener(() => alert.Show(MessageType.Warning, "Careful now", null, 2));
        return page;
    }

    /// <summary>A centred column at the middle of a page, as large as what it holds.</summary>
    static SceneObject AddColumn(SceneObject page, float spacing)
    {
        var column = new SceneObject("Column");
        Utils.SetParent(column, page);
        Utils.AddVerticalLayoutGroup(column, spacing, new RectOffset(0, 0, 0, 0)).ChildAlignment = TextAnchor.UpperCenter;
        Utils.SetCSFPreferredSize(column);
        return column;
    }

    static readonly string[] colourNames = { "red", "orange", "yellow", "lime", "teal", "blue", "purple", "#FFFFFF80" };

    SceneObject BuildColourPage()
    {
        var page = new SceneObject("ColourPage");
        var column = AddColumn(page, 40);

        var swatches = new SceneObject("Swatches");
        Utils.SetParent(swatches, column);
        Utils.AddHorizontalLayoutGroup(swatches, 16, new RectOffset(0, 0, 0, 0));
        Utils.SetCSFPreferredSize(swatches);
        foreach (var name in colourNames)
        {
            var swatch = Utils.CreateColorButton("Swatch", Utils.String2Color(name), 80, 80);
            Utils.SetParent(swatch, swatches);
            swatch.GetComponent<Button>()!.OnClick.AddListener(() => alert.Info(name, null));
        }

        var icons = new SceneObject("Icons");
        Utils.SetParent(icons, column);
        Utils.AddHorizontalLayoutGroup(icons, 30, new RectOffset(0, 0, 0, 0)).ChildAlignment = TextAnchor.MiddleCenter;
        Utils.SetCSFPreferredSize(icons);
        foreach (var (name, size) in new[] { ("setting", 0f), ("share", 60f), ("single", 80f), ("double", 100f) })
        {
            var icon = Utils.CreateIconButton(name, "Images/" + name, size, 0);
            Utils.SetParent(icon, icons);
            icon.GetComponent<Button>()!.OnClick.AddListener(() => alert.Info($"Images/{name}", null));
        }
        return page;
    }

    void BuildModal()
    {
        modal = Modal.Create("Modal", ModalWidth, ModalHeight, () =>
        {
            var row = new SceneObject("Buttons");
            Utils.SetParent(row, modal.content);
            Utils.AddHorizontalLayoutGroup(row, 80, new RectOffset(0, 0, 0, 0));
            Utils.SetCSFPreferredSize(row);

            var play = Utils.CreateIconButton("Play", "Images/play", 100, 0);
            Utils.SetParent(play, row);
            play.GetComponent<Button>()!.OnClick.AddListener(() => modal.Hide(() => alert.Info("Play", null)));

            var close = Utils.CreateIconButton("Close", "Images/close", 100, 0);
            Utils.SetParent(close, row);
            close.GetComponent<Button>()!.OnClick.AddListener(() => modal.Hide(null));

            if (mode == ModeModal) modal.Show(null);
        });
    }
}
