/*
 * Checks the level catalogue and the CSV report built from it. The first test compares the
 * catalogue's ids and order with a list built from the chapter and sequel counts, then makes each
 * level's config and compares it with its entry. The second plays three levels through Runner,
 * LevelSummary and ReportText, and compares the resulting text across worker counts and seeds.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace LevelReport.Tests;

public class ReportTests
{
    [Fact]
    public void Every_level_appears_once_and_makes_the_game_it_names()
    {
        var all = LevelCatalog.All;
        var expected = Enumerable.Range(1, LaunchModes.Chapters).SelectMany(c => Enumerable.Range(1, 5).Select(l => $"chapter:{c}:{l}"))
            .Concat(Enumerable.Range(1, LaunchModes.Sequels).SelectMany(s => Enumerable.Range(1, 5).Select(l => $"sequel:{s}:{l}")))
            .Append("endless").Append("double");
        Assert.Equal(expected, all.Select(s => s.Id));
        // An entry's Index must equal its position in the list.
        Assert.Equal(Enumerable.Range(0, all.Count), all.Select(s => s.Index));

        using var host = new HeadlessHost();
        foreach (var entry in all)
        {
            var gc = entry.Make();
            Assert.Equal(entry.Endless, gc.IsEndless);
            if (!entry.Endless) Assert.Equal(entry.Arrows, gc.blueprints!.Length);
            Assert.Equal(entry.Id is "double" or "sequel:3:1" or "sequel:3:2" or "sequel:3:3" or "sequel:3:4" or "sequel:3:5", gc.multiCircles);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_csv_in_one_process_and_over_several()
    {
        var levels = LevelCatalog.Select("chapter:1:1,sequel:3:1,double");
        var o = new PlayOptions(Seed: 11, EndlessSeconds: 15);
        // Every level's summary comes from a fresh run of all three levels, filtered down to its
        // own results by Index.
        string Csv(int workers) => ReportText.Csv(levels.Select(l =>
            LevelSummary.Of(l, Runner.Run(levels, 2, o, workers).Where(r => r.Level == l.Index).ToList())).ToList());

        var here = Csv(1);
        var spread = Csv(3);
        Assert.Equal(here, spread);
        var lines = here.TrimEnd('\n').Split('\n');
        // Skip(1) passes over the header row; the rows must keep the order in which the levels
        // were selected.
        Assert.Equal(new[] { "chapter:1:1", "sequel:3:1", "double" }, lines.Skip(1).Select(l => l.Split(',')[0]));
        // Another seed must change the text, or the equality above would also hold for a report
        // that ignored its seed.
        Assert.NotEqual(here, ReportText.Csv(levels.Select(l =>
            LevelSummary.Of(l, Runner.Run(levels, 2, o with { Seed = 12 }, 1).Where(r => r.Level == l.Index).ToList())).ToList()));
    }
}
