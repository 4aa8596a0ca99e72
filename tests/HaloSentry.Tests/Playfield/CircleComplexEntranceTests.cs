using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using static HaloSentry.Tests.Playfield.MeshTests;

namespace HaloSentry.Tests.Playfield;

public class CircleComplexEntranceTests
{
    static (HeadlessHost host, Circle circle) Open(Action<Circle>? configure = null, int width = 1334, int height = 750) =>
        CircleTests.Open(c =>
        {
            c.animateInType = AnimateInType.Complex;
            configure?.Invoke(c);
        }, width, height);

    static SceneObject Dot(Circle c) => Assert.Single(c.SceneObject.Children, o => o.Name == Circle.TmpCircleName);

    // Pixel sizes and the disc's first scale: the distance from the arc's first end to the logical
    // screen's lower-right corner over half the line width.
    [Theory]
    [InlineData(1334, 750, -88.388f, 88.388f, 221.549f)]   // 886.19 / 4
    [InlineData(2160, 1080, -78.607f, 78.607f, 212.979f)]  // 1334 x 667 logical: 851.92 / 4
    [InlineData(1024, 768, -88.388f, 88.388f, 187.238f)]   // 1000 x 750 logical: 748.95 / 4
    public void The_disc_starts_on_the_first_end_reaching_the_lower_right_corner(int width, int height, float px, float py,
        float scale)
    {
        var (host, c) = Open(width: width, height: height);
        using var _ = host;
        var dot = Dot(c);
        AssertNear(new Vector2(px, py), dot.Transform.LocalPosition, 1e-2f);
        Assert.InRange(dot.Transform.LocalScale.X, scale * 0.985f, scale);
        Assert.Equal(dot.Transform.LocalScale.X, dot.Transform.LocalScale.Y);
        Assert.Equal(1f, dot.Transform.LocalScale.Z);

        // A filled disc of half the line width, opaque black at first.
        var mesh = dot.GetComponent<MeshFilter>()!.Mesh!;
        Assert.All(mesh.Vertices, v => Assert.True(new Vector2(v.X, v.Y).Length() <= 4.0001f));
        Assert.Contains(mesh.Vertices, v => MathF.Abs(new Vector2(v.X, v.Y).Length() - 4) < 1e-3f);
        var colour = dot.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.True(colour.R < 0.02f && colour.A == 1f, $"{colour}");
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Invisible_for_a_second_and_a_half_grown_at_two_and_a_half_turned_once_then_reported_at_three_and_a_half()
    {
        int afterIn = 0;
        // A second player's colour on the arc: this entrance still brings in the first player's.
        var (host, c) = Open(k =>
        {
            k.color = Config.P2CircleColor;
            k.afterIn = () => afterIn++;
        });
        using var _ = host;
        var dot = Dot(c);

        host.StepSeconds(1.45f);
        Assert.Null(c.mf.Mesh);
        Assert.Empty(host.DrawList.ItemsOf("P1"));
        Assert.True(dot.Transform.LocalScale.X > 1f);

        host.StepSeconds(0.1f);
        Assert.Equal(Vector3.One, dot.Transform.LocalScale);
        Assert.Equal(Config.P1CircleColor, c.mr.Material.Color);
        // The colour change is slower than the contraction: not there yet.
        Assert.NotEqual(Config.P1CircleColor, dot.GetComponent<MeshRenderer>()!.Material.Color);

        // Half-way through the growth (cubic in-out: half the arc), clockwise from the first end.
        host.StepSeconds(0.45f);
        float end = c.startAngle - c.angle;
        var line = c.cl.Points;
        AssertNear(125 * new Vector2(MathF.Cos(c.startAngle), MathF.Sin(c.startAngle)), new Vector3(line[0], 0), 1e-3f);
        float reached = MathF.Atan2(line[100].Y, line[100].X);
        Assert.InRange(reached, c.startAngle - c.angle * 0.6f, c.startAngle - c.angle * 0.4f);

        host.StepSeconds(0.55f);
        Assert.Contains(host.DrawList.ItemsOf("P1"), i => i.IndexCount == 1200);
        AssertNear(125 * new Vector2(MathF.Cos(end), MathF.Sin(end)), new Vector3(c.cl.Points[100], 0), 1e-3f);
        Assert.Equal(Config.P1CircleColor, dot.GetComponent<MeshRenderer>()!.Material.Color);

        // Half-way through the turn: about half a turn, clockwise.
        host.StepSeconds(0.5f);
        Assert.InRange(c.Transform.LocalRotation, -270f, -90f);
        Assert.Equal(0, afterIn);

        host.StepSeconds(0.4f);
        Assert.Equal(0, afterIn);
        host.StepSeconds(0.15f);
        Assert.Equal(1, afterIn);
        Assert.Equal(0f, c.Transform.LocalRotation);
        Assert.Equal(c.initialStartAngle, c.startAngle);

        // The dot stays on the first end as the arc's cap, and turns with the arc.
        host.StepSeconds(1);
        Assert.Equal(1, afterIn);
        Assert.Same(dot, Dot(c));
        Assert.Contains(host.DrawList.ItemsOf(Circle.TmpCircleName), i => i.IndexCount > 0);
        AssertNear(new Vector2(-88.388f, 88.388f), dot.Transform.LocalPosition, 1e-2f);
        Assert.Same(c.Transform, dot.Transform.Parent);
        Assert.Equal(0, host.Runtime.Tweens.CountOwnedBy(c));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Turned_before_the_entrance_it_ends_where_it_was()
    {
        int afterIn = 0;
        var (host, c) = Open(k => k.afterIn = () => afterIn++);
        using var _ = host;
        c.Transform.LocalRotation = 30f;
        host.StepSeconds(3.6f);
        Assert.Equal(1, afterIn);
        Assert.Equal(30f, c.Transform.LocalRotation);
    }
}
