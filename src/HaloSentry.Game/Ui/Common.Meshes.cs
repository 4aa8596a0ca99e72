using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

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
        mesh.Fringe = CircleFringe(vertices, innerRadius > 0, n, MathF.Abs(endRadian - startRadian) >= 2 * MathF.PI - 1e-4f);
        return mesh;
    }

    /// <summary>
    /// The soft edge of a mesh from <see cref="CreateCircleMesh"/>: round the rim of a disc; round a pie
    /// and through its centre; along both rims of a ring sector and across its ends; a full ring has its
    /// hole's rim as a second outline.
    /// </summary>
    static MeshFringe CircleFringe(Vector3[] vertices, bool ring, int n, bool full)
    {
        var b = new MeshFringeBuilder(vertices.Length);
        if (!ring)
        {
            // A full disc's centre is inside it; a pie's is a corner of its outline.
            var loop = new int[full ? n + 1 : n + 2];
            for (int k = 0; k < loop.Length; k++) loop[k] = full ? k + 1 : k;
            return b.Outline(vertices, loop).Build();
        }
        var outer = new int[n + 1];
        var inner = new int[n + 1];
        for (int k = 0; k <= n; k++)
        {
            outer[k] = 2 * k;
            inner[k] = 2 * (n - k) + 1;
        }
        if (full) return b.Outline(vertices, outer).Hole(vertices, inner).Build();
        return b.Outline(vertices, [.. outer, .. inner]).Build();
    }

    /// <summary>
    /// The soft edge of the arc's mesh (a ring body of <paramref name="n"/> segments from vertex 0 round
    /// <paramref name="center"/>, its two end caps of <paramref name="n"/> segments each after it): one
    /// outline along the outer rim, round the far cap, back along the inner rim and round the near cap,
    /// moving along the radii of the true circles. Where the caps meet the body the outline passes through
    /// two vertices on one spot, which move together.
    /// The strip needs far fewer points than the mesh has rim vertices (a cap is a few pixels across):
    /// it takes every <see cref="BodyStride"/>th vertex of the outer rim and every <see cref="CapStride"/>th
    /// of the caps, and the vertices in between are pulled in along their own radii all the same. On these
    /// outward curves the body's finer chords lie a hundredth of a pixel outside the strip's inner edge, so
    /// the two overlap rather than part.
    /// </summary>
    internal static MeshFringe ArcFringe(Vector3[] vertices, Vector2 center, int n)
    {
        int body = 2 * (n + 1), nearCap = body, farCap = body + n + 2;
        var loop = new List<int>(n);
        var normals = new List<Vector2>(n);
        var skipped = new List<(int vertex, Vector2 normal)>();
        void Add(int k, int stride, int vertex, Vector2 from, float sign)
        {
            var normal = sign * Vector2.Normalize(Flat(vertices[vertex]) - from);
            if (k % stride == 0 || k == n) { loop.Add(vertex); normals.Add(normal); }
            else skipped.Add((vertex, normal));
        }
        var far = Flat(vertices[farCap]);
        var near = Flat(vertices[nearCap]);
        for (int k = 0; k <= n; k++) Add(k, BodyStride, 2 * k, center, 1);
        for (int k = 0; k <= n; k++) Add(k, CapStride, farCap + 1 + k, far, 1);
        // The inner rim curves the other way: coarser chords there would leave a sliver between strip and body.
        for (int k = 0; k <= n; k++) Add(k, 1, 2 * (n - k) + 1, center, -1);
        for (int k = 0; k <= n; k++) Add(k, CapStride, nearCap + 1 + (n - k), near, 1);
        var b = new MeshFringeBuilder(vertices.Length).Outline(vertices, loop.ToArray(), normals.ToArray());
        foreach (var (vertex, normal) in skipped) b.Pull(vertex, -0.5f * normal);
        // A cap's centre sits on the body's end edge, which the fringe moves: nudged a little into the body,
        // the cap keeps overlapping it, so no pixel on the seam between the two is left out.
        foreach (int cap in new[] { nearCap, farCap })
        {
            var centre = Flat(vertices[cap]);
            b.Pull(cap, Vector2.Normalize(centre - Flat(vertices[cap + 1 + n / 2])) / 64f);
        }
        return b.Build();
    }

    const int BodyStride = 2, CapStride = 5;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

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
