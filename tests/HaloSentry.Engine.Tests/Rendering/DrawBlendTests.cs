/*
 * Checks DrawBlend, which makes the pictures between two simulation steps. Each test changes
 * objects, calls Step so that the host draws a list and the blend is told of it, then asks Between
 * for a fraction of the way from the previous step to the latest. Most of the checks read the
 * place of a bar's far end, which shows its turn, move and scale at once. The later tests cover
 * what must not be blended: jumps and particles.
 */
using System.Numerics;
using HaloSentry.Engine.Tests.UI;

namespace HaloSentry.Engine.Tests;

public class DrawBlendTests : UiTest
{
    /// <summary>
    /// It carries what it was told from one step to the next; xUnit makes a new instance of the
    /// class for each test, so each starts with no steps.
    /// </summary>
    readonly DrawBlend blend = new();

    // A bar from the object's origin along its x axis: its far end shows the turn and the place.
    static Mesh Bar() => new()
    {
        Vertices = new[] { new Vector3(0, -2, 0), new Vector3(100, -2, 0), new Vector3(100, 2, 0), new Vector3(0, 2, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    static SceneObject Shape(string name, Vector2 at = default, float rotation = 0)
    {
        var o = Make(name, at, rotation);
        o.AddComponent<MeshFilter>().Mesh = Bar();
        o.AddComponent<MeshRenderer>();
        return o;
    }

    /// <summary>
    /// Stepped has to follow every Host.Step: a step the blend is not told of would be missing from
    /// the pair it blends.
    /// </summary>
    void Step()
    {
        Host.Step();
        blend.Stepped(Host.DrawList);
    }

    /// <summary>
    /// Vertices 1 and 2 of the bar are its corners at (100, -2) and (100, 2), so their mean is the
    /// local point (100, 0) as drawn. The first item with that source name is taken, and a missing
    /// one throws, so that no test passes on an object that was not drawn.
    /// </summary>
    static Vector2 FarEnd(DrawList list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Source?.Name == name) return (list.Positions[list[i].VertexStart + 1] + list.Positions[list[i].VertexStart + 2]) / 2;
        throw new InvalidOperationException($"{name} is not drawn");
    }

    /// <summary>
    /// Where the far end of a bar at the origin lies after a turn by so many degrees from the x
    /// axis.
    /// </summary>
    static Vector2 Polar(float degrees, float length = 100) =>
        new(length * MathF.Cos(degrees * MathF.PI / 180), length * MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>
    /// Blended places go through sines and cosines in floats, so they are compared by distance and
    /// not for equality.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");

    /// <summary>
    /// From 90 to 80 at 0.4 is 90 - 10 * 0.4 = 86. From -179 to 179 the short way is -2 degrees, so
    /// halfway is -180, the same direction as 180. A fraction of 3 would carry the turn to 9
    /// degrees, but the limit is 2, which gives 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0.5f, 1.5f)]
    [InlineData(0f, 3f, 0.25f, 0.75f)]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(90f, 80f, 0.4f, 86f)]
    // Over the turn's seam the short way round: 359 to 1 passes 0, not 180.
    [InlineData(359f, 361f, 0.5f, 360f)]
    [InlineData(-179f, 179f, 0.5f, 180f)]
    // Carried on past the last step, by at most one step more.
    [InlineData(0f, 3f, 1.5f, 4.5f)]
    [InlineData(0f, 3f, 3f, 6f)]
    public void A_turn_between_two_steps_is_drawn_that_fraction_of_the_way(float from, float to, float fraction, float drawn)
    {
        var arc = Shape("Arc", rotation: from);
        Step();
        arc.Transform.LocalRotation = to;
        Step();

        var between = blend.Between(Host.DrawList, fraction);
        Near(Polar(drawn), FarEnd(between, "Arc"));
        // The item's matrix says what its vertices show.
        var world = between.ItemsOf("Arc").Single().World;
        // Vertices and matrix are blended both; if just one of them were, this or the check above
        // would fail.
        Near(Polar(drawn), Vector2.Transform(new Vector2(100, 0), world));
        // The step's own list is left as the step made it.
        Near(Polar(to), FarEnd(Host.DrawList, "Arc"));
    }

    [Fact]
    public void Place_size_and_colour_are_blended_too_and_a_child_follows_its_parent()
    {
        var parent = Shape("Parent", at: new Vector2(10, 20));
        var child = Shape("Child", at: new Vector2(0, 50));
        // With worldPositionStays false the child keeps (0, 50) as its local place, so it stands
        // 50 above the parent and its own transform never changes in this test.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = parent.GetComponent<MeshRenderer>()!;
        renderer.Material.Color = new Color(1, 0, 0, 1);
        Step();
        parent.Transform.LocalPosition = new Vector3(30, 20, 0);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        renderer.Material.Color = new Color(0, 0, 1, 0.5f);
        Step();

        var list = blend.Between(Host.DrawList, 0.5f);
        // Halfway: at x 20, scaled 1.25.
        Near(new Vector2(20 + 125, 20), FarEnd(list, "Parent"));
        // The child's offset grows with the parent's scale: 20 + 1.25 * 50 = 82.5 high, and its
        // bar of 100 reaches 125 past x 20.
        Near(new Vector2(20 + 125, 20 + 1.25f * 50), FarEnd(list, "Child"));
        var drawn = list.ItemsOf("Parent").First().Color;
        // Alpha is blended like the other channels: halfway from 1 to 0.5 is 0.75.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.75f), drawn);
    }

    [Fact]
    public void At_the_step_itself_and_before_any_step_before_it_the_steps_own_list_is_drawn()
    {
        var arc = Shape("Arc");
        Step();
        // Only one step so far: nothing to blend from.
        Assert.Same(Host.DrawList, blend.Between(Host.DrawList, 0.5f));
        arc.Transform.LocalRotation = 3;
        Step();
        // At fraction 1 the host's own list comes back, the same object; a real fraction gives
        // another list, so the host's is not written over.
        Assert.Same(Host.DrawList, blend.Between(Host.DrawList, 1f));
        Assert.NotSame(Host.DrawList, blend.Between(Host.DrawList, 0.5f));
    }

    public static TheoryData<string> Jumps => new()
    {
        "restart", "scene change", "snap by a move", "snap by a turn", "snap by a size", "other text", "window resized",
    };

    /// <summary>Each case jumps between two steps; the pictures between show the second step as it is.</summary>
    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_step_that_jumps_is_not_smeared_across_the_pictures_between(string jump)
    {
        // The next scene has an "Arc" of its own, so the same name and mesh stand in both steps
        // though the object is another.
        Host.Runtime.RegisterScene("Next", () =>
        {
            Make("Main Camera").AddComponent<Camera>();
            Shape("Arc", at: new Vector2(0, -100), rotation: 30);
        });
        var arc = Shape("Arc", rotation: 0);
        var label = TextObject("Label", Root, "1", 20);
        Step();
        switch (jump)
        {
            case "restart":
                // The same kind of object, made anew elsewhere.
                SceneObject.Destroy(arc);
                // Name, mesh and number of items match the destroyed bar, so these alone must not
                // pair the two.
                Shape("Arc", at: new Vector2(0, 50), rotation: 3);
                break;
            case "scene change": SceneManager.LoadScene("Next"); break;
            case "snap by a move": arc.Transform.LocalPosition = new Vector3(400, 0, 0); break;
            case "snap by a turn": arc.Transform.LocalRotation = 120; break;
            case "snap by a size": arc.Transform.LocalScale = new Vector3(3, 3, 1); break;
            case "other text":
                label.Content = "2";
                // A move of 10 along with the new text: the label must show up at its new place at
                // once, not on the way there.
                label.Transform.LocalPosition = new Vector3(10, 0, 0);
                arc.Transform.LocalRotation = 3;
                break;
            case "window resized":
                // The turn by 3 degrees would be blended on its own, as in the case above; the new
                // screen width makes the whole picture jump.
                Host.Services.ScreenWidth = 1000;
                arc.Transform.LocalRotation = 3;
                break;
        }
        Step();

        var now = Host.DrawList;
        var between = blend.Between(now, 0.5f);
        Assert.Equal(now.Count, between.Count);
        // Here the jump concerns one item only, so the comparison of whole lists further down
        // would not hold.
        if (jump == "other text")
        {
            Assert.Equal(now.ItemsOf("Label").Single().TextMatrix, between.ItemsOf("Label").Single().TextMatrix);
            // What did not jump is still blended.
            Near(Polar(1.5f), FarEnd(between, "Arc"));
            return;
        }
        // Exact equality, without the tolerance of Near: a jump is shown with the second step's
        // own numbers.
        Assert.Equal(now.Positions.ToArray(), between.Positions.ToArray());
        for (int i = 0; i < now.Count; i++) Assert.Equal(now[i].Color, between[i].Color);
    }

    [Fact]
    public void Particles_are_drawn_where_they_are_at_each_step()
    {
        var o = Make("Sparks");
        var sparks = o.AddComponent<ParticleSystem>();
        sparks.Emit(5);
        Step();
        Step();
        var now = Host.DrawList;
        // Two steps have passed, so there is a pair to blend, yet at half the way the positions
        // are exactly those of the second step.
        Assert.Equal(now.Positions.ToArray(), blend.Between(now, 0.5f).Positions.ToArray());
    }
}
