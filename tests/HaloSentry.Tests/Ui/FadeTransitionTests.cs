/*
 * Drives the scene-change disc through a headless host, one frame or a span of seconds at a time.
 * Each test builds the transition inside the setup callback of TestSceneHost.Open, then steps the
 * host and reads the disc's scale, the draw list or the current scene. A scale of maxScale covers
 * the view, and a scale of zero leaves nothing to draw. The transition is also held in the static
 * Global.ft, and LoadScene writes Global.lastScene, so the order of setup, stepping and checking
 * matters.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Ui;

public class FadeTransitionTests
{
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(2340, 1080)]
    [InlineData(1024, 768)]
    public void At_its_largest_the_disc_reaches_the_corners_of_the_view(int width, int height)
    {
        FadeTransition ft = null!;
        using var host = TestSceneHost.Open(_ => ft = FadeTransition.Initialize(), width, height);
        // At 1334 by 750 this is the length of (667, 375), about 765, against a half width of only
        // 667.
        float halfDiagonal = new Vector2(Env.ScreenWidth / 2, Env.ScreenHeight / 2).Length();
        Assert.Equal(halfDiagonal, ft.maxScale * ft.originSize, 0.05f);
        // On a wide screen the half width alone would leave the corners uncovered.
        Assert.True(ft.maxScale * ft.originSize > Env.ScreenWidth / 2);

        var mesh = ft.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // The first vertex is left out of the radius check below; the farthest of the other 101
        // must lie 100 units from the mesh's origin.
        Assert.Equal(102, mesh.Vertices.Length);
        Assert.Equal(100f, mesh.Vertices.Skip(1).Max(v => v.Length()), 0.01f);

        // The opening starts fully covering, corners included (one frame has run), and ends at nothing.
        Assert.Equal(ft.maxScale, ft.rt.LocalScale.X, 0.01f);
        Assert.Equal(ft.maxScale, ft.rt.LocalScale.Y, 0.01f);
        // The disc is a polygon, so its sides cut a little inside its radius. The point is
        // therefore taken one unit in on each axis, about 1.4 units nearer the centre at 1334 by
        // 750.
        var corner = new Vector2(Env.ScreenWidth / 2 - 1, Env.ScreenHeight / 2 - 1);
        Assert.True(CoversPoint(host, corner), "the disc covers the top-right corner");
        host.StepSeconds(0.8f);
        Assert.Equal(Vector3.Zero, ft.rt.LocalScale);
        Assert.Empty(host.DrawList.ItemsOf(FadeTransition.ObjectName));
    }

    /// <summary>Whether a triangle of the drawn disc contains a logical point.</summary>
    static bool CoversPoint(HeadlessHost host, Vector2 p)
    {
        foreach (var item in host.DrawList.ItemsOf(FadeTransition.ObjectName))
        {
            // Positions and indices are shared by the whole draw list. An item's indices count
            // from its own VertexStart, so that offset is added before each lookup.
            var pos = host.DrawList.Positions;
            var idx = host.DrawList.Indices;
            for (int i = item.IndexStart; i < item.IndexStart + item.IndexCount; i += 3)
            {
                Vector2 a = pos[item.VertexStart + idx[i]], b = pos[item.VertexStart + idx[i + 1]], c = pos[item.VertexStart + idx[i + 2]];
                float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
                // The point is outside only when the cross products have opposite signs, which
                // works for either winding; a zero counts as inside. For the triangle (0,0),
                // (4,0), (0,4), the point (1,1) gives 4, 8, 4 and is inside, while (5,1) gives 4
                // and -8 for the first two and is outside.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos3 = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos3)) return true;
            }
        }
        return false;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    [Fact]
    public void The_disc_is_dark_and_drawn_over_everything_on_the_transition_layer()
    {
        FadeTransition ft = null!;
        using var host = TestSceneHost.Open(c =>
        {
            // The oversized cover and the alert compete for the top place, so the last-item check
            // below means something.
            Utils.SetParent(Utils.CreateImageFromColor("Cover", Color.White, 2000, 2000), c.SceneObject);
            Alert.Initialize();
            ft = FadeTransition.Initialize();
        });
        Assert.Equal("Transition", ft.mr.SortingLayerName);
        TestSceneHost.AssertClose(new Color(0.0667f, 0.0667f, 0.0667f, 1), ft.mr.Material.Color, 0.001f);
        Assert.Same(ft.SceneObject.GetComponent<MeshRenderer>(), ft.mr);
        Assert.Same(ft.SceneObject.RectTransform, ft.rt);
        Assert.Null(ft.SceneObject.Parent);
        host.Step();
        // Later items are painted over earlier ones, so the last entry is what the player sees on
        // top.
        var last = host.DrawList[host.DrawList.Count - 1];
        Assert.Equal(FadeTransition.ObjectName, last.Source?.Name);
    }

    [Fact]
    public void Initialize_twice_gives_the_same_transition_and_keeps_it_in_global()
    {
        FadeTransition first = null!, second = null!;
        using var host = TestSceneHost.Open(_ =>
        {
            first = FadeTransition.Initialize();
            second = FadeTransition.Initialize();
        });
        Assert.Same(first, second);
        Assert.Same(first, Global.ft);
        Assert.Single(host.Scene.FindAll(FadeTransition.ObjectName));
        Assert.Same(first, FadeTransition.Initialize());

        // Even a scene loaded again under the same name needs a new transition, so Initialize must
        // not hand back the one from the scene that was left.
        host.LoadScene(TestSceneHost.SceneName);
        var next = FadeTransition.Initialize();
        Assert.NotSame(first, next);
        Assert.Same(next, Global.ft);
    }

    [Fact]
    public void Without_animin_the_scene_is_visible_at_once()
    {
        FadeTransition ft = null!;
        using var host = TestSceneHost.Open(_ =>
        {
            ft = FadeTransition.Initialize();
            // Set after Initialize but before the first frame, so the opening has to read the flag
            // when it starts and not when it is created.
            ft.animin = false;
        });
        Assert.Equal(Vector3.Zero, ft.rt.LocalScale);
        Assert.Empty(host.DrawList.ItemsOf(FadeTransition.ObjectName));
    }

    [Fact]
    public void LoadScene_covers_the_view_then_records_the_name_and_loads()
    {
        FadeTransition ft = null!;
        using var host = TestSceneHost.Open(_ => ft = FadeTransition.Initialize());
        // Lets the opening finish, so that the closing measured below starts from a scale of zero.
        host.StepSeconds(1);
        // A known value, so that a name written too early would show.
        Global.lastScene = "before";
        var scene = host.Scene;

        ft.LoadScene(UiShowcase.SceneName);
        host.StepSeconds(0.4f);
        // Cubic in-out is half way at half time.
        Assert.Equal(ft.maxScale / 2, ft.rt.LocalScale.X, 0.01f);
        // The second half of the closing takes 24 frames. After 23 the old scene and name must
        // still stand; the next frame changes both.
        host.Step(23);
        Assert.Equal("before", Global.lastScene);
        Assert.Same(scene, host.Scene);
        host.Step();
        Assert.Equal(UiShowcase.SceneName, Global.lastScene);
        Assert.Equal(UiShowcase.SceneName, host.Scene.Name);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void The_disc_takes_no_pointer_while_it_covers_the_screen()
    {
        int clicks = 0;
        using var host = TestSceneHost.Open(c =>
        {
            FadeTransition.Initialize();
            var button = Utils.CreateColorButton("Under", Color.White, 200, 100);
            Utils.SetParent(button, c.SceneObject);
            button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        // Proves the disc is still drawn when the click comes; otherwise the click could succeed
        // merely because the disc had gone.
        Assert.NotEmpty(host.DrawList.ItemsOf(FadeTransition.ObjectName));
        host.Click("Under");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Leaving_before_the_first_frame_skips_the_opening()
    {
        FadeTransition ft = null!;
        using var host = TestSceneHost.Open(_ =>
        {
            ft = FadeTransition.Initialize();
            ft.LoadScene(UiShowcase.SceneName);
        });
        host.StepSeconds(0.4f);
        Assert.True(ft.rt.LocalScale.X > ft.maxScale / 2 - 0.05f, $"scale {ft.rt.LocalScale.X} of {ft.maxScale}");
        // The 0.9 seconds in all are enough for a closing of 0.8 seconds but not for an opening
        // played before it, so the loaded scene shows that the opening was skipped.
        host.StepSeconds(0.5f);
        Assert.Equal(UiShowcase.SceneName, host.Scene.Name);
    }
}
