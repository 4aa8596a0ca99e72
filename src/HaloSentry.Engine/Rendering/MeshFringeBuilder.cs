using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Builds a <see cref="MeshFringe"/> from closed outlines. Outlines may repeat a point (where two parts of
/// a mesh meet); zero-length edges get no strip and the repeated points share one direction.
/// </summary>
public sealed class MeshFringeBuilder
{
    readonly List<Vector2> points = new();
    readonly List<Vector2> normals = new();
    readonly List<(int a, int b)> edges = new();
    readonly Vector2[] pulls;
    bool pulled;

    // Points this close (in local units, about a thousandth of a pixel) are one point: angles summed step by step
    // put the two ends of a half turn a few hundred-thousandths apart.
    const float Coincident = 1e-3f;
    const float MaxMitre = 4f;

    /// <param name="vertexCount">The vertex count of the mesh the fringe goes with.</param>
    public MeshFringeBuilder(int vertexCount)
    {
        pulls = new Vector2[vertexCount];
    }

    /// <summary>
    /// An outer boundary; its direction does not matter. <paramref name="vertices"/> names, point by
    /// point, the mesh vertex that lies there and moves with the outline (-1 for none). Without
    /// <paramref name="normals"/> the outward directions are the mitres of the polygon; a curve passes the
    /// directions of the true curve, so the strip is equally wide all along.
    /// </summary>
    public MeshFringeBuilder Outline(ReadOnlySpan<Vector2> loop, ReadOnlySpan<int> vertices = default,
        ReadOnlySpan<Vector2> normals = default) => Add(loop, vertices, normals, hole: false);

    /// <summary>The boundary of a hole in the shape, as <see cref="Outline(ReadOnlySpan{Vector2}, ReadOnlySpan{int}, ReadOnlySpan{Vector2})"/>.</summary>
    public MeshFringeBuilder Hole(ReadOnlySpan<Vector2> loop, ReadOnlySpan<int> vertices = default,
        ReadOnlySpan<Vector2> normals = default) => Add(loop, vertices, normals, hole: true);

    /// <summary>An outline through the mesh's own vertices, which move with it.</summary>
    public MeshFringeBuilder Outline(IReadOnlyList<Vector3> meshVertices, ReadOnlySpan<int> loop, ReadOnlySpan<Vector2> normals = default) =>
        Add(Gather(meshVertices, loop), loop, normals, hole: false);

    /// <summary>A hole's boundary through the mesh's own vertices, which move with it.</summary>
    public MeshFringeBuilder Hole(IReadOnlyList<Vector3> meshVertices, ReadOnlySpan<int> loop, ReadOnlySpan<Vector2> normals = default) =>
        Add(Gather(meshVertices, loop), loop, normals, hole: true);

    /// <summary>Moves a vertex that is not on the outline by <paramref name="perPixel"/> for each pixel of fringe width.</summary>
    public MeshFringeBuilder Pull(int vertex, Vector2 perPixel)
    {
        pulls[vertex] += perPixel;
        pulled = true;
        return this;
    }

    static Vector2[] Gather(IReadOnlyList<Vector3> v, ReadOnlySpan<int> loop)
    {
        var p = new Vector2[loop.Length];
        for (int i = 0; i < loop.Length; i++) p[i] = new Vector2(v[loop[i]].X, v[loop[i]].Y);
        return p;
    }

    MeshFringeBuilder Add(ReadOnlySpan<Vector2> loop, ReadOnlySpan<int> vertices, ReadOnlySpan<Vector2> given, bool hole)
    {
        int n = loop.Length;
        if (n < 3) return this;
        // The outward side is to the right of travel when the shape lies to the left: counter-clockwise
        // around a shape, clockwise around a hole.
        bool reverse = SignedArea(loop) < 0 != hole;
        int first = points.Count;
        for (int k = 0; k < n; k++) points.Add(loop[reverse ? n - 1 - k : k]);
        for (int k = 0; k < n; k++)
        {
            int i = reverse ? n - 1 - k : k;
            var p = points[first + k];
            int prev = Neighbour(first, n, k, -1), next = Neighbour(first, n, k, 1);
            Vector2 normal;
            // A point repeated (two parts of the mesh meeting) takes the direction of its first copy, so
            // the copies move as one.
            if (k > 0 && Vector2.DistanceSquared(p, points[first + k - 1]) <= Coincident * Coincident) normal = normals[^1];
            else if (given.Length > i) normal = given[i];
            else normal = prev < 0 || next < 0 ? Vector2.Zero : Mitre(Vector2.Normalize(p - points[prev]), Vector2.Normalize(points[next] - p));
            normals.Add(normal);
            if (vertices.Length > i && vertices[i] >= 0)
            {
                pulls[vertices[i]] = -0.5f * normal;
                pulled = true;
            }
            int b = first + (k + 1) % n;
            if (Vector2.DistanceSquared(p, points[b]) > Coincident * Coincident) edges.Add((first + k, b));
        }
        // The last point repeating the first follows it too.
        if (n > 1 && Vector2.DistanceSquared(points[first], points[first + n - 1]) <= Coincident * Coincident)
        {
            normals[first + n - 1] = normals[first];
            int i = reverse ? 0 : n - 1;
            if (vertices.Length > i && vertices[i] >= 0) pulls[vertices[i]] = -0.5f * normals[first];
        }
        return this;
    }

    /// <summary>The nearest point of the loop in one direction that is not on top of point k; -1 if none.</summary>
    int Neighbour(int first, int n, int k, int step)
    {
        var p = points[first + k];
        for (int s = 1; s < n; s++)
        {
            int j = first + ((k + step * s) % n + n) % n;
            if (Vector2.DistanceSquared(p, points[j]) > Coincident * Coincident) return j;
        }
        return -1;
    }

    static Vector2 Mitre(Vector2 into, Vector2 outOf)
    {
        var n0 = new Vector2(into.Y, -into.X);
        var n1 = new Vector2(outOf.Y, -outOf.X);
        // The mitre m has m·n0 = m·n1 = 1: both edges move by the full offset.
        float d = 1 + Vector2.Dot(n0, n1);
        var m = d > 1e-3f ? (n0 + n1) / d : n0;
        float len = m.Length();
        return len > MaxMitre ? m * (MaxMitre / len) : m;
    }

    static float SignedArea(ReadOnlySpan<Vector2> loop)
    {
        float a = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    public MeshFringe Build()
    {
        int n = points.Count;
        var triangles = new int[edges.Count * 6];
        for (int e = 0; e < edges.Count; e++)
        {
            var (a, b) = edges[e];
            int t = 6 * e;
            triangles[t] = a; triangles[t + 1] = b; triangles[t + 2] = n + b;
            triangles[t + 3] = a; triangles[t + 4] = n + b; triangles[t + 5] = n + a;
        }
        return new MeshFringe
        {
            Points = points.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles,
            Pulls = pulled ? (Vector2[])pulls.Clone() : Array.Empty<Vector2>(),
        };
    }
}
