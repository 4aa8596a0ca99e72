using System.Numerics;

namespace HaloSentry.Engine;

// Anti-aliasing fringes of meshes: sized in window pixels when the list is built.
public sealed partial class DrawList
{
    float[] coverage = new float[4096];
    float unitsPerPixel = 1f;

    /// <summary>
    /// How much of each vertex's colour shows: 1 inside shapes, 0 on the outer side of a fringe. The
    /// backend multiplies the item's colour by it.
    /// </summary>
    public ReadOnlySpan<float> Coverage => coverage.AsSpan(0, vertexCount);

    /// <summary>
    /// The width of mesh fringes in window pixels. 0 leaves them out, for a backend that smooths edges by
    /// multisampling instead.
    /// </summary>
    public float FringeWidth { get; set; } = 1f;

    void MeasurePixel(HostServices host)
    {
        var (scale, _) = Camera.ViewToPixels(ViewSize, host.ScreenWidth, host.ScreenHeight);
        unitsPerPixel = scale > 0 && float.IsFinite(scale) ? 1f / scale : 1f;
    }

    /// <summary>
    /// Pulls the outline vertices of the mesh just added (item <paramref name="solid"/>) in by half the
    /// fringe and adds the fringe as the next item, with the same colour and place in the drawing order, so
    /// the backend batches the two together.
    /// </summary>
    // Kept out of AddMesh: inlined there it crowds the vertex loop out of registers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void AddFringe(MeshFringe fringe, in Matrix3x2 world, int solid)
    {
        int n = fringe.Points.Length;
        var normals = fringe.Normals;
        if (FringeWidth <= 0 || n == 0 || normals.Length < n) return;
        // The object's turn without its scale: the fringe is as wide on screen however the object is scaled.
        float det = world.M11 * world.M22 - world.M12 * world.M21;
        if (!(MathF.Abs(det) > 1e-12f)) return;
        float half = FringeWidth * 0.5f * unitsPerPixel / MathF.Sqrt(MathF.Abs(det));
        var turn = new Matrix3x2(world.M11 * half, world.M12 * half, world.M21 * half, world.M22 * half, 0, 0);

        int start = items[solid].VertexStart, solidCount = items[solid].VertexCount;
        var pulls = fringe.Pulls;
        if (pulls.Length > 0)
        {
            var perPixel = turn * 2f;
            var solidPositions = positions.AsSpan(start, solidCount);
            int m = Math.Min(pulls.Length, solidCount);
            for (int i = 0; i < m; i++)
            {
                var pull = pulls[i];
                if (pull != Vector2.Zero) solidPositions[i] += Vector2.TransformNormal(pull, perPixel);
            }
        }

        var tris = fringe.Triangles;
        Reserve(2 * n, tris.Length);
        var copy = items[solid];
        ref var it = ref NewItem(copy.Kind, copy.Key, copy.Color, copy.Source);
        int sequence = it.Sequence;
        it = copy;
        it.Sequence = sequence;
        it.Texture = null;
        it.VertexStart = vertexCount; it.VertexCount = 2 * n;
        it.IndexStart = indexCount; it.IndexCount = tris.Length;
        var points = fringe.Points;
        var inner = positions.AsSpan(vertexCount, n);
        var outer = positions.AsSpan(vertexCount + n, n);
        uvs.AsSpan(vertexCount, 2 * n).Clear();
        coverage.AsSpan(vertexCount, n).Fill(1f);
        coverage.AsSpan(vertexCount + n, n).Clear();
        for (int k = 0; k < n; k++)
        {
            var p = Vector2.Transform(points[k], world);
            var d = Vector2.TransformNormal(normals[k], turn);
            inner[k] = p - d;
            outer[k] = p + d;
        }
        var strip = indices.AsSpan(indexCount, tris.Length);
        uint limit = (uint)(2 * n);
        for (int i = 0; i < strip.Length; i++)
        {
            int k = tris[i];
            strip[i] = (uint)k < limit ? k : 0;
        }
        vertexCount += 2 * n;
        indexCount += tris.Length;
    }
}
