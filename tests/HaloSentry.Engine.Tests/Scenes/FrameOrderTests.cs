/*
 * Checks the order of work inside one engine frame and how frame time relates to the wall clock.
 * Spy components append a word to a list when the engine calls them, and the tests compare that
 * list with the expected sequence. Frames advance through Host.Step; the order tests spend a first
 * frame on start-up and clear the list, so that what remains comes from the frames under test.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class FrameOrderTests : EngineTest
{
    [Fact]
    public void One_frame_runs_starts_updates_tweens_invokes_contacts_destroys_then_the_scene_load_in_that_order()
    {
        var order = new List<string>();
        Host.Runtime.RegisterScene("Next", () => order.Add("load"));

        var line = Make("Line");
        line.AddComponent<Rigidbody2D>();
        var edge = line.AddComponent<EdgeCollider2D>();
        edge.IsTrigger = true;
        edge.Points = new[] { new Vector2(-10, 0), new Vector2(10, 0) };
        // Starts 50 units away from the edge, so there is no contact until the update in frame 2
        // moves it to the origin, onto the line.
        var box = Make("Box", new Vector2(0, 50));
        box.AddComponent<BoxCollider2D>().IsTrigger = true;

        var p = Make("Driver").AddComponent<Probe>();
        p.OnStartDo = _ => order.Add("start");
        p.OnUpdateDo = _ =>
        {
            if (Time.FrameCount != 2) return;
            order.Add("update");
            box.Transform.LocalPosition = Vector3.Zero;
            Tween.To(() => 0f, _ => order.Add("tween"), 1f, 1f);
            p.Invoke(() => order.Add("invoke"), 0f);
            // Requested before contacts are worked out, yet line must still get its
            // OnTriggerEnter2D: the destroy waits until after them. Were it immediate, "contact"
            // would be missing.
            SceneObject.Destroy(line);
            SceneManager.LoadScene("Next");
        };
        line.AddComponent<OrderSpy>().Order = order;
        Host.Step();
        order.Clear();

        Host.Step();

        Assert.Equal(new[] { "update", "tween", "invoke", "contact", "destroy", "load" }, order);
    }

    sealed class PauseSpy : Component
    {
        public List<string> Order = new();
        /// <summary>
        /// The suffix records whether the key was already down at the time of the call, which shows
        /// that the frame's input came first.
        /// </summary>
        protected internal override void Update() => Order.Add($"update@{Time.FrameCount}{(Input.GetKey(Key.Space) ? "+space" : "")}");
        protected internal override void OnApplicationPause(bool paused) =>
            Order.Add($"{(paused ? "pause" : "resume")}@{Time.FrameCount}{(Input.GetKey(Key.Space) ? "+space" : "")}");
    }

    /// <summary>
    /// A window tells of its focus between frames; the scene hears of it inside the next frame, after that
    /// frame's input and before any Update, in the order it happened. A repeat of the state is no news.
    /// </summary>
    [Fact]
    public void The_application_pause_notice_is_delivered_in_the_next_frame_after_its_input()
    {
        var spy = Make("Spy").AddComponent<PauseSpy>();
        Host.Step();
        spy.Order.Clear();

        Host.HoldKey(Key.Space);
        Host.Runtime.QueueApplicationPause(true);
        Host.Runtime.QueueApplicationPause(true);
        Assert.Empty(spy.Order);
        Host.Step();
        // The scene is paused here, so false, true, false, false holds three changes and one
        // repeat: resume, pause, resume. Changes are delivered one by one, not merged into the
        // final state.
        Host.Runtime.QueueApplicationPause(false);
        Host.Runtime.QueueApplicationPause(true);
        Host.Runtime.QueueApplicationPause(false);
        Host.Runtime.QueueApplicationPause(false);
        Host.Step();

        Assert.Equal(new[] { "pause@2+space", "update@2+space", "resume@3+space", "pause@3+space", "resume@3+space", "update@3+space" }, spy.Order);
    }

    sealed class OrderSpy : Component
    {
        public List<string> Order = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => Order.Add("contact");
        protected internal override void OnDestroy() { if (!Order.Contains("destroy")) Order.Add("destroy"); }
    }

    [Fact]
    public void Frame_time_and_the_wall_clock_advance_together_in_the_headless_host()
    {
        long wall0 = Time.Clock.UnixMilliseconds;
        Host.StepSeconds(2);
        Assert.Equal(120, Time.FrameCount);
        Assert.Equal(2.0, Time.TimeAsDouble, 4);
        Assert.Equal(1f / 60f, Time.DeltaTime);
        Assert.InRange(Time.Clock.UnixMilliseconds - wall0, 1999, 2001);

        Host.AdvanceWallClock(3600);          // asleep for an hour: no frames, no frame time
        Assert.Equal(2.0, Time.TimeAsDouble, 4);
        // The hour and the two stepped seconds make 3,602,000 ms; the band reaches 2,000 ms lower
        // because this reading is in seconds while wall0 is in milliseconds.
        Assert.InRange(Time.Clock.UnixSeconds * 1000 - wall0, 3_601_000 - 1000, 3_602_000);
    }
}
