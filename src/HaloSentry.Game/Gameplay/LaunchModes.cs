using System.Globalization;
using HaloSentry.Content;

namespace HaloSentry.Gameplay;

/// <summary>
/// The games that the command line's --mode can open straight in the game scene, without going through
/// the level selection: the endless cards' games and the level selection's own generated levels, with
/// the same callbacks, so best scores are recorded and a completed level goes on to the next one.
/// </summary>
public static class LaunchModes
{
    /// <summary>The description of --mode for the command line's help.</summary>
    public const string Help =
        "Game for --start GameScene (default: endless):\n" +
        "  endless        single endless: one arc, stages grow harder every 20 s\n" +
        "  double         double endless: two arcs for two players (W/S or wheel turn P1, I/K turn P2)\n" +
        "  chapter:C:L    level L (1-5) of chapter C (1-7): 1 straight white arrows, 2 circular paths,\n" +
        "                 3 sizes, 4 twinkling, 5 spinning, 6 colours, 7 a half-ring arc\n" +
        "  sequel:S:L     level L (1-5) of sequel S (1-3): 1 cloudy, 2 twinkling arc, 3 two arcs\n" +
        "  A level (10, 15, 20, 25 or 30 arrows) starts even if it is still locked; completing it unlocks and\n" +
        "  plays the next one, as from the level selection.";

    public const int Chapters = 7;
    public const int Sequels = 3;
    public const int LevelsPerChapter = 5;

    /// <summary>
    /// Turns a --mode string into the game it names. Null or blank is single endless. On failure
    /// <paramref name="error"/> says what was wrong and what is accepted.
    /// </summary>
    public static bool TryParse(string? mode, out GameConfig config, out string error)
    {
        config = default;
        if (!TryRead(mode, out var make, out _, out error)) return false;
        config = make();
        return true;
    }

    /// <summary>
    /// Reads a --mode string without building its game yet (a level's arrows are drawn, and its lock read,
    /// only when it is made): what makes the game, and whether it is an endless one.
    /// </summary>
    static bool TryRead(string? mode, out Func<GameConfig> make, out bool endless, out string error)
    {
        make = SingleEndless;
        endless = true;
        error = "";
        var m = (mode ?? "").Trim();
        if (m.Length == 0 || Is(m, "endless") || Is(m, "single")) return true;
        if (Is(m, "double"))
        {
            make = DoubleEndless;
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
            make = chapter ? () => ChapterLevel(c, l) : () => SequelLevel(c, l);
            endless = false;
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
        Global.firstStage = 0;
        if (CheckStage(stage, mode) is { } problem)
        {
            error = problem;
            return false;
        }
        error = "";
        if (stage is int n) Global.firstStage = n - 1;
        return true;
    }

    /// <summary>What is wrong with starting at <paramref name="stage"/> of <paramref name="mode"/>, or null; nothing is set.</summary>
    public static string? CheckStage(int? stage, string? mode)
    {
        if (stage is not int n) return null;
        int count = EndlessStage.CreateTable().Length;
        if (!TryRead(mode, out _, out bool endless, out var error)) return error;
        if (!endless) return $"--stage {n} needs an endless game (--mode endless or double), not \"{mode}\".";
        if (n < 1 || n > count) return $"--stage must be a number from 1 to {count}, not {n}.";
        return null;
    }

    /// <summary>
    /// What is wrong with <paramref name="mode"/> as the command line gives it, or null; no game is made yet.
    /// An empty one (a script's unset variable) is a mistake there, not a choice of the endless game.
    /// </summary>
    public static string? Check(string? mode)
    {
        if (mode != null && mode.Trim().Length == 0) return $"--mode needs a game, not '{mode}': endless, double, chapter:C:L or sequel:S:L.";
        return TryRead(mode, out _, out _, out var error) ? null : error;
    }

    /// <summary>Parses <paramref name="mode"/> and hands the game to the game scene through <see cref="Global.gameConfig"/>.</summary>
    public static bool TryApply(string? mode, out string error)
    {
        if (!TryParse(mode, out var gc, out error)) return false;
        Global.gameConfig = gc;
        return true;
    }

    static bool Is(string a, string b) => string.Equals(a.Trim(), b, StringComparison.OrdinalIgnoreCase);

    static bool TryNumber(string s, out int value) =>
        int.TryParse(s.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>The "Single" card's game: the best score is kept.</summary>
    public static GameConfig SingleEndless() => LevelDesign.EndlessConfig(twoPlayers: false);

    /// <summary>The "Double" card's game.</summary>
    public static GameConfig DoubleEndless() => LevelDesign.EndlessConfig(twoPlayers: true);

    /// <summary>Level <paramref name="level"/> (1-based) of chapter <paramref name="chapter"/> (1-based), freshly generated.</summary>
    public static GameConfig ChapterLevel(int chapter, int level) => LevelChoice.LevelConfig(ChapterType.Chapter,
        (Math.Clamp(chapter, 1, Chapters) - 1) * LevelsPerChapter + Math.Clamp(level, 1, LevelsPerChapter) - 1);

    /// <summary>Level <paramref name="level"/> (1-based) of sequel <paramref name="sequel"/> (1-based), freshly generated.</summary>
    public static GameConfig SequelLevel(int sequel, int level) => LevelChoice.LevelConfig(ChapterType.Sequel,
        (Math.Clamp(sequel, 1, Sequels) - 1) * LevelsPerChapter + Math.Clamp(level, 1, LevelsPerChapter) - 1);
}
