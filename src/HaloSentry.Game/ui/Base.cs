using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>
/// The Android back key, the same in every scene: a first press asks for a second one, and a second
/// press within a second quits. The key never navigates and never pauses play. The engine reports the
/// back key as Escape; on every other platform Escape is left alone here.
///
/// Lifecycle: <see cref="Initialize"/> makes one per scene; <see cref="Start"/> fetches the scene's alert.
/// </summary>
public class Base : Component
{
    public const string ObjectName = "Base";
    public const float BackWindow = 1f;

    public Alert alert = null!;

    /// <summary>A first press happened less than a second ago.</summary>
    public bool androidBackPressed;

    public static void Initialize()
    {
        if (SceneObject.Find(ObjectName) == null) new SceneObject(ObjectName).AddComponent<Base>();
    }

    protected override void Start() => alert = Alert.Initialize();

    protected override void Update()
    {
        if (Application.Platform != RuntimePlatform.Android || !Input.GetKeyDown(Key.Escape)) return;
        if (androidBackPressed)
        {
            Application.Quit();
            return;
        }
        alert.Show(MessageType.Info, Localization.Value("back_tip"), null, 2);
        androidBackPressed = true;
        Invoke(ResetAndroidBack, BackWindow);
    }

    public void ResetAndroidBack() => androidBackPressed = false;
}
