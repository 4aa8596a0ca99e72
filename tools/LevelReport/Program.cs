/*
 * Turns command-line flags into one report run: Main parses them into a PlayOptions, then either
 * serves games over standard input and output as a worker, or picks the levels, has Play run the
 * games and writes the results. Play hands the games to Runner and folds their results into one
 * row a level, which feed the table, the CSV and the plot alike. The table goes to standard output
 * while progress, timings and errors go to standard error, so a redirected report holds the table
 * alone.
 */
using System.Globalization;
using Spectre.Console;

namespace LevelReport;

/// <summary>The command line: dotnet run -c Release --project tools/LevelReport -- [flags].</summary>
static class Program
{
    const string Usage =
        "LevelReport: plays every level of Halo Sentry headless and reports how hard each is.\n" +
        "  --runs N             generated games a level (default 20)\n" +
        "  --seed S             seed of the whole report (default 1); the same seed gives the same table\n" +
        "  --reaction MS        the human-like player's mean reaction time (default 250)\n" +
        "  --csv FILE           also write the table as CSV\n" +
        "  --plot FILE.png      draw the win rates per level\n" +
        "  --levels IDS         only these levels, e.g. chapter:1:1,sequel:3:5,endless,double\n" +
        "  --endless-seconds S  how long an endless game is followed (default 200)\n" +
        "  --jobs N             worker processes (default: one a core; 1 plays in this process)\n" +
        "  --no-check           switch the archer's check off: every attempt is fired as first drawn\n" +
        "  --playback           also play every winning plan back in the game scene and count the hits";

    /// <summary>
    /// Returns 0 for a finished report, a worker that has served its input or a help request, 2 for
    /// an ArgumentException such as a bad flag, an unknown level or an unwritable folder, and 1 for
    /// an I/O, access or invalid-operation failure. Other exceptions are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        // These defaults are repeated in the Usage text and in PlayOptions, so a change to one has
        // to be made in all three.
        int runs = 20, seed = 1, jobs = Environment.ProcessorCount, endless = 200;
        double reaction = 250;
        string? csv = null, plot = null, levels = null;
        bool worker = false, check = true, playback = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the loop's own i++ then steps to the next flag. When
                // no value follows, i has not moved and args[i] still names the flag.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                // Next has already run when the message is built, so args[i - 1] is the flag and
                // args[i] the rejected text: "--runs 0" gives "--runs needs a whole number of at
                // least 1, not "0"."
                int Int(int min) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min
                    ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least {min}, not \"{args[i]}\".");
                switch (args[i])
                {
                    case "--runs": runs = Int(1); break;
                    case "--seed": seed = Int(int.MinValue); break;
                    case "--reaction":
                        // Both bounds are exclusive, and the comparisons also turn away NaN and
                        // infinity, which TryParse can accept.
                        reaction = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms > 0 && ms < 10_000
                            ? ms : throw new ArgumentException($"--reaction needs milliseconds between 0 and 10000, not \"{args[i]}\".");
                        break;
                    case "--csv": csv = Next(); break;
                    case "--plot": plot = Next(); break;
                    case "--levels": levels = Next(); break;
                    case "--endless-seconds": endless = Int(1); break;
                    case "--jobs": jobs = Int(1); break;
                    case "--worker": worker = true; break;
                    case "--no-check": check = false; break;
                    case "--playback": playback = true; break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"Unknown flag \"{args[i]}\".\n{Usage}");
                }
            }
            var o = new PlayOptions(seed, reaction, endless, check, playback);
            if (worker)
            {
                // The real output must be taken before SetOut redirects it; from then on a stray
                // Console.Write lands on standard error and cannot mix with the results.
                var results = Console.Out;
                Console.SetOut(Console.Error);
                Runner.Serve(o, Console.In, results);
                return 0;
            }
            var chosen = LevelCatalog.Select(levels);
            // A file that cannot be written is said before the games are played, not after.
            foreach (var file in new[] { csv, plot })
                if (file != null) CheckWritable(file);
            var rows = Play(chosen, runs, o, jobs);
            Console.Write(ReportText.Table(rows, o, runs));
            if (csv != null) File.WriteAllText(csv, ReportText.Csv(rows));
            if (plot != null) DifficultyPlot.Save(rows, plot, o, runs);
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Tries the folder rather than the file itself, so an existing report is not truncated before
    /// the games are played. The process id in the probe's name keeps simultaneous runs apart, and
    /// DeleteOnClose removes it.
    /// </summary>
    static void CheckWritable(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        if (!Directory.Exists(dir)) throw new ArgumentException($"Cannot write \"{file}\": there is no folder {dir}.");
        try
        {
            using var probe = new FileStream(Path.Combine(dir, $".levelreport-{Environment.ProcessId}.tmp"), FileMode.Create,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"Cannot write \"{file}\": {e.Message}");
        }
    }

    static List<LevelSummary> Play(IReadOnlyList<LevelSpec> levels, int runs, PlayOptions o, int jobs)
    {
        var err = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        List<JobResult> results = new();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        err.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // No more workers are announced than there are games: 2 levels × 3 runs with 16
                // jobs shows 6.
                var task = ctx.AddTask($"{levels.Count} levels × {runs} games on {Math.Min(jobs, levels.Count * runs)} workers", maxValue: levels.Count * runs);
                results = Runner.Run(levels, runs, o, jobs, _ => task.Increment(1));
            });
        err.MarkupLine(string.Create(CultureInfo.InvariantCulture, $"[grey]{results.Count} games in {watch.Elapsed.TotalSeconds:0.0} s[/]"));
        // Matching on Index keeps the rows in the order of the chosen levels, whatever order the
        // games finished in.
        var rows = levels.Select(l => LevelSummary.Of(l, results.Where(r => r.Level == l.Index).ToList())).ToList();
        if (o.FairCheck) Console.Error.Write(ReportText.Timings(rows));
        return rows;
    }
}
