using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Gameplay;

/// <summary>
/// What one level button starts, and the run that follows from it: the level, its number among all
/// levels of its chapter type, its chapter's title and type, and the list of chapters to find the next
/// level in. Only <see cref="chapterLevel"/> changes, one step per completed level of the run.
/// </summary>
public sealed class LevelChoice
{
    public Level level;
    public int chapterLevel;
    public string title;
    public ChapterType type;
    public List<Chapter> chapters;

    public LevelChoice(Level level, int chapterLevel, string title, ChapterType type, List<Chapter> chapters)
    {
        this.level = level;
        this.chapterLevel = chapterLevel;
        this.title = title;
        this.type = type;
        this.chapters = chapters;
    }

    /// <summary>
    /// The game of level <paramref name="chapterLevel"/> (numbered from 0 across the chapters of
    /// <paramref name="type"/>) of freshly built lists, with the completion handler a click on that level
    /// would give it, so that a run started from outside the scene goes on level after level as well.
    /// Its lock is not looked at.
    /// </summary>
    public static GameConfig LevelConfig(ChapterType type, int chapterLevel)
    {
        var list = type == ChapterType.Sequel ? LevelDesign.InitSequels() : LevelDesign.InitChapters();
        if (!LevelDesign.TryFindLevel(list, chapterLevel, out var chapter, out var level))
            throw new ArgumentOutOfRangeException(nameof(chapterLevel), chapterLevel, $"There is no {type} level {chapterLevel}.");
        return new LevelChoice(level, chapterLevel, chapter.title, type, list).Config();
    }

    /// <summary>A locked level only says so and hands back nothing; an open one hands back its game.</summary>
    public GameConfig? Click(Alert alert)
    {
        if (!level.locked) return Config();
        alert.Info(Localization.Value("msg_level_is_locked"), null);
        return null;
    }

    /// <summary>The game of this level, with this run's completion handler.</summary>
    public GameConfig Config() => WithLevel(new GameConfig
    {
        onMissionComplete = OnMissionComplete,
        onMissionFail = _ => Log.Info("mission fail"),
        showScore = false,
    }, title, level);

    /// <summary>The game <paramref name="gc"/> with the arrows, arc and flags of <paramref name="level"/> under its chapter's title.</summary>
    static GameConfig WithLevel(GameConfig gc, string title, Level level)
    {
        gc.title = title;
        gc.blueprints = level.blueprints;
        gc.angle = level.angle;
        gc.multiCircles = level.multiCircles;
        gc.twinkling = level.twinkling;
        gc.cloudy = level.cloudy;
        return gc;
    }

    /// <summary>
    /// Opens the next level and hands it to <see cref="Global.Play"/>, which goes straight on into it (into the
    /// next chapter after a chapter's last level) without passing the level selection; after the very last
    /// level of the list it hands back no game, and the run ends.
    /// </summary>
    public void OnMissionComplete()
    {
        // The scene is already changing: a second notice must not open or skip a level.
        if (FadeTransition.Initialize().IsLeaving) return;

        int next = chapterLevel + 1;
        if (type == ChapterType.Sequel) Storage.RaiseUnlockedSequelLevel(next);
        else Storage.RaiseUnlockedChapterLevel(next);

        if (!LevelDesign.TryFindLevel(chapters, next, out var chapter, out var nextLevel))
        {
            Global.Play(null);
            return;
        }
        chapterLevel = next;
        // The callbacks and the score display stay; the level itself is not checked for its lock, which
        // the counter has just opened.
        Global.Play(WithLevel(Global.gameConfig, chapter.title, nextLevel));
    }
}
