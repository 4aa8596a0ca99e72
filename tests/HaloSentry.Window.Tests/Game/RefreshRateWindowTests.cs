using System.Globalization;

namespace HaloSentry.Window.Tests.Game;

/// <summary>
/// The window drawing faster than the game steps: at 144 pictures a second the arc under a held key moves
/// in even advances of 3° × 60 / 144 = 1.25° a picture, not 3° every second or third picture. The game
/// writes a frame mark for each picture it shows (HALO_FRAME_MARKS), with the arc's turn as drawn.
/// </summary>
public sealed class RefreshRateWindowTests
{
    readonly record struct Mark(long Runs, long Steps, float Fraction, float? Turn);

    static List<Mark> ReadMarks(string file) => File.ReadLines(file)
        .Select(l => l.Split(' '))
        .Where(p => p.Length == 7)
        .Select(p => new Mark(long.Parse(p[1], CultureInfo.InvariantCulture), long.Parse(p[2], CultureInfo.InvariantCulture),
            float.Parse(p[3], CultureInfo.InvariantCulture), p[4] == "-" ? null : float.Parse(p[4], CultureInfo.InvariantCulture)))
        .ToList();

    /// <summary>
    /// W held for a second and a half of endless play (seed 67: no arrow comes near in the first three
    /// seconds). Between the first picture that shows the turn and the last, each picture is 1.25° on from
    /// the one before for each run of the loop between them (a loaded machine may draw one picture for two
    /// runs), and the last picture, the last step's own, shows on the screen where its mark says.
    /// </summary>
    [SkippableFact]
    public void AHeldKeyTurnsTheArcEvenlyAtEveryPicture()
    {
        using var desk = VirtualDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("halo-refresh-");
        try
        {
            string marksFile = Path.Combine(dir.FullName, "marks"), shotFile = Path.Combine(dir.FullName, "shot.png");
            var env = new Dictionary<string, string?> { ["HALO_FRAME_MARKS"] = marksFile, ["HALO_FRAME_MARKS_OF"] = "P1" };
            using var game = LiveGame.Start(desk, new[]
            {
                "--refresh", "144", "--frames", "1800", "--screenshot", shotFile,
                "--start", "GameScene", "--mode", "endless", "--seed", "67",
            }, data => File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"help_tip_count\": 3\n}\n"), env);
            int mark = game.WaitFor("Play started");
            game.X("mousemove", "5", "5");
            game.X("windowactivate", "--sync", game.Window, "keydown", "w");
            Thread.Sleep(1500);
            game.X("keyup", "w");
            game.WaitFor("Key let go: W after ", mark);
            game.Close();
            var run = game.WaitForExit();
            Assert.True(run.ExitCode == 0, $"the game failed: {run}");
            Assert.Contains("Drawing 144 pictures a second", run.Stdout);

            var marks = ReadMarks(marksFile);
            var turning = new List<(long runs, float turn)>();
            for (int i = 1; i < marks.Count; i++)
            {
                if (marks[i - 1].Turn is not { } before || marks[i].Turn is not { } after) continue;
                float turn = (after - before + 540f) % 360f - 180f;
                if (Math.Abs(turn) > 1e-3f) turning.Add((marks[i].Runs - marks[i - 1].Runs, turn));
            }
            // The first and the last show part of a step: the key came, or went, between two pictures.
            var inner = turning.Skip(1).SkipLast(1).ToList();
            Assert.True(inner.Count > 40, $"only {turning.Count} pictures showed the arc turning: {run}");
            var uneven = inner.Where(t => Math.Abs(t.turn / t.runs + 1.25f) > 0.1f).ToList();
            Assert.True(uneven.Count == 0,
                $"{uneven.Count} of {inner.Count} pictures did not turn the arc 1.25° a run: {string.Join(", ", uneven.Take(10))}");

            var last = marks.Last(m => m.Turn != null);
            Assert.Equal(1f, last.Fraction);
            double expected = (90 + last.Turn!.Value + 360) % 360, angle = RealInputWindowTests.ArcMiddle(new Screenshot(shotFile));
            Assert.True(Math.Abs(angle - expected) < 1.5, $"the arc's middle is at {angle:0.0}°, its last mark says {expected:0.0}°: {run}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
