using HaloSentry;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Playfield;
using HaloSentry.Scenes;

namespace LevelReport.Tests;

public class FairnessTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_attempt_the_report_calls_impossible_is_drawn_again_only_with_the_check_on(bool check, bool winnable)
    {
        // Grow up 1, run 16 of seed 1: three arrows cross the rim at 2.0-2.9 s, 3.0-3.2 s and 3.1-3.6 s and at
        // 2.9 s leave the half ring no gap, however fast it turns.
        var entry = LevelCatalog.Select("chapter:7:1")[0];
        var game = new GameRun { Prepare = scene => scene.archer.fairCheck = check };
        game.Play(Job.Seed(1, entry.Index, 15, 0), entry.Make);
        var result = PerfectPlayer.Solve(game.Recording, Device.Check);
        Assert.Equal(winnable, result.Winnable);
        Assert.Equal(check ? 2 : 1, game.FairPlans);
        if (!winnable) Assert.StartsWith("unwinnable: arrow 1 (circle) and arrow 2 (circle) and arrow 3 (line) at 2.9 s", result.Describe(game.Recording));
    }

    [Fact]
    public void No_start_of_a_half_ring_level_is_impossible_at_the_checks_turning_rate()
    {
        // A hundred seeded starts of every Grow up level, as the report draws them. Each plan the archer
        // settles on is flown frame by frame on the headless clock (the flights are the arrows' own, which the
        // game's tests hold against the arrows in flight) and solved by the report's perfect player.
        int impossible = 0, drawnAgain = 0;
        var failures = new List<string>();
        using var host = new HeadlessHost(1334, 750, null, GameAssets.Find());
        GameApp.RegisterScenes(host.Runtime);
        for (int level = 1; level <= 5; level++)
        {
            var entry = LevelCatalog.Select($"chapter:7:{level}")[0];
            for (int run = 0; run < 100; run++)
            {
                Rand.Seed(Job.Seed(1, entry.Index, run, 0));
                Global.gameConfig = entry.Make();
                host.LoadScene(GameScene.SceneName);
                host.Step();
                var scene = host.Get("Canvas").GetComponent<GameScene>()!;
                scene.archer.SetArrows(scene.gc.blueprints!);
                if (scene.archer.fairPlans > 1) drawnAgain++;
                var rec = Flown(scene, host);
                if (!PerfectPlayer.CanWin(rec, Device.Check))
                {
                    impossible++;
                    failures.Add($"{entry.Name} run {run + 1}");
                }
            }
        }
        Assert.True(impossible == 0, string.Join(", ", failures));
        // Without the check some 15% of them could not be survived.
        Assert.InRange(drawnAgain, 40, 150);
    }

    /// <summary>The scheduled arrows flown as the game would fly them from the next frame on.</summary>
    static Recording Flown(GameScene scene, HeadlessHost host)
    {
        var rec = new Recording
        {
            ArcStarts = new[] { (double)scene.p1.startAngle * 180 / Math.PI },
            ArcLength = scene.gc.angle * 180 / Math.PI,
        };
        double clock = host.Clock.Milliseconds, frameMs = host.FrameTime * 1000.0;
        var items = scene.archer.arrows;
        var fire = new int[items.Count];
        var flights = new Flight[items.Count];
        int last = 0;
        for (int i = 0; i < items.Count; i++)
        {
            int j = 1;
            while (Math.Floor(clock + j * frameMs) < items[i].inTime) j++;
            fire[i] = j;
            flights[i] = Flight.Of(items[i].instance, false);
            last = Math.Max(last, j + (int)Math.Ceiling(flights[i].Duration / host.FrameTime) + 1);
            rec.Arrows.Add(new ArrowTrack { Id = i, Blueprint = items[i].blueprint, FirstFrame = j });
        }
        for (int f = 1; f <= last; f++)
        {
            var flying = new List<int>();
            for (int i = 0; i < items.Count; i++)
            {
                if (f < fire[i] || rec.Arrows[i].Boxes.Count * host.FrameTime > flights[i].Duration + host.FrameTime) continue;
                rec.Arrows[i].Boxes.Add(flights[i].BoxAt((f - fire[i] + 1) * host.FrameTime, 1, host.FrameTime));
                flying.Add(i);
            }
            rec.InFlight.Add(flying.ToArray());
            rec.Movable.Add(true);
        }
        return rec;
    }
}

public class PlaybackTests
{
    [Fact]
    public void A_winning_plan_of_every_level_played_back_in_the_game_scene_is_never_hit()
    {
        // One run of the default report a level (seed 1, runs 1 to 20 in turn) and one way of turning a level
        // (keys, keys and pad, wheel, drag, the check's 20° in turn): every level and both endless games, and
        // with them every kind of arrow. The plan keeps only a quarter of a degree from the arrows where it
        // must; the game tests the arc's trigger line against the arrows' boxes.
        var games = LevelCatalog.All.Select(e => (e, e.Index % 20, e.Index % Device.All.Count)).ToList();
        var results = Runner.Run(games, new PlayOptions(EndlessSeconds: 45), Math.Min(8, Environment.ProcessorCount));
        var failures = results.Where(r => r.PlaybackHits > 0)
            .Select(r => $"{LevelCatalog.All[r.Level].Name}, run {r.Run + 1}, {Device.All[r.Level % Device.All.Count].Name}").ToList();
        int played = results.Sum(r => r.PlaybacksMade);
        Assert.True(failures.Count == 0, "hit: " + string.Join("; ", failures));
        Assert.True(played >= 45, $"only {played} plans played back");
    }
}
