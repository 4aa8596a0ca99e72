namespace HaloSentry.Engine;

public interface IFontBackend
{
    /// <summary>The default text font: a Latin sans-serif chained with a Chinese font where the system has one.</summary>
    Font DefaultFont { get; }

    /// <summary>A font file of the game's resources, e.g. a BMFont ".fnt".</summary>
    Font LoadFont(string resourcePath, string file);
}
