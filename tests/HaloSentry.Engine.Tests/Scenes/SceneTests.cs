/*
 * Checks scene loading: when a switch happens, what the old scene takes with it and what survives.
 * The constructor registers two scene builders, and a builder runs when its scene is loaded.
 * Host.LoadScene switches at once, whereas SceneManager.LoadScene, called from an Update, takes
 * effect at the end of that frame. Probe components write their lifecycle calls to Journal, which
 * the tests read along with the scene's object list.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// Static, so it outlives both scenes and test instances; a test that relies on its value must
    /// set it first.
    /// </summary>
    static int survivingCounter;

    public SceneTests()
    {
        Host.Runtime.RegisterScene("One", () =>
        {
            survivingCounter++;
            Make("Main Camera").AddComponent<Camera>();
            Make("First").AddComponent<Probe>();
            var parent = Make("Parent");
            var child = Make("Nested");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Probe>();
        });
        Host.Runtime.RegisterScene("Two", () =>
        {
            Make("Main Camera").AddComponent<Camera>();
            // Value is assigned after AddComponent has run Awake but before Start, which comes in
            // the next frame, so the probe can report it from Start.
            Make("Second").AddComponent<Probe>().Value = survivingCounter;
        });
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_destroys_every_old_object()
    {
        survivingCounter = 100;
        Host.LoadScene("One");
        Host.Step();
        var first = SceneObject.Find("First")!.GetComponent<Probe>()!;
        first.OnUpdateDo = _ => SceneManager.LoadScene("Two");

        Host.Step();   // frame 2: the request is made in an Update, applied after the frame's work

        Assert.Equal("Two", Host.Scene.Name);
        Assert.Contains("First.Update@2", Journal);
        // Nested still gets its Update in the frame of the request, as the old scene is left whole
        // until the frame's work is done.
        Assert.Contains("Nested.Update@2", Journal);
        Assert.Contains("First.OnDestroy@2", Journal);
        Assert.Contains("Nested.OnDestroy@2", Journal);
        Assert.Null(SceneObject.Find("First"));
        Assert.Null(SceneObject.Find("Parent"));
        Assert.Equal(new[] { "Main Camera", "Second" }, Host.Scene.AllObjects.Select(o => o.Name));

        Host.Step();
        var second = SceneObject.Find("Second")!.GetComponent<Probe>()!;
        Assert.Equal(101, second.SeenInStart);   // static state survives the load
        Assert.Equal(new[] { "Second.Awake", "Second.Start@3", "Second.Update@3" }, JournalOf("Second."));
        Assert.DoesNotContain("First.Update@3", Journal);
    }

    [Fact]
    public void Tweens_and_delayed_calls_of_the_old_scene_do_not_outlive_it()
    {
        Host.LoadScene("One");
        var first = SceneObject.Find("First")!.GetComponent<Probe>()!;
        float x = 0;
        bool invoked = false;
        Tween.To(() => x, v => x = v, 10f, 1f);      // no owner: still the old scene's
        first.Invoke(() => invoked = true, 0.5f);
        // Six frames are 0.1 s, so x is near 1 and the call due at 0.5 s is still waiting. The 1.5
        // s stepped after the load would be enough to finish both.
        Host.Step(6);
        float atLoad = x;

        Host.LoadScene("Two");
        Host.StepSeconds(1.5f);

        Assert.Equal(atLoad, x);
        Assert.False(invoked);
        Assert.Equal(0, Host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_do_not_leak_into_the_new_one()
    {
        Host.LoadScene("One");
        SceneObject.Find("First")!.AddComponent<SpawnOnDestroy>();
        Host.Step();

        Host.LoadScene("Two");
        Host.Step();

        Assert.Null(SceneObject.Find("Leftover"));
        Assert.Empty(Host.DrawList.ItemsOf("Leftover"));
        Assert.Equal(new[] { "Main Camera", "Second" }, Host.Scene.AllObjects.Select(o => o.Name));
    }

    sealed class SpawnOnDestroy : Component
    {
        protected internal override void OnDestroy()
        {
            var o = new SceneObject("Leftover");
            o.AddComponent<MeshFilter>().Mesh = new Mesh
            {
                Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
                Triangles = new[] { 0, 1, 2 },
            };
            // With a mesh and a renderer, a leaked object would show up in the draw list as well
            // as in the scene.
            o.AddComponent<MeshRenderer>();
        }
    }

    [Fact]
    public void An_unknown_scene_name_is_a_clear_error_and_the_current_scene_stays()
    {
        Host.LoadScene("One");
        // The name is checked in the call itself, not at the end of the frame, so the caller gets
        // the exception and no load is left pending. The message quotes the bad name and lists the
        // registered ones.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Three"));
        Assert.Contains("\"Three\"", e.Message);
        Assert.Contains("One", e.Message);
        Assert.Contains("Two", e.Message);

        Host.Step();
        Assert.Equal("One", Host.Scene.Name);
        Assert.NotNull(SceneObject.Find("First"));
    }

    [Fact]
    public void SceneLoaded_is_raised_after_the_new_scene_is_built()
    {
        string? seen = null;
        // Subscribed before the load because Host.LoadScene raises the event before it returns.
        // The count of 2 is the camera and "Second", so the builder has already finished.
        Host.Runtime.SceneLoaded += s => seen = $"{s.Name}:{s.AllObjects.Count}";
        Host.LoadScene("Two");
        Assert.Equal("Two:2", seen);
    }
}
