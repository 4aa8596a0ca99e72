using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Scenes;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// The back key, the same in every scene. On Android (where the engine reports the back key as Escape) it
/// never navigates and never pauses play: a first press asks for a second one, and a second press within a
/// second quits. On the desktop Escape goes back the way the scene's back button does (the level selection
/// and the settings home, the about page to the settings); elsewhere, the home and the game scene
/// included, it is left alone here. Phones without a back key never send it.
///
/// Lifecycle: <see cref="Initialize"/> makes one per scene; <see cref="Start"/> fetches the scene's alert.
/// </summary>
public class Base : Component
{
    public const string ObjectName = "Base";
    public const float BackWindow = 1f;

    /// <summary>Where Escape leads on the desktop, by scene; scenes not named here stay where they are.</summary>
    public static readonly IReadOnlyDictionary<string, string> BackScenes = new Dictionary<string, string>
    {
        [LevelScene.SceneName] = HomeScene.SceneName,
        [SettingScene.SceneName] = HomeScene.SceneName,
        [AboutScene.SceneName] = SettingScene.SceneName,
        [UiShowcase.SceneName] = HomeScene.SceneName,
    };

    public Alert alert = null!;

    /// <summary>A first press happened less than a second ago.</summary>
    public bool androidBackPressed;

    /// <summary>Escape has started the way back; further presses wait for the next scene.</summary>
    public bool leaving;

    public static void Initialize()
    {
        if (SceneObject.Find(ObjectName) == null) new SceneObject(ObjectName).AddComponent<Base>();
        SoundKey.Initialize();
    }

    protected override void Start() => alert = Alert.Initialize();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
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
        if (leaving || Modal.AnyOpen || !BackScenes.TryGetValue(SceneManager.ActiveScene.Name, out var back)) return;
        leaving = true;
        FadeTransition.Initialize().LoadScene(back);
    }

    public void ResetAndroidBack() => androidBackPressed = false;
}
