namespace HaloSentry.Scenes;

/// <summary>
/// One scene of the catalogue: its name (what <c>LoadScene</c> and <c>--start</c> take), its controller's type,
/// how it is built, and what its first frame may have loaded ahead on a worker thread while the window opens.
/// </summary>
public sealed record SceneEntry(string Name, Type Controller, Action Build, Action? LoadAhead = null);
