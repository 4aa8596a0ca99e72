using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry;

public static partial class Common
{
    /// <summary>
    /// A ring sector between <paramref name="innerRadius"/> and <paramref name="outterRadius"/>, or a filled
    /// sector (pie, full disc over 0..2pi) when the inner radius is not positive. The angle is accumulated
    /// step by step, so the two ends of a full circle coincide only up to rounding, as separate vertices.
    /// </summary>
    public static Mesh CreateCircleMesh(Vector2 center, float outterRadius, float innerRadius, float startRadian,
        float endRadian, int segments)
    {
        int n = segments;
        Vector3[] vertices;
        int[] triangles;
        if (innerRadius > 0)
        {
            vertices = new Vector3[2 * (n + 1)];
            triangles = new int[6 * n];
            FillRing(vertices, triangles, 0, 0, center, outterRadius, innerRadius, startRadian, endRadian, n);
        }
        else
        {
            vertices = new Vector3[n + 2];
            triangles = new int[3 * n];
            FillSector(vertices, triangles, 0, 0, center, outterRadius, startRadian, endRadian, n);
        }
        var mesh = new Mesh();
        mesh.SetAll(vertices, triangles, new Vector2[vertices.Length]);
        return mesh;
    }

    /// <summary>
    /// Writes a ring sector of <paramref name="n"/> segments into the arrays, from <paramref name="firstVertex"/>
    /// and <paramref name="firstIndex"/> on: 2(n+1) vertices, outer and inner in turn, and 6n indices.
    /// </summary>
    internal static void FillRing(Vector3[] vertices, int[] triangles, int firstVertex, int firstIndex, Vector2 center,
        float outterRadius, float innerRadius, float startRadian, float endRadian, int n)
    {
        float step = (endRadian - startRadian) / n;
        float a = startRadian;
        for (int k = 0; k <= n; k++)
        {
            float c = MathF.Cos(a), s = MathF.Sin(a);
            vertices[firstVertex + 2 * k] = new Vector3(center.X + outterRadius * c, center.Y + outterRadius * s, 0);
            vertices[firstVertex + 2 * k + 1] = new Vector3(center.X + innerRadius * c, center.Y + innerRadius * s, 0);
            a += step;
        }
        for (int k = 0; k < n; k++)
        {
            int t = firstIndex + 6 * k, v = firstVertex + 2 * k;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
        }
    }

    /// <summary>
    /// Writes a filled sector of <paramref name="n"/> segments into the arrays, from <paramref name="firstVertex"/>
    /// and <paramref name="firstIndex"/> on: the centre, n+1 rim vertices and a fan of 3n indices.
    /// </summary>
    internal static void FillSector(Vector3[] vertices, int[] triangles, int firstVertex, int firstIndex, Vector2 center,
        float radius, float startRadian, float endRadian, int n)
    {
        float step = (endRadian - startRadian) / n;
        vertices[firstVertex] = new Vector3(center.X, center.Y, 0);
        float a = startRadian;
        for (int k = 0; k <= n; k++)
        {
            vertices[firstVertex + k + 1] = new Vector3(center.X + radius * MathF.Cos(a), center.Y + radius * MathF.Sin(a), 0);
            a += step;
        }
        for (int k = 0; k < n; k++)
        {
            int t = firstIndex + 3 * k;
            triangles[t] = firstVertex + k + 1; triangles[t + 1] = firstVertex; triangles[t + 2] = firstVertex + k + 2;
        }
    }
}
