/*
 * Checks how renderers, sprites and the main camera end up in the host's draw list. A test builds
 * scene objects, mostly through Shape, then calls Host.Step, which refreshes Host.DrawList, and
 * reads items and their vertex, uv and index slices from it. Changes made after a step show up
 * only after another one. Item order is by sorting layer, then order in layer, then creation.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class DrawListTests : EngineTest
{
    /// <summary>
    /// A new mesh on each call, with corners on the axes so that rotation and scale are easy to
    /// follow by hand.
    /// </summary>
    static Mesh Triangle() => new()
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0) },
        Triangles = new[] { 0, 1, 2 },
    };

    /// <summary>
    /// Returns the renderer, so a test can go on to change its material, transform or enabled state
    /// before the first step.
    /// </summary>
    static MeshRenderer Shape(string name, string layer = "Default", int order = 0, Vector2 at = default, float rotation = 0)
    {
        var o = Make(name, at, rotation);
        o.AddComponent<MeshFilter>().Mesh = Triangle();
        var r = o.AddComponent<MeshRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Names in drawing order, back to front. It reads the list as the last Host.Step left it, and
    /// expects each item to have a Source.
    /// </summary>
    string[] DrawnNames()
    {
        var list = Host.DrawList;
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Source!.Name;
        return names;
    }

    [Fact]
    public void Sorting_layers_draw_back_to_front_whatever_the_creation_order()
    {
        // Creating the shapes in reverse means creation order alone would give the wrong result.
        foreach (var layer in SortingLayers.Names.Reverse()) Shape(layer, layer);
        Host.Step();
        Assert.Equal(new[] { "Default", "Main", "Foreground", "Modal", "Alert", "Transition" }, DrawnNames());
    }

    [Fact]
    public void Within_a_layer_order_in_layer_comes_first_then_creation_order()
    {
        Shape("Front", "Main", order: 5);
        Shape("Back", "Main", order: -1);
        Shape("MiddleA", "Main", order: 2);
        Shape("MiddleB", "Main", order: 2);
        // Order 100 on Default still draws before order -1 on Main, because the layer is compared
        // first.
        Shape("Underneath", "Default", order: 100);
        Host.Step();
        Assert.Equal(new[] { "Underneath", "Back", "MiddleA", "MiddleB", "Front" }, DrawnNames());

        // Changing the order moves it at the next frame.
        SceneObject.Find("MiddleA")!.GetComponent<MeshRenderer>()!.SortingOrder = 3;
        // MiddleA at 3 now passes MiddleB at 2 but stays below Front at 5.
        Host.Step();
        Assert.Equal(new[] { "Underneath", "Back", "MiddleB", "MiddleA", "Front" }, DrawnNames());
    }

    [Fact]
    public void A_mesh_renderers_vertices_arrive_in_world_space_with_item_relative_indices()
    {
        // Takes the first three vertices, so that Turned does not start at 0 and relative indices
        // can be told from absolute ones.
        Shape("Other");
        var r = Shape("Turned", at: new Vector2(100, 50), rotation: 90);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        r.Material.Color = new Color(1, 0, 0);
        Host.Step();

        var item = Host.DrawList.ItemsOf("Turned").Single();
        Assert.Equal(DrawKind.Triangles, item.Kind);
        Assert.Equal(new Color(1, 0, 0), item.Color);
        var pos = Host.DrawList.Positions.Slice(item.VertexStart, item.VertexCount).ToArray().Select(Round);
        // Scale, then rotation, then position: (10, 0) becomes (20, 0), turns to (0, 20) and lands
        // on (100, 70). Likewise (0, 10) becomes (0, 20), (-20, 0) and (80, 50).
        Assert.Equal(new[] { new Vector2(100, 50), new Vector2(100, 70), new Vector2(80, 50) }, pos);
        Assert.Equal(new[] { 0, 1, 2 }, Host.DrawList.Indices.Slice(item.IndexStart, item.IndexCount).ToArray());
        Assert.Equal(3, item.VertexStart);   // after the other triangle's three vertices
    }

    /// <summary>
    /// A quarter turn in floats leaves tiny remainders instead of exact zeros, so positions are
    /// compared to three decimals.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Each_renderer_has_its_own_material_instance()
    {
        var a = Shape("A");
        var b = Shape("B");
        Assert.NotSame(a.Material, b.Material);
        a.Material.Color = new Color(0, 1, 0);
        Host.Step();
        Assert.Equal(new Color(0, 1, 0), Host.DrawList.ItemsOf("A").Single().Color);
        // B keeps the white a new material starts with; a shared material would have turned it
        // green.
        Assert.Equal(Color.White, Host.DrawList.ItemsOf("B").Single().Color);
    }

    [Fact]
    public void Hidden_renderers_draw_nothing()
    {
        Shape("Shown");
        Shape("Inactive").SceneObject.SetActive(false);
        Shape("Disabled").Enabled = false;
        Shape("Transparent").Material.Color = Color.Clear;
        var parent = Make("HiddenParent");
        parent.SetActive(false);
        // This object is active itself and is hidden only through its inactive parent.
        Shape("UnderHidden").Transform.SetParent(parent.Transform);
        var doomed = Shape("Destroyed");
        Host.Step();
        // Destroyed after a step in which it could be drawn, so this covers leaving the list and
        // not just failing to enter it.
        SceneObject.Destroy(doomed.SceneObject);
        Host.Step();
        Assert.Equal(new[] { "Shown" }, DrawnNames());
    }

    [Fact]
    public void A_sprite_renderer_draws_a_textured_quad_of_the_sprites_size_centred_on_its_object()
    {
        var tex = new Texture("atlas.png", 200, 100);
        var o = Make("Sprite", new Vector2(10, 20));
        var sr = o.AddComponent<SpriteRenderer>();
        // The cut is x 50 to 150 of 200 and y 0 to 50 of 100, giving u from 0.25 to 0.75 and v
        // from 0 to 0.5. Its size of 100 by 50 around (10, 20) gives x from -40 to 60 and y from
        // -5 to 45.
        sr.Sprite = new Sprite("leaf", tex, new Rect(50, 0, 100, 50));
        sr.SortingLayerName = "Foreground";
        Host.Step();

        var item = Host.DrawList.ItemsOf("Sprite").Single();
        Assert.Same(tex, item.Texture);
        // The layer number is the position in the layer order: Default 0, Main 1, Foreground 2.
        Assert.Equal(2, item.Layer);
        var pos = Host.DrawList.Positions.Slice(item.VertexStart, 4).ToArray();
        var uv = Host.DrawList.Uvs.Slice(item.VertexStart, 4).ToArray();
        // Top-left, top-right, bottom-right, bottom-left; texture y runs down.
        Assert.Equal(new[] { new Vector2(-40, 45), new Vector2(60, 45), new Vector2(60, -5), new Vector2(-40, -5) }, pos);
        Assert.Equal(new[] { new Vector2(0.25f, 0), new Vector2(0.75f, 0), new Vector2(0.75f, 0.5f), new Vector2(0.25f, 0.5f) }, uv);
    }

    [Fact]
    public void The_clear_colour_and_view_come_from_the_main_camera()
    {
        var cam = Camera.CreateMain(new Color(0.1f, 0.2f, 0.3f));
        cam.ViewSize = new Vector2(800, 600);
        Host.Step();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), Host.DrawList.Background);
        Assert.Equal(new Vector2(800, 600), Host.DrawList.ViewSize);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_on_Default_after_one_warning()
    {
        var a = Shape("A", "Nowhere");
        Shape("B", "Nowhere");
        // No step has run, so neither the fallback to layer 0 nor the warning depends on drawing.
        // Two shapes use the name, yet it is reported once.
        Assert.Equal(0, a.SortingLayer);
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("\"Nowhere\"")));
    }

    [Fact]
    public void Out_of_range_triangle_indices_do_not_reach_the_backend()
    {
        var o = Make("Broken");
        // Index 7 points past the three vertices, and a backend using it would read another item's
        // vertices or run off the buffer.
        o.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = Triangle().Vertices, Triangles = new[] { 0, 1, 7 } };
        o.AddComponent<MeshRenderer>();
        Host.Step();
        var item = Host.DrawList.ItemsOf("Broken").Single();
        foreach (var i in Host.DrawList.Indices.Slice(item.IndexStart, item.IndexCount)) Assert.InRange(i, 0, item.VertexCount - 1);
    }

    [Fact]
    public void The_list_grows_past_its_first_buffers_and_keeps_every_vertex()
    {
        var big = new Mesh
        {
            Vertices = Enumerable.Range(0, 3000).Select(i => new Vector3(i, 0, 0)).ToArray(),
            Triangles = Enumerable.Range(0, 3000).ToArray(),
        };
        for (int i = 0; i < 300; i++)
        {
            var o = Make($"M{i}", new Vector2(0, i));
            // Objects 0, 100 and 200 get 3000 vertices and the other 297 get 3, which makes 9891
            // in all and mixes large and small additions.
            o.AddComponent<MeshFilter>().Mesh = i % 100 == 0 ? big : Triangle();
            o.AddComponent<MeshRenderer>();
        }
        Host.Step();
        Assert.Equal(300, Host.DrawList.Count);
        var last = Host.DrawList[299];
        Assert.Equal("M299", last.Source!.Name);
        // The last triangle's first corner is its object's own position, so a wrong offset or lost
        // data after growth would show here.
        Assert.Equal(new Vector2(0, 299), Host.DrawList.Positions[last.VertexStart]);
    }

    [Fact]
    public void The_main_camera_follows_the_object_named_Main_Camera()
    {
        var first = Camera.CreateMain(Color.Black);
        Assert.Same(first, Camera.Main);
        // Main is found by the object's current name: renaming the object drops the camera, and
        // giving the name back restores it.
        first.SceneObject.Name = "Retired";
        Assert.Null(Camera.Main);
        first.SceneObject.Name = Camera.MainName;
        Assert.Same(first, Camera.Main);

        SceneObject.Destroy(first.SceneObject);
        Host.Step();
        Assert.Null(Camera.Main);
        var second = Camera.CreateMain(Color.White);
        Assert.Same(second, Camera.Main);
        Host.Step();
        // The background now comes from the second camera, so nothing of the destroyed one
        // lingers.
        Assert.Equal(Color.White, Host.DrawList.Background);
    }
}
