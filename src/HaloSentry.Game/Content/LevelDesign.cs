using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;

namespace HaloSentry.Content;

/// <summary>
/// The level design: the chapters, the sequels and the endless games, and the lookup of a level by its
/// number. Nothing here is stored: every build of the lists draws new random arrows, and a level keeps
/// its arrows only as long as someone holds the list it came from.
/// </summary>
public static class LevelDesign
{
    /// <summary>Arrows per level, the same in every chapter and sequel: five levels of growing length.</summary>
    public static readonly int[] blueprintCounts = { 10, 15, 20, 25, 30 };

    /// <summary>
    /// What the level generators of one list share while it is built: the running number of the level
    /// across all chapters of the list, and the unlock counter, read once so that a whole list agrees on it.
    /// </summary>
    sealed class ListBuild
    {
        public int globalIndex = -1;
        public readonly int unlockChapterLevel;

        public ListBuild(int unlocked) => unlockChapterLevel = unlocked;

        public LevelGenerator Rule(float angle, bool multiCircles = false, bool twinkling = false, bool cloudy = false) =>
            (blueprints, _) =>
            {
                globalIndex++;
                return new Level
                {
                    blueprints = blueprints,
                    angle = angle,
                    multiCircles = multiCircles,
                    twinkling = twinkling,
                    cloudy = cloudy,
                    locked = globalIndex > unlockChapterLevel,
                };
            };
    }

    /// <summary>The arc of a half ring, chapter 7's extra length.</summary>
    public const float HalfRingAngle = MathF.PI;

    /// <summary>A blueprint of the plain kind: a normal-sized, steady, opaque white arrow at a random speed.</summary>
    static Blueprint Plain(ArrowPath path) => new()
    {
        path = path,
        size = ArrowSize.Normal,
        twinkling = false,
        color = Color.White,
        rotating = ArrowRotateSpeed.None,
        speed = ArrowSpeed.Random,
    };

    /// <summary>
    /// Chapter 1 goes from slow to fast in three even parts: with t = c div 3, arrows 0..t are slow,
    /// t+1..2t normal and the rest fast.
    /// </summary>
    public static ArrowSpeed SpeedByPosition(int index, int count)
    {
        int t = count / 3;
        return index <= t ? ArrowSpeed.Slow : index <= 2 * t ? ArrowSpeed.Normal : ArrowSpeed.Fast;
    }

    /// <summary>The seven chapters, each adding one kind of difficulty, locked beyond the chapter counter.</summary>
    public static List<Chapter> InitChapters()
    {
        var build = new ListBuild(Storage.GetUnlockedChapterLevel());
        var standard = build.Rule(Config.DefaultCircleAngle);
        return new List<Chapter>
        {
            CreateChapter(Localization.Value("ch_hello"), blueprintCounts, (i, c) =>
            {
                var bp = Plain(ArrowPath.Line);
                bp.speed = SpeedByPosition(i, c);
                return bp;
            }, standard),
            CreateChapter(Localization.Value("ch_difference"), blueprintCounts, (_, _) => Plain(ArrowPath.Circle), standard),
            CreateChapter(Localization.Value("ch_size"), blueprintCounts, (_, _) =>
            {
                var bp = Plain(ArrowPath.Circle);
                bp.size = Arrow.RandomSize();
                return bp;
            }, standard),
            CreateChapter(Localization.Value("ch_opacity"), blueprintCounts, (_, _) =>
            {
                var bp = Plain(Arrow.RandomPath());
                bp.twinkling = true;
                return bp;
            }, standard),
            CreateChapter(Localization.Value("ch_rotate"), blueprintCounts, (_, _) =>
            {
                var bp = Plain(Arrow.RandomPath());
                bp.rotating = Arrow.RandomRotateSpeed(false);
                return bp;
            }, standard),
            CreateChapter(Localization.Value("ch_colorful"), blueprintCounts, (_, _) =>
            {
                var bp = Plain(Arrow.RandomPath());
                bp.color = Arrow.RandomColor();
                return bp;
            }, standard),
            CreateChapter(Localization.Value("ch_growup"), blueprintCounts, (_, _) => Plain(Arrow.RandomPath()),
                build.Rule(HalfRingAngle)),
        };
    }

