using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>
/// The games that the command line's --mode can open straight in the game scene, without going through
/// the level selection. The level selection scene's own generators take over from the stand-in levels
/// made here once they exist; the kinds of levels are the same.
/// </summary>
public static class LaunchModes
{
    public const string SceneName = GameScene.SceneName;

    /// <summary>The description of --mode for the command line's help.</summary>
    public const string Help =
        "Game for --start GameScene (default: endless):\n" +
        "  endless        single endless: one arc, stages grow harder every 20 s\n" +
        "  double         double endless: two arcs for two players (W/S or wheel turn P1, I/K turn P2)\n" +
        "  chapter:C:L    level L (1-5) of chapter C (1-7): 1 straight white arrows, 2 circular paths,\n" +
        "                 3 sizes, 4 twinkling, 5 spinning, 6 colours, 7 a half-ring arc\n" +
        "  sequel:S:L     level L (1-5) of sequel S (1-3): 1 cloudy, 2 twinkling arc, 3 two arcs\n" +
        "  For now a level is a stand-in made here in its chapter's kind (10, 15, 20, 25 or 30 arrows), until\n" +
        "  the chapters' own level generators arrive; a completed level goes on to the next one.";

    public const int Chapters = 7;
    public const int Sequels = 3;
    public const int LevelsPerChapter = 5;

    static readonly int[] blueprintCounts = { 10, 15, 20, 25, 30 };

    static readonly string[] chapterTitles =
        { "Hello", "Accept Difference", "Long & Short", "Twinkle, Twinkle", "Spin dancer", "Colorful", "Grow up" };

    static readonly string[] sequelTitles = { "Cloudy", "Twinkle again", "In a hurry" };

    /// <summary>
    /// Turns a --mode string into the game it names. Null or blank is single endless. On failure
    /// <paramref name="error"/> says what was wrong and what is accepted.
    /// </summary>
    public static bool TryParse(string? mode, out GameConfig config, out string error)
    {
        config = default;
        error = "";
        var m = (mode ?? "").Trim();
        if (m.Length == 0 || Is(m, "endless") || Is(m, "single"))
        {
            config = SingleEndless();
            return true;
        }
        if (Is(m, "double"))
        {
            config = DoubleEndless();
            return true;
        }

        var parts = m.Split(':');
        bool chapter = parts.Length > 0 && Is(parts[0], "chapter");
        bool sequel = parts.Length > 0 && Is(parts[0], "sequel");
        if ((chapter || sequel) && parts.Length == 3)
        {
            int max = chapter ? Chapters : Sequels;
            string what = chapter ? "chapter" : "sequel";
            if (!TryNumber(parts[1], out int c) || c < 1 || c > max)
            {
                error = $"Unknown game mode \"{mode}\": the {what} must be a number from 1 to {max}.";
                return false;
            }
            if (!TryNumber(parts[2], out int l) || l < 1 || l > LevelsPerChapter)
            {
                error = $"Unknown game mode \"{mode}\": the level must be a number from 1 to {LevelsPerChapter}.";
                return false;
            }
            config = chapter ? ChapterLevel(c, l) : SequelLevel(c, l);
            return true;
        }

        error = $"Unknown game mode \"{mode}\". Use endless, double, chapter:C:L (C 1-{Chapters}, L 1-{LevelsPerChapter}) " +
                $"or sequel:S:L (S 1-{Sequels}, L 1-{LevelsPerChapter}).";
        return false;
    }

    /// <summary>
    /// Has endless play start at <paramref name="stage"/> (1 is the first); null starts at the first.
    /// Only the endless games have stages.
    /// </summary>
    public static bool TryStartAtStage(int? stage, string? mode, out string error)
    {
        error = "";
        EndlessStage.FirstStage = 0;
        if (stage is not int n) return true;
        int count = EndlessStage.CreateTable().Length;
        if (!TryParse(mode, out var gc, out error)) return false;
        if (!gc.IsEndless)
        {
            error = $"--stage {n} needs an endless game (--mode endless or double), not \"{mode}\".";
            return false;
        }
        if (n < 1 || n > count)
        {
            error = $"--stage must be a number from 1 to {count}, not {n}.";
            return false;
        }
        EndlessStage.FirstStage = n - 1;
        return true;
    }

    /// <summary>Parses <paramref name="mode"/> and hands the game to the game scene through <see cref="Global.gameConfig"/>.</summary>
    public static bool TryApply(string? mode, out string error)
    {
        if (!TryParse(mode, out var gc, out error)) return false;
        Global.gameConfig = gc;
        return true;
    }

    /// <summary>The games the opening scene's buttons start, with their labels.</summary>
    public static readonly (string label, string mode)[] Buttons =
    {
        ("Endless", "endless"), ("Double", "double"), ("Chapter 1", "chapter:1:1"), ("Sequel 1", "sequel:1:1"),
    };

    /// <summary>Name of the button that starts <paramref name="mode"/>.</summary>
    public static string ButtonName(string mode) => "Game-" + mode;

