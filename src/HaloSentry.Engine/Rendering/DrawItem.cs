using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// One entry of the draw list. Triangles (flat meshes and textured quads alike) carry world-space
/// vertices in the list's shared buffers; text carries its string, font and a matrix from text space
/// (pixels of the font at <see cref="FontSize"/>, x right, y down from the top-left) to world space.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawKey Key;
    /// <summary>Order of addition, the last word among draws with equal keys.</summary>
    public int Sequence;

    public Color Color;
    public Texture? Texture;
    public int VertexStart, VertexCount, IndexStart, IndexCount;

    public readonly int Layer => Key.Layer;
    public readonly bool Clipped => Key.Clip.HasValue;
    public readonly Rect Clip => Key.Clip.GetValueOrDefault();

    /// <summary>Drawn over the whole window, the bars beside a resized view included, not only over the view.</summary>
    public bool WindowWide;

    public string? Text;
    public Font? Font;
    public float FontSize;
    public Matrix3x2 TextMatrix;

    public SceneObject? Source;

    /// <summary>The matrix the triangles' vertices were taken to world space with.</summary>
    public Matrix3x2 World;

    /// <summary>Drawn where it is at each step only, never between two (particles, which come and go by the dozen).</summary>
    public bool Unblended;
}
