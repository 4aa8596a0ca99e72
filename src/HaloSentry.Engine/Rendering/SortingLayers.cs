namespace HaloSentry.Engine;

/// <summary>
/// The sorting layers, back to front. The engine knows only "Default", always the backmost; a game declares its
/// own once at start (<see cref="Declare"/>), before anything is drawn on them.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static string[] names = [Default];
    static readonly HashSet<string> warned = new();

    /// <summary>The layers as declared, back to front, "Default" first.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>The layer the focus ring draws on (over the game's dialogs and toasts, under its fade); Default until a game says.</summary>
    public static string FocusRing { get; private set; } = Default;

    /// <summary>
    /// Declares the game's layers, back to front, after "Default", and the one the focus ring draws on. Declaring
    /// the same layers again changes nothing, so every host that starts the game may do it.
    /// </summary>
    public static void Declare(IEnumerable<string> backToFront, string focusRing)
    {
        var all = backToFront.Where(n => n != Default).Distinct().Prepend(Default).ToArray();
        if (!all.Contains(focusRing)) throw new ArgumentException($"The focus ring's layer \"{focusRing}\" is not among the layers declared.", nameof(focusRing));
        names = all;
        FocusRing = focusRing;
    }

    /// <summary>Index of a layer; an unknown name draws on Default after one warning.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int i = Array.IndexOf(names, name);
        if (i >= 0) return i;
        if (warned.Add(name)) Log.Warning($"Unknown sorting layer \"{name}\"; drawing on Default.");
        return 0;
    }
}