    /// <summary>
    /// A row of small buttons in the bottom-left corner of another scene that fade over to the game scene
    /// with single or double endless, or the first level of the chapters or of the sequels.
    /// </summary>
    public static SceneObject AddButtons(SceneObject parent)
    {
        const float width = 150, height = 44, gap = 12;
        var row = new SceneObject("GameButtons");
        Utils.SetParent(row, parent);
        row.Transform.LocalPosition = new System.Numerics.Vector3(-Env.SafeScreenWidth / 2 + 20 + width / 2,
            -Env.SafeScreenHeight / 2 + 52, 0);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (label, mode) = Buttons[i];
            var button = Common.CreateTextButton(row, ButtonName(mode), label, width, height, "#FFFFFF", "#333333B2");
            button.Transform.LocalPosition = new System.Numerics.Vector3(i * (width + gap), 0, 0);
            button.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                if (TryApply(mode, out var error)) FadeTransition.Initialize().LoadScene(SceneName);
                else Log.Warning(error);
            });
        }
        return row;
    }

    static bool Is(string a, string b) => string.Equals(a.Trim(), b, StringComparison.OrdinalIgnoreCase);

    static bool TryNumber(string s, out int value) =>
        int.TryParse(s.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public static GameConfig SingleEndless() => new()
    {
        title = "Single Endless",
        blueprints = null,
        angle = Config.DefaultCircleAngle,
        showScore = true,
        onMissionFail = score => Log.Info($"Single endless score: {score}"),
    };

    public static GameConfig DoubleEndless() => new()
    {
        title = "Double Endless",
        blueprints = null,
        angle = Config.DefaultCircleAngle,
        multiCircles = true,
        showScore = true,
        onMissionFail = score => Log.Info($"Double endless score: {score}"),
    };

    /// <summary>Level <paramref name="level"/> (1-based) of chapter <paramref name="chapter"/> (1-based).</summary>
    public static GameConfig ChapterLevel(int chapter, int level)
    {
        chapter = Math.Clamp(chapter, 1, Chapters);
        level = Math.Clamp(level, 1, LevelsPerChapter);
        int count = blueprintCounts[level - 1];
        var bps = new Blueprint[count];
        for (int i = 0; i < count; i++) bps[i] = ChapterBlueprint(chapter, i, count);
        var gc = LevelConfig(chapterTitles[chapter - 1], bps);
        if (chapter == 7) gc.angle = MathF.PI;
        gc.onMissionComplete = () => GoOn(chapter, level, false);
        return gc;
    }

    /// <summary>Level <paramref name="level"/> (1-based) of sequel <paramref name="sequel"/> (1-based).</summary>
    public static GameConfig SequelLevel(int sequel, int level)
    {
        sequel = Math.Clamp(sequel, 1, Sequels);
        level = Math.Clamp(level, 1, LevelsPerChapter);
        int count = blueprintCounts[level - 1];
        var bps = new Blueprint[count];
        for (int i = 0; i < count; i++)
            bps[i] = new Blueprint { path = ArrowPath.Circle, color = Arrow.RandomColor() };
        var gc = LevelConfig(sequelTitles[sequel - 1], bps);
        gc.cloudy = sequel == 1;
        gc.twinkling = sequel == 2;
        gc.multiCircles = sequel == 3;
        gc.onMissionComplete = () => GoOn(sequel, level, true);
        return gc;
    }

    static GameConfig LevelConfig(string title, Blueprint[] bps) => new()
    {
        title = title,
        blueprints = bps,
        angle = Config.DefaultCircleAngle,
        showScore = false,
        onMissionFail = _ => Log.Info("mission fail"),
    };

    static Blueprint ChapterBlueprint(int chapter, int i, int count)
    {
        var bp = new Blueprint { color = Color.White };
        switch (chapter)
        {
            case 1:
                int t = count / 3;
                bp.speed = i <= t ? ArrowSpeed.Slow : i <= 2 * t ? ArrowSpeed.Normal : ArrowSpeed.Fast;
                break;
            case 2:
                bp.path = ArrowPath.Circle;
                break;
            case 3:
                bp.path = ArrowPath.Circle;
                bp.size = Arrow.RandomSize();
                break;
            case 4:
                bp.path = Arrow.RandomPath();
                bp.twinkling = true;
                break;
            case 5:
                bp.path = Arrow.RandomPath();
                bp.rotating = Arrow.RandomRotateSpeed(false);
                break;
            case 6:
                bp.path = Arrow.RandomPath();
                bp.color = Arrow.RandomColor();
                break;
            default:
                bp.path = Arrow.RandomPath();
                break;
        }
        return bp;
    }

    /// <summary>After a completed level: the next one of the list, the last one of a list over again.</summary>
    static void GoOn(int chapter, int level, bool sequel)
    {
        Log.Info("mission complete");
        int max = sequel ? Sequels : Chapters;
        if (level < LevelsPerChapter) level++;
        else if (chapter < max) { chapter++; level = 1; }
        Global.gameConfig = sequel ? SequelLevel(chapter, level) : ChapterLevel(chapter, level);
        SceneManager.LoadScene(SceneName);
    }
}
