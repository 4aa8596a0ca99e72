namespace HaloSentry.Window.Tests.LevelSelection;

/// <summary>
/// The level selection walked as a grid with the arrow keys through real X input: each key moves the focus
/// ring to the button the table says (the game names where it puts the ring), the list scrolling so the
/// focused level and its chapter's title are in view, Left and Right turning the pages only from the tab row,
/// Page Down anywhere.
/// </summary>
public class LevelGridKeysWindowTests
{
    const string FocusOn = "Focus on: ";

    // The list's window runs from 295 down to -375 (logical units, y up from the window's middle); a level
    // row is 100 high with its chapter's title 60 above it, the ring 10 outside the button.
    public static TheoryData<string, string, int?> Walk => new()
    {
        // key, where the ring goes, the page shown by the key (or null)
        { "Down", "Level at -300, 155", null },    // the first key shows the ring on the first open level
        { "Right", "Level at -150, 155", null },
        { "Right", "Level at 0, 155", null },
        { "Down", "Level at 0, -5", null },
        { "Down", "Level at 0, -165", null },
        { "Down", "Level at 0, -315", null },      // the fourth chapter: the list scrolls until its row is in
        { "Down", "Level at 0, -315", null },      // the fifth, scrolled the same
        { "Up", "Level at 0, -155", null },
        { "Up", "Level at 0, 5", null },
        { "Up", "Level at 0, 165", null },
        { "Up", "Level at 0, 155", null },         // the first chapter: the list back where it started
        { "Up", "TabNavTitle at -166, 325", null },
        { "Right", "TabNavTitle at 11, 325", 1 },  // on the tab row Left and Right turn the pages
        { "Right", "TabNavTitle at 176, 325", 2 },
        { "Left", "TabNavTitle at 11, 325", 1 },
        { "Down", "Level at 0, 155", null },       // the sequels' page, from its top
        { "Right", "Level at 150, 155", null },
        { "Right", "Level at 300, 155", null },
        { "Right", null!, null },                  // the end of the row: nothing further, the ring stays...
        { "Down", "Level at 300, -5", null },      // ...as the next step shows
        { "Left", "Level at 150, -5", null },      // Left on a level moves the ring and leaves the page
        { "Page_Down", "Single at -150, -40", 2 }, // Page Down turns the page wherever the focus is
        { "Left", "Back at -612, 320", null },
    };

    [SkippableFact]
    public void The_arrow_keys_walk_the_levels_as_a_grid()
    {
        using var w = new PlayedWindow("--start", "LevelScene");
        w.WaitForLine("Scene loaded: LevelScene");
        int step = 0;
        foreach (var row in Walk)
        {
            var (key, expected, page) = ((string)row[0], (string?)row[1], (int?)row[2]);
            step++;
            int from = w.Mark;
            w.Key(key);
            if (expected == null) continue;
            int line = w.Game.WaitFor(FocusOn, from) - 1;
            var said = w.Game.Log.Line(line);
            Assert.True(said.EndsWith(FocusOn + expected, StringComparison.Ordinal),
                $"step {step} ({key}): the ring should be on {expected}, the game said \"{said}\":\n{w.Output}");
            if (page is { } p) Assert.True(w.Game.Log.Has($"Tab shown: {p}", from), $"step {step} ({key}): page {p} is not shown:\n{w.Output}");
            else Assert.False(w.Game.Log.Has("Tab shown: ", from), $"step {step} ({key}) turned the page:\n{w.Output}");
        }
        // Nothing was pressed on the way.
        Assert.DoesNotContain("Pressed: ", w.Output);
        Assert.DoesNotContain("[error]", w.Output);
    }
}
