using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>What the desktop host needs to know of the game it runs.</summary>
public sealed class GameDefinition
{
    /// <summary>The game's name as players read it: the window's title.</summary>
    public required string Title { get; init; }

    /// <summary>The program's name, which starts every message it writes to the console.</summary>
    public required string ProgramName { get; init; }

    /// <summary>The command a player types to start the game, shown in --help's usage; null shows the executable's name.</summary>
    public string? CommandName { get; init; }

    /// <summary>The name of the game's folders: its per-user data folder and its temporary cache.</summary>
    public required string FolderName { get; init; }

    /// <summary>The first line of --help.</summary>
    public string? Description { get; init; }

    public required Action<GameRuntime> RegisterScenes { get; init; }
    public required string FirstScene { get; init; }

    /// <summary>
    /// Called with the options once they are read, before any scene is built. A message back means the
    /// options make no sense to the game (exit code 2, like any other bad flag).
    /// </summary>
    public Func<DesktopOptions, string?>? Configure { get; init; }

    /// <summary>
    /// Called with the options of the command line before anything is made or written (folders, the lock,
    /// the cache), --print-controls included: a message back is a bad command line (exit code 2). It must
    /// change nothing.
    /// </summary>
    public Func<DesktopOptions, string?>? Validate { get; init; }

    /// <summary>What --help says of --mode.</summary>
    public string? ModeHelp { get; init; }

    /// <summary>The scenes --start accepts, for --help (the runtime's own list decides).</summary>
    public IReadOnlyList<string>? SceneNames { get; init; }

    /// <summary>The scene to open when --start names none; null keeps <see cref="FirstScene"/>.</summary>
    public Func<DesktopOptions, string?>? FirstSceneFor { get; init; }

    /// <summary>
    /// The window's class (X11's WM_CLASS, Wayland's app id), by which task bars group the game's windows and
    /// match them to its desktop entry (StartupWMClass); null means <see cref="ProgramName"/>.
    /// </summary>
    public string? WindowClass { get; init; }

    /// <summary>
    /// Loads through <see cref="Resources"/> what the first frame of the named scene reads from files. It runs
    /// on a worker thread while the window opens, so that frame finds it loaded; the scene still loads it
    /// as usual (the same cached object, or the same failure).
    /// </summary>
    public Action<string>? LoadAhead { get; init; }
}
