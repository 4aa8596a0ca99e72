/*
 * Checks the chapters and sequels that LevelDesign builds: titles, level sizes, locks, arrow
 * properties and ring settings. xUnit creates a new instance for each test case, so a host is set
 * up before the case runs and disposed after it. The builds read the unlock counters, the language
 * and the random sequence as they stand at that moment, so tests set these first and call
 * InitChapters or InitSequels afterwards. Lock tests go through Flatten and OpenIndices, which
 * turn nested chapters into one row of global indices. The last two tests call CreateChapter
 * directly with generators of their own.
 */
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Content;
using HaloSentry.Services;

namespace HaloSentry.Tests.Content;

public sealed class ChapterTests : IDisposable
{
    readonly HeadlessHost host = GameTestHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>Each level of a list, in the order of its global index, with its chapter's number.</summary>
    static (int chapter, Level level)[] Flatten(List<Chapter> list) =>
        list.SelectMany((c, k) => c.levels.Select(l => (k, l))).ToArray();

    /// <summary>
    /// The index g is taken before locked levels are filtered out, so it stays the global position.
    /// With five levels to a chapter, the first level of the second chapter is 5.
    /// </summary>
    static int[] OpenIndices(List<Chapter> list) =>
        Flatten(list).Select((x, g) => (x.level.locked, g)).Where(x => !x.locked).Select(x => x.g).ToArray();

