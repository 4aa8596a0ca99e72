/*
 * Holds a title and its levels, which `LevelDesign.TryFindLevel` numbers by array order.
 */
namespace HaloSentry.Content;

public struct Chapter
{
    public string title;
    /// <summary>
    /// Null in a default Chapter, as when TryFindLevel returns false.
    /// </summary>
    public Level[] levels;
}
