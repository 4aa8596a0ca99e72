namespace HaloSentry.Engine;

/// <summary>Where the game's resources are for a program that runs it headless (a tool, a benchmark).</summary>
public static class GameAssets
{
    /// <summary>
    /// The assets folder copied beside the program, or else the one in the source tree above it
    /// (src/HaloSentry/assets); the first when neither exists, so its absence is reported by path.
    /// </summary>
    public static string Find()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "HaloSentry", "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return here;
    }
}
