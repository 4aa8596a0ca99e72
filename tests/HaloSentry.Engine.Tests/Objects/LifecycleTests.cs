/*
 * Checks when the runtime calls a component's Awake, Start, Update, OnApplicationPause and
 * OnDestroy, in relation to frames, activation, destruction and exceptions. Probe components write
 * their calls to Journal as "Name.Method@frame", with no frame for Awake, and run the OnStartDo
 * and OnUpdateDo hooks through which a test acts in the middle of a frame. Host.Step advances the
 * frames, counted from 1. The tests then compare Journal, or the part of it that JournalOf picks
 * out, with the expected order, so the order in which objects are made matters.
 */
namespace HaloSentry.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Awake_runs_inside_AddComponent_and_Start_waits_for_the_next_frame()
    {
        var p = Make("A").AddComponent<Probe>();
        Assert.Equal(new[] { "A.Awake" }, Journal);

        p.Value = 42;   // a creator sets fields right after adding the component
        Assert.False(p.Started);

        Host.Step();
        // Start saw 42, so it ran after the assignment and not inside AddComponent.
        Assert.Equal(42, p.SeenInStart);
        Assert.Equal(new[] { "A.Awake", "A.Start@1", "A.Update@1" }, Journal);
    }

    [Fact]
    public void A_component_added_during_Update_starts_and_updates_from_the_next_frame()
    {
        Probe? made = null;
        var maker = Make("Maker").AddComponent<Probe>();
        maker.OnUpdateDo = p =>
        {
            // Acts in frame 2 alone, so one probe is made. It gets Awake at once, and its first
            // Start and Update in frame 3.
            if (Time.FrameCount != 2) return;
            made = Make("Made").AddComponent<Probe>();
            made.Value = 7;
        };
        Host.Step(3);

        Assert.NotNull(made);
        Assert.Equal(7, made!.SeenInStart);
        Assert.Equal(new[] { "Made.Awake", "Made.Start@3", "Made.Update@3" }, JournalOf("Made."));
    }

    [Fact]
    public void A_component_added_by_a_Start_starts_after_that_Start_returns_and_before_updates()
    {
        var maker = Make("Maker").AddComponent<Probe>();
        Probe? made = null;
        // The new probe sits on the same object and so writes under the same name. Its Awake falls
        // inside the first Start, and its own Start follows in the same frame, before either
        // Update.
        maker.OnStartDo = _ => { made = maker.AddComponent<Probe>(); made.Value = 5; };
        Host.Step();

        Assert.Equal(5, made!.SeenInStart);
        Assert.Equal(new[] { "Maker.Awake", "Maker.Start@1", "Maker.Awake", "Maker.Start@1", "Maker.Update@1", "Maker.Update@1" }, Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_on_an_inactive_object_waits_until_it_is_activated(bool inactiveParent)
    {
        var parent = Make("Parent");
        var child = Make("Child");
        child.Transform.SetParent(parent.Transform);
        var which = inactiveParent ? parent : child;
        // The component is added after this, so it gets its Awake on an object that is already
        // inactive. Start waits through frames 1 to 3 and comes in frame 4.
        which.SetActive(false);
        var p = child.AddComponent<Probe>();

        Host.Step(3);
        Assert.False(p.Started);
        Assert.Equal(new[] { "Child.Awake" }, Journal);

        which.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Child.Awake", "Child.Start@4", "Child.Update@4" }, Journal);
    }

    [Fact]
    public void Update_runs_only_while_the_component_is_enabled_and_its_object_active_in_the_hierarchy()
    {
        var parent = Make("Parent");
        var o = Make("A");
        o.Transform.SetParent(parent.Transform);
        var p = o.AddComponent<Probe>();
        Host.Step();                        // 1: runs

        p.Enabled = false;
        Host.Step();                        // 2: disabled
        // Enabled again before the object is switched off, so that frame 3 tests the inactive
        // object alone.
        p.Enabled = true;
        o.SetActive(false);
        Host.Step();                        // 3: inactive self
        o.SetActive(true);
        parent.SetActive(false);
        Host.Step();                        // 4: inactive parent
        parent.SetActive(true);
        Host.Step();                        // 5: runs

        Assert.Equal(new[] { "A.Update@1", "A.Update@5" }, JournalOf("A.Update"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_victim_still_updates_in_that_frame()
    {
        var victim = Make("Victim").AddComponent<Probe>();
        var killer = Make("Killer").AddComponent<Probe>();
        Host.Step();
        // The killer updates after the victim (start order), so it destroys it in the middle of frame 2.
        killer.OnUpdateDo = _ => { if (Time.FrameCount == 2) SceneObject.Destroy(victim.SceneObject); };

        // Destroying outside a frame is deferred as well: the object stays in the scene until the
        // next step.
        SceneObject.Destroy(Make("Outside"));
        Assert.NotNull(Host.Scene.AllObjects.FirstOrDefault(o => o.Name == "Outside"));   // not yet gone

        Host.Step();
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("Victim"));
        Assert.DoesNotContain(Host.Scene.AllObjects, o => o.Name is "Victim" or "Outside");
        // Drops what came before the victim's update in frame 2. What remains shows that OnDestroy
        // waits until both probes have updated.
        var tail = Journal.SkipWhile(e => e != "Victim.Update@2").ToArray();
        Assert.Equal(new[] { "Victim.Update@2", "Killer.Update@2", "Victim.OnDestroy@2" }, tail);

        Host.Step();
        Assert.DoesNotContain("Victim.Update@3", Journal);
        Assert.Single(JournalOf("Victim.OnDestroy"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_grandchildren()
    {
        var root = Make("Root");
        var child = Make("Child");
        var grandchild = Make("Grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        foreach (var o in new[] { root, child, grandchild }) o.AddComponent<Probe>();
        var bystander = Make("Bystander").AddComponent<Probe>();
        Host.Step();

        SceneObject.Destroy(root);
        SceneObject.Destroy(child);     // destroying a child of a doomed parent as well is harmless
        Host.Step();

        Assert.True(grandchild.IsDestroyed);
        // Sorted by text, so the test does not fix the order in which the three are destroyed. It
        // does show one OnDestroy for Child, which was doomed both by itself and through its
        // parent.
        Assert.Equal(new[] { "Child.OnDestroy@2", "Grandchild.OnDestroy@2", "Root.OnDestroy@2" },
            Journal.Where(e => e.Contains("OnDestroy")).Order());
        Assert.Equal(new[] { bystander.SceneObject }, Host.Scene.AllObjects);
        Assert.Equal(new[] { bystander.SceneObject }, Host.Scene.RootObjects);
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_other_components_still_update()
    {
        var bad = Make("Bad").AddComponent<Probe>();
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Make("Good").AddComponent<Probe>();

        Host.Step(2);

        Assert.Equal(new[] { "Good.Update@1", "Good.Update@2" }, JournalOf("Good.Update"));
        // The failing updates are in the journal because Probe writes its entry before it runs the
        // hook that throws.
        Assert.Equal(new[] { "Bad.Update@1", "Bad.Update@2" }, JournalOf("Bad.Update"));
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // Two frames give two errors: a component that throws is not switched off.
        Assert.Equal(2, errors.Length);
        Assert.Contains("InvalidOperationException in Probe.Update of \"Bad\": boom", errors[0].Message);
    }

    [Fact]
    public void An_exception_in_Start_is_logged_and_the_component_still_updates()
    {
        var bad = Make("Bad").AddComponent<Probe>();
        bad.OnStartDo = _ => throw new InvalidOperationException("no start");
        Host.Step(2);

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Probe.Start of \"Bad\""));
        // A failed Start is not held against the component: its updates begin in the same frame.
        Assert.Equal(new[] { "Bad.Update@1", "Bad.Update@2" }, JournalOf("Bad.Update"));
    }

    [Fact]
    public void A_component_without_Update_is_started_but_never_updated()
    {
        Make("Q").AddComponent<Quiet>();
        Host.Step(2);
        Assert.Equal(new[] { "Q.QuietStart@1" }, Journal);
    }

    [Fact]
    public void Application_pause_reaches_started_components_of_active_objects_only()
    {
        var seen = new List<string>();
        var a = Make("A").AddComponent<PauseListener>();
        a.Seen = seen;
        var off = Make("Off");
        off.AddComponent<PauseListener>().Seen = seen;
        // Both listeners are started here, so it is the deactivation alone that keeps the second
        // one from hearing of the pause.
        Host.Step();
        off.SetActive(false);

        Host.Runtime.NotifyApplicationPause(true);
        Host.Runtime.NotifyApplicationPause(false);

        Assert.Equal(new[] { "A:True", "A:False" }, seen);
    }

    sealed class PauseListener : Component
    {
        public List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"{Name}:{paused}");
    }

    [Fact]
    public void What_an_OnDestroy_adds_to_its_dying_object_is_destroyed_with_it()
    {
        var o = Make("Dying");
        var adder = o.AddComponent<Probe>();
        Probe? late = null;
        // Keeps the probe that is added while its object is already being destroyed, so that its
        // end can be checked too.
        o.AddComponent<AddOnDestroy>().Added = p => late = p;
        Host.Step();

        SceneObject.Destroy(o);
        Host.Step();

        Assert.NotNull(late);
        Assert.True(late!.IsDestroyed);
        Assert.Contains("Dying.OnDestroy@2", Journal);
        // One entry comes from adder and one from the late probe; AddOnDestroy writes nothing to
        // Journal.
        Assert.Equal(2, JournalOf("Dying.OnDestroy").Count());
        Assert.True(adder.IsDestroyed);
    }

    sealed class AddOnDestroy : Component
    {
        public Action<Probe>? Added;
        /// <summary>
        /// The argument is evaluated only when Added is set, so without a handler no probe is
        /// added.
        /// </summary>
        protected internal override void OnDestroy() => Added?.Invoke(SceneObject.AddComponent<Probe>());
    }
}