    /// <summary>
    /// The three sequels: coloured arrows on circular paths, with the arc itself made harder (clouds, a
    /// twinkling arc, two arcs). Their counter is their own.
    /// </summary>
    public static List<Chapter> InitSequels()
    {
        var build = new ListBuild(Storage.GetUnlockedSequelLevel());
        BlueprintGenerator colouredCircles = (_, _) =>
        {
            var bp = Plain(ArrowPath.Circle);
            bp.color = Arrow.RandomColor();
            return bp;
        };
        float angle = Config.DefaultCircleAngle;
        return new List<Chapter>
        {
            CreateChapter(Localization.Value("se_cloud"), blueprintCounts, colouredCircles, build.Rule(angle, cloudy: true)),
            CreateChapter(Localization.Value("se_twinkle_again"), blueprintCounts, colouredCircles, build.Rule(angle, twinkling: true)),
            CreateChapter(Localization.Value("se_hurry"), blueprintCounts, colouredCircles, build.Rule(angle, multiCircles: true)),
        };
    }

    /// <summary>
    /// One chapter: for each entry of <paramref name="blueprintCounts"/> a level whose arrows
    /// <paramref name="bpg"/> makes in firing order, turned into a level by <paramref name="lg"/>.
    /// </summary>
    public static Chapter CreateChapter(string title, int[] blueprintCounts, BlueprintGenerator bpg, LevelGenerator lg)
    {
        ArgumentNullException.ThrowIfNull(blueprintCounts);
        ArgumentNullException.ThrowIfNull(bpg);
        ArgumentNullException.ThrowIfNull(lg);
        var levels = new Level[blueprintCounts.Length];
        for (int levelIndex = 0; levelIndex < levels.Length; levelIndex++)
        {
            int c = blueprintCounts[levelIndex];
            if (c < 0) throw new ArgumentOutOfRangeException(nameof(blueprintCounts), c, "A level cannot have a negative number of arrows.");
            var blueprints = new Blueprint[c];
            for (int i = 0; i < c; i++) blueprints[i] = bpg(i, c);
            levels[levelIndex] = lg(blueprints, levelIndex);
        }
        return new Chapter { title = title, levels = levels };
    }

    public const string SingleEndlessTitle = "Single Endless", DoubleEndlessTitle = "Double Endless";

    /// <summary>
    /// The endless game of the "Single" card, or with <paramref name="twoPlayers"/> of the "Double" card (two
    /// arcs); each keeps its own best score.
    /// </summary>
    public static GameConfig EndlessConfig(bool twoPlayers) => new()
    {
        title = twoPlayers ? DoubleEndlessTitle : SingleEndlessTitle,
        blueprints = null,
        angle = Config.DefaultCircleAngle,
        multiCircles = twoPlayers,
        twinkling = false,
        cloudy = false,
        onMissionComplete = null,
        onMissionFail = twoPlayers ? RecordDoubleScore : RecordSingleScore,
        showScore = true,
    };

    /// <summary>Only a better score is stored; an equal one is not written again.</summary>
    static void RecordSingleScore(int score)
    {
        Storage.RaiseMaxSingleScore(score);
    }

    static void RecordDoubleScore(int score)
    {
        Storage.RaiseMaxDoubleScore(score);
    }

    /// <summary>Level <paramref name="number"/> of a list, counting from 0 over its chapters in order.</summary>
    public static bool TryFindLevel(List<Chapter> list, int number, out Chapter chapter, out Level level)
    {
        int first = 0;
        foreach (var c in list)
        {
            if (number >= first && number < first + c.levels.Length)
            {
                chapter = c;
                level = c.levels[number - first];
                return true;
            }
            first += c.levels.Length;
        }
        chapter = default;
        level = default;
        return false;
    }
}
