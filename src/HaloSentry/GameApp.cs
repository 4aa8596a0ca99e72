using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>The game as the hosts see it: its scenes and the one it opens on.</summary>
public static class GameApp
{
    /// <summary>The scene the window opens on.</summary>
    public static string FirstScene => ArcScene.Name;

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        runtime.RegisterScene(ArcScene.Name, () => SceneSetup.Build<ArcScene>());
        runtime.RegisterScene(GameScene.Name, () => SceneSetup.Build<GameScene>());
        runtime.RegisterScene(UiShowcase.Name, () => SceneSetup.Build<UiShowcase>());
    }
}
