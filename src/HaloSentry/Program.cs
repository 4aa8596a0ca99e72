using HaloSentry.Desktop;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry;

public static class Program
{
    /// <summary>
    /// The desktop game. Run with --help for the flags; bad flags end with a one-line message and exit
    /// code 2, a machine without a display with a message and exit code 1.
    /// </summary>
    public static int Main(string[] args) => DesktopHost.Run(args, Definition);

    public static GameDefinition Definition => new()
    {
        Title = "Halo Sentry",
        ProgramName = "HaloSentry",
        // What the packages install: /usr/bin/halo-sentry on Linux, HaloSentry.exe in the Windows folder.
        CommandName = OperatingSystem.IsWindows() ? "HaloSentry.exe" : "halo-sentry",
        FolderName = "HaloSentry",
        Description = "Halo Sentry: turn the arc, let the arrows fly past.",
        RegisterScenes = GameApp.RegisterScenes,
        FirstScene = GameApp.FirstScene,
        ModeHelp = LaunchModes.Help,
        SceneNames = GameApp.SceneNames,
        LoadAhead = GameApp.LoadAhead,
        // A game asked for alone (a mode, a stage or both) starts straight in the game scene.
        FirstSceneFor = options => options.Mode != null || options.Stage != null ? SceneCatalogue.Game : null,
        Validate = Problem,
        Configure = options =>
        {
            Global.launchMode = options.Mode;
            Global.startScene = options.StartScene;
            if (Problem(options) is { } problem) return problem;
            if (options.StartScene == UiShowcase.SceneName && options.Stage == null) return null;
            LaunchModes.TryStartAtStage(options.Stage, options.Mode, out _);
            // The game scene needs a game; --start GameScene alone plays single endless.
            if (options.Mode != null || options.Stage != null || options.StartScene == SceneCatalogue.Game)
                return LaunchModes.TryApply(options.Mode, out var error) ? null : error;
            return null;
        },
    };

    /// <summary>What makes no sense in the options to the game, found before anything is made or written.</summary>
    static string? Problem(DesktopOptions options)
    {
        if (options.StartScene == UiShowcase.SceneName && options.Stage == null) return UiShowcase.CheckMode(options.Mode);
        // A game asked for in a scene that plays none would be quietly dropped: say so instead.
        if (options.StartScene is { } start && start != SceneCatalogue.Game && (options.Mode != null || options.Stage != null))
            return $"{(options.Stage != null ? "--stage" : "--mode")} starts a game: leave out --start {start}, or use --start {SceneCatalogue.Game}.";
        if (LaunchModes.CheckStage(options.Stage, options.Mode) is { } stageError) return stageError;
        return options.Mode != null || options.Stage != null || options.StartScene == SceneCatalogue.Game ? LaunchModes.Check(options.Mode) : null;
    }
}
