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
}
