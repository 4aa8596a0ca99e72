/*
 * Checks a circle's size, mesh, trigger line, entrance fade, rotation, twinkling and hits by
 * running the component in a headless scene. Open builds the scene and hands back the host and the
 * circle; a test then steps the host, and fades and contacts advance only by those steps. Angles
 * are radians, counter-clockwise from the positive x axis, and Polar turns them into the expected
 * points around the circle's centre. The contact tests share FlyBoxOnto, which moves a box onto
 * the arc.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using static HaloSentry.Tests.Playfield.MeshTests;

namespace HaloSentry.Tests.Playfield;

public class CircleTests
{
    /// <summary>A scene holding one circle ("P1"), set up by <paramref name="configure"/> before it starts.</summary>
    internal static (HeadlessHost host, Circle circle) Open(Action<Circle>? configure = null, int width = 1334, int height = 750)
    {
        // Filled in by the callback below, so the tuple holds a real circle only because the
        // callback has run by the time the host is returned.
        Circle circle = null!;
        var host = TestSceneHost.Open(f =>
        {
            circle = f.Child("P1").AddComponent<Circle>();
            configure?.Invoke(circle);
        }, width, height);
        return (host, circle);
    }

    /// <summary>
    /// For example, Polar(129, 3π/4) is about (-91.2, 91.2), up and to the left of the centre.
    /// </summary>
    static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));

    [Fact]
    public void Defaults_on_the_reference_screen()
    {
        var (host, c) = Open();
        using var _ = host;
        // A sixth of the default screen height: 750 / 6 = 125.
        Assert.Equal(125f, c.radius);
        Assert.Equal(8f, c.lineWidth);
        Assert.Equal(3 * MathF.PI / 4, c.startAngle, 1e-6f);
        // The arc runs clockwise from 135 to 45 degrees, so the default angle is a quarter turn.
        Assert.Equal(MathF.PI / 4, c.startAngle - c.angle, 1e-6f);
        Assert.Equal(c.startAngle, c.initialStartAngle);
        Assert.Equal(Config.P1CircleColor, c.color);
        Assert.Equal("Player", c.SceneObject.Tag);
        Assert.True(c.cl.IsTrigger);
        Assert.NotNull(c.rb);

        // Vertices come in pairs, outer then inner, at half the line width either side of the
        // radius: 125 + 4 = 129 and 125 - 4 = 121. A hundred segments put the last pair at 200 and
        // 201.
        var v = c.mf.Mesh!.Vertices;
        AssertNear(Polar(129, 3 * MathF.PI / 4), v[0]);
        AssertNear(Polar(121, 3 * MathF.PI / 4), v[1]);
        AssertNear(Polar(129, MathF.PI / 4), v[200], 1e-3f);
        AssertNear(Polar(121, MathF.PI / 4), v[201], 1e-3f);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Radius_follows_the_logical_screen_and_angle_leaves_the_start()
    {
        // 2160 x 1080 is 1334 x 667 logical units; a half ring still starts at 135 degrees.
        var (host, c) = Open(k => k.angle = MathF.PI, 2160, 1080);
        using var _ = host;
        Assert.Equal(667f / 6f, c.radius, 1e-3f);
        Assert.Equal(3 * MathF.PI / 4, c.startAngle, 1e-6f);
        // The far end is 3π/4 - π = -π/4. The 4 is half the line width, which stays 8 although the
        // radius shrinks to about 111.2.
        AssertNear(Polar(c.radius + 4, -MathF.PI / 4), c.mf.Mesh!.Vertices[200], 1e-3f);
    }

    [Fact]
    public void Draw_layout_of_body_caps_and_trigger_line()
    {
        var (host, c) = Open();
        using var _ = host;
        // The second angle is the smaller one, so the body is laid clockwise and the two caps must
        // bulge in opposite directions.
        float sr = 1.2f, er = -0.7f;
        c.Draw(sr, er);
        var m = c.mf.Mesh!;
        // The body takes 101 pairs, 202 vertices, and each cap a hub plus 101 rim points: 202 + 2
        // * 102 = 406.
        Assert.Equal(406, m.Vertices.Length);
        // Six indices for each of 100 body segments, then 100 triangles for each cap: 600 + 300 +
        // 300.
        Assert.Equal(1200, m.Triangles.Length);
        Assert.Equal(406, m.Uv.Length);
        Assert.All(m.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        var v = m.Vertices;

        // Body: outer and inner edge pairs, accumulated from sr to er.
        float mid = sr + 50 * ((er - sr) / 100);
        AssertNear(Polar(129, mid), v[100], 1e-3f);
        AssertNear(Polar(121, mid), v[101], 1e-3f);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, m.Triangles[..6]);
        Assert.Equal(new[] { 198, 199, 200, 200, 199, 201 }, m.Triangles[594..600]);

        // The cap at sr: from the outer edge around the side beyond the end to the inner edge.
        var hubS = Polar(125, sr);
        AssertNear(hubS, v[202]);
        AssertNear(hubS + Polar(4, sr), v[203]);
        // Rim points start at 203 and span half a turn in 100 steps, so the fiftieth, 253, is a
        // quarter turn round.
        AssertNear(hubS + Polar(4, sr + MathF.PI / 2), v[253], 1e-3f);
        AssertNear(hubS + Polar(4, sr + MathF.PI), v[303], 1e-3f);
        Assert.Equal(new[] { 203, 202, 204 }, m.Triangles[600..603]);
        Assert.Equal(new[] { 302, 202, 303 }, m.Triangles[897..900]);

        // The cap at er bulges the other way, clockwise beyond the end.
        var hubE = Polar(125, er);
        AssertNear(hubE, v[304], 1e-3f);
        AssertNear(hubE + Polar(4, er), v[305], 1e-3f);
        AssertNear(hubE + Polar(4, er - MathF.PI / 2), v[355], 1e-3f);
        AssertNear(hubE + Polar(4, er - MathF.PI), v[405], 1e-3f);
        Assert.Equal(new[] { 305, 304, 306 }, m.Triangles[900..903]);
        Assert.Equal(new[] { 404, 304, 405 }, m.Triangles[1197..1200]);

        // The trigger line follows the middle of the stroke at radius 125 and has no points for
        // the caps, so it ends where the body ends.
        var line = c.cl.Points;
        Assert.Equal(101, line.Length);
        Assert.Equal(Polar(125, sr), line[0]);
        Assert.True(Vector2.Distance(Polar(125, er), line[100]) < 1e-3f);
        Assert.True(Vector2.Distance(Polar(125, mid), line[50]) < 1e-3f);
    }

    [Fact]
    public void Draw_with_equal_ends_is_a_dot()
    {
        var (host, c) = Open();
        using var _ = host;
        // With no length between the ends, only the two half-round caps have any area; this is how
        // a dot of radius 4 comes out of the same layout.
        c.Draw(1f, 1f);
        var v = c.mf.Mesh!.Vertices;
        // Both caps share their hub; together they go all the way round it.
        AssertNear(new Vector2(v[202].X, v[202].Y), v[304]);
        AssertNear(Polar(125, 1f) + Polar(4, 1f + MathF.PI / 2), v[253], 1e-3f);
        AssertNear(Polar(125, 1f) + Polar(4, 1f - MathF.PI / 2), v[355], 1e-3f);
    }

    [Fact]
    public void Simple_entrance_fades_in_over_a_second_then_reports_once()
    {
        int afterIn = 0;
        var (host, c) = Open(k => k.afterIn = () => afterIn++);
        using var _ = host;
        var mat = c.mr.Material;
        Assert.True(mat.Color.A < 0.01f);
        host.StepSeconds(0.5f);
        // Cubic ease-in: an eighth of the way at half time.
        Assert.Equal(0.125f, mat.Color.A, 0.03f);
        Assert.Equal(0, afterIn);
        host.StepSeconds(0.55f);
        Assert.Equal(Config.P1CircleColor, mat.Color);
        Assert.Equal(1, afterIn);
        // A further second shows that the callback does not repeat, and the empty tween count that
        // the finished fade has been let go.
        host.StepSeconds(1);
        Assert.Equal(1, afterIn);
        Assert.Equal(0, host.Runtime.Tweens.CountOwnedBy(c));
    }

    [Fact]
    public void Layer_and_own_material()
    {
        Circle other = null!;
        var (host, c) = Open(k => k.layer = "Main");
        using var _ = host;
        Assert.Equal("Main", c.mr.SortingLayerName);
        // Coloured before the next step, while its entrance is still to come. The wait of 1.1 s
        // then outlasts both fades, so the colours compared are final ones.
        other = new SceneObject("P2").AddComponent<Circle>();
        other.color = Config.P2CircleColor;
        host.StepSeconds(1.1f);
        Assert.Equal("Default", other.mr.SortingLayerName);
        Assert.NotSame(c.mr.Material, other.mr.Material);
        Assert.Equal(Config.P1CircleColor, c.mr.Material.Color);
        Assert.Equal(Config.P2CircleColor, other.mr.Material.Color);
    }

    [Fact]
    public void Scroll_and_scroll_to_turn_the_object_only()
    {
        var (host, c) = Open();
        using var _ = host;
        // Kept to prove at the end that turning changes the transform and leaves this very mesh in
        // place.
        var shape = c.mf.Mesh;
        c.Scroll(0.1f);
        Assert.Equal(0.1f * 57.29578f, c.Transform.LocalRotation, 1e-3f);
        c.Scroll(-0.1f);
        Assert.Equal(0f, c.Transform.LocalRotation, 1e-4f);

        c.Scroll(-0.5f);
        Assert.True(c.Transform.LocalRotation < 0);
        // Turning moves startAngle along with the object: 2.356 - 0.5 = 1.856. The angle at
        // start-up stays in initialStartAngle, from which the rotation is measured.
        Assert.Equal(3 * MathF.PI / 4 - 0.5f, c.startAngle, 1e-5f);

        // ScrollTo takes an absolute angle and full turns are not folded away: one turn past the
        // start is 360 degrees, not 0, and a further turn gives 720.
        c.ScrollTo(c.initialStartAngle + 2 * MathF.PI);
        Assert.Equal(360f, c.Transform.LocalRotation, 1e-3f);
        c.Scroll(2 * MathF.PI);
        Assert.Equal(720f, c.Transform.LocalRotation, 1e-3f);
        c.ScrollTo(c.initialStartAngle);
        // Compared without a tolerance: going back to the initial angle must cancel exactly,
        // whatever turns came before.
        Assert.Equal(0f, c.Transform.LocalRotation);
        Assert.Same(shape, c.mf.Mesh);

        // Turned by a quarter clockwise, the arc's first end sits at 45 degrees in the world.
        c.ScrollTo(MathF.PI / 4);
        var firstEnd = c.Transform.TransformPoint(c.cl.Points[0]);
        Assert.True(Vector2.Distance(Polar(125, MathF.PI / 4), firstEnd) < 1e-3f);
    }

    [Fact]
    public void Twinkling_builds_one_loop_and_stops_back_on_the_colour()
    {
        var (host, c) = Open();
        using var _ = host;
        // Lets the entrance fade finish first, so that the tween counted below can only be the
        // twinkling.
        host.StepSeconds(1.1f);
        var tweens = host.Runtime.Tweens;
        Assert.Equal(0, tweens.CountOwnedBy(c));

        c.twinkling = true;
        // Setting the flag again must not stack a second loop on the first.
        c.twinkling = true;
        Assert.True(c.twinkling);
        Assert.Equal(1, tweens.CountOwnedBy(c));
        var loop = c.twinkleSeq;
        Assert.NotNull(loop);

        // One cycle lasts two seconds: the alpha is near 0 after one, back at 1 after two and near
        // 0 again after three.
        host.StepSeconds(1f);
        Assert.True(c.mr.Material.Color.A < 0.05f);
        host.StepSeconds(1f);
        Assert.Equal(1f, c.mr.Material.Color.A, 0.05f);
        host.StepSeconds(1f);
        Assert.True(c.mr.Material.Color.A < 0.05f, "the loop repeats");
        Assert.Same(loop, c.twinkleSeq);

        c.twinkling = false;
        Assert.Null(c.twinkleSeq);
        Assert.Equal(Config.P1CircleColor, c.mr.Material.Color);
        // Ten more frames would show a loop that had been dropped from twinkleSeq but was still
        // writing to the colour.
        host.Step(10);
        Assert.Equal(0, tweens.CountOwnedBy(c));
        Assert.Equal(Config.P1CircleColor, c.mr.Material.Color);

        // Off while off: the colour is left alone.
        c.mr.Material.Color = Color.White;
        c.twinkling = false;
        Assert.Equal(Color.White, c.mr.Material.Color);
    }

    [Fact]
    public void Twinkling_asked_for_before_start_up_begins_after_the_entrance()
    {
        var (host, c) = Open(k => k.twinkling = true);
        using var _ = host;
        // During the entrance the fade owns the alpha, so the request only waits; the single tween
        // counted later is the loop, with the fade already gone.
        Assert.Null(c.twinkleSeq);
        host.StepSeconds(1.05f);
        Assert.NotNull(c.twinkleSeq);
        Assert.Equal(1, host.Runtime.Tweens.CountOwnedBy(c));
    }

    [Fact]
    public void Tweens_end_with_the_circle()
    {
        var (host, c) = Open();
        using var _ = host;
        // Asked for before any time has passed, so the circle goes while its entrance is
        // unfinished. The count taken afterwards covers the whole scene, not only this owner.
        c.twinkling = true;
        SceneObject.Destroy(c.SceneObject);
        host.Step(2);
        Assert.Equal(0, host.Runtime.Tweens.Count);
        TestSceneHost.AssertNoErrors();
    }

    // An arrow-like box, first far from the arc, then moved onto the point given.
    static void FlyBoxOnto(HeadlessHost host, Vector2 onto, Vector2 size, string tag = "Arrow")
    {
        var box = TestSceneHost.ArrowBox(new Vector2(0, -300), size, 0, tag);
        // These frames are spent out of contact, so that the move that follows is a fresh touch
        // rather than an overlap from the start.
        host.Step(2);
        box.Transform.LocalPosition = new Vector3(onto, 0);
        host.Step(3);
    }

    [Fact]
    public void An_arrow_across_the_arc_is_a_hit_once()
    {
        int shots = 0;
        var (host, c) = Open(k => k.onGetShot = () => shots++);
        using var _ = host;
        // The top of the arc, midway between its ends. The box is 30 high, so it reaches from 110
        // to 140 and crosses the line at 125.
        FlyBoxOnto(host, new Vector2(0, 125), new Vector2(2, 30));
        // The box rests on the arc for three frames, yet only its arrival counts.
        Assert.Equal(1, shots);
        Assert.Equal(1, host.Audio.CountPlays("Audios/arrow-hit"));
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData("Arrow", true)]     // home scene circle: no one listens, so no sound either
    [InlineData("Untagged", false)]
    [InlineData("Player", false)]
    public void Contacts_that_do_not_count(string tag, bool withoutListener)
    {
        int shots = 0;
        // Without a listener the shot count is zero whatever happens, so in that row the sound is
        // the real check.
        var (host, c) = Open(k => { if (!withoutListener) k.onGetShot = () => shots++; });
        using var _ = host;
        FlyBoxOnto(host, new Vector2(0, 125), new Vector2(2, 30), tag);
        Assert.Equal(0, shots);
        Assert.Equal(0, host.Audio.CountPlays("Audios/arrow-hit"));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_touch_of_the_cap_beyond_the_line_is_no_hit()
    {
        int shots = 0;
        var (host, c) = Open(k => k.onGetShot = () => shots++);
        using var _ = host;
        // The second end of the default arc is at 45 degrees; its cap bulges clockwise past it.
        var end = Polar(125, MathF.PI / 4);
        var inCap = end + Polar(3f, -MathF.PI / 4);
        // The centre lies 3 units past the end, inside the cap's radius of 4. The nearest corner
        // of the box is still about 1.9 units from the line's last point, so only the drawn cap is
        // touched.
        FlyBoxOnto(host, inCap, new Vector2(1.5f, 1.5f));
        Assert.Equal(0, shots);

        // The same box moved back onto the line's last point counts.
        host.Find("Box")!.Transform.LocalPosition = new Vector3(end, 0);
        host.Step();
        Assert.Equal(1, shots);
    }
}
