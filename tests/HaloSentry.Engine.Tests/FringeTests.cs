/*
 * Checks the soft edge strips from both ends. Some tests build a fringe directly and read its
 * normals, pulls and triangles; the others show a square through a headless host, step it once so
 * that the draw list is filled, and read back the vertices and coverage drawn for it.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

/// <summary>Anti-aliasing fringes: built from outlines, sized in window pixels when the draw list is built.</summary>
public class FringeTests
{
    /// <summary>
    /// Anticlockwise with y pointing up; the normals test reverses it to get the other direction.
    /// </summary>
    static readonly Vector2[] SquareCorners = { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };

    static Mesh Square()
    {
        var mesh = new Mesh
        {
            Vertices = SquareCorners.Select(c => new Vector3(c, 0)).ToArray(),
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The index list ties each outline point to a mesh vertex, so that the solid's own corners
        // can be pulled in along with the strip's inner side.
        mesh.Fringe = new MeshFringeBuilder(4).Outline(mesh.Vertices, new[] { 0, 1, 2, 3 }).Build();
        return mesh;
    }

    static SceneObject Show(Mesh mesh, string name, Vector2 at = default, float scale = 1)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material.Color = new Color(1, 0, 0);
        return o;
    }

    /// <summary>
    /// Reads what was drawn for one item, so the host must have stepped first.
    /// </summary>
    static Vector2[] Slice(HeadlessHost host, DrawItem item) => host.DrawList.Positions.Slice(item.VertexStart, item.VertexCount).ToArray();

    static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Whatever the window size and the object's scale, the strip is one window pixel wide, centred on the
    /// outline, and the square's own corners are pulled in by half a pixel on both sides.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 1f)]
    [InlineData(2668, 1500, 1f)]
    [InlineData(667, 375, 1f)]
    [InlineData(1334, 750, 4f)]
    public void The_strip_is_one_window_pixel_wide_and_straddles_the_outline(int width, int height, float scale)
    {
        using var host = new HeadlessHost(width, height);
        Show(Square(), "Square", new Vector2(100, 50), scale);
        host.Step();

        var items = host.DrawList.ItemsOf("Square").ToArray();
        // One object yields two items, the solid first and its strip second. They share colour,
        // layer, order and group.
        Assert.Equal(2, items.Length);
        var (solid, fringe) = (items[0], items[1]);
        Assert.Equal(solid.Color, fringe.Color);
        Assert.Equal((solid.Key.Layer, solid.Key.Order, solid.Key.Group), (fringe.Key.Layer, fringe.Key.Order, fringe.Key.Group));
        Assert.Equal((6, 4), (solid.IndexCount, solid.VertexCount));
        // Four sides, each a quad of two triangles, make 24 indices.
        Assert.Equal(4 * 6, fringe.IndexCount);

        // The view is 1334 logical units wide at any window size: a 2668 pixel window gives 0.25
        // and a 667 pixel one gives 1. The object's scale has no part in it: at scale 4 the far
        // corner is (140, 90) and is still pulled in by only 0.5, to (139.5, 89.5).
        float half = 0.5f * 1334f / width;   // half a pixel in logical units
        var corner = new Vector2(100, 50);
        var far = corner + new Vector2(10 * scale, 10 * scale);
        var drawn = Slice(host, solid);
        Near(corner + new Vector2(half, half), drawn[0], "first corner, pulled in");
        Near(far - new Vector2(half, half), drawn[2], "opposite corner, pulled in");
        var strip = Slice(host, fringe);
        // The strip lists its four inner points first and then the four outer ones, so the outer
        // partner of point k is k + 4. Coverage falls from 1 to 0 between them.
        Near(corner + new Vector2(half, half), strip[0], "inner side of the strip at the first corner");
        Near(corner - new Vector2(half, half), strip[4], "outer side of the strip at the first corner");
        var coverage = host.DrawList.Coverage.Slice(fringe.VertexStart, fringe.VertexCount).ToArray();
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f }, coverage);
        Assert.All(host.DrawList.Coverage.Slice(solid.VertexStart, solid.VertexCount).ToArray(), c => Assert.Equal(1f, c));
    }

    [Fact]
    public void Without_a_fringe_width_the_mesh_is_drawn_as_it_is()
    {
        using var host = new HeadlessHost();
        // Has to be set before the step, which is when the width is used.
        host.Runtime.DrawList.FringeWidth = 0;
        Show(Square(), "Square");
        host.Step();
        var item = Assert.Single(host.DrawList.ItemsOf("Square"));
        Assert.Equal(SquareCorners, Slice(host, item));
    }

    [Fact]
    public void A_mesh_scaled_to_nothing_gets_no_strip()
    {
        using var host = new HeadlessHost();
        Show(Square(), "Square", scale: 0);
        host.Step();
        // Only the solid's item is left; the strip's item is dropped altogether, not drawn empty.
        Assert.Single(host.DrawList.ItemsOf("Square"));
    }

    /// <summary>Outward means away from the shape, for an outline in either direction, and into a hole.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Normals_point_away_from_the_shape_whichever_way_the_outline_runs(bool clockwise, bool hole)
    {
        var loop = clockwise ? SquareCorners.Reverse().ToArray() : SquareCorners;
        var b = new MeshFringeBuilder(0);
        var fringe = (hole ? b.Hole(loop) : b.Outline(loop)).Build();
        var centre = new Vector2(5, 5);
        for (int k = 0; k < 4; k++)
        {
            var n = fringe.Normals[k];
            // At corner (0, 0) the offset from the centre is (-5, -5). An outline's normal (-1,
            // -1) gives 10, while a hole's normal (1, 1) gives -10, because there the shape lies
            // outside the loop.
            float away = Vector2.Dot(n, fringe.Points[k] - centre);
            Assert.True(hole ? away < 0 : away > 0, $"point {fringe.Points[k]}: normal {n}");
            // A right-angled corner's mitre moves both edges by one unit.
            Assert.Equal(MathF.Sqrt(2), n.Length(), 1e-4f);
        }
    }

    [Fact]
    public void A_repeated_point_moves_as_one_and_gets_no_strip_of_its_own()
    {
        // Two parts meeting: the corner (10, 0) is listed twice, as two vertices of the mesh.
        var points = new Vector2[] { new(0, 0), new(10, 0), new(10, 0), new(10, 10), new(0, 10) };
        var fringe = new MeshFringeBuilder(5).Outline(points, new[] { 0, 1, 2, 3, 4 }).Build();
        // Five points close into five edges, but the one between the two equal points has no
        // length, which leaves four quads.
        Assert.Equal(4 * 6, fringe.Triangles.Length);
        // Differing values here would open a crack between the two parts when the corner is pulled
        // in.
        Assert.Equal(fringe.Normals[1], fringe.Normals[2]);
        Assert.Equal(fringe.Pulls[1], fringe.Pulls[2]);
        // The pull is half a unit inwards: at (10, 0) the normal is (1, -1), so both vertices move
        // by (-0.5, 0.5) before scaling to window pixels.
        Assert.Equal(-0.5f * fringe.Normals[1], fringe.Pulls[1]);
    }
}
