using System.Globalization;
using HaloSentry.Content;
using HaloSentry.Gameplay;

namespace LevelReport;

/// <summary>One row of the report: a chapter or sequel level, or one of the two endless games.</summary>
public sealed record LevelSpec(int Index, string Id, string Group, string Title, int Number, bool Endless, int Arrows)
{
    /// <summary>Draws the game from the shared random source, as a visit of the level selection would.</summary>
    public GameConfig Make()
    {
        var parts = Id.Split(':');
        return parts[0] switch
        {
            "endless" => LaunchModes.SingleEndless(),
            "double" => LaunchModes.DoubleEndless(),
            "chapter" => LaunchModes.ChapterLevel(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)),
            _ => LaunchModes.SequelLevel(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)),
        };
    }

    public string Name => Endless ? Title : $"{Group} {Title} {Number}";
}

/// <summary>Every level of the game, chapters then sequels, then single and double endless.</summary>
public static class LevelCatalog
{
    static readonly string[] chapterTitles =
        { "Hello", "Accept Difference", "Long & Short", "Twinkle, Twinkle", "Spin dancer", "Colorful", "Grow up" };
    static readonly string[] sequelTitles = { "Cloudy", "Twinkle again", "In a hurry" };

    public static readonly IReadOnlyList<LevelSpec> All = Build();

    static List<LevelSpec> Build()
    {
        var list = new List<LevelSpec>();
        void Add(string kind, string group, string[] titles, int count)
        {
            for (int c = 1; c <= count; c++)
                for (int l = 1; l <= LaunchModes.LevelsPerChapter; l++)
                    list.Add(new LevelSpec(list.Count, $"{kind}:{c}:{l}", $"{group} {c}", titles[c - 1], l, false,
                        HaloSentry.Content.LevelDesign.blueprintCounts[l - 1]));
        }
        Add("chapter", "Chapter", chapterTitles, LaunchModes.Chapters);
        Add("sequel", "Sequel", sequelTitles, LaunchModes.Sequels);
        list.Add(new LevelSpec(list.Count, "endless", "Endless", "Single endless", 0, true, 0));
        list.Add(new LevelSpec(list.Count, "double", "Endless", "Double endless", 0, true, 0));
        return list;
    }

    /// <summary>The levels whose ids are listed (comma-separated, e.g. "chapter:1:1,double"), or every level.</summary>
    public static IReadOnlyList<LevelSpec> Select(string? ids)
    {
        if (string.IsNullOrWhiteSpace(ids)) return All;
        var wanted = ids.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var result = new List<LevelSpec>();
        foreach (var id in wanted)
        {
            var entry = All.FirstOrDefault(s => string.Equals(s.Id, id, StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"Unknown level \"{id}\": use chapter:C:L, sequel:S:L, endless or double.");
            if (!result.Contains(entry)) result.Add(entry);
        }
        return result.OrderBy(s => s.Index).ToList();
    }
}
