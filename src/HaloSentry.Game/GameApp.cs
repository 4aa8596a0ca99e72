using HaloSentry.Engine;
using HaloSentry.Scenes;
using HaloSentry.Services;

namespace HaloSentry;

/// <summary>The game as the hosts see it: the scene catalogue's names, the one it opens on, and how to register them.</summary>
public static class GameApp
{
    /// <summary>The scene the window opens on.</summary>
    public static string FirstScene => SceneCatalogue.First;

    /// <summary>Every scene of the game, as the catalogue lists them.</summary>
    public static IReadOnlyList<string> SceneNames => SceneCatalogue.Names;

    /// <summary>
    /// Loads ahead, on a worker thread while the window opens, what the first frame of the named scene reads
    /// from files, for the scenes that have enough of it to be worth the thread.
    /// </summary>
    public static void LoadAhead(string firstScene) => SceneCatalogue.Find(firstScene)?.LoadAhead?.Invoke();

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        // The host's own panels speak the game's languages too.
        runtime.Host.Localize = key => Localization.Value(key);
        SceneCatalogue.Register(runtime);
    }
}
