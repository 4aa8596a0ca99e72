using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>The game as the hosts see it: its scenes and the one it opens on.</summary>
public static class GameApp
{
    /// <summary>The scene the window opens on.</summary>
    public static string FirstScene => ArcScene.SceneName;

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        runtime.RegisterScene(ArcScene.SceneName, () => SceneSetup.Build<ArcScene>());
        runtime.RegisterScene(GameScene.SceneName, () => SceneSetup.Build<GameScene>());
        runtime.RegisterScene(UiShowcase.SceneName, () => SceneSetup.Build<UiShowcase>());
        runtime.RegisterScene(HomeScene.SceneName, () => SceneSetup.Build<HomeScene>());
        runtime.RegisterScene(LevelScene.SceneName, () => SceneSetup.Build<LevelScene>());
        runtime.RegisterScene(SettingScene.SceneName, () => SceneSetup.Build<SettingScene>());
        runtime.RegisterScene(AboutScene.SceneName, () => SceneSetup.Build<AboutScene>());
    }
}
