/*
 * Flies single arrows in a headless scene and checks their set-up, flight, spin, twinkle, pause,
 * exit, disappearance and mesh. Make opens the scene and applies a test's settings before Prepare,
 * which derives the actual end points, rotation and length from them. A test then usually calls
 * Fire, moves time on with the host's Step or StepSeconds, and reads positions, colours, callback
 * counters or the draw list in between. The step sums are chosen to land just before or just after
 * an expected moment.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Ui;
using static HaloSentry.Tests.Playfield.MeshTests;

namespace HaloSentry.Tests.Playfield;

public class ArrowTests
{
    /// <summary>An arrow on an object under a stand-in archer object, prepared in the scene's first frame.</summary>
    static (HeadlessHost host, Arrow arrow) Make(Action<Arrow> set, bool prepare = true)
    {
        // Filled in by the callback below, which must have run before Open returns; otherwise the
        // tuple would carry null.
        Arrow arrow = null!;
        var host = TestSceneHost.Open(f =>
        {
            var archer = f.Child("Archer");
            var o = new SceneObject("Arrow");
            o.Transform.SetParent(archer.Transform, false);
            arrow = o.AddComponent<Arrow>();
            set(arrow);
            // The settings go in first because Prepare works out the actual points, angle and
            // length from them.
            if (prepare) arrow.Prepare();
        });
        return (host, arrow);
    }

    static Action<Arrow> Straight(Vector2 from, Vector2 to, float duration = 5f) => a =>
    {
        a.startPoint = from;
        a.endPoint = to;
        a.duration = duration;
    };

    static Vector2 Pos(Arrow a) => new(a.Transform.LocalPosition.X, a.Transform.LocalPosition.Y);

    static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Start_up_tags_and_builds_collider_renderer_and_mesh()
    {
        // Starts as true so that the check below fails unless the set-up callback has run and read
        // started as false.
        bool startedBeforeFrame = true;
        var (host, a) = Make(k => { k.enableCollider = true; k.color = new Color(0.2f, 0.4f, 0.6f, 1f); startedBeforeFrame = k.started; });
        using var _ = host;
        Assert.False(startedBeforeFrame);
        Assert.True(a.started);
        Assert.Equal("Arrow", a.SceneObject.Tag);
        Assert.Equal(new Vector2(150, 2), a.cl!.Size);
        Assert.True(a.cl.IsTrigger);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), a.meshRenderer.Material.Color);
        Assert.Equal(32, a.meshFilter.Mesh!.Vertices.Length);

        var (host2, b) = Make(k => { });
        using var __ = host2;
        Assert.Null(b.cl);
        Assert.Null(b.GetComponent<BoxCollider2D>());
    }

    [Theory]
    [InlineData(-667f, 0f, 667f, 0f, 180f, -762f, 0f, 762f, 0f)]    // to the right: head at +x
    [InlineData(0f, 375f, 0f, -375f, 90f, 0f, 470f, 0f, -470f)]     // straight down, equal x
    [InlineData(0f, -375f, 0f, 375f, -90f, 0f, -470f, 0f, 470f)]
    [InlineData(5f, 5f, 5f, 5f, -90f, 5f, -90f, 5f, 100f)]          // coinciding points take -90
    public void Prepare_straight(float sx, float sy, float ex, float ey, float rotation, float asx, float asy, float aex, float aey)
    {
        var (host, a) = Make(Straight(new(sx, sy), new(ex, ey)));
        using var _ = host;
        Assert.Equal(150f, a.arrowLength);
        // The actual points lie 95 units beyond the given ones along the flight line: 667 + 95 =
        // 762 in the first row. Coinciding points give no direction and are treated as an upward
        // flight, from 5 - 95 = -90 to 5 + 95 = 100.
        AssertClose(new Vector2(asx, asy), a.actualStartPoint);
        AssertClose(new Vector2(aex, aey), a.actualEndPoint);
        AssertClose(a.actualStartPoint, Pos(a));
        // The head is at local -x, so 180 degrees points it right, 90 down and -90 up.
        Assert.Equal(rotation, a.Transform.LocalRotation, 1e-3f);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 270f)]
    public void Prepare_circular_runs_the_chosen_way_round(bool clockwise, float rotation)
    {
        // From angle 0 to angle pi/2 about the centre: counter-clockwise that is a quarter, clockwise
        // three quarters, so the end angle is brought down by 2pi.
        var (host, a) = Make(k =>
        {
            k.arrowPath = ArrowPath.Circle;
            k.center = new Vector2(-300, -200);
            k.startPoint = new Vector2(-200, -200);
            k.endPoint = new Vector2(-300, -100);
            k.clockwise = clockwise;
            k.duration = 3;
        });
        using var _ = host;
        // The angle by which the flight overshoots both given points on a circle of radius 100:
        // atan(1.125), about 0.844 radians.
        float delta = MathF.Atan(150f * 0.75f / 100f);
        if (clockwise)
        {
            // Clockwise means falling angles, so the arrow begins above the start angle and ends
            // below the end angle: from 0.844 down to 1.571 - 6.283 - 0.844, about -5.56. The
            // other way round the signs of the margin swap.
            Assert.Equal(delta, a.actualStartAngle, 1e-5f);
            Assert.Equal(MathF.PI / 2 - 6.2831855f - delta, a.actualEndAngle, 1e-5f);
            Assert.True(a.actualEndAngle < a.actualStartAngle);
        }
        else
        {
            Assert.Equal(-delta, a.actualStartAngle, 1e-5f);
            Assert.Equal(MathF.PI / 2 + delta, a.actualEndAngle, 1e-5f);
        }
        var c = new Vector2(-300, -200);
        AssertClose(c + 100 * new Vector2(MathF.Cos(a.actualStartAngle), MathF.Sin(a.actualStartAngle)), a.actualStartPoint);
        AssertClose(c + 100 * new Vector2(MathF.Cos(a.actualEndAngle), MathF.Sin(a.actualEndAngle)), a.actualEndPoint);
        AssertClose(a.actualStartPoint, Pos(a));
        // At 90 degrees the head points down and at 270 up, the two tangents at angle 0, where
        // startPoint lies.
        Assert.Equal(rotation, a.Transform.LocalRotation, 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Circular_flight_follows_the_circle_head_first(bool clockwise)
    {
        var c = new Vector2(-300, -200);
        var (host, a) = Make(k =>
        {
            k.arrowPath = ArrowPath.Circle;
            k.center = c;
            k.startPoint = c + new Vector2(100, 0);
            k.endPoint = c + new Vector2(0, 100);
            k.clockwise = clockwise;
            k.duration = 3;
        });
        using var _ = host;
        int done = 0;
        a.Fire(() => done++);
        for (int i = 0; i < 60; i++)
        {
            // The heading comes from two successive positions, so every step has to move the
            // arrow: without movement Normalize would give NaN and the dot product check would
            // fail.
            var before = Pos(a);
            host.Step();
            var now = Pos(a);
            Assert.Equal(100f, Vector2.Distance(c, now), 0.01f);
            // The head (local -x) points where the arrow goes.
            var heading = Vector2.Normalize(now - before);
            float z = a.Transform.LocalRotation * MathF.PI / 180f;
            var head = new Vector2(-MathF.Cos(z), -MathF.Sin(z));
            Assert.True(Vector2.Dot(heading, head) > 0.99f, $"frame {i}: heading {heading}, head {head}");
        }
        host.StepSeconds(2.1f);
        Assert.Equal(1, done);
        AssertClose(a.actualEndPoint, Pos(a), 0.01f);
    }

    [Theory]
    [InlineData(ArrowRotateSpeed.Fast, 900f)]
    [InlineData(ArrowRotateSpeed.Slow, 300f)]
    [InlineData(ArrowRotateSpeed.None, 0f)]
    public void Spin_over_a_straight_flight(ArrowRotateSpeed rotating, float total)
    {
        // Straight returns a setter, applied to k at once. Its default flight of 5 seconds gives
        // the totals: Fast 180 * 5 = 900, Slow 60 * 5 = 300.
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0))(k); k.rotating = rotating; });
        using var _ = host;
        int done = 0;
        a.Fire(() => done++);
        host.StepSeconds(2.5f);
        // A flight to the right starts at 180 degrees, so that is taken off. The rotation is not
        // wrapped at 360, which lets a total of 900 be read back directly.
        float half = a.Transform.LocalRotation - 180f;
        // The absolute value leaves the direction of spin open. The tolerance for Fast is 9.01
        // degrees, about 0.05 seconds of turning; the added 0.01 keeps it above zero for None.
        Assert.Equal(total / 2, MathF.Abs(half), total / 100 + 0.01f);
        host.StepSeconds(2.6f);
        Assert.Equal(1, done);
        Assert.Equal(total, MathF.Abs(a.Transform.LocalRotation - 180f), 1e-2f);
        AssertClose(new Vector2(762, 0), Pos(a));
    }

    [Fact]
    public void Firing_twice_warns_and_changes_nothing()
    {
        var (host, a) = Make(Straight(new(-667, 0), new(667, 0), 2f));
        using var _ = host;
        int first = 0, second = 0;
        a.Fire(() => first++);
        host.StepSeconds(1f);
        // With twinkling off the flight is the sole action. Holding the reference shows that a
        // second Fire does not swap in a new one.
        var flight = a.actions[0];
        a.Fire(() => second++);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "Arrow is already fired"));
        Assert.Single(a.actions);
        Assert.Same(flight, a.actions[0]);
        // This makes 2.05 seconds since the first Fire. Had the second call restarted the 2 second
        // flight, first would still be 0.
        host.StepSeconds(1.05f);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void A_pause_of_three_seconds_delays_the_end_by_three_seconds()
    {
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0), 2f)(k); k.twinkling = true; });
        using var _ = host;
        int done = 0;
        a.Pause(); // before firing: nothing to hold
        a.Fire(() => done++);
        host.StepSeconds(1f);
        a.Pause();
        var held = Pos(a);
        float alpha = a.meshRenderer.Material.Color.A;
        host.StepSeconds(3f);
        Assert.Equal(held, Pos(a));
        Assert.Equal(alpha, a.meshRenderer.Material.Color.A);
        a.Resume();
        // Unpaused time is now 1.95 seconds, just short of the 2 second flight; the next 0.1 takes
        // it past the end.
        host.StepSeconds(0.95f);
        Assert.Equal(0, done);
        host.StepSeconds(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Exit_immediately_stops_flight_and_twinkle_without_completion()
    {
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0), 2f)(k); k.twinkling = true; });
        using var _ = host;
        int done = 0;
        a.Fire(() => done++);
        Assert.Equal(2, a.actions.Count);
        host.StepSeconds(0.5f);
        a.ExitImmediately();
        Assert.Empty(a.actions);
        var at = Pos(a);
        host.StepSeconds(3f);
        Assert.Equal(0, done);
        Assert.Equal(at, Pos(a));
        // An empty action list alone would not prove this: a tween still held by the runtime could
        // go on changing the arrow.
        Assert.Equal(0, host.Runtime.Tweens.CountOwnedBy(a));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Twinkle_pulses_to_transparent_and_back_every_two_seconds()
    {
        var colour = new Color(1, 0.5f, 0, 1);
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0), 6f)(k); k.twinkling = true; k.color = colour; });
        using var _ = host;
        a.Fire(() => { });
        host.StepSeconds(1f);
        Assert.True(a.meshRenderer.Material.Color.A < 0.02f);
        host.StepSeconds(1f);
        Assert.Equal(colour, a.meshRenderer.Material.Color);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, a.meshRenderer.Material.Color.A, 0.05f);
    }

    [Fact]
    public void Mesh_of_a_normal_arrow()
    {
        var (host, a) = Make(k => { });
        using var _ = host;
        // The head, the shaft and each of the six feathers take 4 vertices, 8 * 4 = 32, and two
        // triangles, 8 * 6 = 48 indices.
        var m = a.CreateArrowMesh();
        Assert.Equal(32, m.Vertices.Length);
        Assert.Equal(48, m.Triangles.Length);
        Assert.Equal(32, m.Uv.Length);
        var v = m.Vertices;
        AssertNear(new(-75, 0), v[0]);
        AssertNear(new(-67, -6), v[1]);
        AssertNear(new(-67, 6), v[2]);
        AssertNear(new(-70, 0), v[3]);
        // The shaft begins at -71, one unit inside the head, whose notch is at -70, so the two
        // overlap without a gap.
        AssertNear(new(-71, 1), v[4]);
        AssertNear(new(-71, -1), v[5]);
        AssertNear(new(75, 1), v[6]);
        AssertNear(new(75, -1), v[7]);
        AssertNear(new(59, 1), v[8]);
        // Feathers slant at 45 degrees. This corner is 6 units from v[8], which adds 6 / sqrt(2) =
        // 4.2426 to both x and y.
        AssertNear(new(63.2426f, 5.2426f), v[9]);
        AssertNear(new(61.8284f, 1), v[10]);
        AssertNear(new(64.6569f, 3.8284f), v[11]);
        AssertNear(new(59, -1), v[12]);          // the lower feather of the first pair
        AssertNear(new(63.8284f, 1), v[16]);     // the second pair starts 4.83 further back
        // The last corner of the third pair's lower feather: 59 + 2 * 4.8284 + 2 * 2.8284 =
        // 74.3137.
        AssertNear(new(74.3137f, -3.8284f), v[31]);
        Assert.Equal(new[] { 0, 1, 3, 0, 2, 3, 4, 5, 6, 6, 5, 7, 8, 9, 10, 10, 9, 11 }, m.Triangles[..18]);
        Assert.Equal(new[] { 28, 29, 30, 30, 29, 31 }, m.Triangles[42..]);
    }

    [Theory]
    [InlineData(ArrowSize.Normal, 150f)]
    [InlineData(ArrowSize.Large, 200f)]
    [InlineData(ArrowSize.Small, 100f)]
    [InlineData((ArrowSize)7, 100f)]
    public void Length_on_a_screen_750_units_high(ArrowSize size, float length)
    {
        var (host, a) = Make(k => { k.size = size; k.enableCollider = true; });
        using var _ = host;
        Assert.Equal(750f, Env.ScreenHeight);
        // The lengths equal Arrow.LengthFactor times a third of the screen height, 0.6 * 250 = 150
        // for Normal. An undefined size gets the Small length.
        Assert.Equal(length, a.arrowLength, 1e-3f);
        Assert.Equal(new Vector2(length, 2), a.cl!.Size);
        Assert.Equal(-length / 2, a.meshFilter.Mesh!.Vertices[0].X, 1e-3f);
    }

    [Fact]
    public void A_small_arrow_keeps_head_and_feathers_relative_to_its_ends()
    {
        var (host, a) = Make(k => k.size = ArrowSize.Small);
        using var _ = host;
        Assert.Equal(100f, a.arrowLength, 1e-3f);
        var v = a.meshFilter.Mesh!.Vertices;
        AssertNear(new(-50, 0), v[0]);
        AssertNear(new(-42, 6), v[2]);
        // The feathers start 16 units in from the tail, 50 - 16 = 34, just as 75 - 16 = 59 on a
        // normal arrow.
        AssertNear(new(34, 1), v[8]);
        AssertNear(new(50, -1), v[7]);
    }

    [Fact]
    public void Disapear_bursts_fades_and_reports_once_after_about_two_seconds()
    {
        var colour = new Color(0.3f, 0.9f, 0.2f, 1f);
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0), 5f)(k); k.color = colour; });
        using var _ = host;
        a.Fire(() => { });
        host.StepSeconds(2.5f);
        a.Pause();
        var at = Pos(a);
        int gone = 0;
        a.Disapear(() => gone++);
        host.Step(2);

        var ps = a.particles!;
        Assert.Equal(colour, ps.StartColor);
        Assert.NotNull(ps.Material.Texture);
        Assert.Equal(4f / 750f, ps.MaxParticleSize, 1e-6f);
        host.StepSeconds(0.5f);
        Assert.True(ps.ParticleCount > 10);
        // Arrow and dots are drawn under the same name, so the texture picks out the dots.
        var dots = host.DrawList.ItemsOf("Arrow").Where(i => i.Texture != null).ToList();
        Assert.True(dots.Count > 10);
        Assert.All(dots, d => Assert.True(d.VertexCount == 4));
        // A burst at the arrow: the dots spread out from its centre (a tenth of the screen height a
        // second, 75 units here) instead of piling up on one spot, and none has gone far.
        var positions = host.DrawList.Positions;
        var away = new List<float>();
        foreach (var d in dots)
            away.Add(Vector2.Distance((positions[d.VertexStart] + positions[d.VertexStart + 2]) / 2, at));
        // At 75 units a second, 0.6 seconds gives 45 units; with the allowance of 7.5 the limit is
        // 52.5.
        Assert.All(away, r => Assert.True(r < 7.5f + 75f * 0.6f, $"dot {r} units from the arrow"));
        Assert.Contains(away, r => r > 20f);

        // Cubic ease-in: most of the fade comes late in the second.
        Assert.InRange(a.meshRenderer.Material.Color.A, 0.75f, 0.95f);
        // About 1.1 seconds after Disapear the fade has ended, yet the callback must still be
        // waiting. The next two steps bracket it between about 1.8 and 2.1 seconds.
        host.StepSeconds(0.6f);
        Assert.Equal(Color.Clear, a.meshRenderer.Material.Color);
        Assert.Equal(0, gone);
        host.StepSeconds(0.7f);
        Assert.Equal(0, gone);
        host.StepSeconds(0.3f);
        Assert.Equal(1, gone);
        Assert.Equal(at, Pos(a));
        host.StepSeconds(2f);
        Assert.Equal(1, gone);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_twinkling_arrow_bursts_in_the_colour_it_shows()
    {
        var (host, a) = Make(k => { Straight(new(-667, 0), new(667, 0), 5f)(k); k.twinkling = true; k.color = Color.White; });
        using var _ = host;
        a.Fire(() => { });
        host.StepSeconds(0.5f);
        a.Pause();
        var showing = a.meshRenderer.Material.Color;
        // Guards the test itself: at full opacity the shown colour would equal the configured
        // white, and the StartColor check could not tell which of them was used.
        Assert.True(showing.A is > 0.1f and < 0.9f);
        a.Disapear(() => { });
        Assert.Equal(showing, a.particles!.StartColor);
        host.StepSeconds(0.5f);
        Assert.True(a.meshRenderer.Material.Color.A < showing.A);
    }

    [Fact]
    public void Without_the_particle_material_the_burst_is_flat_colour()
    {
        var empty = Directory.CreateTempSubdirectory("halo-noassets");
        try
        {
            var (host, a) = Make(Straight(new(-667, 0), new(667, 0), 5f));
            using var _ = host;
            // The root belongs to the host's services, so it can be changed only once the scene is
            // open. Clearing the cache then forces the material to be looked up in the empty
            // directory.
            host.Services.ResourceRoot = empty.FullName;
            Resources.ClearCache();
            a.Fire(() => { });
            host.Step();
            a.Pause();
            int gone = 0;
            a.Disapear(() => gone++);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Materials/Particle"));
            Assert.Null(a.particles!.Material.Texture);
            host.StepSeconds(1f);
            Assert.Contains(host.DrawList.ItemsOf("Arrow"), i => i.VertexCount == 4);
            host.StepSeconds(1.2f);
            Assert.Equal(1, gone);
            TestSceneHost.AssertNoErrors();
        }
        finally
        {
            // The host is already disposed here, as its scope is the try block. Whatever was
            // cached under the empty root is dropped so that later tests load afresh.
            Resources.ClearCache();
            empty.Delete(true);
        }
    }
}
