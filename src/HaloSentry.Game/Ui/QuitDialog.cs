using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// "Quit?" on the desktop, in the game's own dialog: OK ends the game, Cancel (the one a stray Enter
/// presses) and Escape close the dialog. Where <see cref="escapeAsks"/> is set (the home scene, once its
/// menu is there) Escape opens it; elsewhere a row of the scene's does (the settings).
///
/// Lifecycle: <see cref="Create"/> puts it on an object of its own at the scene's root; <see cref="Start"/>
/// builds the dialog, hidden. Only the desktop asks: phones leave by their own back key.
/// </summary>
public sealed class QuitDialog : Component
{
    public const string ObjectName = "Quit";
    public const float btnSize = 60, btnGap = 40;
    public const float Width = 280, Height = 180;

    /// <summary>Escape with no dialog open asks (the home scene).</summary>
    public bool escapeAsks;

    public Modal modal = null!;

    /// <summary>The dialog is open and not answered yet: an answer counts once.</summary>
    public bool Asking { get; private set; }

    public static QuitDialog Create(bool escapeAsks)
    {
        var dialog = new SceneObject(ObjectName).AddComponent<QuitDialog>();
        dialog.escapeAsks = escapeAsks;
        return dialog;
    }

    protected override void Start() => modal = Modal.Create("QuitModal", Width, Height, Build);

    void Build()
    {
        var ask = Utils.CreateTextObject("Ask", Localization.Value("quit_ask"), Common.font, 30, Color.White, true);
        Utils.SetParent(ask, modal.content);
        ask.Transform.LocalPosition = new Vector3(0, 45, 0);

        var ok = Utils.CreateIconButton("OK", "Images/correct", btnSize, btnSize);
        Utils.SetParent(ok, modal.content);
        ok.Transform.LocalPosition = new Vector3(btnSize / 2 + btnGap / 2, -30, 0);
        ok.GetComponent<Button>()!.OnClick.AddListener(Quit);

        var cancel = Utils.CreateIconButton("Cancel", "Images/close", btnSize, btnSize);
        Utils.SetParent(cancel, modal.content);
        cancel.Transform.LocalPosition = new Vector3(-(btnSize / 2 + btnGap / 2), -30, 0);
        cancel.GetComponent<Button>()!.OnClick.AddListener(Cancel);
        modal.focusScope.DefaultButton = cancel.GetComponent<Button>();
    }

    /// <summary>Opens the dialog (once: asking again while it is open does nothing).</summary>
    public void Ask()
    {
        if (Asking || Application.Platform != RuntimePlatform.Other) return;
        Asking = true;
        modal.Show(null);
    }

    void Cancel()
    {
        if (!Asking) return;
        Asking = false;
        modal.Hide(null);
    }

    void Quit()
    {
        if (!Asking) return;
        Asking = false;
        Application.Quit();
    }

    protected override void Update()
    {
        if (Application.Platform != RuntimePlatform.Other || !MenuInput.Pressed(MenuAction.Back)) return;
        if (Asking) Cancel();
        else if (escapeAsks && !DialogOpen() && !FadeTransition.Initialize().IsLeaving) Ask();
    }

    /// <summary>Some dialog or panel holds the keys (the share panel, which Escape puts away): Escape is its.</summary>
    static bool DialogOpen() =>
        Modal.AnyOpen || GameRuntime.Current.ActiveScene.FindComponents<FocusScope>().Any(s => s.IsActiveAndEnabled);
}
