using System.Numerics;
using HaloSentry.Gameplay;
using static LevelReport.Tests.BuiltLevel;

namespace LevelReport.Tests;

public class PlayerTests
{
    static readonly PlayOptions Options = new(Seed: 3);

    [Fact]
    public void The_perfect_player_wins_a_level_whose_arrows_all_miss_a_still_arc()
    {
        // Level lines below the centre, both ways: they cross the rim at about -29° and -151°, far from the
        // arc over the top (45° to 135°).
        var lines = Enumerable.Range(0, 4).Select(i => new Line(new Vector2(0, -60), 0, i % 2)).ToList();
        var still = new GameRun { Prepare = Paths(lines) };
        still.Play(7, () => Config(4, HaloSentry.Services.Config.DefaultCircleAngle));
        Assert.Null(still.FirstHit);
        Assert.Equal(4, still.Score);

        var result = PerfectPlayer.Solve(still.Recording, Device.Keys);
        Assert.True(result.Winnable, result.Describe(still.Recording));
        // Standing still already keeps about 74° from the nearest crossing.
        Assert.InRange(result.LeastClearance, 70, 180);
    }

    [Theory]
    [InlineData(MathF.PI, false)]
    [InlineData(MathF.PI / 2, true)]
    public void Two_arrows_reaching_opposite_sides_of_the_rim_at_once_beat_a_half_ring_but_not_a_quarter(float arc, bool winnable)
    {
        // Both along the horizontal through the centre, one from each side, fired together: they cross the
        // rim at 180° and 0° in the same frame, and a half ring always covers one of two opposite points.
        var lines = new[] { new Line(Vector2.Zero, 0, 0), new Line(Vector2.Zero, 0, 1) };
        var game = new GameRun { Prepare = Paths(lines, together: true) };
        game.Play(7, () => Config(2, arc));

        var result = PerfectPlayer.Solve(game.Recording, Device.Keys);
        Assert.Equal(winnable, result.Winnable);
        if (!winnable)
        {
            Assert.Equal(new[] { 0, 1 }, result.Unavoidable);
            Assert.StartsWith("unwinnable: arrow 1 (line) and arrow 2 (line) at", result.Describe(game.Recording));
            // They come together at the rim about 1.7 s into the flight (400 of the 955 units at 191 a second).
            Assert.InRange(result.FailSecond, 1.5, 2.5);
        }
    }

    [Theory]
    [InlineData("chapter:2:1")]
    [InlineData("chapter:5:2")]
    [InlineData("sequel:3:1")]
    public void The_perfect_plan_played_back_in_the_game_is_never_hit(string level)
    {
        // The plan is worked out on the arc's true circle; the game tests its polyline against the arrows'
        // boxes. Played back in the real game scene, keeping only a quarter of a degree from the arrows where
        // it must, it comes through, where a still arc does not.
        var entry = LevelCatalog.Select(level)[0];
        int seed = Job.Seed(1, entry.Index, 0, 0);
        var still = new GameRun();
        still.Play(seed, entry.Make);
        Assert.NotNull(still.FirstHit);
        var rec = still.Recording;
        var result = PerfectPlayer.Solve(rec, Device.Keys);
        Assert.True(result.Winnable, result.Describe(rec));

        var plans = Enumerable.Range(0, rec.ArcStarts.Length)
            .Select(a => PerfectPlayer.Plan(rec, a, Math.Min(0.25, result.LeastClearance / 2), Device.Keys) ?? throw new Xunit.Sdk.XunitException("no plan"))
            .ToArray();
        var replay = new GameRun();
        replay.Play(seed, entry.Make, (_, _) => plans.Select(p => (IArcDriver)new Job.PlanDriver(p)).ToArray());
        Assert.Null(replay.FirstHit);
        Assert.Equal(entry.Arrows, replay.Score);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_generated_half_ring_level_is_called_unwinnable_only_when_no_whole_degree_plan_gets_through_either(int run, bool winnable)
    {
        // Grow up 5, the last level of the half ring, as seed 1 draws it in its first two runs with the
        // archer's check off: the first is one of the levels the report names as impossible with the keys.
        var entry = LevelCatalog.Select("chapter:7:5")[0];
        var game = new GameRun { Prepare = scene => scene.archer.fairCheck = false };
        game.Play(Job.Seed(1, entry.Index, run, 0), entry.Make);
        var result = PerfectPlayer.Solve(game.Recording, Device.Keys);
        Assert.Equal(winnable, result.Winnable);
        Assert.Equal(winnable, LatticeCheck.Winnable(game.Recording, 0));
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(2000, false)]
    public void The_human_like_player_loses_to_arrows_that_come_faster_than_it_reacts(double reactionMs, bool wins)
    {
        // Straight down through the middle of the arc, one after another: from the top of the screen to the
        // rim takes an arrow about 1.3 s, time enough to get out of the way after a quarter of a second but
        // not after two seconds.
        var lines = Enumerable.Range(0, 4).Select(_ => new Line(Vector2.Zero, MathF.PI / 2, 0)).ToList();
        var entry = LevelCatalog.All[0];
        var r = Job.Run(entry, 0, Options with { ReactionMs = reactionMs }, () => Config(4, HaloSentry.Services.Config.DefaultCircleAngle), Paths(lines));
        Assert.True(r.Winnable[0]);
        Assert.Equal(wins, r.HumanWon);
        if (!wins)
        {
            Assert.Equal(0, r.Survived);
            Assert.Equal("line", r.LossKind);
        }
    }
}
