using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// How every scene of the game is made: an orthographic main camera named "Main Camera" and a UI root
/// (a canvas rendered through that camera) carrying the scene's controller component. The controller
/// builds everything else in code when it starts.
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
