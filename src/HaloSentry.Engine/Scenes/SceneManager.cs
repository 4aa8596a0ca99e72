namespace HaloSentry.Engine;

/// <summary>Registers scenes by name and loads them; a load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameRuntime.Current.ActiveScene;

    public static void Register(string name, Action build) => GameRuntime.Current.RegisterScene(name, build);

    public static void LoadScene(string name) => GameRuntime.Current.RequestLoad(name);

    public static bool Exists(string name) => GameRuntime.Current.HasScene(name);
}
