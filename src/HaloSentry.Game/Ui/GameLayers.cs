namespace HaloSentry.Ui;

/// <summary>
/// The game's sorting layers, back to front, which it declares to the engine at start: the arcs on Main, the
/// clouds over them on Foreground, dialogs on Modal, toasts, the ad dialog and the focus ring on Alert, the fade
/// disc over everything on Transition.
/// </summary>
public static class GameLayers
{
    public const string Main = "Main", Foreground = "Foreground", Modal = "Modal", Alert = "Alert", Transition = "Transition";

    public static readonly IReadOnlyList<string> BackToFront = [Main, Foreground, Modal, Alert, Transition];
}
