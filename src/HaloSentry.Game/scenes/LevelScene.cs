using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>
/// The level selection: so far only what every scene has (the canvas, the back key, the fade transition, the
/// toaster). Its content is built in the issue that brings the scene.
/// </summary>
public sealed partial class LevelScene : Component
{
    public const string SceneName = "LevelScene";

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        Base.Initialize();
        FadeTransition.Initialize().animin = Global.lastScene != "";
        Alert.Initialize();
    }
}
