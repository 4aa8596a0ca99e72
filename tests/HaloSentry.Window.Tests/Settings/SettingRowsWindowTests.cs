using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Engine;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Settings;

/// <summary>The settings rows in the window: the keys' ring within its row, and the language row under --lang.</summary>
public sealed class SettingRowsWindowTests
{
    /// <summary>
    /// Walked by keys, the ring around a row is no taller than the row's 80 pixels (at 1334 x 750) and no rule
    /// between rows runs inside it.
    /// </summary>
    [SkippableFact]
    public void TheKeysRingKeepsWithinItsRow()
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", SettingScene.SceneName, "--size", "1334x750" });
        int at = game.WaitFor($"Scene loaded: {SettingScene.SceneName}");
        game.X("mousemove", "5", "5");
        game.Activate();
        game.Press("Down");
        game.Press("Down");
        at = game.Drawn(game.WaitFor("Key let go: Down", game.WaitFor("Key let go: Down", at)));
        var shot = game.Shot("settings-ring");

        var rule = (SettingScene.SplitLineColor.R, SettingScene.SplitLineColor.G, SettingScene.SplitLineColor.B);
        // Down the row's middle: the ring's top and bottom edges, and the rules.
        var ringRows = new List<int>();
        var ruleRows = new List<int>();
        for (int y = 0; y < shot.Height; y++)
        {
            bool ringHere = false;
            for (int x = 300; x < 1000 && !ringHere; x += 7) ringHere = Close(Ring, shot.Pixel(x, y), 0.08f);
            if (ringHere) ringRows.Add(y);
            else if (Close(rule, shot.Pixel(667, y), 0.12f)) ruleRows.Add(y);
        }
        Assert.True(ringRows.Count > 0, "no ring in the picture");
        int top = ringRows.Min(), bottom = ringRows.Max();
        Assert.True(bottom - top + 1 <= 80, $"the ring spans rows {top} to {bottom}, taller than its 80-pixel row");
        Assert.True(bottom - top + 1 >= 70, $"the ring spans rows {top} to {bottom}: it does not go round the row");
        Assert.DoesNotContain(ruleRows, y => y >= top && y <= bottom);
    }

    /// <summary>
    /// The language row names the language in use: under --lang zh it reads as it does when settings.json
    /// chose Chinese, not as "follow the system".
    /// </summary>
    [SkippableFact]
    public void UnderLangTheLanguageRowNamesTheLanguageInUse()
    {
        Screenshot Row(string[] args, string? settings)
        {
            var config = Directory.CreateTempSubdirectory("halo-config-").FullName;
            try
            {
                if (settings != null) File.WriteAllText(Path.Combine(config, "settings.json"), settings);
                using var desk = VirtualDisplay.Start();
                using var game = LiveGame.Start(desk, args.Concat(new[] { "--start", SettingScene.SceneName, "--size", "1334x750", "--config-dir", config }));
                int at = game.WaitFor($"Scene loaded: {SettingScene.SceneName}");
                game.X("mousemove", "5", "5");
                game.Activate();
                game.Drawn(at);
                return game.Shot("settings-language");
            }
            finally
            {
                Directory.Delete(config, recursive: true);
            }
        }

        var flag = Row(new[] { "--lang", "zh" }, null);
        var chosen = Row(new[] { "--lang", "zh" }, "{ \"language\": \"system\" }");
        var saved = Row(Array.Empty<string>(), "{ \"language\": \"zh\" }");
        // The values at the rows' right ends, at 1334 x 750 (the Language row's among them, wherever the list
        // puts it): the same in all three.
        int differing = 0, differingWithSaved = 0, lit = 0;
        for (int y = 80; y < 740; y++)
            for (int x = 900; x < 1190; x++)
            {
                var (a, b, c) = (flag.Pixel(x, y), chosen.Pixel(x, y), saved.Pixel(x, y));
                if (a.r > 0.4f) lit++;
                if (!Close(a, b, 0.03f)) differing++;
                if (!Close(a, c, 0.03f)) differingWithSaved++;
            }
        Assert.True(lit > 50, "the language row shows no value");
        Assert.True(differing <= 5, $"--lang zh over a settings file that follows the system reads otherwise ({differing} px)");
        Assert.True(differingWithSaved <= 5, $"--lang zh reads otherwise than Chinese chosen on the row ({differingWithSaved} px)");
    }
}
