/*
 * Checks the engine's contact reports against a brute-force search through a moving crowd. AddBox
 * and AddLine fill one shared list, kept in order of creation. Each frame the test moves the
 * bodies, asks Touch which live pairs meet, notes those that were apart the frame before, and only
 * then steps the host, whose probes write their own entries to the journal. The two lists are
 * compared once, after the last frame.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

/// <summary>
/// The contact step only tests colliders whose bounds meet, yet must report exactly what testing every
/// pair would: the same contacts, in the same order, on the same frames. A crowd of boxes and lines drifts
/// about at random, some switched off and on, some added late; every pair is worked out here the plain
/// way and the two journals are compared.
/// </summary>
public class BroadPhaseTests : EngineTest
{
    /// <summary>
    /// HasBody has to match whether a Rigidbody2D was added, because Touch reads the flag and not
    /// the object. Velocity and Spin are amounts per frame.
    /// </summary>
    sealed class Body
    {
        public required SceneObject Object;
        public required Collider2D Collider;
        public bool HasBody;
        public Vector2 Velocity;
        public float Spin;
    }

    readonly List<Body> bodies = new();
    /// <summary>
    /// The fixed seed makes the crowd the same on each run; adding or reordering a draw shifts all
    /// the later ones.
    /// </summary>
    readonly Random random = new(7);

    float Next(float a, float b) => a + (float)random.NextDouble() * (b - a);

    void AddBox()
    {
        var o = Make($"Box{bodies.Count}", new Vector2(Next(-400, 400), Next(-300, 300)), Next(0, 360));
        bool body = random.Next(3) == 0;
        if (body) o.AddComponent<Rigidbody2D>();
        var box = o.AddComponent<BoxCollider2D>();
        // About one box in four is solid and two in three have no rigidbody, so the crowd also
        // holds pairs that overlap but must not be reported.
        box.IsTrigger = random.Next(4) != 0;
        box.Size = new Vector2(Next(2, 60), Next(1, 20));
        box.Offset = new Vector2(Next(-3, 3), 0);
        o.AddComponent<Probe>();
        bodies.Add(new Body { Object = o, Collider = box, HasBody = body, Velocity = new Vector2(Next(-9, 9), Next(-9, 9)), Spin = Next(-5, 5) });
    }

    void AddLine()
    {
        var o = Make($"Line{bodies.Count}", new Vector2(Next(-200, 200), Next(-150, 150)), Next(0, 360));
        o.AddComponent<Rigidbody2D>();
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        var pts = new Vector2[12];
        for (int i = 0; i < pts.Length; i++)
        {
            // Twelve points 0.2 radians apart make an open arc of eleven segments, ending at 2.2
            // radians, about 126 degrees.
            float a = i * 0.2f;
            pts[i] = new Vector2(120 * MathF.Cos(a), 120 * MathF.Sin(a));
        }
        edge.Points = pts;
        o.AddComponent<Probe>();
        bodies.Add(new Body { Object = o, Collider = edge, HasBody = true, Velocity = new Vector2(Next(-2, 2), Next(-2, 2)), Spin = Next(-3, 3) });
    }

    // ---- every pair, the plain way ----------------------------------------------------------------

    static Vector2[] Corners(BoxCollider2D box)
    {
        var m = box.Transform.WorldMatrix;
        var h = box.Size / 2;
        return new[]
        {
            Vector2.Transform(box.Offset + new Vector2(-h.X, -h.Y), m), Vector2.Transform(box.Offset + new Vector2(h.X, -h.Y), m),
            Vector2.Transform(box.Offset + new Vector2(h.X, h.Y), m), Vector2.Transform(box.Offset + new Vector2(-h.X, h.Y), m),
        };
    }

    static bool LineTouchesBox(EdgeCollider2D edge, BoxCollider2D box)
    {
        Matrix3x2.Invert(box.Transform.WorldMatrix, out var toBox);
        // Each point goes to world space, then into the box's own space, less its offset. There
        // the box is upright and centred on zero, so half its size describes it whatever its
        // rotation.
        var pts = edge.Points.Select(p => Vector2.Transform(Vector2.Transform(p, edge.Transform.WorldMatrix), toBox) - box.Offset).ToArray();
        for (int i = 0; i + 1 < pts.Length; i++)
            if (Geometry2D.SegmentTouchesBox(pts[i], pts[i + 1], box.Size / 2)) return true;
        return false;
    }

    static bool Touch(Body a, Body b)
    {
        // A pair counts only if at least one side has a rigidbody and at least one is a trigger.
        // Two lines pass both conditions but end in the default arm, so they never count as
        // touching.
        if (!a.HasBody && !b.HasBody) return false;
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) return false;
        return (a.Collider, b.Collider) switch
        {
            (BoxCollider2D x, BoxCollider2D y) => Geometry2D.QuadsOverlap(Corners(x), Corners(y)),
            (EdgeCollider2D e, BoxCollider2D x) => LineTouchesBox(e, x),
            (BoxCollider2D x, EdgeCollider2D e) => LineTouchesBox(e, x),
            _ => false,
        };
    }

    [Fact]
    public void The_sweep_reports_what_testing_every_pair_reports_in_the_same_order()
    {
        for (int i = 0; i < 70; i++) AddBox();
        for (int i = 0; i < 3; i++) AddLine();
        var expected = new List<string>();
        var touching = new HashSet<(Body, Body)>();

        for (int frame = 0; frame < 120; frame++)
        {
            // Late arrivals, more than the sweep had room for.
            if (frame == 40) { for (int i = 0; i < 70; i++) AddBox(); AddLine(); }
            foreach (var b in bodies)
            {
                var t = b.Object.Transform;
                var p = t.LocalPosition + new Vector3(b.Velocity, 0);
                // Keep the crowd together: bounce off the walls of a small room.
                if (MathF.Abs(p.X) > 420) b.Velocity.X = -b.Velocity.X;
                if (MathF.Abs(p.Y) > 320) b.Velocity.Y = -b.Velocity.Y;
                // The step past the wall is still taken; only the next one turns back. At x = 418
                // with velocity 5 the body goes to 423, then returns to 418.
                t.LocalPosition = p;
                t.LocalRotation += b.Spin;
            }
            if (frame % 15 == 7)
                for (int k = 0; k < 6; k++)
                {
                    var o = bodies[random.Next(bodies.Count)].Object;
                    o.SetActive(!o.ActiveSelf);
                }

            // A body switched off drops out here, so its pairs leave the touching set and count as
            // new contacts if they still meet when it comes back.
            var live = bodies.Where(b => b.Object.ActiveInHierarchy).ToList();
            var now = new HashSet<(Body, Body)>();
            // The host has not stepped yet, so the probes will stamp this frame's contacts with
            // the next frame number.
            int step = Time.FrameCount + 1;
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    if (!Touch(live[i], live[j])) continue;
                    now.Add((live[i], live[j]));
                    if (touching.Contains((live[i], live[j]))) continue;
                    expected.Add($"{live[i].Object.Name}.Enter({live[j].Object.Name})@{step}");
                    expected.Add($"{live[j].Object.Name}.Enter({live[i].Object.Name})@{step}");
                }
            // Replacing the set, not adding to it, lets a pair that parted enter again later.
            touching = now;
            Host.Step();
        }

        var reported = JournalOf("").Where(e => e.Contains(".Enter(")).ToList();
        // Guards against a match between two nearly empty lists. Each meeting adds two entries, so
        // this asks for more than fifty meetings.
        Assert.True(expected.Count > 100, $"the crowd met only {expected.Count / 2} times");
        Assert.Equal(expected, reported);
    }
}
