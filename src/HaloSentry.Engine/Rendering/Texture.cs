namespace HaloSentry.Engine;

/// <summary>An image file; the backend decodes its pixels when it first draws it.</summary>
public sealed class Texture
{
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Backend data (a GPU texture); the engine never looks at it.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string path, int width, int height)
    {
        Path = path; Width = width; Height = height;
    }
}