    [Fact]
    public void There_are_seven_chapters_and_three_sequels_of_five_levels_of_10_to_30_arrows()
    {
        var chapters = LevelDesign.InitChapters();
        var sequels = LevelDesign.InitSequels();
        Assert.Equal(new[] { "Hello", "Accept Difference", "Long & Short", "Twinkle, Twinkle", "Spin dancer", "Colorful", "Grow up" },
            chapters.Select(c => c.title));
        Assert.Equal(new[] { "Cloudy", "Twinkle again", "In a hurry" }, sequels.Select(c => c.title));
        // Order matters here as well as the values: the arrow counts must rise through the
        // chapter, and they add up to 100 arrows, a total that later tests rely on.
        Assert.All(chapters.Concat(sequels), c =>
            Assert.Equal(new[] { 10, 15, 20, 25, 30 }, c.levels.Select(l => l.blueprints.Length)));
        // No arrow of any level is left invisible.
        Assert.All(chapters.Concat(sequels).SelectMany(c => c.levels).SelectMany(l => l.blueprints),
            b => Assert.Equal(1f, b.color.A));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Titles_follow_the_system_language()
    {
        host.Services.SystemLanguage = "ChineseSimplified";
        Assert.Equal("初来乍到", LevelDesign.InitChapters()[0].title);
        Assert.Equal("手足无措", LevelDesign.InitSequels()[2].title);
    }

    /// <summary>
    /// Columns are the stored chapter counter, the open chapter levels and the open sequel levels.
    /// The counter is the highest open index, not a number of levels: 5 opens six levels, and 34 is
    /// the last index of 7 x 5 = 35.
    /// </summary>
    public static TheoryData<int, int[], int[]> Counters => new()
    {
        // A new player: the first level of the first chapter and of the first sequel.
        { 0, new[] { 0 }, new[] { 0 } },
        // Chapter 1 whole and chapter 2's first level; the sequels' counter is separate.
        { 5, Enumerable.Range(0, 6).ToArray(), new[] { 0 } },
        { 34, Enumerable.Range(0, 35).ToArray(), new[] { 0 } },
        // More than there are levels: every level.
        { 10000, Enumerable.Range(0, 35).ToArray(), new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_level_is_open_exactly_when_its_global_index_is_at_most_the_counter(int chapterCounter, int[] openChapters, int[] openSequels)
    {
        Storage.SetUnlockedChapterLevel(chapterCounter);
        Assert.Equal(openChapters, OpenIndices(LevelDesign.InitChapters()));
        // The sequel counter is not written here, so only the first sequel level may be open, even
        // at a chapter counter of 10000.
        Assert.Equal(openSequels, OpenIndices(LevelDesign.InitSequels()));
    }

    /// <summary>
    /// Three sequels of five levels have the indices 0 to 14. A counter of 6 therefore opens the
    /// whole first sequel and two levels of the second, and 10000 opens all fifteen without an
    /// index running past the end.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(6, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(10000, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    public void The_sequel_counter_opens_sequel_levels_only(int sequelCounter, int[] openSequels)
    {
        Storage.SetUnlockedSequelLevel(sequelCounter);
        Assert.Equal(openSequels, OpenIndices(LevelDesign.InitSequels()));
        Assert.Equal(new[] { 0 }, OpenIndices(LevelDesign.InitChapters()));
    }

    [Fact]
    public void Each_build_reads_its_counter_once_and_numbers_its_levels_from_zero_again()
    {
        var store = new CountingStore();
        // The counting store has to be in place before the first build, or that build's read would
        // go to the host's earlier store and be missing from Reads.
        host.Services.Store = store;
        // Seeding goes through SetInt, which adds to Writes and leaves Reads alone, so the counts
        // below come from the builds only.
        store.SetInt("unlocked_chapter_level", 7);
        LevelDesign.InitChapters();
        var again = LevelDesign.InitChapters();
        LevelDesign.InitSequels();
        // Two chapter builds give two reads, one per build and not one per level; the single
        // sequel build reads only its own key.
        Assert.Equal(2, store.Reads["unlocked_chapter_level"]);
        Assert.Equal(1, store.Reads["unlocked_sequel_level"]);
        // The second build counts from 0 again rather than going on from 34.
        Assert.Equal(Enumerable.Range(0, 8), OpenIndices(again));
    }

    /// <summary>
    /// The rows fit whole-number thirds with inclusive bounds. For 20 arrows, 20 / 3 is 6, so
    /// indices 0 to 6 are slow (7), 7 to 12 normal (6) and 13 to 19 fast (7).
    /// </summary>
    [Theory]
    [InlineData(10, 4, 3, 3)]
    [InlineData(15, 6, 5, 4)]
    [InlineData(20, 7, 6, 7)]
    [InlineData(25, 9, 8, 8)]
    [InlineData(30, 11, 10, 9)]
    public void Chapter_one_goes_from_slow_to_normal_to_fast_by_position(int arrows, int slow, int normal, int fast)
    {
        // Single throws unless exactly one level has this many arrows, so the lookup depends on
        // the arrow counts within the chapter being distinct.
        var level = LevelDesign.InitChapters()[0].levels.Single(l => l.blueprints.Length == arrows);
        // The expected speeds are laid out as three consecutive runs, so the comparison fails on a
        // wrong order even when the totals agree.
        var expected = Enumerable.Repeat(ArrowSpeed.Slow, slow)
            .Concat(Enumerable.Repeat(ArrowSpeed.Normal, normal))
            .Concat(Enumerable.Repeat(ArrowSpeed.Fast, fast));
        Assert.Equal(expected, level.blueprints.Select(b => b.speed));
        Assert.All(level.blueprints, b => Assert.Equal(
            (ArrowPath.Line, ArrowSize.Normal, false, Color.White, ArrowRotateSpeed.None),
            (b.path, b.size, b.twinkling, b.color, b.rotating)));
    }

    [Fact]
    public void Chapter_seven_has_a_half_ring_and_every_other_level_a_quarter_ring()
    {
        var chapters = LevelDesign.InitChapters();
        // k counts from zero, so 6 is chapter seven. Angles are in radians and compared exactly as
        // floats: pi for the half ring, pi / 2 for the quarter.
        for (int k = 0; k < chapters.Count; k++)
            Assert.All(chapters[k].levels, l => Assert.Equal(k == 6 ? 3.1415927f : MathF.PI / 2, l.angle));
        Assert.All(LevelDesign.InitSequels().SelectMany(c => c.levels), l => Assert.Equal(MathF.PI / 2, l.angle));
    }

    [Fact]
    public void Only_the_sequels_change_the_arcs_each_in_its_own_way()
    {
        // Comparing the three flags as one tuple also proves that the flags a sequel does not use
        // are off.
        Assert.All(LevelDesign.InitChapters().SelectMany(c => c.levels),
            l => Assert.Equal((false, false, false), (l.cloudy, l.twinkling, l.multiCircles)));
        var sequels = LevelDesign.InitSequels();
        Assert.All(sequels[0].levels, l => Assert.Equal((true, false, false), (l.cloudy, l.twinkling, l.multiCircles)));
        Assert.All(sequels[1].levels, l => Assert.Equal((false, true, false), (l.cloudy, l.twinkling, l.multiCircles)));
        Assert.All(sequels[2].levels, l => Assert.Equal((false, false, true), (l.cloudy, l.twinkling, l.multiCircles)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Chapter_five_always_spins_and_nothing_else_ever_does(int seed)
    {
        // A fixed seed makes the draws below repeatable, so a failing case can be run again with
        // the same arrows.
        Rand.Seed(seed);
        // Flatten numbers chapters from zero, so 4 is chapter five. Equating the two conditions
        // tests both directions: its arrows must spin, and those of other chapters must not.
        foreach (var (chapter, level) in Flatten(LevelDesign.InitChapters()))
            Assert.All(level.blueprints, b => Assert.Equal(chapter == 4, b.rotating != ArrowRotateSpeed.None));
        Assert.All(LevelDesign.InitSequels().SelectMany(c => c.levels).SelectMany(l => l.blueprints),
            b => Assert.Equal(ArrowRotateSpeed.None, b.rotating));
        // All three rates come up among the 100 arrows of chapter 5.
        var rates = LevelDesign.InitChapters()[4].levels.SelectMany(l => l.blueprints).Select(b => b.rotating).Distinct();
        // Order sorts enum members by their numeric value, so this also depends on Fast, Normal
        // and Slow having ascending values. None would appear as an extra entry and fail the
        // comparison.
        Assert.Equal(new[] { ArrowRotateSpeed.Fast, ArrowRotateSpeed.Normal, ArrowRotateSpeed.Slow }, rates.Order());
    }

    [Fact]
    public void Each_chapter_adds_its_own_kind_of_arrow()
    {
        // c[k] holds the 100 arrows of chapter k + 1 in one array, from its shortest level to its
        // longest.
        var c = LevelDesign.InitChapters().Select(ch => ch.levels.SelectMany(l => l.blueprints).ToArray()).ToArray();
        Assert.All(c[1], b => Assert.Equal((ArrowPath.Circle, ArrowSize.Normal, false), (b.path, b.size, b.twinkling)));
        Assert.All(c[2], b => Assert.Equal(ArrowPath.Circle, b.path));
        Assert.Equal(3, c[2].Select(b => b.size).Distinct().Count());
        Assert.All(c[3], b => Assert.True(b.twinkling));
        Assert.All(c[5], b => Assert.False(b.twinkling));
        // Colours are random, so the test asks for more than 50 different ones among 100 arrows
        // and leaves room for repeats.
        Assert.True(c[5].Select(b => b.color).Distinct().Count() > 50);
        // The brightest channel must reach 0.4, which keeps an arrow from being nearly black; the
        // 1e-4 allows for float rounding in the colour.
        Assert.All(c[5], b => Assert.True(MathF.Max(b.color.R, MathF.Max(b.color.G, b.color.B)) >= 0.4f - 1e-4f));
        // Random paths mix both kinds; chapters 1 to 5 and 7 stay white.
        foreach (int k in new[] { 3, 4, 5, 6 })
            Assert.Equal(2, c[k].Select(b => b.path).Distinct().Count());
        foreach (int k in new[] { 0, 1, 2, 3, 4, 6 })
            Assert.All(c[k], b => Assert.Equal(Color.White, b.color));
        // Skip(100) passes over chapter one, whose 10 + 15 + 20 + 25 + 30 arrows get their speed
        // by position. Arrows from chapter two onwards must leave it random.
        Assert.All(c.SelectMany(x => x).Skip(100), b => Assert.Equal(ArrowSpeed.Random, b.speed));
        var sequelArrows = LevelDesign.InitSequels().SelectMany(s => s.levels).SelectMany(l => l.blueprints).ToArray();
        Assert.All(sequelArrows, b => Assert.Equal((ArrowPath.Circle, ArrowSize.Normal, false, ArrowSpeed.Random),
            (b.path, b.size, b.twinkling, b.speed)));
        Assert.True(sequelArrows.Select(b => b.color).Distinct().Count() > 50);
    }

    [Fact]
    public void A_second_build_draws_new_arrows()
    {
        // Seeded once, not before each build: the second build carries on with the random sequence
        // where the first stopped. Seeding again in between would give equal arrows and break the
        // NotEqual checks.
        Rand.Seed(5);
        var first = LevelDesign.InitChapters();
        var second = LevelDesign.InitChapters();
        // Chapters 3 to 7 draw sizes, paths, rotations and colours; chapter 1 and 2 have nothing random.
        for (int k = 2; k < 7; k++)
            Assert.NotEqual(first[k].levels[4].blueprints, second[k].levels[4].blueprints);
        // This equality also shows that blueprints compare by value. If they compared by
        // reference, the NotEqual checks above would pass for any two builds.
        Assert.Equal(first[0].levels[4].blueprints, second[0].levels[4].blueprints);
        Assert.NotEqual(LevelDesign.InitSequels()[0].levels[4].blueprints, LevelDesign.InitSequels()[0].levels[4].blueprints);
    }

    [Fact]
    public void CreateChapter_asks_for_each_arrow_in_order_and_hands_each_level_its_arrows_and_place()
    {
        var asked = new List<(int i, int c)>();
        var levels = new List<(int n, int levelIndex)>();
        // The zero in the middle covers an empty level between two filled ones.
        var chapter = LevelDesign.CreateChapter("T", new[] { 2, 0, 3 },
            (i, c) => { asked.Add((i, c)); return new Blueprint { color = Color.White }; },
            (bps, levelIndex) => { levels.Add((bps.Length, levelIndex)); return new Level { blueprints = bps, locked = levelIndex > 0 }; });
        // The arrow generator gets the arrow's index within its level and that level's arrow
        // count. The index restarts at 0 for the third level, and the empty second level asks for
        // nothing.
        Assert.Equal(new[] { (0, 2), (1, 2), (0, 3), (1, 3), (2, 3) }, asked);
        // The level generator still runs for the empty level, with an array of length 0, so the
        // later level keeps its place 2.
        Assert.Equal(new[] { (2, 0), (0, 1), (3, 2) }, levels);
        Assert.Equal("T", chapter.title);
        Assert.Equal(new[] { false, true, true }, chapter.levels.Select(l => l.locked));
    }

    [Fact]
    public void CreateChapter_refuses_missing_generators_and_negative_counts()
    {
        // Both generators work, so each exception below can only come from the one bad argument in
        // its call.
        BlueprintGenerator bpg = (_, _) => default;
        LevelGenerator lg = (bps, _) => new Level { blueprints = bps };
        Assert.Throws<ArgumentNullException>(() => LevelDesign.CreateChapter("T", null!, bpg, lg));
        Assert.Throws<ArgumentNullException>(() => LevelDesign.CreateChapter("T", new[] { 1 }, null!, lg));
        Assert.Throws<ArgumentNullException>(() => LevelDesign.CreateChapter("T", new[] { 1 }, bpg, null!));
        // The negative count comes after a valid one, so checking the first entry alone would not
        // be enough.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelDesign.CreateChapter("T", new[] { 1, -1 }, bpg, lg));
    }
}
