using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// The back key, the same in every scene. On Android (where the engine reports the back key as Escape) it
/// never navigates and never pauses play: a first press asks for a second one, and a second press within a
/// second quits. On the desktop Escape goes back the way the scene's back button does (the level selection
/// and the settings home, the about page to the settings: each scene says where when it makes its
/// handler); elsewhere, the home and the game scene included, it is left alone here. Phones without a
/// back key never send it.
///
/// Lifecycle: <see cref="Initialize"/> makes one per scene; <see cref="Start"/> fetches the scene's alert.
/// </summary>
public class Base : Component
{
    public const string ObjectName = "Base";
    public const float BackWindow = 1f;

    /// <summary>Where Escape leads on the desktop, as the scene said; null stays where it is.</summary>
    public string? backScene;

    public Alert alert = null!;

    /// <summary>A first press happened less than a second ago.</summary>
    public bool androidBackPressed;

    /// <summary>Escape has started the way back; further presses wait for the next scene.</summary>
    public bool leaving;

    /// <summary>The scene's back key; <paramref name="backScene"/> is where Escape leads on the desktop (null: nowhere).</summary>
    public static void Initialize(string? backScene = null)
    {
        var go = SceneObject.Find(ObjectName);
        var handler = go?.GetComponent<Base>() ?? (go ?? new SceneObject(ObjectName)).AddComponent<Base>();
        handler.backScene ??= backScene;
        SoundKey.Initialize();
    }

    protected override void Start() => alert = Alert.Initialize();

    protected override void Update()
    {
        // Escape or a pad's B.
        if (!MenuInput.Pressed(MenuAction.Back)) return;
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                AndroidBack();
                break;
            case RuntimePlatform.Other:
                DesktopBack();
                break;
        }
    }

    void AndroidBack()
    {
        if (androidBackPressed)
        {
            Application.Quit();
            return;
        }
        alert.Show(MessageType.Info, Localization.Value("back_tip"), null, 2);
        androidBackPressed = true;
        Invoke(ResetAndroidBack, BackWindow);
    }

    void DesktopBack()
    {
        // With a dialog open Escape answers the dialog (the scene says how), it does not leave under it.
        if (leaving || Modal.AnyOpen || backScene == null) return;
        leaving = true;
        FadeTransition.Initialize().LoadScene(backScene);
    }

    public void ResetAndroidBack() => androidBackPressed = false;
}
