using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// How every scene of the game is made: an orthographic main camera named "Main Camera" and a UI root
/// (a canvas rendered through that camera) carrying the scene's controller component. The controller
/// builds everything else in code when it starts, after the same beginning for every scene
/// (<see cref="Begin"/>).
/// </summary>
public static class SceneSetup
{
    public static T Build<T>(string rootName = "Canvas") where T : Component, new()
    {
        var cam = Camera.CreateMain(Palette.Background);
        var root = new SceneObject(rootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        return root.AddComponent<T>();
    }

    /// <summary>
    /// The beginning every scene's controller makes in its <c>Start</c>, before anything of its own: the UI root
    /// fitted to the logical screen, the back key (with the sound key), the fade transition and the toaster.
    /// <paramref name="backScene"/> is where Escape leads on the desktop (null: nowhere); with
    /// <paramref name="backButton"/> the top-left back arrow leads there too. <paramref name="openAtOnceAtLaunch"/>:
    /// the first scene of a run shows at once instead of opening behind the disc.
    /// </summary>
    public static SceneServices Begin(Component controller, string? backScene = null, bool backButton = false,
        bool openAtOnceAtLaunch = false)
    {
        Env.ResetCanvasScaler(CanvasOf(controller));
        Base.Initialize(backScene);
        if (backButton && backScene != null) Common.AddBackButton(controller.SceneObject, backScene);
        var fade = FadeTransition.Initialize();
        if (openAtOnceAtLaunch) fade.animin = FadeTransition.LastScene != "";
        return new SceneServices(fade, Alert.Initialize());
    }

    /// <summary>The canvas of a controller's UI root.</summary>
    public static Canvas CanvasOf(Component controller) =>
        controller.SceneObject.GetComponent<Canvas>() ?? controller.SceneObject.AddComponent<Canvas>();

    /// <summary>
    /// The canvas of something drawn over the scene (a toast, a dialog) on its own sorting layer: seen
    /// through the main camera and fitted to the screen.
    /// </summary>
    public static Canvas OverlayCanvasOf(Component controller, string sortingLayer)
    {
        var canvas = CanvasOf(controller);
        canvas.WorldCamera = Camera.Main;
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = sortingLayer;
        Env.ResetCanvasScaler(canvas);
        return canvas;
    }
}
