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
        float step = (endRadian - startRadian) / n;
        Vector3[] vertices;
        int[] triangles;
        if (innerRadius > 0)
        {
            vertices = new Vector3[2 * (n + 1)];
            triangles = new int[6 * n];
            float a = startRadian;
            for (int k = 0; k <= n; k++)
            {
                float c = MathF.Cos(a), s = MathF.Sin(a);
                vertices[2 * k] = new Vector3(center.X + outterRadius * c, center.Y + outterRadius * s, 0);
                vertices[2 * k + 1] = new Vector3(center.X + innerRadius * c, center.Y + innerRadius * s, 0);
                a += step;
            }
            for (int k = 0; k < n; k++)
            {
                int t = 6 * k, v = 2 * k;
                triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
                triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
            }
        }
        else
        {
            vertices = new Vector3[n + 2];
            triangles = new int[3 * n];
            vertices[0] = new Vector3(center.X, center.Y, 0);
            float a = startRadian;
            for (int k = 0; k <= n; k++)
            {
                vertices[k + 1] = new Vector3(center.X + outterRadius * MathF.Cos(a), center.Y + outterRadius * MathF.Sin(a), 0);
                a += step;
            }
            for (int k = 0; k < n; k++)
            {
                triangles[3 * k] = k + 1; triangles[3 * k + 1] = 0; triangles[3 * k + 2] = k + 2;
            }
        }
        var mesh = new Mesh();
        mesh.SetAll(vertices, triangles, new Vector2[vertices.Length]);
        return mesh;
    }
}
