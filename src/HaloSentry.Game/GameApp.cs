using HaloSentry.Engine;
using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;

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

    /// <summary>
    /// Tells the engine and the host what they draw the game with (its sorting layers; the texts, colour and layer
    /// of the host's own panels) and registers every scene of the game with the runtime.
    /// </summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        SortingLayers.Declare(GameLayers.BackToFront, focusRing: GameLayers.Alert);
        // The host's own panels speak the game's languages too, and show the arc's colour.
        runtime.Host.Localize = id => Localization.Value(HostTextKey(id));
        runtime.Host.Accent = Config.P1CircleColor;
        runtime.Host.PanelLayer = GameLayers.Alert;
        SceneCatalogue.Register(runtime);
    }

    /// <summary>The key of the game's table that words a text of the host's.</summary>
    public static string HostTextKey(HostText id) => id switch
    {
        HostText.AdLabel => "ad_label",
        HostText.AdSkip => "ad_skip",
        HostText.AdSkipIn => "ad_skip_in",
        HostText.ShareTitle => "share_title",
        HostText.SharePicture => "share_picture",
        HostText.ShareClipboard => "share_clipboard",
        HostText.ShareNoClipboard => "share_no_clipboard",
        HostText.ShareDismiss => "share_dismiss",
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "The host has no such text."),
    };
}
