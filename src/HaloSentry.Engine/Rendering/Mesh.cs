using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>A triangle mesh in the local space of the object that shows it.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>
    /// The soft outline drawn around the triangles so their edges come out smooth without multisampling;
    /// null draws hard edges.
    /// </summary>
    public MeshFringe? Fringe { get; set; }

    /// <summary>Bumped whenever the arrays are replaced, so backends can cache.</summary>
    public int Version { get; private set; }

    public void SetAll(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        Vertices = vertices; Triangles = triangles; Uv = uv;
        Version++;
    }
}
