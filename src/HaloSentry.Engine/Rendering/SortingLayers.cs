namespace HaloSentry.Engine;

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Default", "Main", "Foreground", "Modal", "Alert", "Transition" };
    static readonly HashSet<string> warned = new();

    /// <summary>Index of a layer; an unknown name draws on Default after one warning.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int i = Array.IndexOf(Names, name);
        if (i >= 0) return i;
        if (warned.Add(name)) Log.Warning($"Unknown sorting layer \"{name}\"; drawing on Default.");
        return 0;
    }
}
