/*
 * Reports a missing resource file; Resources.Load caches it and rethrows it unwrapped.
 */
namespace HaloSentry.Engine;

/// <summary>A resource path that names no file.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    public string ResourcePath { get; }

    public ResourceNotFoundException(string resourcePath, string lookedFor)
        : base($"Resource \"{resourcePath}\" not found: looked for {lookedFor}", lookedFor)
    {
        ResourcePath = resourcePath;
        // Resources.FailedPath reads this entry; without it TryLoad would let the exception escape
        // instead of returning null.
        Data[Resources.FailedPathKey] = resourcePath;
    }
}
