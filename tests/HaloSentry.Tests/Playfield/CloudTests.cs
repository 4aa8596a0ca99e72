/*
 * Drives a cloud through its states and checks when it releases items, how they look and drift,
 * and when an exit reports back. The fixture puts the cloud on a canvas in a headless host and
 * steps once; the tests then call Play, Pause and Exit and step the simulated clock. Items are
 * read from the cloud's children and running drifts from the tween count, so most checks compare
 * those two with the status. The default interval is 2500 ms and a drift takes 7 to 12 s, which is
 * where the waiting times in the tests come from.
 */
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

public sealed class CloudTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, ahead of the constructor body, because the scene objects
    /// made there need a running host. The test framework builds a new instance for each test, so
    /// no cloud or clock is shared.
    /// </summary>
    readonly HeadlessHost host = GameTestHost.Create();
    readonly SceneObject root;
    readonly Cloud cloud;

    public CloudTests()
    {
        root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        Env.ResetCanvasScaler(canvas);
        var o = new SceneObject("Cloud");
        o.Transform.SetParent(root.Transform, false);
        cloud = o.AddComponent<Cloud>();
        cloud.layer = "Foreground";
        // The layer is set before this first step, so it is in place when the cloud starts up.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A snapshot in child order, so the newest item comes last. Items already marked as destroyed
    /// are left out.
    /// </summary>
    SceneObject[] Items() => cloud.SceneObject.Children.Where(c => c.Name == Cloud.ItemName && !c.IsDestroyed).ToArray();

    long Now => host.Clock.UnixMilliseconds;

    /// <summary>Steps until the cloud has released <paramref name="count"/> items in all; returns the clock at each release.</summary>
    List<long> StepUntilReleased(int count, float maxSeconds = 30)
    {
        var times = new List<long>();
        int seen = Items().Length;
        for (int f = 0; f < maxSeconds * 60 && times.Count < count; f++)
        {
            host.Step();
            int now = Items().Length;
            if (now > seen) times.Add(Now);
            seen = now;
        }
        return times;
    }

    /// <summary>
    /// Expects a fresh cloud, which is why NotStart has no branch. With no items the empty exit
    /// callback runs at once, and the status still stays at WaitingExit.
    /// </summary>
    void Bring(CloudStatus status)
    {
        switch (status)
        {
            case CloudStatus.Rendering: cloud.Play(); break;
            case CloudStatus.Paused: cloud.Pause(); break;
            case CloudStatus.WaitingExit: cloud.Exit(() => { }); break;
        }
        Assert.Equal(status, cloud.status);
    }

    public static TheoryData<CloudStatus, string, CloudStatus, string?> Transitions => new()
    {
        { CloudStatus.NotStart, "Play", CloudStatus.Rendering, null },
        { CloudStatus.NotStart, "Pause", CloudStatus.Paused, null },
        { CloudStatus.NotStart, "Exit", CloudStatus.WaitingExit, null },
        { CloudStatus.Rendering, "Play", CloudStatus.Rendering, "W:Invalid cloud status: Rendering" },
        { CloudStatus.Rendering, "Pause", CloudStatus.Paused, null },
        { CloudStatus.Rendering, "Exit", CloudStatus.WaitingExit, null },
        { CloudStatus.Paused, "Play", CloudStatus.Rendering, null },
        { CloudStatus.Paused, "Pause", CloudStatus.Paused, "W:Invalid cloud status: Paused" },
        { CloudStatus.Paused, "Exit", CloudStatus.WaitingExit, null },
        { CloudStatus.WaitingExit, "Play", CloudStatus.WaitingExit, "W:Invalid cloud status: WaitingExit" },
        { CloudStatus.WaitingExit, "Pause", CloudStatus.Paused, null },
        { CloudStatus.WaitingExit, "Exit", CloudStatus.WaitingExit, "I:Invalid cloud status" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Calls_follow_the_state_table(CloudStatus from, string call, CloudStatus to, string? logged)
    {
        Bring(from);
        // Drops whatever was logged on the way to the starting state, so that only the call under
        // test can add lines.
        Log.Clear();
        int exits = 0;
        switch (call)
        {
            case "Play": cloud.Play(); break;
            case "Pause": cloud.Pause(); break;
            case "Exit": cloud.Exit(() => exits++); break;
        }
        Assert.Equal(to, cloud.status);
        var lines = Log.Entries.Where(e => e.Message.StartsWith("Invalid cloud status", StringComparison.Ordinal)).ToArray();
        if (logged == null)
        {
            Assert.Empty(lines);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(logged[0] == 'W' ? LogLevel.Warning : LogLevel.Info, line.Level);
            Assert.Equal(logged[2..], line.Message);
        }
        // A rejected exit keeps the earlier one in force and never calls the new callback.
        if (call == "Exit") Assert.Equal(from == CloudStatus.WaitingExit ? 0 : 1, exits);
    }

    [Fact]
    public void Nothing_is_released_before_Play_nor_while_paused()
    {
        // Six seconds is more than two default intervals, enough for a wrongly running timer to
        // show.
        host.StepSeconds(6);
        Assert.Empty(Items());
        cloud.Play();
        cloud.Pause();
        host.StepSeconds(6);
        Assert.Empty(Items());
    }

    [Fact]
    public void Items_come_one_interval_apart_from_Play_never_at_once()
    {
        long play = Now;
        cloud.Play();
        var times = StepUntilReleased(3);
        Assert.Equal(3, times.Count);
        // At 60 frames a second this is 17, so a release may come 2501 to 2518 ms after the one
        // before; the extra 1 allows for rounding to whole milliseconds.
        long frame = (long)Math.Ceiling(host.FrameTime * 1000);
        // The first frame after the interval has passed (strictly) releases one item.
        long previous = play;
        foreach (var t in times)
        {
            Assert.InRange(t - previous, 2501, 2500 + frame + 1);
            previous = t;
        }
        // The late frames may add up over three releases, but no more than one frame for each.
        Assert.InRange(times[2] - play, 7500, 7500 + 3 * (frame + 1));
    }

    [Fact]
    public void A_shorter_interval_keeps_a_dozen_items_on_screen()
    {
        cloud.interval = 1000;
        cloud.Play();
        // Longer than the longest stay of 12 s, so by now items leave about as fast as they come.
        host.StepSeconds(30);
        // Each stays 7 to 12 s, one per second: never more than twelve or thirteen at once.
        Assert.InRange(Items().Length, 6, 13);
        // One action is held per item on screen; a surplus would mean that finished drifts are
        // being kept.
        Assert.Equal(Items().Length, cloud.actions.Count);
    }

    [Fact]
    public void Items_cross_the_whole_screen_from_just_beyond_one_edge()
    {
        // A fixed seed makes the random sides, sizes and shapes repeat, so the spread checked at
        // the end is the same on each run.
        Rand.Seed(7);
        cloud.interval = 200;
        cloud.Play();
        var atlas = Resources.Load<SpriteAtlas>(Cloud.AtlasPath);
        float sw = Env.ScreenWidth, sh = Env.ScreenHeight;
        var sides = new HashSet<int>();
        var sprites = new HashSet<string>();
        int seen = 0;
        // Forty items have to be on screen together: one about every 0.2 s gets there in some 9 s,
        // and the loop gives up after a minute of frames.
        for (int f = 0; f < 60 * 60 && seen < 40; f++)
        {
            host.Step();
            var items = Items();
            // The count may also fall as items leave. It is taken over either way, so that the
            // next rise is measured from the right number.
            if (items.Length <= seen) { seen = items.Length; continue; }
            seen = items.Length;
            var item = items[^1];
            var sr = item.GetComponent<SpriteRenderer>()!;
            Assert.NotNull(sr.Sprite);
            Assert.Same(sr.Sprite, atlas.GetSprite(sr.Sprite!.Name));
            sprites.Add(sr.Sprite.Name);
            Assert.Equal("Foreground", sr.SortingLayerName);
            Assert.Equal(1f, sr.Color.A);
            Assert.InRange(MathF.Max(sr.Color.R, MathF.Max(sr.Color.G, sr.Color.B)), 0.4f - 1e-5f, 1f + 1e-5f);

            var s = item.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            float height = s.Y * sr.Sprite.Size.Y, width = s.X * sr.Sprite.Size.X;
            Assert.InRange(height, sh / 8 - 0.01f, sh / 4 + 0.01f);
            Assert.InRange(item.Transform.LocalPosition.Y, -sh / 2, sh / 2);
            // One frame of drift at most since its start, half its width beyond an edge.
            float x = item.Transform.LocalPosition.X;
            float edge = sw / 2 + width / 2;
            // Crossing 1334 units in the shortest time of 7 s is about 3.2 units a frame, a little
            // more with the item's own width, so 8 covers one frame of drift.
            Assert.InRange(MathF.Abs(x), edge - 8, edge + 0.01f);
            sides.Add(x > 0 ? 1 : 0);
        }
        Assert.Equal(40, seen);
        Assert.Equal(2, sides.Count);
        Assert.True(sprites.Count >= 6, $"only {sprites.Count} shapes in 40 clouds");
    }

    /// <summary>
    /// Half the screen plus half the item: 1334 / 2 + 100 / 2 = 717. Side 1 starts on the right and
    /// drifts left, side 0 the reverse.
    /// </summary>
    [Theory]
    [InlineData(1, 717f, -717f)]
    [InlineData(0, -717f, 717f)]
    public void An_item_100_units_wide_starts_and_ends_50_units_beyond_the_edges(int side, float start, float end)
    {
        var (s, e) = Cloud.DriftSpan(100, side, 1334);
        Assert.Equal(start, s);
        Assert.Equal(end, e);
    }

    [Fact]
    public void A_finished_drift_removes_its_item()
    {
        cloud.interval = 100;
        cloud.Play();
        StepUntilReleased(1);
        cloud.Pause();
        var item = Items().Single();
        // Longer than any drift lasts, so the item survives only because the pause holds its
        // drift. After Play, 12.5 s is enough for even the slowest to finish.
        host.StepSeconds(13);
        Assert.False(item.IsDestroyed);
        cloud.Play();
        host.StepSeconds(12.5f);
        Assert.True(item.IsDestroyed);
        Assert.DoesNotContain(item, Items());
    }

    [Fact]
    public void Pause_holds_every_drift_and_Play_resumes_it_from_where_it_stopped()
    {
        cloud.interval = 500;
        cloud.Play();
        StepUntilReleased(2);
        cloud.Pause();
        var xs = Items().Select(i => i.Transform.LocalPosition.X).ToArray();
        host.StepSeconds(5);
        // Compared exactly: a held drift must not move at all.
        Assert.Equal(xs, Items().Select(i => i.Transform.LocalPosition.X).ToArray());

        long play = Now;
        cloud.Play();
        host.Step();
        Assert.All(Items().Zip(xs), p => Assert.NotEqual(p.Second, p.First.Transform.LocalPosition.X));
        var next = StepUntilReleased(1);
        // The interval counts afresh from Play; the part of it that had passed before the pause is
        // not credited.
        Assert.InRange(next.Single() - play, 501, 520);
    }

    [Fact]
    public void Exit_with_no_items_calls_back_at_once()
    {
        cloud.Play();
        int calls = 0;
        cloud.Exit(() => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(CloudStatus.WaitingExit, cloud.status);
        host.StepSeconds(5);
        Assert.Empty(Items());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Exit_with_three_items_calls_back_once_when_the_third_finishes()
    {
        cloud.interval = 300;
        cloud.Play();
        StepUntilReleased(3);
        var items = Items();
        // Released within about a second, so none of the three can have finished its drift by now.
        Assert.Equal(3, items.Length);

        int calls = 0, runningAtCall = -1;
        cloud.Exit(() =>
        {
            calls++;
            // Counted inside the callback, to show that the last drift is already off the books
            // when the exit reports.
            runningAtCall = host.Runtime.Tweens.CountOwnedBy(cloud);
        });
        Assert.Equal(0, calls);
        int runningBefore = 0;
        for (int f = 0; f < 14 * 60 && calls == 0; f++)
        {
            // Taken before each step, so it ends as the count just before the callback; at least 1
            // proves that the exit waited for the last drift.
            runningBefore = host.Runtime.Tweens.CountOwnedBy(cloud);
            host.Step();
        }
        Assert.Equal(1, calls);
        Assert.Equal(0, runningAtCall);
        Assert.True(runningBefore >= 1);
        // Nothing new while leaving; the items wait outside the screen.
        host.StepSeconds(5);
        Assert.Equal(1, calls);
        // Unlike a drift that ends while the cloud is rendering, one that ends during an exit
        // leaves its item in place.
        Assert.Equal(items, Items());
        foreach (var item in items)
        {
            float width = item.Transform.LocalScale.X * item.GetComponent<SpriteRenderer>()!.Sprite!.Size.X;
            Assert.True(MathF.Abs(item.Transform.LocalPosition.X) >= Env.ScreenWidth / 2 + width / 2 - 0.01f);
        }
    }

    [Fact]
    public void Exit_while_paused_calls_back_only_after_a_pause_and_a_play()
    {
        cloud.interval = 300;
        cloud.Play();
        StepUntilReleased(2);
        cloud.Pause();
        int calls = 0;
        cloud.Exit(() => calls++);
        // The drifts are held by the pause, so the exit cannot complete however long it waits.
        host.StepSeconds(15);
        Assert.Equal(0, calls);

        // Play is refused while waiting to exit and so does not free the drifts. Pause is allowed
        // from there, and a Play after it resumes them with the earlier callback still pending.
        cloud.Play();
        Assert.Equal(CloudStatus.WaitingExit, cloud.status);
        cloud.Pause();
        cloud.Play();
        Assert.Equal(CloudStatus.Rendering, cloud.status);
        host.StepSeconds(12.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_exit_after_the_first_has_gone_still_calls_back()
    {
        cloud.interval = 300;
        cloud.Play();
        StepUntilReleased(2);
        int first = 0, second = 0;
        cloud.Exit(() => first++);
        host.StepSeconds(13);
        Assert.Equal(1, first);

        // Pause and play bring a leaving cloud back to work; its old, finished drifts must not hold up the next exit.
        cloud.Pause();
        cloud.Play();
        // No frame passes between Play and this exit, so no new item can be out, and the callback
        // has to come within the call.
        cloud.Exit(() => second++);
        Assert.Equal(1, second);
        Assert.Equal(1, first);
    }

    [Fact]
    public void Destroying_the_cloud_during_an_exit_stops_the_drifts_and_the_callback_never_comes()
    {
        cloud.interval = 300;
        cloud.Play();
        StepUntilReleased(3);
        int calls = 0;
        cloud.Exit(() => calls++);
        SceneObject.Destroy(cloud.SceneObject);
        // Destruction has taken effect after one step; the long wait after it outlasts any drift
        // that might have gone on.
        host.Step();
        Assert.Equal(0, host.Runtime.Tweens.CountOwnedBy(cloud));
        host.StepSeconds(15);
        Assert.Equal(0, calls);
        TestSceneHost.AssertNoErrors();
    }
}
