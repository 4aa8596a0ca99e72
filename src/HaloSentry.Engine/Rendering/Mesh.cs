using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>A triangle mesh in the local space of the object that shows it.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Bumped whenever the arrays are replaced, so backends can cache.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetAll(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        Vertices = vertices; Triangles = triangles; Uv = uv;
        Version++;
    }
}

/// <summary>A flat-colour material that shows both faces; each renderer gets its own instance.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture (particles); null draws flat colour.</summary>
    public Texture? Texture { get; set; }

    public string Shader { get; set; } = "UI/Default";

    public Material() { }
    public Material(Material other) { Color = other.Color; Texture = other.Texture; Shader = other.Shader; }
}
