using HaloSentry.Content;
using HaloSentry.Ui;
namespace HaloSentry.Gameplay;

/// <summary>State that outlives a scene. Never persisted; nothing resets it while the game runs.</summary>
public static class Global
{
    /// <summary>Only the first home scene after launch plays the long entrance.</summary>
    public static bool firstEnterHomeScene = true;

    /// <summary>The scene the fade transition is loading, or empty before the first change of scene.</summary>
    public static string lastScene
    {
        get => FadeTransition.LastScene;
        set => FadeTransition.LastScene = value;
    }

    /// <summary>The current scene's fade transition, set by every FadeTransition.Initialize().</summary>
    public static FadeTransition? ft => FadeTransition.Current;

    /// <summary>Written by the level selection scene, copied by the game scene when it starts.</summary>
    public static GameConfig gameConfig;

    /// <summary>
    /// The stage a new endless game starts at (0 is the first): the ones before it count as played out.
    /// Set from the command line (--stage).
    /// </summary>
    public static int firstStage;

    /// <summary>The scene named by --start; null when the game opens on its first scene.</summary>
    public static string? startScene;

    /// <summary>The game mode named by --mode (for the UI kit's showcase, the dialog it opens with); null when not given.</summary>
    public static string? launchMode;

    /// <summary>
    /// How a game is played, or (with none) a run of levels left: given by the scenes when they are registered,
    /// so the rules of a run (<see cref="LevelChoice"/>) hand on what comes next without naming a scene.
    /// </summary>
    public static Action<GameConfig?>? playGame;

    /// <summary>Hands <paramref name="game"/> (or the end of a run) to <see cref="playGame"/>; without scenes it stays in <see cref="gameConfig"/>.</summary>
    public static void Play(GameConfig? game)
    {
        if (playGame != null) playGame(game);
        else if (game is { } g) gameConfig = g;
    }
}
