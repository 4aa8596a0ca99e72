/*
 * Checks which overlaps between polylines and boxes are reported as contacts, when, and how often.
 * Line and Box build an object with a collider and a Probe; Host.Step then runs a frame, in which
 * a new overlap of a pair adds the other collider to the Contacts of the probes. A pair that goes
 * on overlapping is not reported again until it has been apart for a frame. Collider names are the
 * names given to the objects, and positions are chosen so that hits and misses follow from simple
 * sums.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class ContactTests : EngineTest
{
    /// <summary>A trigger polyline with a rigid body, like the player's arc.</summary>
    static (Probe probe, EdgeCollider2D edge) Line(string name, params Vector2[] points)
    {
        var o = Make(name);
        o.AddComponent<Rigidbody2D>();
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        edge.Points = points;
        return (o.AddComponent<Probe>(), edge);
    }

    /// <summary>A trigger box, like an arrow: long along its x axis.</summary>
    static (Probe probe, BoxCollider2D box) Box(string name, Vector2 at, float rotation = 0, Vector2? size = null, bool body = false)
    {
        var o = Make(name, at, rotation);
        if (body) o.AddComponent<Rigidbody2D>();
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size ?? new Vector2(40, 2);
        return (o.AddComponent<Probe>(), box);
    }

    /// <summary>
    /// Gives segments + 1 points, both ends included, on a circle around the origin. From 0 to 270
    /// degrees at radius 100 it starts at (100, 0) and ends at (0, -100).
    /// </summary>
    static Vector2[] Arc(float radius, float fromDegrees, float toDegrees, int segments = 100)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            pts[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return pts;
    }

    [Fact]
    public void A_box_crossing_a_polyline_is_reported_once_per_overlap_start_to_both_sides()
    {
        var (arc, edge) = Line("Arc", Arc(100, 0, 180));
        // Turned by 90 degrees, the arrow stands upright and reaches 20 above and below its
        // centre.
        var (arrow, box) = Box("Arrow", new Vector2(0, 300), rotation: 90);
        Host.Step();

        // Fly straight down through the top of the arc, 10 units a frame.
        for (int i = 0; i < 25; i++)
        {
            arrow.Transform.LocalPosition -= new Vector3(0, 10, 0);
            Host.Step();
        }
        // The arrow lies across the line for several frames, for example with its centre at 110,
        // 100 and 90, yet there is one report for each side.
        Assert.Equal(new[] { box }, arc.Contacts);
        Assert.Equal(new[] { edge }, arrow.Contacts);
        Assert.Single(Journal, e => e.StartsWith("Arc.Enter(Arrow)", StringComparison.Ordinal));

        // Still inside the circle, clear of the line: leaving reports nothing; coming back reports again.
        Assert.Equal(new Vector3(0, 50, 0), arrow.Transform.LocalPosition);
        // Puts the arrow back across the top of the arc. The three frames that follow must add one
        // report, not three.
        arrow.Transform.LocalPosition = new Vector3(0, 100, 0);
        Host.Step(3);
        Assert.Equal(2, arc.Contacts.Count);
        Assert.Equal(2, arrow.Contacts.Count);
    }

    [Fact]
    public void The_report_arrives_in_the_frame_the_overlap_begins()
    {
        var (arc, _) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        var (arrow, _) = Box("Arrow", new Vector2(0, 50), rotation: 90);
        Host.Step(2);
        // At y = 50 the arrow spanned 30 to 70 and was clear of the line in frames 1 and 2. The
        // move comes before the third step, so that frame must report it, without a frame of
        // delay.
        arrow.Transform.LocalPosition = Vector3.Zero;
        Host.Step();
        Assert.Equal(new[] { "Line.Enter(Arrow)@3" }, JournalOf("Line.Enter"));
        Assert.Equal(new[] { "Arrow.Enter(Line)@3" }, JournalOf("Arrow.Enter"));
    }

    [Fact]
    public void A_polyline_is_open_a_box_in_the_gap_between_its_last_and_first_point_is_no_hit()
    {
        var (arc, _) = Line("Arc", Arc(100, 0, 270));
        // On the chord from the last point (0, -100) back to the first (100, 0): that chord is not part of the line.
        Box("InGap", new Vector2(50, -50), rotation: 45, size: new Vector2(20, 4));
        // Just past the last point along its tangent.
        Box("PastEnd", new Vector2(8, -100), size: new Vector2(10, 4));
        // On the arc, for contrast.
        Box("OnArc", new Vector2(0, 100), rotation: 90, size: new Vector2(20, 2));
        Host.Step(2);

        // InGap would be a hit if the line were closed. PastEnd starts at x = 3, beyond the last
        // point at x = 0, and would be one if the last segment were prolonged.
        Assert.Equal(new[] { "OnArc" }, arc.Contacts.Select(c => c.Name));
    }

    [Fact]
    public void A_box_beyond_the_end_of_a_straight_line_is_no_hit_and_one_touching_the_end_is()
    {
        var (line, _) = Line("Line", new Vector2(0, 0), new Vector2(100, 0));
        // Spans 101 to 105 in x, while the line ends at 100.
        Box("Beyond", new Vector2(103, 0), size: new Vector2(4, 4));
        // Spans -3.5 to 0.5 in x, so it covers the first half unit of the line although its centre
        // lies outside.
        Box("Touching", new Vector2(-1.5f, 0), size: new Vector2(4, 4));
        Host.Step();
        Assert.Equal(new[] { "Touching" }, line.Contacts.Select(c => c.Name));
    }

    /// <summary>
    /// The two lie across each other in all four cases, so the bodies alone decide: one on either
    /// side is enough, and both get the report.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void A_pair_is_reported_only_when_one_side_has_a_rigid_body(bool lineBody, bool boxBody, bool reported)
    {
        var o = Make("Line");
        if (lineBody) o.AddComponent<Rigidbody2D>();
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        edge.Points = new[] { new Vector2(-100, 0), new Vector2(100, 0) };
        var line = o.AddComponent<Probe>();
        var (arrow, _) = Box("Arrow", Vector2.Zero, body: boxBody);
        Host.Step();
        Assert.Equal(reported ? 1 : 0, line.Contacts.Count);
        Assert.Equal(reported ? 1 : 0, arrow.Contacts.Count);
    }

    [Fact]
    public void A_pair_where_neither_side_is_a_trigger_is_not_reported()
    {
        var (line, edge) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        var (arrow, box) = Box("Arrow", Vector2.Zero);
        edge.IsTrigger = false;
        box.IsTrigger = false;
        Host.Step();
        Assert.Empty(line.Contacts);
        // Nothing has moved, and one trigger of the two is enough. The overlap that was there
        // before must not count as already reported.
        box.IsTrigger = true;
        Host.Step();
        Assert.Single(line.Contacts);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(45f, true)]
    [InlineData(180f, false)]
    [InlineData(450f, true)]
    public void A_rotated_box_turns_its_whole_rectangle(float rotation, bool hit)
    {
        // A 40 x 2 box whose centre is 10 above the line: lying flat it misses, standing up it crosses.
        var (line, _) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        Box("Arrow", new Vector2(0, 10), rotation);
        Host.Step();
        // At 45 degrees the box reaches about 14.8 down from its centre, more than the 10 to the
        // line; lying flat it reaches 1. An angle of 450 must act like 90.
        Assert.Equal(hit, line.Contacts.Count == 1);
    }

    [Theory]
    [InlineData(45f, 0f, false)]
    [InlineData(-45f, 0f, false)]
    [InlineData(90f, -20f, true)]
    public void A_rotated_box_is_tested_as_a_rectangle_not_as_its_bounding_box(float rotation, float x, bool hit)
    {
        // The line ends at x = -12; the tilted box's bounding box reaches past that end, the box itself does not.
        var (line, _) = Line("Line", new Vector2(-100, 0), new Vector2(-12, 0));
        Box("Arrow", new Vector2(x, 5), rotation);
        Host.Step();
        // At 45 degrees the bounding box reaches to about x = -14.8, but where the box crosses y =
        // 0 it is near x = -5, clear of the line's end. The upright box at x = -20 covers y from
        // -15 to 25 and does cross the line.
        Assert.Equal(hit, line.Contacts.Count == 1);
    }

    [Fact]
    public void A_box_turned_by_its_parent_and_a_line_turned_by_its_object_meet_in_world_space()
    {
        var (line, edge) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        line.Transform.LocalRotation = 90;                    // now vertical, along x = 0
        var parent = Make("Quiver", new Vector2(30, 0), 90);
        var (arrow, _) = Box("Arrow", Vector2.Zero);
        arrow.Transform.SetParent(parent.Transform, worldPositionStays: false);
        arrow.Transform.LocalPosition = new Vector3(0, 25, 0);   // the parent's local y is world -x: world (5, 0)
        arrow.Transform.LocalRotation = 90;                      // 180 in all: lying flat across x = 0
        Host.Step();
        // The arrow is 40 long around x = 5, so it spans -15 to 25 and crosses the vertical line.
        Assert.Single(line.Contacts);
        Assert.Equal(new Vector3(5, 0, 0), Round(arrow.Transform.Position));
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_box_scaled_to_nothing_touches_nothing()
    {
        var (line, _) = Line("Line", new Vector2(0, 0), new Vector2(100, 100));
        // Inside the bounding box of the diagonal line but about 42 away from the line itself, so
        // a test by bounds alone would take it for a hit.
        var (arrow, _) = Box("Arrow", new Vector2(80, 20));
        arrow.Transform.LocalScale = Vector3.Zero;
        Host.Step();
        Assert.Empty(line.Contacts);
    }

    [Fact]
    public void Two_trigger_boxes_overlap_by_their_turned_rectangles()
    {
        var (a, _) = Box("A", Vector2.Zero, 0, new Vector2(10, 10), body: true);
        var (b, _) = Box("B", new Vector2(12, 0), 45, new Vector2(10, 10));
        Host.Step();
        Assert.Single(a.Contacts);     // the turned corner reaches x = 12 - 7.07 < 5
        // A ends at x = 5, so this ends the overlap. The step with the box flat is needed for the
        // next turn to count as a new contact.
        b.Transform.LocalRotation = 0; // flat, it starts at x = 7
        Host.Step();
        b.Transform.LocalRotation = 45;
        Host.Step();
        Assert.Equal(2, a.Contacts.Count);
    }

    [Fact]
    public void A_destroyed_collider_leaves_the_contact_set_and_a_new_one_in_its_place_is_reported()
    {
        var (line, _) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        var (first, _) = Box("First", Vector2.Zero, 90);
        Host.Step();
        SceneObject.Destroy(first.SceneObject);
        Host.Step();
        // The line's collider is the one that is left, so the destroyed box is gone from the
        // physics and not merely silent.
        Assert.Equal(1, Host.Runtime.Physics.ColliderCount);

        // Lies exactly where the first one was. The contact must be tied to the collider and not
        // to the place, or the new box would pass for the old one.
        Box("Second", Vector2.Zero, 90);
        Host.Step(2);
        Assert.Equal(new[] { "First", "Second" }, line.Contacts.Select(c => c.Name));
    }

    [Fact]
    public void A_collider_deactivated_while_touching_is_reported_again_when_it_comes_back()
    {
        var (line, _) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        var (arrow, box) = Box("Arrow", Vector2.Zero, 90);
        Host.Step();
        // Each time the collider is off, a frame runs without it, so its return is a new overlap.
        // The three reports are the first touch, the object's return and the collider's return.
        arrow.SceneObject.SetActive(false);
        Host.Step();
        arrow.SceneObject.SetActive(true);
        Host.Step();
        box.Enabled = false;
        Host.Step();
        box.Enabled = true;
        Host.Step();
        Assert.Equal(3, line.Contacts.Count);
    }

    [Fact]
    public void A_failing_contact_handler_is_logged_and_the_other_side_still_hears_of_it()
    {
        // Built by hand because the line needs the throwing component here in place of the Probe
        // that Line would add.
        var o = Make("Line");
        o.AddComponent<Rigidbody2D>();
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        edge.Points = new[] { new Vector2(-100, 0), new Vector2(100, 0) };
        o.AddComponent<ThrowingContact>();
        var (arrow, _) = Box("Arrow", Vector2.Zero, 90);
        Host.Step();
        // The exception must not end the delivery for this pair: the arrow gets its contact, and
        // Step returns normally.
        Assert.Single(arrow.Contacts);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter2D"));
    }

    sealed class ThrowingContact : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("bad contact");
    }

    [Fact]
    public void A_polyline_whose_points_are_replaced_is_tested_with_the_new_points()
    {
        var (line, edge) = Line("Line", new Vector2(-100, 0), new Vector2(100, 0));
        Box("Arrow", new Vector2(0, 50), 90, new Vector2(10, 2));
        Host.Step();
        Assert.Empty(line.Contacts);
        // The new line has three points where the old had two, and runs through the arrow's centre
        // at y = 50. Neither object moves, so replacing the points must be enough for the next
        // step to see the new shape.
        edge.Points = new[] { new Vector2(-100, 50), new Vector2(0, 50), new Vector2(100, 50) };
        Host.Step();
        Assert.Single(line.Contacts);
    }
}
