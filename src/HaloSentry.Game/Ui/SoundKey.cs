using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// The mute key, the same in every scene: M (or whatever the player bound to it) or a pad's Back button
/// turns all sound off or on again, and a short toast says which. The settings' sound row does the same through <see cref="Toggle"/>.
///
/// Lifecycle: <see cref="Base.Initialize"/> adds one to every scene.
/// </summary>
public class SoundKey : Component
{
    public const string ObjectName = "SoundKey";

    public static void Initialize()
    {
        if (SceneObject.Find(ObjectName) == null) new SceneObject(ObjectName).AddComponent<SoundKey>();
    }

    protected override void Update()
    {
        if (!MenuInput.Pressed(MenuAction.Mute)) return;
        Toggle();
        Alert.Initialize().Info(Localization.Value(AudioSource.MuteAll ? "msg_sound_off" : "msg_sound_on"), null);
    }

    /// <summary>Turns all sound off, or on again.</summary>
    public static void Toggle()
    {
        AudioSource.MuteAll = !AudioSource.MuteAll;
        Log.Info($"Sound {(AudioSource.MuteAll ? "off" : "on")}");
    }
}
