using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Ui;

namespace HaloSentry.Scenes;

/// <summary>
/// Every scene of the game, in the order a player meets them, and the UI kit's showcase, which only the command
/// line opens: the one list the runtime, <c>--start</c>, <c>--help</c> and the tests read. A new scene is one
/// line here. Each is built the same way (<see cref="SceneSetup.Build{T}"/>: a main camera and a UI root
/// carrying the controller), and each controller begins with <see cref="SceneSetup.Begin"/>.
/// </summary>
public static class SceneCatalogue
{
    public static readonly IReadOnlyList<SceneEntry> All =
    [
        Entry<HomeScene>(HomeScene.SceneName),
        Entry<LevelScene>(LevelScene.SceneName),
        Entry<GameScene>(GameScene.SceneName, GameScene.LoadAhead),
        Entry<SettingScene>(SettingScene.SceneName),
        Entry<AboutScene>(AboutScene.SceneName),
        Entry<UiShowcase>(UiShowcase.SceneName),
    ];

    /// <summary>The scene the game opens on.</summary>
    public static string First => HomeScene.SceneName;

    /// <summary>The scene a game is played in; --mode and --stage open it.</summary>
    public static string Game => GameScene.SceneName;

    public static IReadOnlyList<string> Names { get; } = All.Select(e => e.Name).ToArray();

    /// <summary>The entry named <paramref name="name"/>, or null.</summary>
    public static SceneEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);

    /// <summary>
    /// Registers every scene with <paramref name="runtime"/>, and tells the rules of play below the scenes how
    /// a game is played (<see cref="Global.playGame"/>).
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        foreach (var e in All) runtime.RegisterScene(e.Name, e.Build);
        Global.playGame = GameScene.Play;
    }

    static SceneEntry Entry<T>(string name, Action? loadAhead = null) where T : Component, new() =>
        new(name, typeof(T), () => SceneSetup.Build<T>(), loadAhead);
}
