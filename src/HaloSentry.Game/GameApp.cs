using HaloSentry.Services;
using HaloSentry.Engine;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry;

/// <summary>The game as the hosts see it: its scenes and the one it opens on.</summary>
public static class GameApp
{
    /// <summary>The scene the window opens on.</summary>
    public static string FirstScene => HomeScene.SceneName;

    /// <summary>
    /// Every scene of the game, in the order a player meets them, and the UI kit's showcase, which only
    /// the command line opens.
    /// </summary>
    public static readonly string[] SceneNames =
    {
        HomeScene.SceneName, LevelScene.SceneName, GameScene.SceneName, SettingScene.SceneName, AboutScene.SceneName,
        UiShowcase.SceneName,
    };

    /// <summary>
    /// Loads ahead, on a worker thread while the window opens, what the first frame of the named scene reads
    /// from files. Only the game scene has enough of it to be worth the thread.
    /// </summary>
    public static void LoadAhead(string firstScene)
    {
        if (firstScene == GameScene.SceneName) GameScene.LoadAhead();
    }

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        // The host's own panels speak the game's languages too.
        runtime.Host.Localize = key => Localization.Value(key);
        runtime.RegisterScene(HomeScene.SceneName, () => SceneSetup.Build<HomeScene>());
        runtime.RegisterScene(LevelScene.SceneName, () => SceneSetup.Build<LevelScene>());
        runtime.RegisterScene(GameScene.SceneName, () => SceneSetup.Build<GameScene>());
        runtime.RegisterScene(SettingScene.SceneName, () => SceneSetup.Build<SettingScene>());
        runtime.RegisterScene(AboutScene.SceneName, () => SceneSetup.Build<AboutScene>());
        runtime.RegisterScene(UiShowcase.SceneName, () => SceneSetup.Build<UiShowcase>());
    }
}
