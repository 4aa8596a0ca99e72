/*
 * Builds the shapes that the game draws and checks the fringe attached to their meshes. Shape
 * makes one by name in a scene of its own; the outline test then probes just inside and outside
 * each fringe point with Inside, and the pull test compares vertices that share a place. The last
 * test looks at the draw list, where the fringe has to follow the body in the same colour.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

/// <summary>The soft edges of the play field's shapes: laid along their true outlines, leaving no cracks.</summary>
public class FringeTests
{
    public static TheoryData<string> Shapes => new() { "arc", "arrow", "disc", "pie", "ring sector", "ring" };

    /// <summary>Builds one of the shapes the game draws, in its own scene.</summary>
    static (HeadlessHost host, Mesh mesh) Shape(string name)
    {
        // Set in the callback for the shapes built directly; the arc's stays null until the circle
        // has started and is fetched after a step.
        Mesh mesh = null!;
        var host = TestSceneHost.Open(f =>
        {
            switch (name)
            {
                case "arc":
                    var c = f.Child("P1").AddComponent<Circle>();
                    c.angle = 2f;
                    break;
                case "arrow":
                    var o = new SceneObject("Arrow");
                    o.Transform.SetParent(f.Child("Archer").Transform, false);
                    mesh = o.AddComponent<Arrow>().CreateArrowMesh();
                    break;
                // The arguments are centre, outer and inner radius, first and last angle, and
                // segments. The ring sector below runs from 2.5 down to 0.5, so the clockwise
                // direction is covered as well.
                case "disc": mesh = Common.CreateCircleMesh(Vector2.Zero, 50, 0, 0, 2 * MathF.PI, 100); break;
                case "pie": mesh = Common.CreateCircleMesh(new Vector2(3, 4), 50, 0, 0.5f, 2.5f, 20); break;
                case "ring sector": mesh = Common.CreateCircleMesh(Vector2.Zero, 50, 40, 2.5f, 0.5f, 20); break;
                case "ring": mesh = Common.CreateCircleMesh(Vector2.Zero, 50, 40, 0, 2 * MathF.PI, 60); break;
            }
        });
        if (name == "arc")
        {
            host.Step();
            mesh = host.Get("P1").GetComponent<Circle>()!.mf.Mesh!;
        }
        return (host, mesh);
    }

    /// <summary>Whether p is in a triangle of the mesh, counting points within <paramref name="slack"/> of one's edge as in it.</summary>
    static bool Inside(Mesh mesh, Vector2 p, float slack = 0)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = Flat(v[t[i]]), b = Flat(v[t[i + 1]]), c = Flat(v[t[i + 2]]);
            // Signed distances from the lines through the three edges; dividing by the edge's
            // length puts them in units, so slack is a true distance.
            float d1 = Cross(b - a, p - a) / (b - a).Length(), d2 = Cross(c - b, p - b) / (c - b).Length(), d3 = Cross(a - c, p - c) / (a - c).Length();
            // A point is outside only when it lies clearly on different sides of two edges. All
            // positive or all negative both count as inside, because meshes may mix windings, as
            // the two caps of an arc do.
            if (!((d1 < -slack || d2 < -slack || d3 < -slack) && (d1 > slack || d2 > slack || d3 > slack))) return true;
        }
        return false;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    /// <summary>
    /// Positive when v is counter-clockwise from u: (1, 0) and (0, 1) give 1.
    /// </summary>
    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_outline_point_has_the_shape_on_its_inner_side_only(string name)
    {
        var (host, mesh) = Shape(name);
        using var _ = host;
        var fringe = Assert.IsType<MeshFringe>(mesh.Fringe);
        Assert.NotEmpty(fringe.Triangles);
        for (int k = 0; k < fringe.Points.Length; k++)
        {
            var p = fringe.Points[k];
            var n = fringe.Normals[k];
            // Normals point away from the shape. One near zero would make both probes below land
            // on the outline itself and prove nothing.
            Assert.True(n.Length() >= 0.99f, $"{name}: point {k} at {p} has no direction ({n})");
            // Seams between triangles meet just inside the outline: a little slack for rounding there.
            Assert.True(Inside(mesh, p - 0.05f * n, 1e-3f), $"{name}: just inside point {k} at {p} is not the shape");
            Assert.False(Inside(mesh, p + 0.05f * n), $"{name}: just outside point {k} at {p} is still the shape");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Vertices_on_one_spot_stay_on_one_spot_when_pulled_in(string name)
    {
        var (host, mesh) = Shape(name);
        using var _ = host;
        var v = mesh.Vertices;
        var pulls = mesh.Fringe!.Pulls;
        Assert.Equal(v.Length, pulls.Length);
        // Shapes repeat vertices where pieces meet, as at the seam of a full ring. If two such
        // vertices were pulled in by different amounts, a gap would open between the pieces.
        for (int i = 0; i < v.Length; i++)
            for (int j = i + 1; j < v.Length; j++)
                if (Vector3.Distance(v[i], v[j]) < 1e-3f)
                    Assert.True(Vector2.Distance(pulls[i], pulls[j]) < 1e-4f, $"{name}: vertices {i} and {j} part: {pulls[i]} and {pulls[j]}");
    }

    [Fact]
    public void The_drawn_arc_is_its_body_then_its_fringe_in_one_colour()
    {
        using var host = TestSceneHost.Open(f => f.Child("P1").AddComponent<Circle>());
        // Past the one-second entrance, so both parts should show the circle's full colour.
        host.StepSeconds(1.05f);
        var items = host.DrawList.ItemsOf("P1").ToArray();
        Assert.Equal(2, items.Length);
        // The first item has as many indices as the arc's mesh has, body and caps together; the
        // fringe is drawn separately after it.
        Assert.Equal(1200, items[0].IndexCount);
        Assert.Equal(items[0].Color, items[1].Color);
        Assert.Equal(Config.P1CircleColor, items[1].Color);
    }
}
