/*
 * Finds sprites by exact, case-sensitive name in a dictionary filled once at construction.
 */
namespace HaloSentry.Engine;

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites;

    /// <summary>
    /// Two sprites sharing a name make ToDictionary throw ArgumentException, which Resources.Load
    /// turns into a cached failure.
    /// </summary>
    public SpriteAtlas(IEnumerable<Sprite> sprites) => this.sprites = sprites.ToDictionary(s => s.Name);

    public int SpriteCount => sprites.Count;
    public IEnumerable<string> Names => sprites.Keys;

    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var s) ? s : null;
}
